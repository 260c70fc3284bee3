/*
 * Covers the settings record behind the mediation: validating the placement lists, looking them
 * up, building each network's identifier record, and reading sequences from JSON. Tests of the
 * static accessors register a settings object under LMSettings.ResourcePath, which is where those
 * accessors find it, inside a KitScope without a world. Identifiers take two steps:
 * SetupAdNetworkIDs turns the flat record of each platform into one record per network, and the
 * Fetch methods then pick by the running platform.
 */
using Kestra.Json;
using Kestra.Resources;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using B = VarnelInteractive.Lumora.BannerAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

public class LMSettingsTests
{
    /// <summary>
    /// Called without networks, it gives an empty list, which is the case that validation rejects.
    /// </summary>
    static BannerAdSequence Banner(PlacementNames p, params B[] nets) => new(IterationTypes.Sequential, p, nets.ToList());

    /// <summary>
    /// Duplicates are ranked by where the placement first appears, not by where it repeats. In the
    /// second row MainMenu repeats at index 3 and PauseScreen at index 4, but PauseScreen first
    /// appears at index 1, ahead of MainMenu at index 2, so it is the one reported. The last row
    /// has no duplicate, and the earlier of its two empty lists is named.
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
        // These initializers add to lists the settings object already owns, so the lists must not
        // be null by default. NONE counts as an entry, so PauseScreen passes, and the interstitial
        // and rewarded lists that stay empty are valid too.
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
        // This entry is both a duplicate and without networks, and the message shows that the
        // duplicate is checked first.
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
        // An entry without networks is still found, because the lookup goes by placement alone;
        // null is kept for a placement that isn't listed.
        Assert.Same(empty, LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.LoadingScreen));
        Assert.Null(LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.PauseScreen));

        var replacement = new List<InterstitialAdSequence>();
        LMSettings.OverrideInterstitialAdSequences(replacement);
        // The override keeps the caller's own list rather than a copy, so later changes to that
        // list would show through the getter.
        Assert.Same(replacement, LMSettings.GetInterstitialAdSequences());
        Assert.All(Enum.GetValues<PlacementNames>(), p => Assert.Null(LMSettings.GetInterstitialAdSequenceByPlacement(p)));
    }

    [Fact]
    public void Without_an_asset_the_settings_are_fresh_defaults()
    {
        using var kit = new KitScope(withWorld: false);
        var s = LMSettings.Instance;
        // The defaults are created once and kept; a new object for each access would lose any
        // change made through Instance.
        Assert.Same(s, LMSettings.Instance);
        Assert.Equal(BannerSizes.SMART, LMSettings.FetchBannerSize());
        Assert.Equal(BannerPositions.TOP, LMSettings.FetchBannerPosition());
        Assert.Empty(LMSettings.GetRewardedAdSequences());
        Assert.NotNull(s.Google_IDs);
        // The flat record exists, but SetupAdNetworkIDs has not run, so there is no AdMob record
        // to fetch.
        Assert.Null(LMSettings.FetchAdMobAdsIDs());
    }

    /// <summary>Every flat field holds its own name, so a record built from the wrong field shows it.</summary>
    static AdIds Named(string platform)
    {
        // Goes over the public fields by reflection, so a newly added field is filled without a
        // change here. Google's admobAppId becomes "Google.admobAppId". Each field must accept a
        // string, or SetValue throws.
        var ids = new AdIds();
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
        // Runs before a platform is chosen, so it has to build the records of all three; the
        // choice falls only when something is fetched.
        s.SetupAdNetworkIDs();
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, s);
        SharedUtils.Platform = platform;
        // The prefix is the enum member's name, so it has to match the names given to Named above.
        string p = platform + ".";

        var admob = LMSettings.FetchAdMobAdsIDs()!;
        // Both arrays are compared position by position, so a new identifier must be added at the
        // same place in each. A failure shows the name of the field that was wrongly used.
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
        // The analytics keys are read straight from the settings object, and the last arm serves
        // Apple, the only other platform in the rows.
        var ga = platform switch { Platforms.Google => s.GameAnalytics_Google, Platforms.Amazon => s.GameAnalytics_Amazon, _ => s.GameAnalytics_Apple };
        Assert.Equal(new[] { p + "gaGameKey", p + "gaSecretKey" }, new[] { ga!.GameKey, ga.SecretKey });
    }

    [Fact]
    public void The_engine_makers_store_and_reset_records_fetch_nothing()
    {
        using var kit = new KitScope(withWorld: false);
        // Only Google gets named values, so a fetch that fell back to Google's record under
        // another platform would return something and fail.
        var s = new LMSettings { Google_IDs = Named("Google") };
        s.SetupAdNetworkIDs();
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, s);
        SharedUtils.Platform = Platforms.KestraStore;
        // Kept as delegates so that the same nine fetches can be run again after the platform and
        // the records have changed.
        var fetches = new Func<object?>[] { LMSettings.FetchAdMobAdsIDs, LMSettings.FetchAdColonyIDs, LMSettings.FetchAppLovinIDs, LMSettings.FetchFacebookIDs,
            LMSettings.FetchInMobiIDs, LMSettings.FetchIronSourceIDs, LMSettings.FetchLeadboltIDs, LMSettings.FetchKestraAdsIDs, LMSettings.FetchVungleIDs };
        Assert.All(fetches, f => Assert.Null(f()));

        SharedUtils.Platform = Platforms.Google;
        // Control step: the records do exist for Google, so the nulls above came from the platform
        // and not from missing data.
        Assert.NotNull(LMSettings.FetchVungleIDs());
        // Clears the built records as well as the flat record they came from.
        s.ResetAdNetworkIDs();
        Assert.All(fetches, f => Assert.Null(f()));
        Assert.Null(s.Google_IDs);
    }

    [Fact]
    public void Sequences_read_from_text_keep_their_numbers_and_names()
    {
        // Mixes numbers and names in one list on purpose. A number stands for the enum member's
        // value, so 1 becomes ADMOBSTATICNTERSTITIAL and 7 becomes LEADBOLTSTATICNTERSTITIAL;
        // renumbering the members would change the meaning of stored settings.
        string json = """
        { "BannerPosition": 1, "InterstitialAdSequences": [
            { "IterationType": 1, "PlacementName": "PauseScreen", "NetworkList": [1, "VUNGLEVIDEOINTERSTITIAL", 7] } ] }
        """;
        var s = (LMSettings)JsonRecord.Read(json, typeof(LMSettings))!;
        Assert.Equal(BannerPositions.BOTTOM, s.BannerPosition);
        var seq = Assert.Single(s.InterstitialAdSequences);
        Assert.Equal(IterationTypes.RoundRobin, seq.IterationType);
        // Order matters as well as content, so the entries must come out in the sequence in which
        // the text lists them.
        Assert.Equal(new[] { InterstitialAdSequence.AdvertType.ADMOBSTATICNTERSTITIAL, InterstitialAdSequence.AdvertType.VUNGLEVIDEOINTERSTITIAL, InterstitialAdSequence.AdvertType.LEADBOLTSTATICNTERSTITIAL }, seq.NetworkList);
    }
}
