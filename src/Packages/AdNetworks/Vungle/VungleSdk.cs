using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.Vungle;

/// <summary>
/// The Vungle SDK stand-in: ads are placements by id. An adapter sets the consent
/// (<see cref="UpdateConsent"/>: Accepted or Denied with the consent message version), calls
/// <see cref="Begin"/> with the app id and waits for <see cref="Initialized"/> before loading: loads asked
/// for earlier are refused. <see cref="LoadPlacement"/> loads a placement (its kind named),
/// <see cref="IsPlacementReady"/> tells whether it can play, <see cref="PlayPlacement"/> plays it;
/// <see cref="PlacementFinished"/> follows every play with its summary (watched to the end or not).
/// Events arrive on the main thread in a later frame than the call that caused them.
/// </summary>
public static class VungleSdk
{
    internal const AdNetwork Network = AdNetwork.Vungle;

    internal sealed class State
    {
        public bool Begun, Initialized;
        public string AppId = "";
        public VungleConsent? Consent;
        public string ConsentVersion = "";
        public readonly Dictionary<string, SdkAd> Placements = new(StringComparer.Ordinal);
        public Action? InitializedEvent;
        public Action<string, bool>? Availability;
        public Action<string>? Started;
        public Action<string, VunglePlaySummary>? Finished;
        public Action<string, string>? Error;
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static event Action? Initialized { add => S.InitializedEvent += value; remove => S.InitializedEvent -= value; }
    /// <summary>Placement id and whether it can play now (after each load).</summary>
    public static event Action<string, bool>? PlacementAvailability { add => S.Availability += value; remove => S.Availability -= value; }
    public static event Action<string>? PlacementStarted { add => S.Started += value; remove => S.Started -= value; }
    public static event Action<string, VunglePlaySummary>? PlacementFinished { add => S.Finished += value; remove => S.Finished -= value; }
    /// <summary>Placement id and the reason it could not play.</summary>
    public static event Action<string, string>? PlacementError { add => S.Error += value; remove => S.Error -= value; }

    public static bool IsInitialized => S.Initialized;
    public static VungleConsent? ConsentStatus => S.Consent;
    public static string ConsentMessageVersion => S.ConsentVersion;

    public static void UpdateConsent(VungleConsent status, string messageVersion)
    {
        if (string.IsNullOrWhiteSpace(messageVersion)) { AdSandbox.Refuse(Network, "UpdateConsent", "no consent message version was given"); return; }
        S.Consent = status;
        S.ConsentVersion = messageVersion;
    }

    public static void Begin(string appId)
    {
        var s = S;
        var p = AdSandbox.IdProblem(appId);
        if (p != null) { AdSandbox.Refuse(Network, "Begin", p); return; }
        if (s.Begun) { AdSandbox.Note(Network, "begun already"); return; }
        s.Begun = true;
        s.AppId = appId;
        AdSandbox.Current.Post(Network, "initialized", () =>
        {
            s.Initialized = true;
            AdSandbox.Note(Network, "initialised");
            s.InitializedEvent?.Invoke();
        }, 0.4);
    }

    static string? NotReady => S.Initialized ? null : "the SDK is not initialised yet";

    public static void LoadPlacement(string placementId, VunglePlacementKind kind)
    {
        var s = S;
        string id = placementId ?? "";
        if (s.Placements.TryGetValue(id, out var held) && (held.IsLoaded || held.IsLoading))
        {
            AdSandbox.Note(Network, "placement " + id + " is loaded or loading already");
            return;
        }
        var slot = new SdkAd(Network, kind == VunglePlacementKind.Rewarded ? AdKind.Rewarded : AdKind.Interstitial, placementId);
        if (slot.IdProblem == null && NotReady == null) s.Placements[id] = slot;
        slot.Load("LoadPlacement", NotReady, () => s.Availability?.Invoke(id, true), _ => s.Availability?.Invoke(id, false));
    }

    public static bool IsPlacementReady(string placementId)
        => placementId != null && S.Placements.TryGetValue(placementId, out var p) && p.IsLoaded;

    /// <summary>Answers whether the placement is playing; a refusal also comes as an error event.</summary>
    public static bool PlayPlacement(string placementId)
    {
        var s = S;
        string id = placementId ?? "";
        var sandbox = AdSandbox.Current;
        if (!s.Placements.TryGetValue(id, out var slot))
        {
            var problem = NotReady ?? AdSandbox.IdProblem(placementId) ?? "placement " + id + " is not loaded";
            AdSandbox.Refuse(Network, "PlayPlacement", problem);
            sandbox.Post(Network, "error", () => s.Error?.Invoke(id, problem));
            return false;
        }
        bool clicked = false;
        slot.Clicked = () => clicked = true;
        var profile = sandbox.ProfileOf(Network);
        var h = new FullScreenHandlers
        {
            Opened = () => s.Started?.Invoke(id),
            // For a watched video the finish carries the completion; the reward step sends it (before or
            // after the close, as the profile says), once per reward it reports.
            Rewarded = () => s.Finished?.Invoke(id, new VunglePlaySummary(true, profile.AdLengthSeconds, clicked)),
            Closed = outcome =>
            {
                bool watchedRewarded = slot.Ad?.Kind == AdKind.Rewarded && outcome == RewardOutcome.Completed;
                bool completed = outcome == RewardOutcome.Completed;
                if (!watchedRewarded) s.Finished?.Invoke(id, new VunglePlaySummary(completed, completed ? profile.AdLengthSeconds : profile.CloseDelaySeconds, clicked));
            },
            ShowFailed = e => s.Error?.Invoke(id, e),
        };
        return slot.Show("PlayPlacement", NotReady, h, e => s.Error?.Invoke(id, e));
    }
}
