/*
 * Checks the rules of the mediation settings: validating sequence lists, finding a sequence by
 * placement, building each network's ID record from a platform's flat fields, and reading settings
 * from JSON. The static accessors answer from one shared LMSettings instance, so their tests run
 * inside a KitScope and put any special settings under LMSettings.ResourcePath, as a registered
 * object or a JSON file, before the first accessor call. The last test goes one layer up and sends
 * a bad network value through the ads core in a MediationScope.
 */
using Kestra.Json;
using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using B = VarnelInteractive.Lumora.BannerAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

public class LMSettingsTests
{
    static BannerAdSequence Banner(PlacementNames p, params B[] nets) => new(IterationTypes.Sequential, p, nets.ToList());

    /// <summary>
    /// The second row repeats MainMenu at index 3 and PauseScreen only at index 4, yet PauseScreen
    /// is reported because its first occurrence, at index 1, is the earlier one. In the third row
    /// two lists are empty and the one at index 1 is named, so empty lists are reported in list
    /// order.
    /// </summary>
    public static TheoryData<BannerAdSequence[], string> InvalidLists => new()
    {
        { new[] { Banner(PlacementNames.MainMenu, B.ADMOBBANNER), Banner(PlacementNames.MainMenu, B.FACEBOOKBANNER) }, "Placement \"MainMenu\" is defined multiple times !" },
        // The duplicate is reported before the empty list that comes earlier, and the first duplicated placement wins.
        { new[] { Banner(PlacementNames.LoadingScreen), Banner(PlacementNames.PauseScreen, B.ADMOBBANNER), Banner(PlacementNames.MainMenu, B.ADMOBBANNER),
                  Banner(PlacementNames.MainMenu, B.ADMOBBANNER), Banner(PlacementNames.PauseScreen, B.ADMOBBANNER) }, "Placement \"PauseScreen\" is defined multiple times !" },
        { new[] { Banner(PlacementNames.MainMenu, B.ADMOBBANNER), Banner(PlacementNames.LoadingScreen), Banner(PlacementNames.PauseScreen) }, "No networks defined for Placement \"LoadingScreen\" !" },
    };

    [Theory]
    [MemberData(nameof(InvalidLists))]
    public void Validation_reports_the_first_problem(BannerAdSequence[] list, string message)
    {
        var s = new LMSettings { BannerAdSequences = list.ToList() };
        Assert.False(s.ValidateBannerSequence(out var got));
        Assert.Equal(message, got);
    }

