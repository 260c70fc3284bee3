using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>
/// The AdMob SDK stand-in. An adapter starts it once with the application id (<see cref="Start"/>),
/// then works one object per ad: a <see cref="StripView"/> per banner (created for a unit, size and
/// placement, loaded with an <see cref="AdAsk"/> and hidden at once with <see cref="StripView.Conceal"/>,
/// so that it stays invisible until <see cref="StripView.Reveal"/>), a <see cref="FullScreenSpot"/> per
/// interstitial (<see cref="PresentedSpot.Dismissed"/> when it closes) and a <see cref="RewardSpot"/>
/// per rewarded video (<see cref="RewardSpot.RewardEarned"/>, <see cref="PresentedSpot.IsLoaded"/>). Every
/// request carries its extras (the "npa" extra: "1" for non-personalised ads, "0" with consent).
/// Objects are one per load: destroy the old one and create a new one to load again. Every event
/// arrives on the main thread in a later frame than the call that caused it.
/// </summary>
public static class AdMobSdk
{
    internal const AdNetwork Network = AdNetwork.AdMob;

    internal sealed class State
    {
        public bool Started;
        public double ReadyAt;
        public string AppId = "";
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static bool IsStarted => S.Started;

    /// <summary>The application id given to <see cref="Start"/>.</summary>
    public static string AppId => S.AppId;

    /// <summary>
    /// Starts the SDK. Loads may be asked for straight after; they finish once start-up is done.
    /// <paramref name="ready"/> is called (next frame at the earliest) when it is; a bad id refuses the start.
    /// </summary>
    public static void Start(string appId, Action<bool>? ready = null)
    {
        var sandbox = AdSandbox.Current;
        var s = S;
        var problem = AdSandbox.IdProblem(appId);
        if (problem != null)
        {
            AdSandbox.Refuse(Network, "Start", problem);
            if (ready != null) sandbox.Post(Network, "start failed", () => ready(false));
            return;
        }
        if (!s.Started)
        {
            s.Started = true;
            s.AppId = appId;
            s.ReadyAt = sandbox.Now + 0.1;
            AdSandbox.Note(Network, "started with " + appId);
        }
        if (ready != null) sandbox.Post(Network, "started", () => ready(true), Math.Max(0, s.ReadyAt - sandbox.Now));
    }

    internal static string? NotStarted => S.Started ? null : "the SDK is not started";
    internal static double ReadyAt => S.ReadyAt;

    internal static string? AskProblem(AdAsk? ask)
    {
        if (ask == null) return "no request was given";
        if (ask.Extras.TryGetValue("npa", out var npa) && npa != "0" && npa != "1") return "the extra \"npa\" must be \"0\" or \"1\"";
        return null;
    }
}
