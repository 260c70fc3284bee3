using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.KestraAds;

/// <summary>
/// The KestraAds SDK stand-in: two placements, "video" (an interstitial) and "rewardedVideo", which
/// the SDK loads by itself after <see cref="Start"/> and again after every show (a failed load is tried
/// again a few seconds later). An adapter sets the consent as meta-data (<see cref="SetMetaData"/> with
/// group "gdpr", key "consent", value "True" / "False"), starts the SDK with the game id and the test mode,
/// asks <see cref="IsReady"/> by placement id, fetches the placement's content (<see cref="GetContent"/>)
/// and shows a <see cref="VideoContent"/> with a finish callback (Failed / Skipped / Finished). The finish
/// callback arrives on the main thread, in a later frame than the show.
/// </summary>
public static class KestraAdsSdk
{
    internal const AdNetwork Network = AdNetwork.KestraAds;

    public const string VideoPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const double RetrySeconds = 5;

    internal sealed class State
    {
        public bool Started, TestMode;
        public double ReadyAt;
        public string GameId = "";
        public readonly Dictionary<string, SdkAd> Slots = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Dictionary<string, string>> Meta = new(StringComparer.Ordinal);
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static bool IsStarted => S.Started;
    public static bool TestMode => S.TestMode;

    /// <summary>A meta-data value set before, or null.</summary>
    public static string? MetaData(string category, string key)
        => S.Meta.TryGetValue(category, out var g) && g.TryGetValue(key, out var v) ? v : null;

    public static void SetMetaData(MetaGroup group)
    {
        if (group == null || group.Category.Length == 0) { AdSandbox.Refuse(Network, "SetMetaData", "the group has no name"); return; }
        if (!S.Meta.TryGetValue(group.Category, out var g)) S.Meta[group.Category] = g = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var kv in group.Values) g[kv.Key] = kv.Value;
    }

    public static void Start(string gameId, bool testMode)
    {
        var s = S;
        var p = AdSandbox.IdProblem(gameId);
        if (p != null) { AdSandbox.Refuse(Network, "Start", p); return; }
        if (s.Started) { AdSandbox.Note(Network, "started already"); return; }
        s.Started = true;
        s.TestMode = testMode;
        s.GameId = gameId;
        s.ReadyAt = AdSandbox.Current.Now + 0.3;
        AdSandbox.Note(Network, "started with " + gameId + (testMode ? " in test mode" : ""));
        LoadByItself(VideoPlacement);
        LoadByItself(RewardedPlacement);
    }

    static void LoadByItself(string placement)
    {
        var s = S;
        var slot = new SdkAd(Network, placement == RewardedPlacement ? AdKind.Rewarded : AdKind.Interstitial, placement);
        s.Slots[placement] = slot;
        slot.Load("placement load", null, null, _ =>
            AdSandbox.Current.Post(Network, "retry", () => { if (S.Slots.GetValueOrDefault(placement) == slot) LoadByItself(placement); }, RetrySeconds),
            s.ReadyAt);
    }

    public static bool IsReady(string placementId)
        => placementId != null && S.Started && S.Slots.TryGetValue(placementId, out var slot) && slot.IsLoaded;

    /// <summary>The placement's content; null for an unknown placement or before the start.</summary>
    public static PlacementContent? GetContent(string placementId)
    {
        var s = S;
        if (!s.Started) { AdSandbox.Refuse(Network, "GetContent", "the SDK is not started"); return null; }
        if (placementId == null || !s.Slots.TryGetValue(placementId, out var slot)) { AdSandbox.Refuse(Network, "GetContent", "unknown placement \"" + placementId + "\""); return null; }
        return new VideoContent(placementId, placementId == RewardedPlacement, slot);
    }

    internal static bool Show(VideoContent content, Action<ShowFinish>? finished)
    {
        var s = S;
        string placement = content.PlacementId;
        var h = new FullScreenHandlers
        {
            Rewarded = () => finished?.Invoke(ShowFinish.Finished),
            // A video watched to the end reports Finished from the reward step (before or after the close,
            // as the profile says); an interstitial or an early close ends here.
            Closed = outcome =>
            {
                if (!content.IsRewarded) finished?.Invoke(ShowFinish.Finished);
                else if (outcome != RewardOutcome.Completed) finished?.Invoke(ShowFinish.Skipped);
                Reload(placement, content.Slot);
            },
            ShowFailed = _ =>
            {
                finished?.Invoke(ShowFinish.Failed);
                Reload(placement, content.Slot);
            },
        };
        return content.Slot.Show("Show", s.Started ? null : "the SDK is not started", h, _ => finished?.Invoke(ShowFinish.Failed));
    }

    static void Reload(string placement, SdkAd shown)
    {
        if (S.Slots.GetValueOrDefault(placement) == shown) LoadByItself(placement);
    }
}