    [Fact]
    public void Validation_accepts_distinct_placements_with_networks_for_every_kind()
    {
        // Adding through the initialiser works only because a new LMSettings already holds
        // non-null lists. NONE counts as an entry, so a list with nothing else in it passes; the
        // interstitial and rewarded lists stay empty, and having no sequences at all is valid too.
        var s = new LMSettings
        {
            BannerAdSequences = { Banner(PlacementNames.MainMenu, B.ADMOBBANNER), Banner(PlacementNames.PauseScreen, B.NONE) },
            NativeAdSequences = { new(IterationTypes.RoundRobin, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }) },
        };
        Assert.True(s.ValidateBannerSequence(out var m1));
        Assert.True(s.ValidateInterstitialSequence(out _));
        Assert.True(s.ValidateRewardedVideoSequence(out _));
        Assert.True(s.ValidateNativeAdSequence(out _));
        Assert.Equal("", m1);
        // The added sequence breaks two rules, a repeated placement and no networks; the message
        // shows that the duplicate check comes first.
        s.NativeAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.LoadingScreen));
        Assert.False(s.ValidateNativeAdSequence(out var m2));
        Assert.Equal("Placement \"LoadingScreen\" is defined multiple times !", m2);
    }

    [Fact]
    public void Lookup_by_placement_answers_the_first_match_and_an_empty_override_forgets_every_placement()
    {
        using var kit = new KitScope(withWorld: false);
        var first = Banner(PlacementNames.MainMenu, B.ADMOBBANNER);
        var empty = Banner(PlacementNames.LoadingScreen);
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, new LMSettings { BannerAdSequences = { first, Banner(PlacementNames.MainMenu, B.FACEBOOKBANNER), empty } });

        Assert.Same(first, LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.MainMenu));
        // A sequence without networks is still found; null means that the placement has no
        // sequence at all.
        Assert.Same(empty, LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.LoadingScreen));
        Assert.Null(LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.PauseScreen));

        var replacement = new List<InterstitialAdSequence>();
        LMSettings.OverrideInterstitialAdSequences(replacement);
        // The override keeps the caller's list itself, so later changes to that list would show in
        // the settings.
        Assert.Same(replacement, LMSettings.GetInterstitialAdSequences());
        Assert.All(Enum.GetValues<PlacementNames>(), p => Assert.Null(LMSettings.GetInterstitialAdSequenceByPlacement(p)));
    }

    [Fact]
    public void Without_an_asset_the_settings_are_fresh_defaults()
    {
        using var kit = new KitScope(withWorld: false);
        var s = LMSettings.Instance;
        Assert.Same(s, LMSettings.Instance);
        Assert.Equal(BannerSizes.SMART, LMSettings.FetchBannerSize());
        Assert.Equal(BannerPositions.TOP, LMSettings.FetchBannerPosition());
        Assert.Empty(LMSettings.GetRewardedAdSequences());
        // The flat ID object is present from the start but the AdMob record is not, so callers of
        // the Fetch methods have to be ready for null.
        Assert.NotNull(s.Google_IDs);
        Assert.Null(LMSettings.FetchAdMobAdsIDs());
    }

    /// <summary>Every flat field holds its own name, so a record built from the wrong field shows it.</summary>
    static AdIds Named(string platform)
    {
        var ids = new AdIds();
        // GetFields returns the public fields, and each must be able to hold a string or SetValue
        // throws. For "Google", admobAppId becomes "Google.admobAppId", so the prefix also gives
        // away a record taken from the wrong platform.
        foreach (var f in typeof(AdIds).GetFields()) f.SetValue(ids, platform + "." + f.Name);
        return ids;
    }

    [Theory]
    [InlineData(Platforms.Google)]
    [InlineData(Platforms.Amazon)]
    [InlineData(Platforms.Apple)]
    public void Records_are_built_from_the_platforms_flat_record_and_fetched_for_the_running_platform(Platforms platform)
    {
        using var kit = new KitScope(withWorld: false);
        var s = new LMSettings { Google_IDs = Named("Google"), Amazon_IDs = Named("Amazon"), Apple_IDs = Named("Apple") };
        // Setup reads the flat records, so they must be filled first. It builds the records of all
        // three platforms in one go; the running platform is set only afterwards and decides at
        // fetch time which one is handed out.
        s.SetupAdNetworkIDs();
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, s);
        SharedUtils.Platform = platform;
        string p = platform + ".";

        var admob = LMSettings.FetchAdMobAdsIDs()!;
        Assert.Equal(new[] { p + "admobAppId", p + "admobBanner", p + "admobInterstitial", p + "admobRewardedVideo", p + "admobNativeExpress" },
            new[] { admob.AppID, admob.BannerAdUnit, admob.InterstitalAdUnit, admob.RewardedVideoAdUnit, admob.NativeAdvancedAdUnit });
        var colony = LMSettings.FetchAdColonyIDs()!;
        Assert.Equal(new[] { p + "adColonyAppId", p + "adColonyInterstitalZoneIDZoneId", p + "adColonyRewardedZoneIDZoneId" }, new[] { colony.AppID, colony.InterstitalZoneID, colony.RewardedZoneID });
        Assert.Equal(p + "applovinSDKKey", LMSettings.FetchAppLovinIDs()!.SDKKey);
        var fb = LMSettings.FetchFacebookIDs()!;
        Assert.Equal(new[] { p + "facebookBanner", p + "facebookInterstitial", p + "facebookRewardedVideo", p + "facebookNativeAd" }, new[] { fb.BannerID, fb.InterstitalID, fb.RewardedVideoID, fb.NativeAdID });
        var inmobi = LMSettings.FetchInMobiIDs()!;
        Assert.Equal(new[] { p + "inMobiAccId", p + "inMobiBannerId", p + "inMobiInterstitialId", p + "inMobiRewardedVideoId" }, new[] { inmobi.AccountID, inmobi.BannerID, inmobi.InterstitalID, inmobi.RewardedVideoID });
        Assert.Equal(p + "ironSourceAppKey", LMSettings.FetchIronSourceIDs()!.AppKey);
        Assert.Equal(p + "leadboltAPIKey", LMSettings.FetchLeadboltIDs()!.APIKey);
        Assert.Equal(p + "kestraAdsAppId", LMSettings.FetchKestraAdsIDs()!.AppID);
        var vungle = LMSettings.FetchVungleIDs()!;
        Assert.Equal(new[] { p + "vungleAppId", p + "vungleInterstitialPlacementID", p + "vungleRewardedVideoPlacementID" }, new[] { vungle.AppID, vungle.InterstitialPlacementID, vungle.RewardedVideoPlacementID });
        // The test picks the analytics record by platform itself, without a Fetch call; the
        // default arm can only mean Apple with the three platforms given above.
        var ga = platform switch { Platforms.Google => s.GameAnalytics_Google, Platforms.Amazon => s.GameAnalytics_Amazon, _ => s.GameAnalytics_Apple };
        Assert.Equal(new[] { p + "gaGameKey", p + "gaSecretKey" }, new[] { ga!.GameKey, ga.SecretKey });
    }

    [Fact]
    public void The_engine_makers_store_and_reset_records_fetch_nothing()
    {
        using var kit = new KitScope(withWorld: false);
        var s = new LMSettings { Google_IDs = Named("Google") };
        s.SetupAdNetworkIDs();
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, s);
        SharedUtils.Platform = Platforms.KestraStore;
        // Holding the methods, not their results, lets the same array be asked again after the
        // platform changes and after the reset.
        var fetches = new Func<object?>[] { LMSettings.FetchAdMobAdsIDs, LMSettings.FetchAdColonyIDs, LMSettings.FetchAppLovinIDs, LMSettings.FetchFacebookIDs,
            LMSettings.FetchInMobiIDs, LMSettings.FetchIronSourceIDs, LMSettings.FetchLeadboltIDs, LMSettings.FetchKestraAdsIDs, LMSettings.FetchVungleIDs };
        Assert.All(fetches, f => Assert.Null(f()));

        // Finding a record on Google proves that the nulls before came from the platform, not from
        // empty settings.
        SharedUtils.Platform = Platforms.Google;
        Assert.NotNull(LMSettings.FetchVungleIDs());
        // The reset acts on the registered object that the static fetches read, so it takes effect
        // at once. It drops the flat Google_IDs as well, so nothing is left there to build the
        // records from again.
        s.ResetAdNetworkIDs();
        Assert.All(fetches, f => Assert.Null(f()));
        Assert.Null(s.Google_IDs);
    }

    [Fact]
    public void Sequences_read_from_text_keep_their_numbers_and_names()
    {
        // Numbers stand for enum values and may be mixed with names in one list: here 1 reads as
        // ADMOBSTATICNTERSTITIAL and 7 as LEADBOLTSTATICNTERSTITIAL. Renumbering or renaming a
        // member therefore affects settings already stored.
        string json = """
        { "BannerPosition": 1, "InterstitialAdSequences": [
            { "IterationType": 1, "PlacementName": "PauseScreen", "NetworkList": [1, "VUNGLEVIDEOINTERSTITIAL", 7] } ] }
        """;
        var s = (LMSettings)JsonRecord.Read(json, typeof(LMSettings))!;
        Assert.Equal(BannerPositions.BOTTOM, s.BannerPosition);
        var seq = Assert.Single(s.InterstitialAdSequences);
        Assert.Equal(IterationTypes.RoundRobin, seq.IterationType);
        Assert.Equal(new[] { InterstitialAdSequence.AdvertType.ADMOBSTATICNTERSTITIAL, InterstitialAdSequence.AdvertType.VUNGLEVIDEOINTERSTITIAL, InterstitialAdSequence.AdvertType.LEADBOLTSTATICNTERSTITIAL }, seq.NetworkList);
    }
    /// <summary>
    /// Gives text such as "PauseScreen:ADMOBSTATICNTERSTITIAL MainMenu:", where nothing after the
    /// colon means an empty list. The list comes in as a plain IEnumerable because each ad kind has
    /// its own AdvertType enum.
    /// </summary>
    static string Networks<T>(IEnumerable<T> sequences, Func<T, PlacementNames> placement, Func<T, System.Collections.IEnumerable> list) =>
        string.Join(" ", sequences.Select(q => placement(q) + ":" + string.Join(",", list(q).Cast<object>())));

    /// <summary>
    /// How much is dropped depends on the field. One bad number empties its whole NetworkList: [99,
    /// 2] leaves MainMenu with nothing, while PauseScreen before it keeps its network. A bad
    /// PlacementName removes the whole sequence, so MainMenu moves to index 0 after 77 is refused,
    /// and its IterationType 9 falls back to Sequential. A bad BannerSize leaves SMART and does not
    /// stop BannerPosition from being read. The indexes in the messages count positions in the
    /// JSON.
    /// </summary>
    public static TheoryData<string, string, Func<LMSettings, string>, string> UndefinedNumbers => new()
    {
        { """{ "RewardedAdSequences": [ { "PlacementName": "GamePlayVideo", "NetworkList": [1, 42] } ] }""",
            "RewardedAdSequences[0].NetworkList refused: 42 names no RewardedAdSequence.AdvertType",
            s => Networks(s.RewardedAdSequences, q => q.PlacementName, q => q.NetworkList), "GamePlayVideo:" },
        { """{ "InterstitialAdSequences": [ { "PlacementName": "PauseScreen", "NetworkList": [1] }, { "PlacementName": "MainMenu", "NetworkList": [99, 2] } ] }""",
            "InterstitialAdSequences[1].NetworkList refused: 99 names no InterstitialAdSequence.AdvertType",
            s => Networks(s.InterstitialAdSequences, q => q.PlacementName, q => q.NetworkList), "PauseScreen:ADMOBSTATICNTERSTITIAL MainMenu:" },
        { """{ "BannerAdSequences": [ { "PlacementName": 77, "NetworkList": [1] }, { "PlacementName": "MainMenu", "IterationType": 9, "NetworkList": [3] } ] }""",
            "BannerAdSequences[0].PlacementName refused: 77",
            s => Networks(s.BannerAdSequences, q => q.PlacementName, q => q.NetworkList) + " " + s.BannerAdSequences[0].IterationType, "MainMenu:FACEBOOKBANNER Sequential" },
        { """{ "BannerSize": 5, "BannerPosition": 1 }""", "BannerSize refused: 5 names no BannerSizes",
            s => s.BannerSize + " " + s.BannerPosition, "SMART BOTTOM" },
    };

    [Theory]
    [MemberData(nameof(UndefinedNumbers))]
    public void An_undefined_number_in_the_asset_is_refused_with_the_asset_and_field_named_and_the_built_in_value_stays(string json, string logged, Func<LMSettings, string> state, string expected)
    {
        using var kit = new KitScope(withWorld: false);
        string file = Path.Combine(Kestra.Resources.ResourceRegistry.ContentRoot, "Resources", LMSettings.ResourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        // An instance cached earlier would hide the file just written, so it is dropped here.
        LMSettings.ForgetInstance();

        // This first read of Instance loads the file and writes the warnings, so it has to come
        // before the log is searched.
        Assert.Equal(expected, state(LMSettings.Instance));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Asset '" + LMSettings.ResourcePath + "': " + logged, StringComparison.Ordinal));
    }

    [Fact]
    public void A_rewarded_list_with_an_undefined_network_offers_no_video_instead_of_failing()
    {
        // The cast puts 42 straight into the list, past the check made when JSON is read, so the
        // core itself has to cope with it.
        using var m = new MediationScope(s => s.RewardedAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.GamePlayVideo,
            new() { (RewardedAdSequence.AdvertType)42, RewardedAdSequence.AdvertType.ADMOBREWARDEDVIDEO })));
        foreach (var f in m.Fakes.Values) f.RewardedReady = true;
        // AdMob is ready but stands behind the undefined entry, and neither the check nor the show
        // gets to it.
        Assert.False(AdsManager.IsRewardVideoAvailable(PlacementNames.GamePlayVideo));
        m.Core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
        Assert.Empty(m.Journal);
    }
}
