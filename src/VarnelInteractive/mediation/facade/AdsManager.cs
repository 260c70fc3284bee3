using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The one door through which the screens reach advertising. It checks that the mediation core exists and
/// is initialised, applies the kit's switches for ads and house ads, picks network or house ads by the
/// placement's type (alternating mixed placements with a counter kept in the save file) and forwards to
/// <see cref="Lumora"/>. Rewarded videos are shown through the core itself.
/// </summary>
public static class AdsManager
{
    public static bool IsLMAvailable()
    {
        if (Lumora.Instance != null && Lumora.Instance.IsLive) return true;
        SharedUtils.ShowWarning_ORV("Lumora Instance Not Available !");
        return false;
    }

    public static bool IsLMInitialized()
    {
        if (Lumora.Instance is { IsInitialized: true }) return true;
        SharedUtils.ShowWarning_ORV("Lumora Instance Not Initialized !");
        return false;
    }

    // At most one warning: the second test is not made when the first fails.
    static bool Ready() => IsLMAvailable() && IsLMInitialized();

    // Ready, or the request noted as turned away for the inspector when a core exists to note it.
    static bool Ready(AdTypes kind, PlacementNames placement)
    {
        if (Ready()) return true;
        Note(kind, placement, null, "the mediation layer has not started yet (it starts once the consent step is settled)");
        return false;
    }

    const string AdsSwitchedOff = "ads are switched off for this project (EnableAdvertisements)";

    // The ads switch stops every network kind (banner, interstitial, rewarded, native); house ads have their own.
    static bool NetworkAdsOff(AdTypes kind, PlacementNames placement)
    {
        if (ORVSettings.IsAdvertisementsEnabled()) return false;
        Note(kind, placement, null, AdsSwitchedOff);
        return true;
    }

    static void Note(AdTypes kind, PlacementNames placement, string? shownBy, string? reason)
    {
        var core = Lumora.Instance;
        if (core != null && core.IsLive) core.NoteFacadeRequest(kind, placement, shownBy, reason);
    }

    /// <summary>What the log names a shown house ad by.</summary>
    public const string HouseAdShown = "house ad (VarnelAds)";

    public static bool IsRewardVideoAvailable(PlacementNames rewardPlacement) =>
        Ready() && ORVSettings.IsAdvertisementsEnabled() && Lumora.Instance!.IsRewardedVideoAvailable(rewardPlacement);

    public static void ShowAds(AdPlacements? placementData)
    {
        if (placementData == null) return;
        if (!ORVSettings.IsAdvertisementsEnabled())
        {
            Note(AdTypes.INTERSTITIAL, placementData.PlacementName, null, AdsSwitchedOff);
            return;
        }
        if (!placementData.Use)
        {
            Note(AdTypes.INTERSTITIAL, placementData.PlacementName, null, "the placement is not in use (its Use is off)");
            return;
        }
        if (IsCapped(placementData.PlacementName)) return;
        switch (placementData.PlacementType)
        {
            case PlacementTypes.Network: ShowAdvertisement(placementData.PlacementName); break;
            case PlacementTypes.CrossPromo: ShowHouseAdvertisement(placementData.PlacementName); break;
            case PlacementTypes.Both: ShowHouseAdvertisementConditional(placementData.PlacementName); break;
        }
    }

    /// <summary>
    /// Full-screen ads the player did not ask for are spaced by the kit's <c>FullScreenAdInterval</c>: a
    /// request sooner than that after the latest interstitial (network or house) shows nothing.
    /// </summary>
    static bool IsCapped(PlacementNames placement)
    {
        var core = Lumora.Instance;
        if (core == null || !core.IsLive) return false;
        int least = ORVSettings.GetFullScreenAdInterval();
        if (!core.IsFullScreenCapped(least, out double since)) return false;
        string seconds = ((int)since).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Note(AdTypes.INTERSTITIAL, placement, null, "capped: " + seconds + " s since the last full-screen ad");
        SharedUtils.ShowMessage_ORV("Full-screen ad capped at " + placement + ": " + seconds + " s since the last one (at least " + least + " s apart)");
        return true;
    }

    public static void ShowAdvertisement(PlacementNames placementName) => ShowNetworkInterstitial(placementName);

    public static void ShowHouseAdvertisement(PlacementNames placementName) => ShowHouseInterstitial(placementName);

    // Each answers whether an ad went on screen.
    static bool ShowNetworkInterstitial(PlacementNames placementName)
    {
        if (NetworkAdsOff(AdTypes.INTERSTITIAL, placementName)) return false;
        if (!Ready(AdTypes.INTERSTITIAL, placementName)) return false;
        SharedUtils.ShowMessage_ORV("Show Advertisement Called ----------> Placement Name : " + placementName);
        return Lumora.Instance!.ShowInterstitialAd(placementName);
    }

    static bool ShowHouseInterstitial(PlacementNames placementName)
    {
        if (!ORVSettings.IsCrossPromoEnabled())
        {
            Note(AdTypes.INTERSTITIAL, placementName, null, "house ads are switched off for this project (EnableCrossPromo)");
            return false;
        }
        if (!Ready(AdTypes.INTERSTITIAL, placementName)) return false;
        // House ads not fetched yet, or none could be made (a creative unreadable): the placement's
        // network interstitial instead.
        if (!Lumora.Instance!.ShowHouseInterstitial()) return ShowNetworkInterstitial(placementName);
        Note(AdTypes.INTERSTITIAL, placementName, HouseAdShown, null);
        HideBanner();
        SharedUtils.ShowMessage_ORV("Show CrossPromo Called ----------> Placement Name : " + placementName);
        return true;
    }

