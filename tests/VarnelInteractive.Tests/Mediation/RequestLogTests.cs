/*
 * Checks that the core's request log agrees with what each show request did. Most tests use a
 * MediationScope with fake adapters: the helpers at the end turn entry names into sequences, ready
 * flags and show calls, and the test compares the logged request with the adapter journal and log
 * lines. The tests named Over_the_sdks and the one without fill use RealAdapters, where simulated
 * time has to run before ads are loaded. The export tests turn a snapshot into JSON, and check a
 * path that cannot be written.
 */
using System.Text.Json;
using Kestra.Platform;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using LumoraCore = VarnelInteractive.Lumora.Lumora;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// The core's request log: one entry per show request with its whole walk, written where the walk is
/// decided, so that it agrees with the decision record step for step; the export that carries it.
/// </summary>
public class RequestLogTests
{
    // Entries are the kind's sequence member names; "ready" names the networks with an ad of that kind
    // ("AdMob!": ready, but its show call answers that nothing is on screen).
    public static TheoryData<AdTypes, IterationTypes, int, string, string, string, int> Walks => new()
    {
        // kind, iteration, turn before, sequence, ready networks, expected "entry:result" steps, start index
        { AdTypes.INTERSTITIAL, IterationTypes.Sequential, 0, "ADMOBSTATICNTERSTITIAL FACEBOOKINTERSTITIAL", "FacebookAds",
            "ADMOBSTATICNTERSTITIAL:NotReady FACEBOOKINTERSTITIAL:Shown", 0 },
        { AdTypes.INTERSTITIAL, IterationTypes.RoundRobin, 2, "ADMOBSTATICNTERSTITIAL APPLOVINVIDEOINTERSTITIAL INMOBIINTERSTITIAL", "AdMob",
            "INMOBIINTERSTITIAL:NotReady ADMOBSTATICNTERSTITIAL:Shown", 2 },
        { AdTypes.INTERSTITIAL, IterationTypes.RoundRobin, 0, "VUNGLEVIDEOINTERSTITIAL", "Vungle", "VUNGLEVIDEOINTERSTITIAL:Shown", 0 },
        { AdTypes.INTERSTITIAL, IterationTypes.Sequential, 0, "ADMOBSTATICNTERSTITIAL FACEBOOKINTERSTITIAL", "",
            "ADMOBSTATICNTERSTITIAL:NotReady FACEBOOKINTERSTITIAL:NotReady", 0 },
        { AdTypes.INTERSTITIAL, IterationTypes.RoundRobin, 0, "", "AdMob", "", 0 },
        { AdTypes.BANNER, IterationTypes.Sequential, 0, "KESTRAADSBANNER NONE ADMOBBANNER", "AdMob KestraAds",
            "KESTRAADSBANNER:NotServed NONE:NotServed ADMOBBANNER:Shown", 0 },
        { AdTypes.REWARDED, IterationTypes.Sequential, 0, "NONE ADMOBREWARDEDVIDEO", "AdMob", "NONE:NotServed ADMOBREWARDEDVIDEO:Shown", 0 },
        { AdTypes.NATIVE, IterationTypes.Sequential, 0, "FACEBOOKNATIVEAD", "", "FACEBOOKNATIVEAD:NotReady", 0 },
        // A refused show is not a show: the walk goes on to the next entry.
        { AdTypes.INTERSTITIAL, IterationTypes.Sequential, 0, "ADMOBSTATICNTERSTITIAL FACEBOOKINTERSTITIAL", "AdMob! FacebookAds",
            "ADMOBSTATICNTERSTITIAL:ShowRefused FACEBOOKINTERSTITIAL:Shown", 0 },
        { AdTypes.INTERSTITIAL, IterationTypes.RoundRobin, 1, "ADMOBSTATICNTERSTITIAL FACEBOOKINTERSTITIAL", "AdMob FacebookAds!",
            "FACEBOOKINTERSTITIAL:ShowRefused ADMOBSTATICNTERSTITIAL:Shown", 1 },
        { AdTypes.BANNER, IterationTypes.Sequential, 0, "ADMOBBANNER FACEBOOKBANNER", "AdMob! FacebookAds", "ADMOBBANNER:ShowRefused FACEBOOKBANNER:Shown", 0 },
        { AdTypes.REWARDED, IterationTypes.Sequential, 0, "ADMOBREWARDEDVIDEO VUNGLEREWARDEDVIDEO", "AdMob! Vungle!",
            "ADMOBREWARDEDVIDEO:ShowRefused VUNGLEREWARDEDVIDEO:ShowRefused", 0 },
        { AdTypes.NATIVE, IterationTypes.Sequential, 0, "FACEBOOKNATIVEAD", "FacebookAds!", "FACEBOOKNATIVEAD:ShowRefused", 0 },
    };

