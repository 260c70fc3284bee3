using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.InMobi;

/// <summary>
/// The InMobi SDK stand-in. An adapter starts it with the account id (<see cref="Begin"/>), then works
/// ad objects: an <see cref="InMobiBanner"/> (a 320 x 50 strip at <see cref="InMobiBannerPosition.TopCentre"/>
/// or <see cref="InMobiBannerPosition.BottomCentre"/>; it shows itself once loaded and goes with
/// <see cref="InMobiBanner.Destroy"/>) and an <see cref="InMobiFullScreenAd"/> per interstitial or rewarded
/// video, whose readiness is <see cref="InMobiFullScreenAd.IsReady"/> and whose rewarded form raises
/// <see cref="InMobiFullScreenAd.RewardActionCompleted"/> for a video watched to the end. Events arrive on
/// the main thread in a later frame than the call that caused them.
/// </summary>
public static class InMobiSdk
{
    internal const AdNetwork Network = AdNetwork.InMobi;

    internal sealed class State
    {
        public bool Started;
        public double ReadyAt;
        public string AccountId = "";
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static bool IsStarted => S.Started;
    public static string AccountId => S.AccountId;

    public static void Begin(string accountId)
    {
        var p = AdSandbox.IdProblem(accountId);
        if (p != null) { AdSandbox.Refuse(Network, "Begin", p); return; }
        var s = S;
        if (s.Started) return;
        s.Started = true;
        s.AccountId = accountId;
        s.ReadyAt = AdSandbox.Current.Now + 0.2;
        AdSandbox.Note(Network, "started for account " + accountId);
    }

    internal static string? NotStarted => S.Started ? null : "the SDK is not started";
    internal static double ReadyAt => S.ReadyAt;
}
