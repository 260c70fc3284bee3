using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdColony;

/// <summary>
/// The AdColony SDK stand-in. An adapter subscribes to the events first, then calls
/// <see cref="Configure"/> with the app id, the <see cref="ZoneOptions"/> (consent) and its zone ids;
/// <see cref="Configured"/> answers with the zones that can serve (empty: the configuration failed).
/// <see cref="RequestAd"/> asks for an ad of a configured zone; the ad arrives through
/// <see cref="AdReady"/> (the ad-request event, with the ad and its zone id) or the zone is named by
/// <see cref="AdRequestFailed"/>. <see cref="Show"/> covers the game with a held ad; then come
/// <see cref="AdOpened"/>, for rewarded zones <see cref="RewardGranted"/> (zone, success, name, amount)
/// and <see cref="AdClosed"/>. A held ad may run out (<see cref="AdExpiring"/>). Events arrive on the
/// main thread, in a later frame than the call that caused them, and belong to the current game world.
/// </summary>
public static class AdColonySdk
{
    internal const AdNetwork Network = AdNetwork.AdColony;

    internal sealed class State
    {
        public bool Configuring, IsConfigured;
        public double ReadyAt;
        public readonly HashSet<string> Zones = new(StringComparer.Ordinal);
        public ZoneOptions? Options;
        public Action<IReadOnlyList<string>>? Configured;
        public Action<ZoneAd>? AdReady, AdOpened, AdExpiring, AdClosed;
        public Action<string>? AdRequestFailed;
        public Action<string, bool, string, int>? RewardGranted;
        public readonly Dictionary<string, ZoneAd> Pending = new(StringComparer.Ordinal);
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static event Action<IReadOnlyList<string>>? Configured { add => S.Configured += value; remove => S.Configured -= value; }
    public static event Action<ZoneAd>? AdReady { add => S.AdReady += value; remove => S.AdReady -= value; }
    public static event Action<string>? AdRequestFailed { add => S.AdRequestFailed += value; remove => S.AdRequestFailed -= value; }
    public static event Action<ZoneAd>? AdOpened { add => S.AdOpened += value; remove => S.AdOpened -= value; }
    public static event Action<ZoneAd>? AdExpiring { add => S.AdExpiring += value; remove => S.AdExpiring -= value; }
    public static event Action<ZoneAd>? AdClosed { add => S.AdClosed += value; remove => S.AdClosed -= value; }
    /// <summary>Zone id, success, reward name, amount: a rewarded video was watched to the end.</summary>
    public static event Action<string, bool, string, int>? RewardGranted { add => S.RewardGranted += value; remove => S.RewardGranted -= value; }

    public static bool IsConfigured => S.IsConfigured;

    /// <summary>The options of the last configure call (consent as the adapter set it).</summary>
    public static ZoneOptions? Options => S.Options;

    public static void Configure(string appId, ZoneOptions options, params string[] zoneIds)
    {
        var sandbox = AdSandbox.Current;
        var s = S;
        s.Options = options;
        var good = new List<string>();
        string? problem = AdSandbox.IdProblem(appId) ?? (options == null ? "no options were given" : null);
        if (problem == null && (zoneIds == null || zoneIds.Length == 0)) problem = "no zones were given";
        if (problem == null)
        {
            foreach (var z in zoneIds!)
            {
                var zp = AdSandbox.IdProblem(z);
                if (zp != null) AdSandbox.Refuse(Network, "Configure", "zone left out: " + zp);
                else if (!good.Contains(z)) good.Add(z);
            }
        }
        else AdSandbox.Refuse(Network, "Configure", problem);
        s.Configuring = true;
        s.ReadyAt = sandbox.Now + 0.3;
        var zones = good.ToArray();
        sandbox.Post(Network, "configured", () =>
        {
            s.Configuring = false;
            s.IsConfigured = zones.Length > 0;
            s.Zones.Clear();
            foreach (var z in zones) s.Zones.Add(z);
            s.Configured?.Invoke(zones);
        }, 0.3);
    }

    /// <summary>Asks for an ad of a configured zone; it comes through <see cref="AdReady"/> or <see cref="AdRequestFailed"/>.</summary>
    public static void RequestAd(string zoneId, ZoneKind kind)
    {
        var sandbox = AdSandbox.Current;
        var s = S;
        string? problem = s.IsConfigured ? null : "the SDK is not configured";
        if (problem == null && zoneId != null && !s.Zones.Contains(zoneId)) problem = "zone " + zoneId + " was not configured";
        var slot = new SdkAd(Network, kind == ZoneKind.Rewarded ? AdKind.Rewarded : AdKind.Interstitial, zoneId);
        var ad = new ZoneAd(slot.UnitId, kind, slot);
        slot.Expired = () => s.AdExpiring?.Invoke(ad);
        slot.Load("RequestAd", problem, () => s.AdReady?.Invoke(ad), _ => s.AdRequestFailed?.Invoke(ad.ZoneId));
    }

    /// <summary>Shows a held ad; false (and logged) when it cannot be shown: expired, used, or another ad is up.</summary>
    public static bool Show(ZoneAd ad)
    {
        var s = S;
        if (ad == null) { AdSandbox.Refuse(Network, "Show", "no ad was given"); return false; }
        var h = new FullScreenHandlers
        {
            Opened = () => s.AdOpened?.Invoke(ad),
            Rewarded = () => s.RewardGranted?.Invoke(ad.ZoneId, true, "coins", 1),
            Closed = _ => s.AdClosed?.Invoke(ad),
            // A video that cannot play closes at once; no reward is granted.
            ShowFailed = _ => s.AdClosed?.Invoke(ad),
        };
        return ad.Slot.Show("Show", s.IsConfigured ? null : "the SDK is not configured", h, null);
    }
}