    /// <summary>
    /// One house ad in a rotation of network ads: at counter 0 and at every 5 (the counter runs 0..6, then
    /// 1..6). The counter moves on only when an ad went on screen, so a turn where nothing could be shown
    /// is taken again by the next request.
    /// </summary>
    public static void ShowHouseAdvertisementConditional(PlacementNames placementName)
    {
        if (!ORVSettings.IsCrossPromoEnabled())
        {
            ShowAdvertisement(placementName);
            return;
        }
        if (!Ready()) return;
        var save = SaveData.Instance ??= new SaveData();
        int c = save.VarnelAdsConditionalCounter;
        bool shown = c % 5 == 0 ? ShowHouseInterstitial(placementName) : ShowNetworkInterstitial(placementName);
        if (!shown) return;
        save.VarnelAdsConditionalCounter = c > 5 ? 1 : c + 1;
        ORV_SaveSystem.SaveProgress();
    }

    public static void ShowBanner(PlacementNames placementName)
    {
        if (NetworkAdsOff(AdTypes.BANNER, placementName)) return;
        if (!Ready(AdTypes.BANNER, placementName)) return;
        SharedUtils.ShowMessage_ORV("Show Banner Called ----------> Placement Name : " + placementName);
        Lumora.Instance!.ShowBannerAd(placementName);
    }

    public static void HideBanner()
    {
        if (!Ready()) return;
        SharedUtils.ShowMessage_ORV("Hide Banner Called ---------->");
        Lumora.Instance!.HideBanner();
    }

    public static void ShowNativeAd(PlacementNames placementName)
    {
        if (NetworkAdsOff(AdTypes.NATIVE, placementName)) return;
        if (!Ready(AdTypes.NATIVE, placementName)) return;
        SharedUtils.ShowMessage_ORV("Show NativeAd Called ----------> Placement Name : " + placementName);
        Lumora.Instance!.ShowNativeAd(placementName);
    }

    public static void HideNativeAd(PlacementNames placementName)
    {
        if (!Ready()) return;
        SharedUtils.ShowMessage_ORV("Hide NativeAd Called ---------->");
        Lumora.Instance!.HideNativeAd(placementName);
    }

    public static void HideNativeAd()
    {
        if (!Ready()) return;
        SharedUtils.ShowMessage_ORV("Hide NativeAd Called ---------->");
        Lumora.Instance!.HideNativeAd();
    }

    public static void ShowCrosspromoIcon()
    {
        if (!Ready() || !ORVSettings.IsCrossPromoEnabled()) return;
        SharedUtils.ShowMessage_ORV("Show Icon Called ---------->");
        Lumora.Instance!.ShowCrossPromoIconAd();
    }

    public static void HideCrosspromoIcon()
    {
        if (!Ready() || !ORVSettings.IsCrossPromoEnabled()) return;
        SharedUtils.ShowMessage_ORV("Destroy Icon Called ---------->");
        Lumora.Instance!.DestroyCrossPromoAd(AdTypes.ICON);
    }

    public static void ShowCrosspromoVideoAd()
    {
        if (!Ready() || !ORVSettings.IsCrossPromoEnabled()) return;
        SharedUtils.ShowMessage_ORV("Show VideoAd Called ---------->");
        Lumora.Instance!.ShowCrossPromoVideoAd();
    }

    public static void HideCrosspromoVideoAd()
    {
        if (!Ready() || !ORVSettings.IsCrossPromoEnabled()) return;
        SharedUtils.ShowMessage_ORV("Hide VideoAd Called ---------->");
        Lumora.Instance!.DestroyCrossPromoAd(AdTypes.VIDEO);
    }

    public static void ShowCrosspromoNativeAd()
    {
        if (!ORVSettings.IsCrossPromoEnabled() || !Ready()) return;
        SharedUtils.ShowMessage_ORV("Show NativeAd Called ---------->");
        Lumora.Instance!.ShowCrossPromoNativeAd();
    }

    public static void HideCrosspromoNativeAd()
    {
        if (!ORVSettings.IsCrossPromoEnabled() || !Ready()) return;
        SharedUtils.ShowMessage_ORV("Hide NativeAd Called ---------->");
        Lumora.Instance!.DestroyCrossPromoAd(AdTypes.NATIVE);
    }

    public static void SceneLoadEvent(string CurrentScene)
    {
        if (Ready()) Lumora.Instance!.SceneLoadEvent(CurrentScene);
    }

    public static void SceneLoadEvent(string CurrentScene, int LevelIndex)
    {
        if (Ready()) Lumora.Instance!.SceneLoadEvent(CurrentScene, LevelIndex);
    }

    public static void LevelCompletedEvent(int levelIndex)
    {
        if (Ready()) Lumora.Instance!.LevelWinEvent(levelIndex);
    }

    public static void LevelFailedEvent(int levelIndex)
    {
        if (Ready()) Lumora.Instance!.LevelFailedEvent(levelIndex);
    }
}
