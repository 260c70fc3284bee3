/*
 * Drives the mediation core against fake adapters: start-up, the walk through a placement's
 * network list, round-robin turns, rewarded availability and payout, hiding, and house ads. A
 * MediationScope registers the settings, creates the core and, unless told not to, initialises it;
 * it then clears the log and the journal, so a test sees just what it caused. Tests set ready
 * flags on the fakes, call the core, and read results from the shared journal, the log lines and
 * the core's Requests. Turn records are made at start-up, so sequences overridden later meet the
 * old ones.
 */
using Kestra.Core;
using Kestra.Platform;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using static VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using LumoraCore = VarnelInteractive.Lumora.Lumora;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

public class LumoraCoreTests
{
    /// <summary>
    /// The scope runs the returned action on its settings before the core is created, so the
    /// sequences are in place when start-up caches the placement data.
    /// </summary>
    static Action<LMSettings> Interstitials(params InterstitialAdSequence[] sequences) => s => s.InterstitialAdSequences = sequences.ToList();

    static InterstitialAdSequence Seq(IterationTypes it, PlacementNames p, params InterstitialAdSequence.AdvertType[] nets) => new(it, p, nets.ToList());

    [Fact]
    public void Initialisation_runs_its_steps_in_order_once_and_starts_all_nine_adapters()
    {
        // The scope would initialise the core and then clear the log and journal, wiping out the
        // very lines checked here, so the test does the start itself.
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.RoundRobin, PlacementNames.MainMenu, ADMOBSTATICNTERSTITIAL)), initialize: false);
        m.Core.InitializeLM();
        // The second call must do nothing: each step below is expected once, and so is each
        // adapter's Start.
        m.Core.InitializeLM();

        var steps = MediationScope.Lines.Where(l => l.StartsWith("Lumora: Initializing") || l.StartsWith("Lumora: Caching")).ToList();
        Assert.Equal(new[] { "Lumora: Initializing Lumora!", "Lumora: Initializing Ad Networks!", "Lumora: Initializing CrossPromo!",
            "Lumora: Initializing Analytics !", "Lumora: Caching Placement Data!" }, steps);
        Assert.True(m.Core.IsInitialized);
        // Enum.GetNames goes by value, so the adapters have to start in the order of the LMNetwork
        // values. A new network joins the expectation by itself.
        Assert.Equal(Enum.GetNames<LMNetwork>().Select(n => n + " Start"), m.Journal.Where(j => j.EndsWith(" Start")));
        Assert.Single(m.Core.InterstitialData);
    }

    [Fact]
    public void An_adapter_that_fails_to_start_does_not_keep_the_others_from_starting()
    {
        // The flag is set inside the adapter factory, before the core gets the fake back and can
        // start it.
        using var m = new MediationScope(initialize: false, onCreate: (n, fake) => fake.ThrowOnStart = n == LMNetwork.AdColony);
        m.Core.InitializeLM();

        Assert.Contains("Lumora: AdColony failed to start: boom", MediationScope.Lines);
        Assert.All(m.Fakes.Where(f => f.Key != LMNetwork.AdColony), f => Assert.True(f.Value.Started));
        Assert.Contains("Lumora: Caching Placement Data!", MediationScope.Lines);
    }

    [Theory]
    [InlineData(Platforms.Google, true)]
    [InlineData(Platforms.KestraStore, false)]
    public void Adapters_get_the_running_platforms_record_or_none(Platforms platform, bool hasRecord)
    {
        using var m = new MediationScope(s => s.AdMob_Google = new AdMobIDs("app", "b", "i", "r", "n"), initialize: false);
        // Adapters receive their record during InitializeLM, so the platform has to be chosen
        // before it.
        SharedUtils.Platform = platform;
        m.Core.InitializeLM();
        Assert.Equal(hasRecord, m[LMNetwork.AdMob].Ids != null);
        // No Vungle record was supplied in either case: a missing record does not keep an adapter
        // from starting.
        Assert.True(m[LMNetwork.Vungle].Started);
    }

    [Fact]
    public void The_game_manager_creates_the_core_right_after_the_fader()
    {
        // A bare KitScope is used because MediationScope would create a core of its own and hide
        // whether the game manager does.
        using var kit = new KitScope();
        KitFixtures.RegisterFader();
        _ = Orvane.GameManager.Instance;
        var names = World.Current.Objects.Select(o => o.Name).ToList();
        // The fader's own objects come with it; the core's object is made last.
        Assert.True(names.IndexOf("FadeSystem") >= 0 && names[^1] == "Lumora", string.Join(", ", names));
        Assert.NotNull(LumoraCore.Instance);
        Assert.False(LumoraCore.Instance!.IsInitialized);
    }

    [Fact]
    public void A_second_core_destroys_its_own_object()
    {
        using var m = new MediationScope();
        var second = new SceneObject("Lumora 2").Add<LumoraCore>();
        // A frame is run first, so the duplicate may take until then to go. The first core
        // outlives scene loads, so one arriving with a later scene has to give way.
        m.Kit.Frames(1);
        Assert.Same(m.Core, LumoraCore.Instance);
        Assert.False(second.IsLive);
        Assert.True(m.Core.Owner.SurvivesSceneLoads);
    }

    [Fact]
    public void Sequential_tries_from_the_first_network_on_every_request()
    {
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.Sequential, PlacementNames.MainMenu, ADMOBSTATICNTERSTITIAL, FACEBOOKINTERSTITIAL)));
        m[LMNetwork.FacebookAds].InterstitialReady = true;

        // Sequential keeps no position between requests: AdMob is tried again on the second call
        // although it has just failed. Each failed try also makes a request to that network, hence
        // two AdMob requests for two calls.
        m.Core.ShowInterstitialAd(PlacementNames.MainMenu);
        m.Core.ShowInterstitialAd(PlacementNames.MainMenu);

        var failed = "(INTERSTITIAL) ADMOBSTATICNTERSTITIAL Failed to display at MainMenu";
        var shown = "(INTERSTITIAL) Showing FACEBOOKINTERSTITIAL at MainMenu";
        Assert.Equal(new[] { failed, shown, failed, shown }, MediationScope.WalkLines);
        Assert.Equal(2, m[LMNetwork.AdMob].InterstitialRequests);
        Assert.Equal(2, m.Journal.Count(j => j == "FacebookAds ShowInterstitial"));
        Assert.Equal(new[] { ("ADMOBSTATICNTERSTITIAL", false), ("FACEBOOKINTERSTITIAL", true), ("ADMOBSTATICNTERSTITIAL", false), ("FACEBOOKINTERSTITIAL", true) },
            m.Core.Requests.SelectMany(r => r.Attempts).Select(a => (a.Network, a.Shown)));
        Assert.All(m.Core.Requests, r => Assert.Equal((AdTypes.INTERSTITIAL, PlacementNames.MainMenu), (r.Kind, r.Placement)));
    }

    [Fact]
    public void Round_robin_over_three_ready_networks_serves_each_in_turn()
    {
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, APPLOVINVIDEOINTERSTITIAL, INMOBIINTERSTITIAL)));
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;

        // The start index runs 0, 1, 2 and back to 0, which gives AdMob, AppLovin, InMobi, AdMob.
        // It moves on with each request, so after the fourth it stands at (0 + 1) % 3 = 1, the
        // network due next.
        for (int i = 0; i < 4; i++) m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        Assert.Equal(new[] { "AdMob", "AppLovin", "InMobi", "AdMob" },
            m.Journal.Where(j => j.EndsWith(" ShowInterstitial")).Select(j => j.Split(' ')[0]));
        Assert.Equal(new[] { "ADMOBSTATICNTERSTITIAL", "APPLOVINVIDEOINTERSTITIAL", "INMOBIINTERSTITIAL", "ADMOBSTATICNTERSTITIAL" },
            m.Core.Requests.Select(r => r.ShownBy));
        Assert.Equal(1, m.Core.InterstitialData[0].TurnIndex);
    }

    [Fact]
    public void Round_robin_advances_before_the_walk_and_wraps_past_a_failing_entry()
    {
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, APPLOVINVIDEOINTERSTITIAL, INMOBIINTERSTITIAL)));
        m[LMNetwork.AdMob].InterstitialReady = true;
        // The walk starts at index 2 and the stored index moves on at once, to (2 + 1) % 3 = 0.
        // InMobi is not ready, so the walk wraps to index 0, where AdMob shows and ends it. The
        // stored index stays 0, not 1, since it follows the start of the walk and not the network
        // that showed.
        m.Core.InterstitialData[0].TurnIndex = 2;

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        Assert.Equal(new[] { "(INTERSTITIAL) INMOBIINTERSTITIAL Failed to display at PauseScreen", "(INTERSTITIAL) Showing ADMOBSTATICNTERSTITIAL at PauseScreen" },
            MediationScope.WalkLines);
        Assert.Equal(0, m.Core.InterstitialData[0].TurnIndex);
        Assert.DoesNotContain("AppLovin ShowInterstitial", m.Journal);
    }

    [Fact]
    public void Round_robin_with_one_network_keeps_its_record_at_zero()
    {
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, VUNGLEVIDEOINTERSTITIAL)));
        m[LMNetwork.Vungle].InterstitialReady = true;
        for (int i = 0; i < 3; i++)
        {
            m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
            // With one entry the next index is (0 + 1) % 1 = 0, so the only network is served on
            // each call.
            Assert.Equal(0, m.Core.InterstitialData[0].TurnIndex);
        }
        Assert.Equal(3, m.Journal.Count(j => j == "Vungle ShowInterstitial"));
    }

    [Fact]
    public void Round_robin_turns_the_last_record_of_its_placement()
    {
        // Validation forbids a placement twice, but a server answer can bring it: the later record turns.
        using var m = new MediationScope(Interstitials(
            Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, FACEBOOKINTERSTITIAL),
            Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, FACEBOOKINTERSTITIAL)));
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        // One request moves a single record: the first stays at 0 and the second goes to 1.
        Assert.Equal(new[] { 0, 1 }, m.Core.InterstitialData.Select(d => d.TurnIndex));
    }

    [Fact]
    public void Round_robin_for_a_kind_without_any_record_starts_at_the_first_entry()
    {
        using var m = new MediationScope();
        Assert.Empty(m.Core.InterstitialData);
        // The override puts a sequence in place after start-up but makes no turn record. With no
        // place to store a turn, both requests begin at index 0, so AdMob serves twice in a row.
        LMSettings.OverrideInterstitialAdSequences(new() { Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, FACEBOOKINTERSTITIAL) });
        m[LMNetwork.AdMob].InterstitialReady = true;

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        Assert.Equal(2, m.Journal.Count(j => j == "AdMob ShowInterstitial"));
        Assert.Empty(m.Core.InterstitialData);
    }

    [Fact]
    public void Round_robin_starting_beyond_a_shortened_list_tries_nothing_once_then_wraps()
    {
        using var m = new MediationScope(Interstitials(Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, ADMOBSTATICNTERSTITIAL, FACEBOOKINTERSTITIAL, INMOBIINTERSTITIAL)));
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;
        m.Core.InterstitialData[0].TurnIndex = 2;
        // The list shrinks from three entries to one while its record still says 2. The first
        // request starts past the end and tries nothing, but it still brings the index back to 0,
        // so the second starts at Facebook. A shortened list can thus cost one request without an
        // ad.
        LMSettings.OverrideInterstitialAdSequences(new() { Seq(IterationTypes.RoundRobin, PlacementNames.PauseScreen, FACEBOOKINTERSTITIAL) });

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Empty(MediationScope.WalkLines);
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Equal(new[] { "(INTERSTITIAL) Showing FACEBOOKINTERSTITIAL at PauseScreen" }, MediationScope.WalkLines);
    }

    [Fact]
    public void An_empty_network_list_tries_nothing()
    {
        // The sequence exists, so no "does not exist" message is logged, and moving the turn over
        // zero entries must not fail. The request is still recorded, with no attempts in it.
        using var m = new MediationScope(Interstitials(new InterstitialAdSequence(IterationTypes.RoundRobin, PlacementNames.LoadingScreen)));
        m.Core.ShowInterstitialAd(PlacementNames.LoadingScreen);
        Assert.Empty(MediationScope.WalkLines);
        Assert.Empty(m.Journal);
        Assert.Empty(MediationScope.Lines);
        Assert.Empty(Assert.Single(m.Core.Requests).Attempts);
    }

    [Fact]
    public void The_engine_makers_banner_always_fails_and_the_next_banner_network_shows()
    {
        using var m = new MediationScope(s => s.BannerAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.KESTRAADSBANNER, BannerAdSequence.AdvertType.NONE, BannerAdSequence.AdvertType.ADMOBBANNER }),
        });
        // With every adapter ready, KESTRAADSBANNER fails because no adapter is called for it, not
        // for want of an ad. NONE fails the same way without ending the walk, whereas the rewarded
        // availability check stops at it.
        foreach (var f in m.Fakes.Values) f.BannerReady = true;
        m.Core.ShowBannerAd(PlacementNames.MainMenu);
        Assert.Equal(new[] { "(BANNER) KESTRAADSBANNER Failed to display at MainMenu", "(BANNER) NONE Failed to display at MainMenu", "(BANNER) Showing ADMOBBANNER at MainMenu" },
            MediationScope.WalkLines);
        Assert.Equal(new[] { "AdMob ShowBanner" }, m.Journal);
    }

    [Theory]
    [InlineData(AdTypes.NATIVE, "Lumora: Data for NativeAd placement \"PauseScreen\" does not exist !")]
    [InlineData(AdTypes.INTERSTITIAL, "Lumora: Data for Interstitial placement \"PauseScreen\" does not exist !")]
    [InlineData(AdTypes.REWARDED, "Lumora: Data for Rewarded Video placement \"PauseScreen\" does not exist !")]
    [InlineData(AdTypes.BANNER, "Lumora: Data for Banner placement \"PauseScreen\" does not exist !")]
    public void A_placement_without_a_sequence_is_reported_and_nothing_is_tried(AdTypes kind, string message)
    {
        using var m = new MediationScope();
        switch (kind)
        {
            case AdTypes.NATIVE: m.Core.ShowNativeAd(PlacementNames.PauseScreen); break;
            case AdTypes.INTERSTITIAL: m.Core.ShowInterstitialAd(PlacementNames.PauseScreen); break;
            case AdTypes.REWARDED: m.Core.ShowRewardedVideo(PlacementNames.PauseScreen); break;
            case AdTypes.BANNER: m.Core.ShowBannerAd(PlacementNames.PauseScreen); break;
        }
        Assert.Equal(new[] { message }, MediationScope.Lines);
        Assert.Empty(m.Journal);
    }

    [Fact]
    public void A_rewarded_video_is_shown_with_its_placement_and_the_payout_reaches_every_subscriber()
    {
        using var m = new MediationScope(s => s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { R.VUNGLEREWARDEDVIDEO }) });
        m[LMNetwork.Vungle].RewardedReady = true;
        var paid = new List<PlacementNames>();
        // The handlers are kept in variables so that the same delegates can be removed. The event
        // is static, and a handler left on it would also be called in other tests.
        LumoraCore.OnRewardedVideoComplete a = p => paid.Add(p), b = p => paid.Add(p);
        LumoraCore.OnRewardedVideoCompleted += a;
        LumoraCore.OnRewardedVideoCompleted += b;

        m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        Assert.Equal(PlacementNames.GamePlayVideo, m[LMNetwork.Vungle].LastRewardedPlacement);
        // Showing alone pays nothing; the payout comes from this callback, and two subscribers
        // give the two entries expected. The later call, after both have left, must add none.
        m.Core.RewardedVideoCompleteCallBack(PlacementNames.GamePlayVideo);
        LumoraCore.OnRewardedVideoCompleted -= a;
        LumoraCore.OnRewardedVideoCompleted -= b;
        m.Core.RewardedVideoCompleteCallBack(PlacementNames.GamePlayVideo);

        Assert.Equal(new[] { PlacementNames.GamePlayVideo, PlacementNames.GamePlayVideo }, paid);
    }

    // Entries: r = ready, n = not ready, x = NONE.
    [Theory]
    [InlineData("r n", true, "n")]      // the rule of the last answer would say no, yet a show would succeed
    [InlineData("n r", true, "n")]
    [InlineData("n n", false, "n n")]
    [InlineData("r x n", true, "")]     // NONE ends the walk: the entry after it is not asked
    [InlineData("x r", false, "")]
    public void Rewarded_availability_is_yes_when_any_entry_asked_is_ready(string entries, bool expected, string requested)
    {
        // Networks go by position: entry 0 is AdMob, 1 Vungle, 2 IronSource, with NONE put in
        // where the entry is x. In "x r" Vungle is ready, yet the answer is no because the walk
        // has already ended at NONE.
        var nets = new[] { R.ADMOBREWARDEDVIDEO, R.VUNGLEREWARDEDVIDEO, R.IRONSOURCEREWARDEDVIDEO };
        var kinds = entries.Split(' ');
        var list = kinds.Select((k, i) => k == "x" ? R.NONE : nets[i]).ToList();
        using var m = new MediationScope(s => s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, list) });
        var fakes = new[] { m[LMNetwork.AdMob], m[LMNetwork.Vungle], m[LMNetwork.IronSource] };
        for (int i = 0; i < kinds.Length; i++) fakes[i].RewardedReady = kinds[i] == "r";

        // A ready entry does not end the check: in "r n" AdMob already makes the answer yes, yet
        // Vungle is still asked and, not being ready, gets a request. Checking availability is
        // thus not a pure read.
        Assert.Equal(expected, m.Core.IsRewardedVideoAvailable(PlacementNames.GamePlayVideo));
        Assert.Equal("Lumora: Checking Rewarded Video availability for placement: GamePlayVideo", MediationScope.Lines[0]);
        int asked = requested.Length == 0 ? 0 : requested.Split(' ').Length;
        Assert.Equal(asked, fakes.Sum(f => f.RewardedRequests));
    }

    [Fact]
    public void Availability_of_a_placement_without_a_rewarded_sequence_is_no()
    {
        using var m = new MediationScope();
        Assert.False(m.Core.IsRewardedVideoAvailable(PlacementNames.MainMenu));
        Assert.Contains("Lumora: Rewarded Video sequence not found for placement: MainMenu", MediationScope.Lines);
    }

    [Fact]
    public void Hiding_and_destroying_reach_the_banner_and_native_networks_in_order()
    {
        using var m = new MediationScope(s =>
        {
            s.BannerAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.IRONSOURCEBANNER, BannerAdSequence.AdvertType.KESTRAADSBANNER, BannerAdSequence.AdvertType.ADMOBBANNER }) };
            s.NativeAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD, NativeAdSequence.AdvertType.NONE, NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }) };
        });
        // Without a placement the call goes to five banner networks whether or not a sequence
        // names them: AppLovin, FacebookAds and InMobi are in no banner list here.
        m.Core.HideBanner();
        Assert.Equal(new[] { "AdMob HideBanner", "AppLovin HideBanner", "FacebookAds HideBanner", "InMobi HideBanner", "IronSource HideBanner" }, m.Journal);
        m.Journal.Clear();
        // Just AdMob is told to destroy its banner; the other four are only hidden.
        m.Core.DestroyBanner();
        Assert.Equal(new[] { "AdMob DestroyBanner", "AppLovin HideBanner", "FacebookAds HideBanner", "InMobi HideBanner", "IronSource HideBanner" }, m.Journal);
        m.Journal.Clear();
        // With a placement the call follows that sequence's order; KESTRAADSBANNER leads to no
        // adapter call. PauseScreen has no sequence, so its call leaves a log line and nothing in
        // the journal.
        m.Core.HideBanner(PlacementNames.MainMenu);
        m.Core.HideBanner(PlacementNames.PauseScreen);
        Assert.Equal(new[] { "IronSource HideBanner", "AdMob HideBanner" }, m.Journal);
        m.Journal.Clear();
        // NONE is passed over, and the network listed twice is called twice, so an adapter must
        // accept being hidden again.
        m.Core.HideNativeAd(PlacementNames.LoadingScreen);
        Assert.Equal(new[] { "FacebookAds HideNativeAd", "FacebookAds HideNativeAd" }, m.Journal);
        Assert.Contains("Lumora: Hiding Banner for placement: PauseScreen", MediationScope.Lines);
    }

    [Fact]
    public void A_native_ad_is_shown_by_the_facebook_network_once_it_has_one()
    {
        using var m = new MediationScope(s => s.NativeAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }) });
        // Nothing is ready yet, so this show fails, but it sends the network a request. The
        // journal ends with one request and one show, so a successful show makes no new request.
        m.Core.ShowNativeAd(PlacementNames.LoadingScreen);
        m[LMNetwork.FacebookAds].NativeReady = true;
        m.Core.ShowNativeAd(PlacementNames.LoadingScreen);
        Assert.Equal(new[] { "(NATIVE AD) FACEBOOKNATIVEAD Failed to display at LoadingScreen", "(NATIVE AD) Showing FACEBOOKNATIVEAD at LoadingScreen" }, MediationScope.WalkLines);
        Assert.Equal(new[] { "FacebookAds RequestNativeAd", "FacebookAds ShowNativeAd" }, m.Journal);
    }

    [Fact]
    public void House_ads_answer_false_until_the_engine_has_fetched()
    {
        using var m = new MediationScope();
        // Before an engine is set the core answers false instead of failing.
        Assert.False(m.Core.ShowCrossPromoInterstitialAd());
        var engine = new FakeHouseAds();
        m.Core.HouseAds = engine;
        // An engine that has not finished fetching is not called at all: Calls holds ShowIcon
        // once, from the second try.
        Assert.False(m.Core.ShowCrossPromoIconAd());
        engine.FetchCompleted = true;
        Assert.True(m.Core.ShowCrossPromoIconAd());
        Assert.True(m.Core.ShowCrossPromoNativeAdWithPosition(1f, 2f));
        m.Core.DestroyCrossPromoAd(AdTypes.ICON);
        Assert.Equal(new[] { "ShowIcon", "ShowNativeAdWithPosition 1 2", "DestroyAd ICON" }, engine.Calls);
        Log.ClearCapture();
    }
}