    /// <summary>
    /// Runs one row of Walks through a single request and compares its log entry with the row. In
    /// the second row the turn is 2 of three entries: INMOBIINTERSTITIAL is tried first and is not
    /// ready, the walk wraps to ADMOBSTATICNTERSTITIAL, which shows, and StartIndex stays 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walks))]
    public void Each_request_records_its_walk_as_the_waterfall_decided_it(AdTypes kind, IterationTypes iteration, int turn, string sequence, string ready, string steps, int start)
    {
        // An empty sequence string gives an empty array, so that row has a sequence with no
        // entries, which differs from a placement without a sequence.
        var entries = Words(sequence);
        using var m = new MediationScope(s => Sequence(s, kind, iteration, PlacementNames.PauseScreen, entries));
        foreach (var n in Words(ready))
        {
            // The mark is trimmed before parsing: "AdMob!" becomes the AdMob fake with its ready
            // flag set and RefuseShows on, while "AdMob" leaves RefuseShows off.
            var fake = m[Enum.Parse<LMNetwork>(n.TrimEnd('!'))];
            Ready(fake, kind);
            fake.RefuseShows = n.EndsWith('!');
        }
        // The row's sequence is the only one of its kind, so its rotation record is element 0. It
        // must be set before the show call, which reads it as the start.
        if (turn != 0) Records(m.Core, kind)[0].TurnIndex = turn;

        Show(m.Core, kind, PlacementNames.PauseScreen);

        var r = Assert.Single(m.Core.Requests);
        // The third value is Forced: a request made through the ordinary show calls must not be
        // marked as forced.
        Assert.Equal((kind, PlacementNames.PauseScreen, false, iteration, start), (r.Kind, r.Placement, r.Forced, r.Iteration, r.StartIndex));
        Assert.Equal(entries, r.Sequence);
        Assert.Equal(steps, string.Join(" ", r.Attempts.Select(a => a.Network + ":" + a.Result)));
        // SingleOrDefault throws on a second match, so this also holds a walk to at most one Shown
        // step. It gives null when no step has shown.
        var shown = r.Attempts.Where(a => a.Shown).Select(a => a.Network).SingleOrDefault();
        Assert.Equal(shown, r.ShownBy);
        // A reason is present exactly when no entry showed, including the walk over an empty
        // sequence.
        Assert.Equal(shown == null, r.NothingShownReason != null);
        // Ready records that the network had an ad, not that the ad appeared: ShowRefused counts
        // as ready, while NotReady and NotServed do not. An empty walk passes, having no steps to
        // check.
        Assert.All(r.Attempts, a => Assert.Equal(a.Result is LMStepResult.Shown or LMStepResult.ShowRefused, a.Ready));
        // The "Showing" line names only the entry that put an ad on screen.
        Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown },
            MediationScope.WalkLines.Where(l => l.Contains(") Showing ", StringComparison.Ordinal)).Select(l => l.Split(' ')[^3]));
    }

    /// <summary>
    /// Makes three requests: one whose rotation record lies past the end of its sequence, one for a
    /// placement without a sequence, and one that shows. The first two must each leave a reason.
    /// </summary>
    [Fact]
    public void Requests_that_never_reach_a_network_say_why()
    {
        using var m = new MediationScope(s => Sequence(s, AdTypes.INTERSTITIAL, IterationTypes.RoundRobin, PlacementNames.PauseScreen,
            new[] { "ADMOBSTATICNTERSTITIAL", "FACEBOOKINTERSTITIAL", "INMOBIINTERSTITIAL" }));
        foreach (var f in m.Fakes.Values) f.InterstitialReady = true;
        // A sequence shortened (by the server) below the rotation's record.
        m.Core.InterstitialData[0].TurnIndex = 2;
        // One entry is left while the record says 2, so the start lies beyond the end, not just at
        // it.
        LMSettings.OverrideInterstitialAdSequences(new() { new(IterationTypes.RoundRobin, PlacementNames.PauseScreen, new() { InterstitialAdSequence.AdvertType.FACEBOOKINTERSTITIAL }) });

        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        m.Core.ShowInterstitialAd(PlacementNames.MainMenu);
        // The first request put the record back to the start, so this one finds the remaining
        // Facebook entry.
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        var r = m.Core.Requests;
        Assert.Equal(3, r.Count);
        Assert.Empty(r[0].Attempts);
        Assert.Contains("nothing was tried", r[0].NothingShownReason);
        Assert.Equal("the placement has no sequence of this kind in LMSettings", r[1].NothingShownReason);
        Assert.Equal("FACEBOOKINTERSTITIAL", r[2].ShownBy);
        // Numbers run on through requests that tried nothing, so a gap never hides a failed
        // request.
        Assert.Equal(new[] { 1, 2, 3 }, r.Select(x => x.Number));
    }

    /// <summary>
    /// Each row changes the kit settings, names a placement and gives the exact reason expected.
    /// The first row changes nothing, because GamePlayVideo is already out of use in the scope's
    /// kit settings.
    /// </summary>
    public static TheoryData<Action<ORVSettings>, PlacementNames, string> Refusals => new()
    {
        { _ => { }, PlacementNames.GamePlayVideo, "the placement is not in use (its Use is off)" },
        { s => s.EnableAdvertisements = false, PlacementNames.PauseScreen, "ads are switched off for this project (EnableAdvertisements)" },
        { s => s.EnableCrossPromo = false, PlacementNames.GamePlayInterstitial, "house ads are switched off for this project (EnableCrossPromo)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_placement_the_ads_facade_turns_away_is_logged_with_the_switch_that_stopped_it(Action<ORVSettings> kit, PlacementNames placement, string reason)
    {
        using var m = new MediationScope(kit: kit);
        // The request goes through the ads facade, not straight to the core, because the facade is
        // what turns these placements away. The refusal must still appear in the core's log, with
        // no adapter called.
        AdsManager.ShowAds(ORVSettings.GetPlacementByName(placement));
        var r = Assert.Single(m.Core.Requests);
        Assert.Equal((placement, reason), (r.Placement, r.NothingShownReason));
        Assert.Empty(m.Journal);
    }

    /// <summary>
    /// Makes five requests more than the log keeps, so numbers 1 to 5 drop out and the oldest one
    /// left is number 6. RequestCount still includes the dropped ones, so it must not be taken from
    /// the list's length.
    /// </summary>
    [Fact]
    public void The_log_keeps_the_latest_requests_and_counts_them_all()
    {
        using var m = new MediationScope(s => Sequence(s, AdTypes.INTERSTITIAL, IterationTypes.Sequential, PlacementNames.PauseScreen, new[] { "VUNGLEVIDEOINTERSTITIAL" }));
        for (int i = 0; i < LumoraCore.RequestsKept + 5; i++) m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Equal(LumoraCore.RequestsKept, m.Core.Requests.Count);
        Assert.Equal((6, LumoraCore.RequestsKept + 5), (m.Core.Requests[0].Number, m.Core.Requests[^1].Number));
        Assert.Equal(LumoraCore.RequestsKept + 5, m.Core.RequestCount);
    }

    // ------------------------------------------------------------------ forcing a network

    public static TheoryData<string, AdTypes, string?, LMStepResult> Forced => new()
    {
        { "Vungle", AdTypes.INTERSTITIAL, "Vungle ShowInterstitial", LMStepResult.Shown },
        { "Leadbolt", AdTypes.REWARDED, "Leadbolt ShowRewardedVideo PauseScreen", LMStepResult.Shown },
        { "InMobi", AdTypes.BANNER, "InMobi ShowBanner", LMStepResult.Shown },
        { "FacebookAds", AdTypes.NATIVE, "FacebookAds ShowNativeAd", LMStepResult.Shown },
        // The engine maker's network has no banners; only the Facebook network has native ads.
        { "KestraAds", AdTypes.BANNER, null, LMStepResult.NotServed },
        { "AdMob", AdTypes.NATIVE, null, LMStepResult.NotServed },
    };

    /// <summary>
    /// Forces one network for one kind and expects a single step with no fallback. Vungle, Leadbolt
    /// and InMobi stand in none of the sequences set up here, so a forced show does not depend on
    /// the placement listing the network.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forced))]
    public void Forcing_a_network_shows_from_that_network_only_and_leaves_the_rotation_alone(string name, AdTypes kind, string? show, LMStepResult result)
    {
        using var m = new MediationScope(s =>
        {
            // Each kind gets a round-robin sequence, so a forced show that advanced the rotation
            // would be visible in the records checked at the end.
            foreach (var k in new[] { AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.REWARDED, AdTypes.NATIVE })
                Sequence(s, k, IterationTypes.RoundRobin, PlacementNames.PauseScreen, k switch
                {
                    AdTypes.BANNER => new[] { "ADMOBBANNER", "FACEBOOKBANNER" },
                    AdTypes.INTERSTITIAL => new[] { "ADMOBSTATICNTERSTITIAL", "FACEBOOKINTERSTITIAL" },
                    AdTypes.REWARDED => new[] { "ADMOBREWARDEDVIDEO", "FACEBOOKREWARDEDVIDEO" },
                    _ => new[] { "FACEBOOKNATIVEAD" },
                });
        });
        // With all fakes ready for all four kinds, a failed show can only mean that the network
        // does not serve the kind.
        foreach (var f in m.Fakes.Values) { f.BannerReady = f.InterstitialReady = f.RewardedReady = f.NativeReady = true; }

        var r = m.Core.ForceShow(Enum.Parse<LMNetwork>(name), kind, PlacementNames.PauseScreen);

        // Only show calls are compared; the leading space matches "Vungle ShowInterstitial" and
        // passes over journal lines for other calls.
        Assert.Equal(show == null ? Array.Empty<string>() : new[] { show }, m.Journal.Where(j => j.Contains(" Show", StringComparison.Ordinal)));
        Assert.True(r.Forced);
        // Assert.Single rules out a second attempt on another network, even when the forced one
        // answers NotServed.
        Assert.Equal(result, Assert.Single(r.Attempts).Result);
        Assert.Equal(show == null, r.NothingShown);
        // ForceShow returns the very object held in the log, so a caller sees the same record as a
        // reader of Requests.
        Assert.Same(r, m.Core.Requests[^1]);
        Assert.All(Records(m.Core, kind), d => Assert.Equal(0, d.TurnIndex));
        Assert.Single(m.Core.Requests);
    }

    // ------------------------------------------------------------------ over the simulated SDKs

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)] // the video fails to play: the network took the show, the player saw nothing
    public void Over_the_sdks_a_shown_request_is_timed_to_the_moment_its_ad_covers_the_screen(bool failsToPlay, bool seen)
    {
        // With a completed weight of 0 and a failed weight of 1, the video fails to play; its load
        // is unaffected, so the show call is still accepted.
        var profile = failsToPlay ? RealAdapters.Quick with { CompletedWeight = 0, FailedWeight = 1 } : RealAdapters.Quick;
        using var ads = new RealAdapters(profile, s => s.RewardedAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { RewardedAdSequence.AdvertType.VUNGLEREWARDEDVIDEO }),
        });
        // Loads fill after 0.1 seconds in the Quick profile, so half a second is enough for Vungle
        // to have its video ready.
        ads.Seconds(0.5);

        ads.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);

        var r = ads.Core.Requests[^1];
        // ShownBy is expected in both cases, because it records that the network took the show.
        // Whether the ad reached the screen is told by SecondsToScreen.
        Assert.Equal("VUNGLEREWARDEDVIDEO", r.ShownBy);
        Assert.Equal(seen, ads.Sandbox.IsFullScreenUp);
        // No simulated time passes between the show call and this check, so an ad that came up did
        // so after 0 seconds; null means it never covered the screen.
        Assert.Equal(seen ? 0 : null, r.SecondsToScreen);
        Assert.Equal(seen, !LMInspectorPages.Outcome(r).Contains("never seen on screen", StringComparison.Ordinal));
    }

    [Fact]
    public void Over_the_sdks_a_network_whose_sdk_refuses_the_show_hands_the_request_to_the_next()
    {
        // AdMob counts as ready while its interstitial is still loading, but its SDK has no ad to present.
        using var ads = new RealAdapters(settings: s => s.InterstitialAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { InterstitialAdSequence.AdvertType.ADMOBSTATICNTERSTITIAL, InterstitialAdSequence.AdvertType.VUNGLEVIDEOINTERSTITIAL }),
        }, initialize: false);
        // This has to come after the constructor, which makes one profile active for all networks,
        // and before InitializeLM, so that AdMob's first load already takes 30 seconds. That is
        // why the constructor is told not to initialize.
        AdProfileBook.Active = AdProfileBook.Active.With(AdNetwork.AdMob, RealAdapters.Quick with { LatencyMinSeconds = 30, LatencyMaxSeconds = 30 });
        ads.Core.InitializeLM();
        // Half a second lies between the two latencies: Vungle has filled at 0.1 seconds, while
        // AdMob is loading until 30.
        ads.Seconds(0.5);

        ads.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        var r = ads.Core.Requests[^1];
        Assert.Equal(new[] { "ADMOBSTATICNTERSTITIAL:ShowRefused", "VUNGLEVIDEOINTERSTITIAL:Shown" }, r.Attempts.Select(a => a.Network + ":" + a.Result));
        // The refused step keeps the SDK's own reason, so the log tells why the walk moved on to
        // Vungle.
        Assert.Contains("FullScreenSpot.Present refused", r.Attempts[0].LastError);
        Assert.Equal("VUNGLEVIDEOINTERSTITIAL", r.ShownBy);
        Assert.True(ads.Sandbox.IsFullScreenUp);
        Assert.Contains("(INTERSTITIAL) ADMOBSTATICNTERSTITIAL Failed to display at PauseScreen", RealAdapters.Lines);
        Assert.DoesNotContain(RealAdapters.Lines, l => l.Contains("Showing ADMOBSTATICNTERSTITIAL", StringComparison.Ordinal) || l == "Showing AdMob Interstitial.");
    }

    /// <summary>
    /// With a fill rate of 0 the load has failed by the time of the request. Unlike an interstitial
    /// that is still loading, which counts as ready, a failed one gives a NotReady step.
    /// </summary>
    [Fact]
    public void A_network_without_fill_shows_why_in_its_request_and_its_state()
    {
        using var ads = new RealAdapters(RealAdapters.Quick with { FillRate = 0 }, s => s.InterstitialAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { InterstitialAdSequence.AdvertType.ADMOBSTATICNTERSTITIAL }),
        });
        ads.Seconds(0.5);

        ads.Core.ShowInterstitialAd(PlacementNames.PauseScreen);

        var r = ads.Core.Requests[^1];
        var step = Assert.Single(r.Attempts);
        Assert.Equal((false, LMStepResult.NotReady), (step.Ready, step.Result));
        // The step holds both the load that was started and the error of the one that failed, so
        // the log shows a retry under way as well as its cause.
        Assert.Equal("interstitial load (FullScreenSpot.Load): started", step.LoadRequested);
        Assert.Contains("failed: No fill", step.LastError);
        Assert.True(r.NothingShown);
        var admob = LMInspectorSnapshot.Take().Networks.Single(n => n.Network == LMNetwork.AdMob);
        Assert.True(admob.Initialised);
        Assert.Contains("failed: No fill", admob.LastError?.Text);
        // The snapshot is taken after the request, so the interstitial is loading again while the
        // earlier failure remains as the network's last error.
        Assert.Contains(admob.Ads, a => a.Kind == "Interstitial" && a.State == "Loading");
    }

    // ------------------------------------------------------------------ export

    [Fact]
    public void The_export_is_json_holding_the_requests_and_never_the_signature_or_secret_keys()
    {
        // The same marker goes into the mediation settings, the kit settings and SharedUtils
        // below, so a leak from any of the three would be found in the export.
        const string Signature = "sig-7f3a9c1e55d04b2c";
        const string Secret = "ga-secret-91c2e7aa";
        using var m = new MediationScope(s =>
        {
            s.UserSignature = Signature;
            s.GameAnalytics_Google = new GameAnalyticsIDs("ga-game-key", Secret);
            Sequence(s, AdTypes.INTERSTITIAL, IterationTypes.Sequential, PlacementNames.PauseScreen, new[] { "ADMOBSTATICNTERSTITIAL", "FACEBOOKINTERSTITIAL" });
        }, kit: k => k.UserSignature = Signature);
        SharedUtils.Signature = Signature;
        m[LMNetwork.FacebookAds].InterstitialReady = true;
        m.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        // MainMenu has no banner sequence here, which gives the export a request without steps
        // beside one with a walk.
        m.Core.ShowBannerAd(PlacementNames.MainMenu);

        string json = LMInspectorExport.ToJson(LMInspectorSnapshot.Take());

        using var doc = JsonDocument.Parse(json);
        // The export lists requests in the reverse of the core's order: element 0 is the later
        // banner request and element 1 the interstitial.
        var requests = doc.RootElement.GetProperty("requests").GetProperty("newestFirst");
        Assert.Equal(2, requests.GetArrayLength());
        Assert.Equal("BANNER", requests[0].GetProperty("kind").GetString());
        Assert.Equal("the placement has no sequence of this kind in LMSettings", requests[0].GetProperty("nothingShownBecause").GetString());
        var tried = requests[1].GetProperty("tried").EnumerateArray().Select(t => t.GetProperty("network").GetString() + ":" + t.GetProperty("result").GetString());
        Assert.Equal(new[] { "ADMOBSTATICNTERSTITIAL:NotReady", "FACEBOOKINTERSTITIAL:Shown" }, tried);
        Assert.Equal("FACEBOOKINTERSTITIAL", requests[1].GetProperty("shownBy").GetString());
        Assert.Equal(9, doc.RootElement.GetProperty("networks").GetProperty("adapters").GetArrayLength());
        foreach (var page in new[] { "placements", "privacy", "configuration", "houseAds", "analytics" })
            Assert.True(doc.RootElement.TryGetProperty(page, out _), page);
        // The whole text is searched, not chosen properties, so a value placed under any name
        // would be caught.
        Assert.DoesNotContain(Signature, json);
        Assert.DoesNotContain(Secret, json);
    }

    [Fact]
    public void An_export_to_a_place_that_cannot_be_written_is_refused_and_logged()
    {
        using var m = new MediationScope();
        // A plain file stands where the export path needs a folder, so the write must fail.
        // ExportNow has to answer false and log the failure instead of letting an exception out.
        string blocker = Path.Combine(m.Kit.DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        Assert.False(LMInspector.ExportNow(Path.Combine(blocker, "out.json")));
        Assert.Contains(Log.Captured, l => l.Text.StartsWith("Ad inspector: could not export", StringComparison.Ordinal));
    }

    // ------------------------------------------------------------------ helpers

    static string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Adds one sequence of the given kind to the settings, turning names into that kind's own
    /// enum. Enum.Parse throws on an unknown name, so a misspelled row fails during setup. Kinds
    /// other than the three named are treated as native, here and in the helpers below.
    /// </summary>
    static void Sequence(LMSettings s, AdTypes kind, IterationTypes it, PlacementNames p, string[] entries)
    {
        switch (kind)
        {
            case AdTypes.BANNER: s.BannerAdSequences.Add(new(it, p, entries.Select(Enum.Parse<BannerAdSequence.AdvertType>).ToList())); break;
            case AdTypes.INTERSTITIAL: s.InterstitialAdSequences.Add(new(it, p, entries.Select(Enum.Parse<InterstitialAdSequence.AdvertType>).ToList())); break;
            case AdTypes.REWARDED: s.RewardedAdSequences.Add(new(it, p, entries.Select(Enum.Parse<RewardedAdSequence.AdvertType>).ToList())); break;
            default: s.NativeAdSequences.Add(new(it, p, entries.Select(Enum.Parse<NativeAdSequence.AdvertType>).ToList())); break;
        }
    }

    /// <summary>
    /// Sets only the flag of the kind under test, so a walk that asked about another kind would
    /// find the network not ready.
    /// </summary>
    static void Ready(FakeAdapter f, AdTypes kind)
    {
        switch (kind)
        {
            case AdTypes.BANNER: f.BannerReady = true; break;
            case AdTypes.INTERSTITIAL: f.InterstitialReady = true; break;
            case AdTypes.REWARDED: f.RewardedReady = true; break;
            default: f.NativeReady = true; break;
        }
    }

    /// <summary>
    /// Gives the core's rotation records for a kind. Tests write TurnIndex through them to place
    /// the rotation and read it to see whether it moved.
    /// </summary>
    static List<LumoraCore.PlacementData> Records(LumoraCore core, AdTypes kind) => kind switch
    {
        AdTypes.BANNER => core.BannerData,
        AdTypes.INTERSTITIAL => core.InterstitialData,
        AdTypes.REWARDED => core.RewardedVideoData,
        _ => core.NativeAdData,
    };

    /// <summary>
    /// Uses the core's ordinary show call for the kind, so the request takes the rotation into
    /// account, unlike ForceShow.
    /// </summary>
    static void Show(LumoraCore core, AdTypes kind, PlacementNames p)
    {
        switch (kind)
        {
            case AdTypes.BANNER: core.ShowBannerAd(p); break;
            case AdTypes.INTERSTITIAL: core.ShowInterstitialAd(p); break;
            case AdTypes.REWARDED: core.ShowRewardedVideo(p); break;
            default: core.ShowNativeAd(p); break;
        }
    }
}
