using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.KestraAds;

/// <summary>A video ad of a placement: show it once; the finish callback says how it ended.</summary>
public sealed class VideoContent : PlacementContent
{
    internal VideoContent(string placementId, bool rewarded, SdkAd slot) : base(placementId)
    {
        IsRewarded = rewarded;
        Slot = slot;
    }

    internal SdkAd Slot { get; }

    public bool IsRewarded { get; }
    public bool IsReady => Slot.IsLoaded;

    /// <summary>
    /// Covers the game with the video. <paramref name="finished"/> hears Finished (watched to the end),
    /// Skipped (closed early) or Failed (it could not play, or could not start: not ready, another ad up).
    /// Answers whether the video is up.
    /// </summary>
    public bool Show(Action<ShowFinish>? finished = null) => KestraAdsSdk.Show(this, finished);
}
