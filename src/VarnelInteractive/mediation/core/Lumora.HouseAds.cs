using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// House ads: shown through the engine the core holds, once it has fetched its creatives.
public sealed partial class Lumora
{
    /// <summary>The house-ad engine as the core calls it (tests put a stand-in here).</summary>
    internal IHouseAdEngine? HouseAds;

    public bool IsCrossPromoInitialized() => HouseAds is { FetchCompleted: true };

    // Each answers whether the engine had fetched its creatives, not whether it had an ad of that kind.
    public bool ShowCrossPromoIconAd() => WithHouseAds(h => h.ShowIcon());
    public bool ShowCrossPromoBannerAd() => WithHouseAds(h => h.ShowBanner());
    public bool ShowCrossPromoInterstitialAd() => WithHouseAds(h => ShowHouseInterstitial());

    /// <summary>A house interstitial, when the engine has fetched its creatives; answers whether one was made.</summary>
    internal bool ShowHouseInterstitial()
    {
        var engine = HouseAds;
        if (engine == null || !engine.FetchCompleted || !engine.ShowInterstitial()) return false;
        FullScreenAdShown();
        return true;
    }
    public bool ShowCrossPromoVideoAd() => WithHouseAds(h => h.ShowVideo());
    public bool ShowCrossPromoNativeAd() => WithHouseAds(h => h.ShowNativeAd());
    public bool ShowCrossPromoVideoAdWithPosition(float PosX, float PosY) => WithHouseAds(h => h.ShowVideoWithPosition(PosX, PosY));
    public bool ShowCrossPromoNativeAdWithPosition(float PosX, float PosY) => WithHouseAds(h => h.ShowNativeAdWithPosition(PosX, PosY));

    public void DestroyCrossPromoAd(AdTypes adtype) => HouseAds?.DestroyAd(adtype);

    bool WithHouseAds(Action<IHouseAdEngine> show)
    {
        var engine = HouseAds;
        if (engine == null || !engine.FetchCompleted) return false;
        show(engine);
        return true;
    }
}
