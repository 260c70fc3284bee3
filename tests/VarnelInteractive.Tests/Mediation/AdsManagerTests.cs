/*
 * Checks the static AdsManager facade: which ad a placement leads to, what is logged, and what
 * happens when ads are switched off or the core is missing. Calls go through the facade to a core
 * running on fake adapters. The scope's Journal records which fake was reached, FakeHouseAds.Calls
 * records house ads, and the captured log shows the facade's own lines. Ready builds the usual
 * setup, with AdMob as the one network in the sequences. Settings, save data and log are static,
 * so each test holds its scope in a using.
 */
using Kestra.Core;
using Kestra.Platform;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using static VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using LumoraCore = VarnelInteractive.Lumora.Lumora;

namespace VarnelInteractive.Tests.Mediation;

public class AdsManagerTests
{
    /// <summary>
    /// Gives each placement a one-step AdMob interstitial sequence, so an empty journal cannot be
    /// blamed on a placement without a sequence. Banners get one at MainMenu only.
    /// </summary>
    static void AllPlacementsOnAdMob(LMSettings s)
    {
        foreach (var p in Enum.GetValues<PlacementNames>())
            s.InterstitialAdSequences.Add(new(IterationTypes.Sequential, p, new() { ADMOBSTATICNTERSTITIAL }));
        s.BannerAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.ADMOBBANNER }));
    }

    /// <summary>
    /// Initialises the core first and marks the fakes ready afterwards. Rewarded and native
    /// readiness is not set here; tests that need them set the flags themselves. The optional kit
    /// action changes project settings, such as the ad switches.
    /// </summary>
    static MediationScope Ready(Action<ORVSettings>? kit = null)
    {
        var m = new MediationScope(AllPlacementsOnAdMob, kit: kit);
        foreach (var f in m.Fakes.Values) f.InterstitialReady = f.BannerReady = true;
        return m;
    }

    /// <summary>
    /// Keeps the facade's lines and drops the core's "Lumora: " ones, so tests can compare the
    /// whole list in order. It is rebuilt on each read, so it reflects the log at that moment.
    /// </summary>
    static List<string> Orvane => MediationScope.Lines.Where(l => l.StartsWith("Orvane: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_placement_not_in_use_shows_and_logs_nothing()
    {
        using var m = Ready();
        // The leading false marks the placement as not in use. The fakes are ready, so this flag
        // alone keeps the journal empty.
        AdsManager.ShowAds(new AdPlacements(false, PlacementNames.PauseScreen, PlacementTypes.Network));
        Assert.Empty(MediationScope.Lines);
        Assert.Empty(m.Journal);
    }

    [Fact]
    public void Ads_switched_off_in_the_kit_show_nothing()
    {
        using var m = Ready(k => k.EnableAdvertisements = false);
        AdsManager.ShowAds(new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.Network));
        Assert.Empty(m.Journal);
    }

    [Fact]
    public void A_network_placement_shows_the_placements_interstitial()
    {
        using var m = Ready();
        AdsManager.ShowAds(new AdPlacements(true, PlacementNames.PauseScreen, PlacementTypes.Network));
        Assert.Equal(new[] { "Orvane: Show Advertisement Called ----------> Placement Name : PauseScreen" }, Orvane);
        Assert.Equal(new[] { "AdMob ShowInterstitial" }, m.Journal);
    }

    [Fact]
    public void A_house_ad_placement_before_the_house_ads_are_fetched_shows_the_network_ad_and_keeps_the_banner()
    {
        using var m = Ready();
        // No house ads are set on the core here, so the CrossPromo placement falls back to the
        // network. The banner must stay, because hiding it belongs to the house ad path.
        AdsManager.ShowAds(new AdPlacements(true, PlacementNames.GamePlayInterstitial, PlacementTypes.CrossPromo));
        Assert.Equal(new[] { "AdMob ShowInterstitial" }, m.Journal);
        Assert.DoesNotContain(MediationScope.Lines, l => l.Contains("Hide Banner"));
        Assert.DoesNotContain(MediationScope.Lines, l => l.Contains("Show CrossPromo"));
    }

    [Fact]
    public void A_house_ad_shown_hides_the_banners_first()
    {
        using var m = Ready();
        var house = new FakeHouseAds { FetchCompleted = true };
        // FetchCompleted is what lets the facade choose the house ad over the network fallback.
        m.Core.HouseAds = house;
        AdsManager.ShowHouseAdvertisement(PlacementNames.MainMenu);
        Assert.Equal(new[] { "ShowInterstitial" }, house.Calls);
        // The list is compared in order, so this also proves that the banner is hidden before the
        // house ad is announced.
        Assert.Equal(new[] { "Orvane: Hide Banner Called ---------->", "Orvane: Show CrossPromo Called ----------> Placement Name : MainMenu" }, Orvane);
        Assert.DoesNotContain("AdMob ShowInterstitial", m.Journal);
    }

    [Fact]
    public void A_mixed_placement_gives_one_house_ad_in_six_and_keeps_its_counter_in_the_save_file()
    {
        using var m = Ready();
        var house = new FakeHouseAds { FetchCompleted = true };
        m.Core.HouseAds = house;
        var placement = new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both);
        var picks = new List<string>();
        for (int i = 0; i < 7; i++)
        {
            // Comparing the number of house calls before and after tells which side served the
            // request, whichever house method was used.
            int before = house.Calls.Count;
            AdsManager.ShowAds(placement);
            picks.Add(house.Calls.Count > before ? "house" : "network");
        }
        // House ads come on calls 1 and 6 with four network ads between them: 2 house and 5
        // network make the 7 calls, and the counter then stands at 1.
        Assert.Equal(new[] { "house", "network", "network", "network", "network", "house", "network" }, picks);
        Assert.Equal(5, m.Journal.Count(j => j == "AdMob ShowInterstitial"));
        Assert.Equal(1, SaveData.Instance!.VarnelAdsConditionalCounter);

        // A fresh object discards the counter held in memory, so the check after LoadProgress
        // reads what was saved to the file.
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();
        Assert.Equal(1, SaveData.Instance.VarnelAdsConditionalCounter);
    }

    [Fact]
    public void A_mixed_placement_with_house_ads_off_always_shows_the_network_ad_and_leaves_the_counter()
    {
        using var m = Ready(k => k.EnableCrossPromo = false);
        // Starts from a set value so that any step or reset would show: after three calls the
        // counter must still be 5, with all three served by the network.
        SaveData.Instance!.VarnelAdsConditionalCounter = 5;
        for (int i = 0; i < 3; i++) AdsManager.ShowAds(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both));
        Assert.Equal(3, m.Journal.Count(j => j == "AdMob ShowInterstitial"));
        Assert.Equal(5, SaveData.Instance.VarnelAdsConditionalCounter);
    }

    [Fact]
    public void Before_initialisation_every_request_warns_once_and_does_nothing()
    {
        // The core exists but InitializeLM has not run, which gives a different warning from
        // having no core at all.
        using var m = new MediationScope(AllPlacementsOnAdMob, initialize: false);
        AdsManager.ShowCrosspromoIcon();
        Assert.Equal(new[] { "Orvane: Lumora Instance Not Initialized !" }, MediationScope.Lines);
        Log.ClearCapture();
        Assert.False(AdsManager.IsRewardVideoAvailable(PlacementNames.GamePlayVideo));
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        // Two requests give two lines: the warning comes once per request, not once per session.
        Assert.Equal(2, MediationScope.Lines.Count);
        Assert.Empty(m.Journal);
    }

    [Fact]
    public void Without_a_core_the_facade_says_so_and_answers_no()
    {
        // Only the kit is set up, without a mediation scope, so the facade finds no core. Logging
        // is enabled by hand because the test reads log lines, and the capture is cleared so that
        // setup output does not count.
        using var kit = new KitScope();
        kit.Settings(s => s.EnableLogs = true);
        ORVSettings.OverrideSharedData();
        Log.ClearCapture();
        Assert.False(AdsManager.IsRewardVideoAvailable(PlacementNames.GamePlayVideo));
        AdsManager.HideBanner();
        Assert.Equal(new[] { "Orvane: Lumora Instance Not Available !", "Orvane: Lumora Instance Not Available !" }, MediationScope.Lines);
    }

    // Every door to a network ad, each with a sequence whose network is ready.
    public static TheoryData<string, Action> NetworkDoors => new()
    {
        { "banner", () => AdsManager.ShowBanner(PlacementNames.MainMenu) },
        { "native ad", () => AdsManager.ShowNativeAd(PlacementNames.LoadingScreen) },
        { "interstitial", () => AdsManager.ShowAdvertisement(PlacementNames.PauseScreen) },
        { "house ad not fetched, network fallback", () => AdsManager.ShowHouseAdvertisement(PlacementNames.GamePlayInterstitial) },
        // A rewarded video is shown only once offered, and the offer asks the facade.
        { "rewarded offer", () => Assert.False(AdsManager.IsRewardVideoAvailable(PlacementNames.GamePlayVideo)) },
    };

    /// <summary>
    /// Each case passes its request as a delegate, so it runs only after the scope below exists and
    /// the switch is off.
    /// </summary>
    [Theory]
    [MemberData(nameof(NetworkDoors))]
    public void Ads_switched_off_stop_every_network_kind_whichever_door_it_is_asked_through(string door, Action ask)
    {
        using var m = new MediationScope(s =>
        {
            // Adds rewarded and native sequences to the usual ones, so each door has a network it
            // could reach.
            AllPlacementsOnAdMob(s);
            s.RewardedAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { RewardedAdSequence.AdvertType.ADMOBREWARDEDVIDEO }));
            s.NativeAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }));
        }, kit: k => k.EnableAdvertisements = false);
        // With each kind of ad ready, only the switch can keep the journal empty.
        foreach (var f in m.Fakes.Values) f.InterstitialReady = f.BannerReady = f.RewardedReady = f.NativeReady = true;

        ask();

        // Uses a plain condition with a message so that a failure names the door and the networks
        // it reached.
        Assert.True(m.Journal.Count == 0, door + " reached a network: " + string.Join(", ", m.Journal));
        Assert.DoesNotContain(MediationScope.Lines, l => l.Contains(" Showing ", StringComparison.Ordinal));
        // Assert.All also passes on an empty list: a door may stop before the core records a
        // request, but any request recorded must give the switch as its reason.
        Assert.All(m.Core.Requests, r => Assert.Equal("ads are switched off for this project (EnableAdvertisements)", r.NothingShownReason));
    }

    [Fact]
    public void House_ads_follow_their_own_switch_when_network_ads_are_off()
    {
        // Only EnableAdvertisements is turned off; house ads answer to EnableCrossPromo, which
        // this test leaves alone.
        using var m = Ready(k => k.EnableAdvertisements = false);
        var house = new FakeHouseAds { FetchCompleted = true };
        m.Core.HouseAds = house;
        AdsManager.ShowCrosspromoIcon();
        AdsManager.ShowCrosspromoVideoAd();
        AdsManager.ShowCrosspromoNativeAd();
        Assert.Equal(new[] { "ShowIcon", "ShowVideo", "ShowNativeAd" }, house.Calls);
        Assert.Empty(m.Journal);
    }

    [Fact]
    public void Banner_and_native_calls_log_and_reach_the_core()
    {
        using var m = Ready();
        AdsManager.ShowBanner(PlacementNames.MainMenu);
        AdsManager.HideBanner();
        AdsManager.HideNativeAd(PlacementNames.LoadingScreen);
        // The hide calls log no placement name, even though HideNativeAd is given one.
        Assert.Equal(new[] { "Orvane: Show Banner Called ----------> Placement Name : MainMenu", "Orvane: Hide Banner Called ---------->", "Orvane: Hide NativeAd Called ---------->" }, Orvane);
        // Read from the full log, since the core's line has the "Lumora: " prefix that the Orvane
        // list filters out.
        Assert.Contains("Lumora: (BANNER) Showing ADMOBBANNER at MainMenu", MediationScope.Lines);
        Assert.Contains("AdMob HideBanner", m.Journal);
    }
}
