using System.Globalization;
using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The mediation layer's settings asset: the identifiers of every network per store platform, the banner
/// size and position, and per ad kind the placement sequences. Read from the resources on first use; the
/// start-up fetch may replace the four sequence lists in memory, nothing is written back.
/// The network and analytics toggles only switch the editor's feature symbols; at run time every adapter
/// is created regardless of them.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class LMSettings
{
    public const string LMSettingsAssetName = "LMSettings";
    public const string LMSettingsPath = "Resources/VarnelInteractive/Lumora";
    public const string LMSettingsAssetExtension = ".asset";

    /// <summary>Where the game finds the asset among its resources.</summary>
    public const string ResourcePath = "VarnelInteractive/Lumora/LMSettings";

    // The editor tooling accepts credentials of this length; anything else is not one it issued.
    const int SignatureMinLength = 16;
    const int SignatureMaxLength = 128;

    public static LMSettings? instance { get; set; }

    public bool EnablePlugin;
    /// <summary>The developer's credential for the configuration server: never logged or shown.</summary>
    public string? UserSignature;
    public string? BundleIdentifier;
    public Brands Brand = Brands.Zanthe;
    public Platforms Platform = Platforms.Google;
    public bool KestraAnalytics;
    public bool GameAnalytics;
    public GameAnalyticsIDs? GameAnalytics_Google;
    public GameAnalyticsIDs? GameAnalytics_Amazon;
    public GameAnalyticsIDs? GameAnalytics_Apple;
    public bool AdMob;
    public AdMobIDs? AdMob_Google;
    public AdMobIDs? AdMob_Amazon;
    public AdMobIDs? AdMob_Apple;
    public bool AdColony;
    public AdColonyIDs? AdColony_Google;
    public AdColonyIDs? AdColony_Amazon;
    public AdColonyIDs? AdColony_Apple;
    public bool AppLovin;
    public AppLovinIDs? AppLovin_Google;
    public AppLovinIDs? AppLovin_Amazon;
    public AppLovinIDs? AppLovin_Apple;
    public bool FacebookAds;
    public FacebookIDs? FacebookAds_Google;
    public FacebookIDs? FacebookAds_Amazon;
    public FacebookIDs? FacebookAds_Apple;
    public bool InMobi;
    public InMobiIDs? InMobi_Google;
    public InMobiIDs? InMobi_Amazon;
    public InMobiIDs? InMobi_Apple;
    public bool IronSource;
    public IronSourceIDs? IronSource_Google;
    public IronSourceIDs? IronSource_Amazon;
    public IronSourceIDs? IronSource_Apple;
    public bool Leadbolt;
    public LeadboltIDs? Leadbolt_Google;
    public LeadboltIDs? Leadbolt_Amazon;
    public LeadboltIDs? Leadbolt_Apple;
    public bool KestraAds;
    public KestraAdsIDs? KestraAds_Google;
    public KestraAdsIDs? KestraAds_Amazon;
    public KestraAdsIDs? KestraAds_Apple;
    public bool Vungle;
    public VungleIDs? Vungle_Google;
    public VungleIDs? Vungle_Amazon;
    public VungleIDs? Vungle_Apple;
    public bool VarnelAds;
    public BannerSizes BannerSize = BannerSizes.SMART;
    public BannerPositions BannerPosition = BannerPositions.TOP;
    public List<BannerAdSequence> BannerAdSequences = new();
    public List<InterstitialAdSequence> InterstitialAdSequences = new();
    public List<RewardedAdSequence> RewardedAdSequences = new();
    public List<NativeAdSequence> NativeAdSequences = new();
    public string? error;
    public bool EnableSave;
    public AdIds? Google_IDs = new();
    public AdIds? Amazon_IDs = new();
    public AdIds? Apple_IDs = new();

    /// <summary>The settings: the shipped asset, or fresh defaults (kept, never saved) when there is none.</summary>
    public static LMSettings Instance => instance ??= Checked(ResourceRegistry.Load<LMSettings>(ResourcePath)) ?? new LMSettings();

    static LMSettings? Checked(LMSettings? loaded)
    {
        loaded?.RefuseUndefinedNumbers(ResourcePath);
        return loaded;
    }

    // ---- numbers the asset may hold that name no member ----

    /// <summary>
    /// A number that names no member of its enumeration (a hand-edited or foreign asset) would reach the
    /// waterfall and index past the networks. Each such field is refused, named with the asset, and keeps
    /// its built-in value: a network list its empty list, a scalar its default; a sequence for no known
    /// placement is dropped.
    /// </summary>
    internal void RefuseUndefinedNumbers(string asset)
    {
        void Refuse(string field, object value, string type, string keeps) =>
            Log.Warning("Asset '" + asset + "': " + field + " refused: " + Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)
                        + " names no " + type + "; " + keeps);

        T Scalar<T>(T value, T builtIn, string field) where T : struct, Enum
        {
            if (Enum.IsDefined(value)) return value;
            Refuse(field, value, typeof(T).Name, "the built-in " + builtIn + " stays");
            return builtIn;
        }

        Brand = Scalar(Brand, Brands.Zanthe, nameof(Brand));
        Platform = Scalar(Platform, Platforms.Google, nameof(Platform));
        BannerSize = Scalar(BannerSize, BannerSizes.SMART, nameof(BannerSize));
        BannerPosition = Scalar(BannerPosition, BannerPositions.TOP, nameof(BannerPosition));

        void Sequences<TSeq, TEntry>(List<TSeq>? list, string field, Func<TSeq, IterationTypes> iteration, Action<TSeq> sequential,
            Func<TSeq, PlacementNames> placement, Func<TSeq, List<TEntry>?> networks, Action<TSeq> emptyNetworks, Func<TEntry, bool> inTable)
            where TSeq : class where TEntry : struct, Enum
        {
            if (list == null) return;
            string entryType = typeof(TSeq).Name + "." + typeof(TEntry).Name;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (s == null) continue;
                string at = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
                if (!Enum.IsDefined(placement(s)))
                {
                    Refuse(at + ".PlacementName", placement(s), nameof(PlacementNames), "the sequence serves no placement and is dropped");
                    list.RemoveAt(i);
                    continue;
                }
                if (!Enum.IsDefined(iteration(s)))
                {
                    Refuse(at + ".IterationType", iteration(s), nameof(IterationTypes), "the built-in Sequential stays");
                    sequential(s);
                }
                var nets = networks(s);
                if (nets == null) continue;
                foreach (var entry in nets)
                {
                    // A network the table holds beyond the enumeration's members is named by its number.
                    if (Enum.IsDefined(entry) || inTable(entry)) continue;
                    // One bad entry spoils the list, as a list with holes would be a new, wrong order.
                    Refuse(at + ".NetworkList", entry, entryType, "the built-in empty list stays");
                    emptyNetworks(s);
                    break;
                }
            }
        }

        Sequences(BannerAdSequences, nameof(BannerAdSequences), s => s.IterationType, s => s.IterationType = IterationTypes.Sequential,
            s => s.PlacementName, s => s.NetworkList, s => s.NetworkList = new(), e => LMNetworkTable.ByEntry(e) != null);
        Sequences(InterstitialAdSequences, nameof(InterstitialAdSequences), s => s.IterationType, s => s.IterationType = IterationTypes.Sequential,
            s => s.PlacementName, s => s.NetworkList, s => s.NetworkList = new(), e => LMNetworkTable.ByEntry(e) != null);
        Sequences(RewardedAdSequences, nameof(RewardedAdSequences), s => s.IterationType, s => s.IterationType = IterationTypes.Sequential,
            s => s.PlacementName, s => s.NetworkList, s => s.NetworkList = new(), e => LMNetworkTable.ByEntry(e) != null);
        Sequences(NativeAdSequences, nameof(NativeAdSequences), s => s.IterationType, s => s.IterationType = IterationTypes.Sequential,
            s => s.PlacementName, s => s.NetworkList, s => s.NetworkList = new(), e => LMNetworkTable.ByEntry(e) != null);
    }

    public static Brands GetBrand() => Instance.Brand;

    // ---- identifiers of the running platform (the engine maker's store has none) ----

    public static AdMobIDs? FetchAdMobAdsIDs() => ForPlatform(Instance.AdMob_Google, Instance.AdMob_Apple, Instance.AdMob_Amazon);
    public static AdColonyIDs? FetchAdColonyIDs() => ForPlatform(Instance.AdColony_Google, Instance.AdColony_Apple, Instance.AdColony_Amazon);
    public static AppLovinIDs? FetchAppLovinIDs() => ForPlatform(Instance.AppLovin_Google, Instance.AppLovin_Apple, Instance.AppLovin_Amazon);
    public static FacebookIDs? FetchFacebookIDs() => ForPlatform(Instance.FacebookAds_Google, Instance.FacebookAds_Apple, Instance.FacebookAds_Amazon);
    public static InMobiIDs? FetchInMobiIDs() => ForPlatform(Instance.InMobi_Google, Instance.InMobi_Apple, Instance.InMobi_Amazon);
    public static IronSourceIDs? FetchIronSourceIDs() => ForPlatform(Instance.IronSource_Google, Instance.IronSource_Apple, Instance.IronSource_Amazon);
    public static LeadboltIDs? FetchLeadboltIDs() => ForPlatform(Instance.Leadbolt_Google, Instance.Leadbolt_Apple, Instance.Leadbolt_Amazon);
    public static KestraAdsIDs? FetchKestraAdsIDs() => ForPlatform(Instance.KestraAds_Google, Instance.KestraAds_Apple, Instance.KestraAds_Amazon);
    public static VungleIDs? FetchVungleIDs() => ForPlatform(Instance.Vungle_Google, Instance.Vungle_Apple, Instance.Vungle_Amazon);

    static T? ForPlatform<T>(T? google, T? apple, T? amazon) where T : class => SharedUtils.GetCurrentPlatform() switch
    {
        Platforms.Google => google,
        Platforms.Apple => apple,
        Platforms.Amazon => amazon,
        _ => null,
    };

    public static BannerSizes FetchBannerSize() => Instance.BannerSize;
    public static BannerPositions FetchBannerPosition() => Instance.BannerPosition;

    // ---- sequences (the lists themselves, not copies) ----

    public static List<BannerAdSequence> GetBannerAdSequences() => Instance.BannerAdSequences;
    public static List<InterstitialAdSequence> GetInterstitialAdSequences() => Instance.InterstitialAdSequences;
    public static List<RewardedAdSequence> GetRewardedAdSequences() => Instance.RewardedAdSequences;
    public static List<NativeAdSequence> GetNativeAdAdSequences() => Instance.NativeAdSequences;

    // The first match wins: a server answer may bring a placement twice, which validation forbids.
    public static BannerAdSequence? GetBannerAdSequenceByPlacement(PlacementNames placement) =>
        Instance.BannerAdSequences?.Find(s => s != null && s.PlacementName == placement);

    public static InterstitialAdSequence? GetInterstitialAdSequenceByPlacement(PlacementNames placement) =>
        Instance.InterstitialAdSequences?.Find(s => s != null && s.PlacementName == placement);

    public static RewardedAdSequence? GetRewardedVideoSequenceByPlacement(PlacementNames placement) =>
        Instance.RewardedAdSequences?.Find(s => s != null && s.PlacementName == placement);

    public static NativeAdSequence? GetNativeAdSequenceByPlacement(PlacementNames placement) =>
        Instance.NativeAdSequences?.Find(s => s != null && s.PlacementName == placement);

    // ---- overrides from the configuration server (by reference) ----

    public static void OverrideBannerAdSequences(List<BannerAdSequence> sequences) => Instance.BannerAdSequences = sequences ?? new();
    public static void OverrideInterstitialAdSequences(List<InterstitialAdSequence> sequences) => Instance.InterstitialAdSequences = sequences ?? new();
    public static void OverrideRewardedVideoSequences(List<RewardedAdSequence> sequences) => Instance.RewardedAdSequences = sequences ?? new();
    public static void OverrideNativeAdSequences(List<NativeAdSequence> sequences) => Instance.NativeAdSequences = sequences ?? new();

    // ---- identifier records ----

    /// <summary>Builds every network's and the analytics keys' record of each platform from that platform's flat record.</summary>
    public void SetupAdNetworkIDs()
    {
        AdMob_Google = AdMobFrom(Google_IDs); AdMob_Amazon = AdMobFrom(Amazon_IDs); AdMob_Apple = AdMobFrom(Apple_IDs);
        AdColony_Google = AdColonyFrom(Google_IDs); AdColony_Amazon = AdColonyFrom(Amazon_IDs); AdColony_Apple = AdColonyFrom(Apple_IDs);
        AppLovin_Google = AppLovinFrom(Google_IDs); AppLovin_Amazon = AppLovinFrom(Amazon_IDs); AppLovin_Apple = AppLovinFrom(Apple_IDs);
        FacebookAds_Google = FacebookFrom(Google_IDs); FacebookAds_Amazon = FacebookFrom(Amazon_IDs); FacebookAds_Apple = FacebookFrom(Apple_IDs);
        InMobi_Google = InMobiFrom(Google_IDs); InMobi_Amazon = InMobiFrom(Amazon_IDs); InMobi_Apple = InMobiFrom(Apple_IDs);
        IronSource_Google = IronSourceFrom(Google_IDs); IronSource_Amazon = IronSourceFrom(Amazon_IDs); IronSource_Apple = IronSourceFrom(Apple_IDs);
        Leadbolt_Google = LeadboltFrom(Google_IDs); Leadbolt_Amazon = LeadboltFrom(Amazon_IDs); Leadbolt_Apple = LeadboltFrom(Apple_IDs);
        KestraAds_Google = KestraAdsFrom(Google_IDs); KestraAds_Amazon = KestraAdsFrom(Amazon_IDs); KestraAds_Apple = KestraAdsFrom(Apple_IDs);
        Vungle_Google = VungleFrom(Google_IDs); Vungle_Amazon = VungleFrom(Amazon_IDs); Vungle_Apple = VungleFrom(Apple_IDs);
        GameAnalytics_Google = AnalyticsFrom(Google_IDs); GameAnalytics_Amazon = AnalyticsFrom(Amazon_IDs); GameAnalytics_Apple = AnalyticsFrom(Apple_IDs);
    }

    // A platform whose flat record is missing gets records with every identifier null.
    static AdMobIDs AdMobFrom(AdIds? i) => new(i?.admobAppId, i?.admobBanner, i?.admobInterstitial, i?.admobRewardedVideo, i?.admobNativeExpress);
    static AdColonyIDs AdColonyFrom(AdIds? i) => new(i?.adColonyAppId, i?.adColonyInterstitalZoneIDZoneId, i?.adColonyRewardedZoneIDZoneId);
    static AppLovinIDs AppLovinFrom(AdIds? i) => new(i?.applovinSDKKey);
    static FacebookIDs FacebookFrom(AdIds? i) => new(i?.facebookBanner, i?.facebookInterstitial, i?.facebookRewardedVideo, i?.facebookNativeAd);
    static InMobiIDs InMobiFrom(AdIds? i) => new(i?.inMobiAccId, i?.inMobiBannerId, i?.inMobiInterstitialId, i?.inMobiRewardedVideoId);
    static IronSourceIDs IronSourceFrom(AdIds? i) => new(i?.ironSourceAppKey);
    static LeadboltIDs LeadboltFrom(AdIds? i) => new(i?.leadboltAPIKey);
    static KestraAdsIDs KestraAdsFrom(AdIds? i) => new(i?.kestraAdsAppId);
    static VungleIDs VungleFrom(AdIds? i) => new(i?.vungleAppId, i?.vungleInterstitialPlacementID, i?.vungleRewardedVideoPlacementID);
    static GameAnalyticsIDs AnalyticsFrom(AdIds? i) => new(i?.gaGameKey, i?.gaSecretKey);

    /// <summary>Forgets the flat records and all thirty per-platform records.</summary>
    public void ResetAdNetworkIDs()
    {
        Google_IDs = Amazon_IDs = Apple_IDs = null;
        AdMob_Google = AdMob_Amazon = AdMob_Apple = null;
        AdColony_Google = AdColony_Amazon = AdColony_Apple = null;
        AppLovin_Google = AppLovin_Amazon = AppLovin_Apple = null;
        FacebookAds_Google = FacebookAds_Amazon = FacebookAds_Apple = null;
        InMobi_Google = InMobi_Amazon = InMobi_Apple = null;
        IronSource_Google = IronSource_Amazon = IronSource_Apple = null;
        Leadbolt_Google = Leadbolt_Amazon = Leadbolt_Apple = null;
        KestraAds_Google = KestraAds_Amazon = KestraAds_Apple = null;
        Vungle_Google = Vungle_Amazon = Vungle_Apple = null;
        GameAnalytics_Google = GameAnalytics_Amazon = GameAnalytics_Apple = null;
    }

    // ---- editor state ----

    /// <summary>Index of the first "Project" entry of the sync record for the settings' platform; -1 without one.</summary>
    public static int GetProjectSyncedStatus()
    {
        var list = SharedUtils.GetMeta()?.CheckList;
        if (list == null) return -1;
        string type = nameof(SharedUtils.SyncTypes.Project);
        string platform = Instance.Platform.ToString();
        return list.FindIndex(e => e != null && e.SyncType == type && e.Platform == platform);
    }

    public bool CanGetIDs =>
        !string.IsNullOrEmpty(UserSignature)
        && UserSignature.Length >= SignatureMinLength && UserSignature.Length <= SignatureMaxLength
        && BundleIdentifier != null
        && BundleIdentifier.Contains(Brand.ToString().ToLowerInvariant(), StringComparison.Ordinal);

    public bool CanSyncNetworkData =>
        SharedUtils.GetProjectId() != -1
        && GetProjectSyncedStatus() != -1
        && CanGetIDs
        && ValidateBannerSequence(out _)
        && ValidateInterstitialSequence(out _);

    // ---- validation ----

    public bool ValidateBannerSequence(out string message) => Validate(BannerAdSequences, s => s.PlacementName, s => s.NetworkList?.Count, out message);
    public bool ValidateInterstitialSequence(out string message) => Validate(InterstitialAdSequences, s => s.PlacementName, s => s.NetworkList?.Count, out message);
    public bool ValidateRewardedVideoSequence(out string message) => Validate(RewardedAdSequences, s => s.PlacementName, s => s.NetworkList?.Count, out message);
    public bool ValidateNativeAdSequence(out string message) => Validate(NativeAdSequences, s => s.PlacementName, s => s.NetworkList?.Count, out message);

    /// <summary>A placement twice is reported first (the first such placement in order); then the first empty network list.</summary>
    static bool Validate<T>(List<T>? list, Func<T, PlacementNames> placementOf, Func<T, int?> countOf, out string message) where T : class
    {
        message = "";
        if (list == null) return true;
        var seen = new Dictionary<PlacementNames, int>();
        var order = new List<PlacementNames>();
        foreach (var s in list)
        {
            if (s == null) continue;
            var p = placementOf(s);
            if (seen.TryGetValue(p, out int n)) seen[p] = n + 1;
            else { seen[p] = 1; order.Add(p); }
        }
        foreach (var p in order)
        {
            if (seen[p] < 2) continue;
            message = "Placement \"" + p + "\" is defined multiple times !";
            return false;
        }
        foreach (var s in list)
        {
            if (s == null || countOf(s) is not 0) continue;
            message = "No networks defined for Placement \"" + placementOf(s) + "\" !";
            return false;
        }
        return true;
    }

    /// <summary>Forgets the loaded instance so the next call reads the asset again (tests).</summary>
    internal static void ForgetInstance() => instance = null;
}
