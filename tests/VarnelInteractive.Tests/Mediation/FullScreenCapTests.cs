using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using static VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>The least time between two full-screen ads, and the mixed placement's counter moving only on an ad shown.</summary>
public class FullScreenCapTests
{
    static MediationScope Ready(int interval, FakeHouseAds? house = null)
    {
        var m = new MediationScope(s =>
        {
            foreach (var p in Enum.GetValues<PlacementNames>())
                s.InterstitialAdSequences.Add(new(IterationTypes.Sequential, p, new() { ADMOBSTATICNTERSTITIAL }));
            s.RewardedAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { R.VUNGLEREWARDEDVIDEO }));
        }, kit: k => k.FullScreenAdInterval = interval);
        foreach (var f in m.Fakes.Values) f.InterstitialReady = f.RewardedReady = true;
        if (house != null) m.Core.HouseAds = house;
        return m;
    }

    static readonly AdPlacements Pause = new(true, PlacementNames.PauseScreen, PlacementTypes.Network);
    static readonly AdPlacements HouseOnly = new(true, PlacementNames.GamePlayInterstitial, PlacementTypes.CrossPromo);

    // (seconds after the previous request, placement) -> shown or capped. House and network interstitials
    // share one clock; the clock runs from the latest ad shown, not from the latest request.
    public static TheoryData<int, (double Wait, string Placement)[], string> Sessions => new()
    {
        { 60, new[] { (0.0, "pause"), (30.0, "pause"), (29.5, "house"), (1.0, "house"), (20.0, "pause"), (45.0, "pause") }, "shown capped capped shown capped shown" },
        { 60, new[] { (1.0, "house"), (59.5, "pause"), (0.6, "pause") }, "shown capped shown" },
        { 0, new[] { (0.0, "pause"), (1.0, "house"), (1.0, "pause") }, "shown shown shown" },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Full_screen_ads_come_at_least_the_interval_apart(int interval, (double Wait, string Placement)[] requests, string expected)
    {
        var house = new FakeHouseAds { FetchCompleted = true };
        using var m = Ready(interval, house);
        var outcomes = new List<string>();
        foreach (var (wait, placement) in requests)
        {
            m.Kit.Seconds(wait);
            int before = m.Journal.Count + house.Calls.Count;
            AdsManager.ShowAds(placement == "pause" ? Pause : HouseOnly);
            outcomes.Add(m.Journal.Count + house.Calls.Count > before ? "shown" : "capped");
        }
        Assert.Equal(expected, string.Join(" ", outcomes));
    }

    [Fact]
    public void A_capped_request_says_why_on_the_requests_page_keeps_the_mixed_counter_and_leaves_rewarded_videos_alone()
    {
        using var m = Ready(60);
        AdsManager.ShowAds(Pause);
        m.Kit.Seconds(12.5);
        SaveData.Instance!.VarnelAdsConditionalCounter = 2;
        AdsManager.ShowAds(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both));

        var capped = m.Core.Requests[^1];
        Assert.Equal((AdTypes.INTERSTITIAL, PlacementNames.MainMenu), (capped.Kind, capped.Placement));
        Assert.Equal("capped: 12 s since the last full-screen ad", capped.NothingShownReason);
        Assert.Equal(2, SaveData.Instance.VarnelAdsConditionalCounter);
        Assert.Single(m.Journal, j => j == "AdMob ShowInterstitial");

        // The player's own choice: the revive's video shows whatever the clock says.
        m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        Assert.Contains("Vungle ShowRewardedVideo GamePlayVideo", m.Journal);
    }

    // A mixed placement's turn that put nothing on screen is taken again by the next request; a house turn
    // that could make no view falls back to the network interstitial, which counts as the turn's ad.
    [Theory]
    [InlineData(0, true, true, "house", 1)]
    [InlineData(0, false, true, "network", 1)]
    [InlineData(0, false, false, "nothing", 0)]
    [InlineData(3, true, false, "nothing", 3)]
    public void The_mixed_counter_moves_on_only_when_an_ad_went_on_screen(int counter, bool houseShows, bool networkReady, string shown, int counterAfter)
    {
        var house = new FakeHouseAds { FetchCompleted = true, InterstitialShows = houseShows };
        using var m = Ready(0, house);
        foreach (var f in m.Fakes.Values) f.InterstitialReady = networkReady;
        SaveData.Instance!.VarnelAdsConditionalCounter = counter;

        AdsManager.ShowAds(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both));

        string what = m.Journal.Contains("AdMob ShowInterstitial") ? "network" : houseShows && house.Calls.Contains("ShowInterstitial") ? "house" : "nothing";
        Assert.Equal(shown, what);
        Assert.Equal(counterAfter, SaveData.Instance.VarnelAdsConditionalCounter);
        Assert.Equal(shown == "nothing", m.Core.Requests[^1].NothingShown);
    }
}
