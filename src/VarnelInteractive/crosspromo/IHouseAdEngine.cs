using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// What the core asks of the house-ad engine. While the core has none, every house-ad show answers "not fetched".
/// </summary>
internal interface IHouseAdEngine
{
    bool FetchCompleted { get; }
    void ShowIcon();
    void ShowBanner();
    /// <summary>Answers whether an interstitial view was made (a creative to show, its pictures readable).</summary>
    bool ShowInterstitial();
    void ShowVideo();
    void ShowNativeAd();
    void ShowVideoWithPosition(float PosX, float PosY);
    void ShowNativeAdWithPosition(float PosX, float PosY);
    void DestroyAd(AdTypes adType);
}
