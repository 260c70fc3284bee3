using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>A network that shows rewarded videos; the payout names the placement the video was shown for.</summary>
public interface IRewardedVideo
{
    void RequestRewardedVideo();
    /// <summary>Answers whether a video can be shown now; most networks request one when the answer is no.</summary>
    bool IsRewardedVideoAvailable();
    bool ShowRewardedVideo(PlacementNames Placement);
}
