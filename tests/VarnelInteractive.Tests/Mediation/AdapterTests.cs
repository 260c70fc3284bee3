/*
 * Runs the ad network adapters against simulated SDKs and checks their log lines, payouts,
 * retries, consent and identifiers. A test creates RealAdapters with a profile for the SDKs'
 * behaviour and an edit of the Lumora settings, steps time so that loads finish, then shows ads
 * through Core or directly on an adapter. Results are read from the captured log, the payout list,
 * the sandbox's screen state and the SDKs' static fields. Tests that must change the platform or
 * the profile before start-up pass initialize: false and call InitializeLM themselves.
 */
using Packages.AdNetworks.AdColony;
using Packages.AdNetworks.AppLovin;
using Packages.AdNetworks.IronSource;
using Packages.AdNetworks.KestraAds;
using Packages.AdNetworks.Sandbox;
using Packages.AdNetworks.Vungle;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using I = VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>Each adapter over its simulated SDK: what it logs, what it passes on, how it reloads.</summary>
public class AdapterTests
{
    /// <summary>
    /// Gives the placement a sequence with a single network, so no other network can step in and
    /// hide a failure of the one under test.
    /// </summary>
    static Action<LMSettings> Rewarded(R entry) => s => s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { entry }) };
    /// <summary>
    /// The same for interstitials, at the pause screen placement.
    /// </summary>
    static Action<LMSettings> Interstitial(I entry) => s => s.InterstitialAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { entry }) };

    /// <summary>
    /// The lines each network must log, in this order, from set-up to payout. Where a request line
    /// comes twice, the second one is the reload after the show. Its place depends on the SDK:
    /// AppLovin asks again before its ad is hidden, AdMob only after the video was completed. A row
    /// lists only what that adapter logs, so IronSource has no request line.
    /// </summary>
    public static TheoryData<R, string[]> RewardedLines => new()
    {
        { R.ADMOBREWARDEDVIDEO, new[] { "Setting up AdMob !", "Requesting AdMob Rewarded Video", "Showing AdMob Rewarded Video.", "AdMob: Rewarded Video was completed.", "Requesting AdMob Rewarded Video" } },
        { R.ADCOLONYREWARDEDVIDEO, new[] { "Setting up AdColony !", "AdColony Configured !", "Requesting AdColony Rewarded Video.", "AdColony.Ads.OnRequestRewardedVideo calledid-adColonyRewardedZoneIDZoneId",
            "AdColony : Rewarded Video Loaded.", "Displaying AdColony Rewarded Video.", "AdColony: Rewarded Video was completed.", "Requesting AdColony Rewarded Video." } },
        { R.APPLOVINREWARDEDVIDEO, new[] { "Setting up AppLovin !", "Displaying AppLovin Rewarded Video.", "Applovin: Rewarded Ad Shown.", "Requesting AppLovin Rewarded Video.", "Applovin: Rewarded Ad Hidden." } },
        { R.FACEBOOKREWARDEDVIDEO, new[] { "Setting up Facebook Ads !", "Requesting Facebook Rewarded Video.", "Facebook Rewarded Video Loaded.", "Displaying Facebook Rewarded Video.",
            "Facebook Rewarded Video Completed.", "Requesting Facebook Rewarded Video." } },
        { R.INMOBIREWARDEDVIDEO, new[] { "Setting up InMobi !", "Requesting InMobi Rewarded Video.", "InMobi: Rewarded Video Loaded.", "Displaying InMobi Rewarded Video.", "InMobi: Rewarded Ad Shown.", "Requesting InMobi Rewarded Video." } },
        { R.IRONSOURCEREWARDEDVIDEO, new[] { "Setting up IronSource !", "Showing IronSource Rewarded Video.", "IronSource: Rewarded Video was completed." } },
        { R.LEADBOLTREWARDEDVIDEO, new[] { "Setting up Leadbolt !", "Requesting Leadbolt Rewarded Video.", "LEADBOLT module Loaded reward", "Displaying Leadbolt Rewarded Video.",
            "LEADBOLT reward", "Leadbolt: Rewarded Video was completed.", "Requesting Leadbolt Rewarded Video." } },
        { R.KESTRAADSREWARDEDVIDEO, new[] { "Setting up KestraAds !", "Requesting KestraAds Rewarded Video.", "Displaying KestraAds Rewarded Video.", "Kestra Ads: Rewarded Video was completed." } },
        { R.VUNGLEREWARDEDVIDEO, new[] { "Setting up Vungle !", "Vungle SDK Initialized !", "Requesting Vungle Rewarded Video.", "Displaying Vungle Rewarded Video.", "Vungle: Rewarded Video was completed.", "Requesting Vungle Rewarded Video." } },
    };

    [Theory]
    [MemberData(nameof(RewardedLines))]
    public void A_rewarded_video_logs_its_load_show_and_payout(R entry, string[] lines)
    {
        using var ads = new RealAdapters(settings: Rewarded(entry));
        // One second covers the quick profile's load, and the three seconds below cover the video,
        // its payout and the reload.
        ads.Seconds(1);
        ads.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        ads.Seconds(3);
        Assert.True(RealAdapters.InOrder(lines, out var missing), "missing or out of order: " + missing + "\n" + string.Join("\n", RealAdapters.Lines));
        Assert.Single(ads.Payouts);
    }

    // Every network entry of both full-screen kinds.
    public static TheoryData<AdTypes, string> FullScreenEntries()
    {
        // The two kinds have separate enums, so an entry travels as its name, and the ad type
        // tells the test which enum to parse it back into.
        var data = new TheoryData<AdTypes, string>();
        foreach (var e in Enum.GetValues<I>()) if (e != I.NONE) data.Add(AdTypes.INTERSTITIAL, e.ToString());
        foreach (var e in Enum.GetValues<R>()) if (e != R.NONE) data.Add(AdTypes.REWARDED, e.ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(FullScreenEntries))]
    public void A_ready_network_whose_show_the_sdk_refuses_answers_no_and_logs_no_show(AdTypes kind, string entry)
    {
        // Another network's ad already covers the screen, so every SDK refuses to present a second one.
        bool vungle = entry.StartsWith("VUNGLE", StringComparison.Ordinal);
        // The covering ad has to come from a different network than the one tested. Vungle covers
        // for the others, and AdColony covers when Vungle itself is under test.
        var cover = vungle ? I.ADCOLONYVIDEOINTERSTITIAL : I.VUNGLEVIDEOINTERSTITIAL;
        using var ads = new RealAdapters(settings: s =>
        {
            // The cover gets its own placement, so showing it does not use up the sequence of the
            // entry under test.
            s.InterstitialAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { cover }) };
            if (kind == AdTypes.INTERSTITIAL) s.InterstitialAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.PauseScreen, new() { Enum.Parse<I>(entry) }));
            else s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { Enum.Parse<R>(entry) }) };
        });
        // Both ads need to be loaded first. Otherwise the second request would fail for want of an
        // ad and not because the SDK refused it.
        ads.Seconds(1);
        ads.Core.ShowInterstitialAd(PlacementNames.MainMenu);
        Assert.True(ads.Sandbox.IsFullScreenUp);
        // The cover logs its own show lines, so only lines after this point are judged.
        int before = RealAdapters.Lines.Count;

        if (kind == AdTypes.INTERSTITIAL) ads.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        else ads.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);

        // The last request is the refused one; the cover's came before it.
        var r = ads.Core.Requests[^1];
        // The sequence has one entry, so the network's only attempt is also the first. For AdMob's
        // rewarded video the text compared is "ADMOBREWARDEDVIDEO:ShowRefused".
        Assert.Equal(entry + ":ShowRefused", Assert.Single(r.Attempts, a => a.Network == entry).Network + ":" + r.Attempts[0].Result);
        Assert.True(r.NothingShown);
        var after = RealAdapters.Lines.Skip(before).ToList();
        // Adapters begin a show line with "Showing" or "Displaying", and the core writes one like
        // "(INTERSTITIAL) Showing X at PauseScreen". None of the three forms may appear for an ad
        // that never came up.
        Assert.DoesNotContain(after, l => l.StartsWith("Showing ", StringComparison.Ordinal) || l.StartsWith("Displaying ", StringComparison.Ordinal) || l.Contains(") Showing ", StringComparison.Ordinal));
        // Time for the cover to finish, so a payout that arrives late would be caught too.
        ads.Seconds(3);
        Assert.Empty(ads.Payouts);
    }

    [Theory]
    [InlineData("AdMob")]
    [InlineData("AppLovin")]
    [InlineData("Facebook")]
    [InlineData("InMobi")]
    [InlineData("IronSource")]
    public void A_failed_banner_load_is_asked_again_later_each_time(string network)
    {
        // A fill rate of 0 makes each load fail, which keeps the retry chain going.
        using var ads = new RealAdapters(RealAdapters.Quick with { FillRate = 0 });
        // InMobi's first banner comes with its first show; the others load one at start.
        if (network == "InMobi") ads.Core._InMobi!.ShowBanner();
        string line = "Requesting " + network + " Banner.";
        int Requests() => RealAdapters.Lines.Count(l => l == line);

        // Loads fail 0.1 s after each ask; the asks follow after 5, 10 and 20 s more.
        var counts = new List<int>();
        // The asks fall at about 0, 5.1, 15.2 and 35.3 s, each wait being twice the one before
        // plus the 0.1 s failure. The checks fall at 4.9, 5.9, 14.9, 15.9, 34.9 and 35.9 s, one on
        // either side of each retry, so an ask that comes early or late breaks the list of counts.
        foreach (double t in new[] { 4.9, 1, 9, 1, 19, 1 })
        {
            ads.Seconds(t);
            counts.Add(Requests());
        }
        Assert.Equal(new[] { 1, 2, 2, 3, 3, 4 }, counts);
    }

    [Theory]
    [InlineData("AdMob")]
    [InlineData("AppLovin")]
    [InlineData("Facebook")]
    [InlineData("InMobi")]
    [InlineData("IronSource")]
    public void A_banner_hidden_while_its_retry_waits_does_not_come_back_once_the_network_fills(string network)
    {
        using var ads = new RealAdapters(RealAdapters.Quick with { FillRate = 0 });
        if (network == "InMobi") ads.Core._InMobi!.ShowBanner();
        // The first load has failed by now and its retry is due about 4 s later, so the banner is
        // hidden while that retry is pending.
        ads.Seconds(1);
        Assert.Contains(network + " Banner will be requested again in 5 s.", RealAdapters.Lines);

        // The level starts: every banner is hidden, then the networks fill again.
        ads.Core.HideBanner();
        // From here a load would succeed. If hiding did not outlast the pending retry, the banner
        // would appear within the 30 s below.
        AdProfileBook.Active = AdProfileBook.Uniform(RealAdapters.Quick);
        ads.Seconds(30);
        Assert.Equal(0, ads.Sandbox.VisibleBannerCount);
    }

    /// <summary>
    /// The lines each network must log around an interstitial, in order. Rows differ because the
    /// adapters log different steps: AdMob reports the close and the new request, while the
    /// KestraAds row ends with the show.
    /// </summary>
    public static TheoryData<I, string[]> InterstitialLines => new()
    {
        { I.ADMOBSTATICNTERSTITIAL, new[] { "Requesting AdMob Interstitial.", "Showing AdMob Interstitial.", "AdMob: Interstitial Ad was Closed.", "Requesting AdMob Interstitial." } },
        { I.ADCOLONYVIDEOINTERSTITIAL, new[] { "AdColony : Interstitial Ad Loaded.", "Displaying AdColony Interstitial.", "AdColony.Ads.OnOpened called", "Requesting AdColony Interstitial." } },
        { I.APPLOVINVIDEOINTERSTITIAL, new[] { "Displaying AppLovin Interstitial.", "Requesting AppLovin Interstitial.", "Applovin: Interstitial Ad Hidden." } },
        { I.FACEBOOKINTERSTITIAL, new[] { "Facebook Interstitial ad loaded.", "Displaying Facebook Interstitial.", "Facebook Interstitial ad did close.", "Requesting Facebook Interstitial." } },
        { I.INMOBIINTERSTITIAL, new[] { "InMobi: Interstitial Ad Loaded.", "Displaying InMobi Interstitial.", "InMobi: Interstitial Ad Displayed.", "Requesting InMobi Interstitial." } },
        { I.IRONSOURCEINTERSTITIAL, new[] { "IronSource: Interstitial Loaded.", "Showing IronSource Interstitial.", "Requesting IronSource Interstitial." } },
        { I.LEADBOLTSTATICNTERSTITIAL, new[] { "LEADBOLT module Loaded inapp", "Displaying Leadbolt Interstitial.", "LEADBOLT inapp" } },
        { I.KESTRAADSVIDEOINTERSTITIAL, new[] { "Requesting KestraAds Interstitial.", "Displaying KestraAds Interstitial." } },
        { I.VUNGLEVIDEOINTERSTITIAL, new[] { "Requesting Vungle Interstitial.", "Displaying Vungle Interstitial.", "Requesting Vungle Interstitial." } },
    };

    [Theory]
    [MemberData(nameof(InterstitialLines))]
    public void An_interstitial_logs_its_load_show_and_close_and_covers_the_game_meanwhile(I entry, string[] lines)
    {
        using var ads = new RealAdapters(settings: Interstitial(entry));
        ads.Seconds(1);
        ads.Core.ShowInterstitialAd(PlacementNames.PauseScreen);
        Assert.Contains("(INTERSTITIAL) Showing " + entry + " at PauseScreen", RealAdapters.Lines);
        // Two frames let the ad come up before the screen is checked.
        ads.Kit.Frames(2);
        Assert.True(ads.Sandbox.IsFullScreenUp);
        ads.Seconds(3);
        // The ad has to take itself down, since a cover that stayed would block the next
        // full-screen ad.
        Assert.False(ads.Sandbox.IsFullScreenUp);
        Assert.True(RealAdapters.InOrder(lines, out var missing), "missing or out of order: " + missing + "\n" + string.Join("\n", RealAdapters.Lines));
    }

    /// <summary>
    /// AdMob's flag runs the other way round: "npa" asks for non-personalised ads, so a player who
    /// refuses gives "1" and one who agrees gives "0".
    /// </summary>
    [Theory]
    [InlineData(false, "1")]
    [InlineData(true, "0")]
    public void The_players_consent_reaches_every_network_in_its_own_form(bool consent, string npa)
    {
        using var ads = new RealAdapters(consent: consent);
        ads.Seconds(1);
        var admob = ads.Core._AdMob!;
        // The flag travels with each request and not with the SDK, so the banner, the interstitial
        // and the rewarded video are checked one by one.
        Assert.Equal(new[] { npa, npa, npa }, new[] { admob.bannerAd!.LastAsk, admob.interstitialAd!.LastAsk, admob.rewardVideoAd!.LastAsk }.Select(a => a!.Extras["npa"]));
        Assert.Equal(consent ? 1 : 0, admob.ConsentAvailable);
        // ConsentRequired stays true in both cases; only the string carries the player's answer,
        // "1" for yes and "0" for no.
        Assert.Equal((true, consent ? "1" : "0", ZoneOrientation.All), (AdColonySdk.Options!.ConsentRequired, AdColonySdk.Options.ConsentString, AdColonySdk.Options.Orientation));
        Assert.Equal(consent, AppLovinSdk.UserConsent);
        Assert.Equal(consent, IronSourceSdk.Consent);
        // This SDK takes the answer as text under a category and a key, so the expected value is
        // the string "True" or "False".
        Assert.Equal(consent ? "True" : "False", KestraAdsSdk.MetaData("gdpr", "consent"));
        Assert.Equal((consent ? VungleConsent.Accepted : VungleConsent.Denied, "1.0"), (VungleSdk.ConsentStatus, VungleSdk.ConsentMessageVersion));
        Assert.Equal(consent ? VungleConsent.Accepted : VungleConsent.Denied, ads.Core._Vungle!.consentState);
    }

    /// <summary>
    /// There are two ways to get test ads. AdMob, AdColony, Facebook and Vungle have their
    /// identifiers replaced by fixed test ones, while AppLovin and KestraAds keep theirs and have a
    /// switch turned on in the SDK.
    /// </summary>
    [Fact]
    public void Test_ads_replace_the_records_or_switch_the_sdks_to_test_mode()
    {
        using var ads = new RealAdapters(testAds: true);
        Assert.Equal(LM_AdMob.TestAppId, ads.Core._AdMob!.AdIDs!.AppID);
        Assert.Equal(LM_AdColony.TestInterstitialZone, ads.Core._Adcolony!.AdIDs!.InterstitalZoneID);
        Assert.Equal(LM_FacebookAds.TestPlacementId, ads.Core._FacebookAds!.AdIDs!.NativeAdID);
        Assert.Equal(LM_Vungle.TestRewardedPlacement, ads.Core._Vungle!.AdIDs!.RewardedVideoPlacementID);
        Assert.True(AppLovinSdk.TestAds);
        Assert.True(KestraAdsSdk.TestMode);
        // Networks without test identifiers keep the platform's record.
        Assert.Equal("id-inMobiAccId", ads.Core._InMobi!.AdIDs!.AccountID);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_records_for_the_platform_an_adapter_says_why_and_serves_nothing_while_the_others_start(bool testAds)
    {
        using var ads = new RealAdapters(settings: s =>
        {
            // Each network is in the one sequence, so the last assert can tell whether a network
            // with identifiers is still reached among those without.
            s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, Enum.GetValues<R>().Where(e => e != R.NONE).ToList()) };
            s.InterstitialAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.PauseScreen, Enum.GetValues<I>().Where(e => e != I.NONE).ToList()) };
        }, testAds: testAds, initialize: false);
        // Has to happen before InitializeLM, because the adapters choose their identifiers for the
        // current platform when they start.
        SharedUtils.Platform = Platforms.KestraStore;
        ads.Core.InitializeLM();
        ads.Seconds(1.5);

        // These four bring their own test identifiers, so with test ads on they can serve even
        // where the platform has no record.
        var withTestIds = new LM_NetworkAdapter[] { ads.Core._AdMob!, ads.Core._Adcolony!, ads.Core._FacebookAds!, ads.Core._Vungle! };
        var all = new LM_NetworkAdapter[] { ads.Core._AdMob!, ads.Core._Adcolony!, ads.Core._AppLovin!, ads.Core._FacebookAds!, ads.Core._InMobi!,
            ads.Core._Ironsource!, ads.Core._Leadbolt!, ads.Core._KestraAds!, ads.Core._Vungle! };
        foreach (var a in all)
        {
            // Without test ads the nine adapters are all quiet. With them only five are: AppLovin,
            // InMobi, IronSource, Leadbolt and KestraAds.
            bool quiet = !(testAds && withTestIds.Contains(a));
            Assert.Equal(quiet, a.IsWithoutIds);
            if (quiet)
            {
                // A quiet adapter has to answer no to each question and must not throw, so that a
                // sequence can pass over it.
                Assert.False(((IRewardedVideo)a).IsRewardedVideoAvailable());
                Assert.False(((IInterstitial)a).IsInterstitialAvailable());
                Assert.False(((IInterstitial)a).ShowInterstitial());
            }
        }
        Assert.Contains("InMobi has no identifiers for the KestraStore platform; it serves no ads.", RealAdapters.Lines);
        Assert.Contains("Caching Placement Data!", RealAdapters.Lines);
        // With test ads on, the sequence gets past the quiet networks to one that can serve.
        // Without them nobody can, so the answer equals the flag.
        Assert.Equal(testAds, ads.Core.IsRewardedVideoAvailable(PlacementNames.GamePlayVideo));
    }

    [Fact]
    public void A_closed_facebook_interstitial_is_disposed_and_the_next_show_waits_for_a_fresh_one()
    {
        // A load of exactly 1 s leaves a gap after the close in which the new ad exists but is not
        // ready. With a quicker load that gap could be missed.
        using var ads = new RealAdapters(RealAdapters.Quick with { LatencyMinSeconds = 1, LatencyMaxSeconds = 1 }, Interstitial(I.FACEBOOKINTERSTITIAL));
        ads.Seconds(1.5);
        var fb = ads.Core._FacebookAds!;
        // The adapter replaces this field on close, so the shown ad is kept here to check that it
        // was disposed.
        var shown = fb.interstitialAd!;
        Assert.True(fb.ShowInterstitial());
        Assert.True(ads.RunUntil(() => RealAdapters.Lines.Contains("Facebook Interstitial ad did close.")));
        Assert.True(shown.IsDisposed);
        Assert.NotSame(shown, fb.interstitialAd);
        // The replacement is still loading, so the adapter has to refuse instead of presenting an
        // unready ad or the disposed one.
        Assert.False(fb.ShowInterstitial());
        Assert.True(ads.RunUntil(() => fb.isInterstitialLoaded, 3));
        Assert.True(fb.ShowInterstitial());
    }

    [Fact]
    public void Banners_load_hidden_and_appear_only_when_shown()
    {
        using var ads = new RealAdapters(settings: s => s.BannerAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.ADMOBBANNER }) });
        ads.Seconds(1);
        var admob = ads.Core._AdMob!;
        Assert.True(admob.bannerAd!.IsLoaded);
        // Loaded and visible are separate states: the banner is fetched ahead of time, but nothing
        // may cover the game until a placement asks for it.
        Assert.False(admob.bannerAd.IsOnScreen);
        // AppLovin shows a banner to load it; its "LOADEDBANNER" message sets the flag and hides it again.
        Assert.True(ads.Core._AppLovin!.isBannerLoaded);
        Assert.False(AppLovinSdk.IsStripOnScreen);
        Assert.False(IronSourceSdk.IsStripOnScreen);

        ads.Core.ShowBannerAd(PlacementNames.MainMenu);
        Assert.True(admob.bannerAd.IsOnScreen);
        ads.Core.HideBanner();
        Assert.False(admob.bannerAd.IsOnScreen);
        // The sandbox counts strips across the networks, so this also catches one left up by a
        // network that was never asked to show.
        Assert.Equal(0, ads.Sandbox.VisibleBannerCount);
    }

    [Fact]
    public void A_banner_that_failed_to_load_lets_the_placement_go_on_to_its_next_network()
    {
        using var ads = new RealAdapters(settings: s => s.BannerAdSequences = new()
        {
            new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.ADMOBBANNER, BannerAdSequence.AdvertType.FACEBOOKBANNER }),
        }, initialize: false);
        // Set between construction and start-up, because the first banner request goes out at
        // start. Only AdMob gets no fill; the other networks keep the quick profile.
        AdProfileBook.Active = AdProfileBook.Uniform(RealAdapters.Quick).With(AdNetwork.AdMob, AdProfile.NoFill);
        ads.Core.InitializeLM();
        // AdMob's load must have failed by the time of the show, so that the placement knows to
        // move on to Facebook.
        ads.Seconds(1);
        ads.Core.ShowBannerAd(PlacementNames.MainMenu);
        Assert.Contains("(BANNER) Showing FACEBOOKBANNER at MainMenu", RealAdapters.Lines);
        // Exactly one strip: Facebook's is up, and AdMob's has not been left on screen beside it.
        Assert.Equal(1, ads.Sandbox.VisibleBannerCount);
    }

    [Theory]
    [InlineData("AdMob", "AdMob Banner Id is NULL")]
    [InlineData("Facebook", "Facebook NativeAd Id is NULL")]
    [InlineData("Vungle", "Vungle Interstitial Id is NULL")]
    [InlineData("AdColony", "AdColony Rewarded Video Id is NULL")]
    [InlineData("InMobi", "InMobi Banner Id is NULL")]
    public void An_empty_identifier_is_reported_and_nothing_is_requested_for_it(string network, string line)
    {
        using var ads = new RealAdapters(settings: s =>
        {
            var g = s.Google_IDs!;
            switch (network)
            {
                case "AdMob": g.admobBanner = ""; break;
                case "Facebook": g.facebookNativeAd = ""; break;
                case "Vungle": g.vungleInterstitialPlacementID = ""; break;
                case "AdColony": g.adColonyRewardedZoneIDZoneId = ""; break;
                case "InMobi": g.inMobiBannerId = ""; break;
            }
            // Called after the edit so that the emptied identifier reaches the records the
            // adapters read.
            s.SetupAdNetworkIDs();
        });
        ads.Seconds(1);
        // AdColony's rewarded zone and InMobi's banner are checked when they are asked for, so the
        // test makes those calls itself. The other three lines are expected from start-up alone.
        if (network == "AdColony") ads.Core._Adcolony!.RequestRewardedVideo();
        if (network == "InMobi") ads.Core._InMobi!.ShowBanner();
        Assert.Contains(line, RealAdapters.Lines);
        // A field that is still null shows that the adapter stopped before creating an ad object
        // for the empty identifier.
        if (network == "AdMob") Assert.Null(ads.Core._AdMob!.bannerAd);
        if (network == "Facebook") Assert.Null(ads.Core._FacebookAds!.nativeAd);
    }

    [Fact]
    public void A_skipped_video_of_the_engine_makers_network_is_logged_and_pays_nothing()
    {
        // The weights decide how a video ends. With 0 for completed and 1 for skipped, the
        // simulated player skips each time.
        using var ads = new RealAdapters(RealAdapters.Quick with { CompletedWeight = 0, SkippedWeight = 1 }, Rewarded(R.KESTRAADSREWARDEDVIDEO));
        ads.Seconds(1);
        ads.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        ads.Seconds(2);
        Assert.Contains("Kestra Ads: Rewarded Video was skipped.", RealAdapters.Lines);
        Assert.Empty(ads.Payouts);
    }

    /// <summary>
    /// The SDK is switched to report each completion twice. The adapter has to pay for the first
    /// report and only log the second, or one video would pay the player double.
    /// </summary>
    [Theory]
    [InlineData(R.KESTRAADSREWARDEDVIDEO, "KestraAds")]
    [InlineData(R.VUNGLEREWARDEDVIDEO, "Vungle")]
    [InlineData(R.APPLOVINREWARDEDVIDEO, "AppLovin")]
    [InlineData(R.IRONSOURCEREWARDEDVIDEO, "IronSource")]
    public void A_second_report_of_one_completed_video_is_logged_and_ignored(R entry, string network)
    {
        using var ads = new RealAdapters(RealAdapters.Quick with { Faults = new AdFaults { DoubleReward = true } }, Rewarded(entry));
        ads.Seconds(1);
        ads.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        ads.Seconds(3);
        Assert.Single(ads.Payouts);
        // The log line proves that the second report did arrive and was turned away. A single
        // payout alone would also fit an SDK that reported only once.
        Assert.Contains(network + ": a second completion for one rewarded video was ignored.", RealAdapters.Lines);
    }
}
