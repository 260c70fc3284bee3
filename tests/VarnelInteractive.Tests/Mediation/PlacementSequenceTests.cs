/*
 * Drives the mediation core's show calls over the fake adapters of a MediationScope and checks
 * which entries of a placement's sequence are tried and from which start. The placement tests
 * write sequences through the scope's settings callback, mark fakes ready, make the show calls and
 * then read the results back. Three records carry those results: the journal holds the calls that
 * reached an adapter, the captured log lines hold the messages, and the core's request list holds
 * each walk. The last test leaves sequences aside and runs the consent step over a ConsentScope.
 */
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using I = VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using N = VarnelInteractive.Lumora.NativeAdSequence.AdvertType;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>Each placement walks its own sequence, with its own rotation, whatever the kind.</summary>
public class PlacementSequenceTests
{
    [Fact]
    public void Each_rewarded_placement_walks_its_own_networks_and_one_without_a_sequence_has_none_available()
    {
        using var m = new MediationScope(s => s.RewardedAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { R.VUNGLEREWARDEDVIDEO }),
            new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { R.ADMOBREWARDEDVIDEO }),
        });
        // With every fake ready, only the placement's own sequence can decide which network shows.
        foreach (var f in m.Fakes.Values) f.RewardedReady = true;

        // The placements are asked for in the reverse of their listed order, so taking the first
        // sequence instead of the matching one would put Vungle first in the journal.
        m.Core.ShowRewardedVideo(PlacementNames.MainMenu);
        m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);

        Assert.Equal(new[] { "AdMob ShowRewardedVideo MainMenu", "Vungle ShowRewardedVideo GamePlayVideo" }, m.Journal);
        // Ready networks are not enough: PauseScreen has no rewarded sequence, so there is nothing
        // for it to walk.
        Assert.False(m.Core.IsRewardedVideoAvailable(PlacementNames.PauseScreen));
        Assert.True(m.Core.IsRewardedVideoAvailable(PlacementNames.MainMenu));
    }

    [Fact]
    public void Each_native_placement_walks_its_own_entries_and_one_without_a_sequence_tries_nothing()
    {
        using var m = new MediationScope(s => s.NativeAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { N.NONE }),
            new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { N.FACEBOOKNATIVEAD }),
        });
        m[LMNetwork.FacebookAds].NativeReady = true;

        m.Core.ShowNativeAd(PlacementNames.PauseScreen);
        m.Core.ShowNativeAd(PlacementNames.LoadingScreen);
        m.Core.ShowNativeAd(PlacementNames.MainMenu);

        Assert.Equal(new[] { "(NATIVE AD) Showing FACEBOOKNATIVEAD at PauseScreen", "(NATIVE AD) NONE Failed to display at LoadingScreen" }, MediationScope.WalkLines);
        // Three requests leave one adapter call: NONE at LoadingScreen is logged as failed without
        // reaching an adapter, and MainMenu gets only the missing-data message.
        Assert.Equal(new[] { "FacebookAds ShowNativeAd" }, m.Journal);
        Assert.Contains("Lumora: Data for NativeAd placement \"MainMenu\" does not exist !", MediationScope.Lines);
    }

    [Theory]
    [InlineData(AdTypes.REWARDED)]
    [InlineData(AdTypes.NATIVE)]
    public void A_round_robin_placement_of_every_kind_rotates_over_ready_networks(AdTypes kind)
    {
        // Both kinds are configured on each run; the theory's kind only picks the show call in the
        // loop.
        using var m = new MediationScope(s =>
        {
            s.RewardedAdSequences = new() { new(IterationTypes.RoundRobin, PlacementNames.GamePlayVideo, new() { R.ADMOBREWARDEDVIDEO, R.VUNGLEREWARDEDVIDEO, R.IRONSOURCEREWARDEDVIDEO }) };
            // One network serves native ads: the rotation shows in where each walk starts.
            s.NativeAdSequences = new() { new(IterationTypes.RoundRobin, PlacementNames.GamePlayVideo, new() { N.FACEBOOKNATIVEAD, N.FACEBOOKNATIVEAD, N.FACEBOOKNATIVEAD }) };
        });
        foreach (var f in m.Fakes.Values) f.RewardedReady = f.NativeReady = true;

        for (int i = 0; i < 4; i++)
        {
            if (kind == AdTypes.REWARDED) m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
            else m.Core.ShowNativeAd(PlacementNames.GamePlayVideo);
        }

        // Four requests over three entries start at 0, 1 and 2, then wrap to 0. As the entry at
        // the start is ready, each walk ends where it begins.
        Assert.Equal(new[] { 0, 1, 2, 0 }, m.Core.Requests.Select(r => r.StartIndex));
        // The first word of a journal line is the network. Native is left out because its three
        // entries name the same network and would look alike.
        if (kind == AdTypes.REWARDED)
            Assert.Equal(new[] { "AdMob", "Vungle", "IronSource", "AdMob" }, m.Journal.Select(j => j.Split(' ')[0]));
    }

    [Fact]
    public void A_rotation_record_standing_exactly_at_a_shortened_lists_end_tries_nothing_once_then_wraps()
    {
        using var m = new MediationScope(s => s.InterstitialAdSequences = new()
        {
            new(IterationTypes.RoundRobin, PlacementNames.PauseScreen, new() { I.ADMOBSTATICNTERSTITIAL, I.FACEBOOKINTERSTITIAL, I.INMOBIINTERSTITIAL }),
        });
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;
        // The record is set by hand to the last of three entries. The override below leaves two,
        // with indexes 0 and 1, so 2 equals the new length and points just past the end.
        m.Core.InterstitialData[0].TurnIndex = 2;
        LMSettings.OverrideInterstitialAdSequences(new() { new(IterationTypes.RoundRobin, PlacementNames.PauseScreen, new() { I.FACEBOOKINTERSTITIAL, I.INMOBIINTERSTITIAL }) });

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Empty(m.Journal);
        Assert.Equal("the rotation stood at entry 2 of a sequence of 2 (shortened since start); nothing was tried, the next request starts at entry 0",
            m.Core.Requests[^1].NothingShownReason);
        // The request that tried nothing still moves the record back to 0, which is why the next
        // one shows Facebook, the new first entry.
        Assert.Equal(0, m.Core.InterstitialData[0].TurnIndex);

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Equal(new[] { "FacebookAds ShowInterstitial" }, m.Journal);
    }

    [Theory]
    [InlineData(AdTypes.INTERSTITIAL)]
    [InlineData(AdTypes.REWARDED)]
    public void A_NONE_entry_is_tried_as_serving_nothing_and_the_walk_goes_on(AdTypes kind)
    {
        using var m = new MediationScope(s =>
        {
            s.InterstitialAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { I.NONE, I.ADMOBSTATICNTERSTITIAL }) };
            s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { R.NONE, R.ADMOBREWARDEDVIDEO }) };
        });
        // Only AdMob is ready, so the walk can succeed only by getting past NONE to the second
        // entry.
        m[LMNetwork.AdMob].InterstitialReady = m[LMNetwork.AdMob].RewardedReady = true;

        if (kind == AdTypes.INTERSTITIAL) m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        else m.Core.ShowRewardedVideo(PlacementNames.PauseScreen);

        var request = Assert.Single(m.Core.Requests);
        // NONE is recorded as NotServed rather than NotReady, and it takes up a step of its own in
        // the same request.
        Assert.Equal(new[] { ("NONE", LMStepResult.NotServed), (kind == AdTypes.INTERSTITIAL ? "ADMOBSTATICNTERSTITIAL" : "ADMOBREWARDEDVIDEO", LMStepResult.Shown) },
            request.Attempts.Select(a => (a.Network, a.Result)));
        Assert.Equal(LMNetwork.AdMob, request.ShownNetwork);
    }

    [Fact]
    public void Starting_the_consent_step_twice_adds_one_consent_component_and_asks_the_region_once()
    {
        using var c = new ConsentScope(200, "{\"is_request_in_eea_or_unknown\":false}");
        // The first two calls come before the consent step has settled and the third after
        // initialization, so both an unfinished and a finished start are repeated.
        c.Core.Init();
        c.Core.Init();
        c.Settle();
        Assert.True(c.Core.IsInitialized);
        c.Core.Init();
        c.Settle(2);

        Assert.Single(c.Core.Owner.GetAll<LM_PrivacyConsent>());
        Assert.Single(MediationScope.Lines, l => l.StartsWith("Lumora: Region Status", StringComparison.Ordinal));
    }
}
