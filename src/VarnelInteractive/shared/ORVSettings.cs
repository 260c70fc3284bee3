using Kestra.Resources;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// The kit's per-title settings asset, read from the resources on first use. The start-up fetch
/// overrides parts of it in memory; nothing is ever written back to the asset.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class ORVSettings
{
    public const string ORVSettingsAssetName = "ORVSettings";
    public const string ORVSettingsPath = "Resources/VarnelInteractive/Orvane";
    public const string ORVSettingsAssetExtension = ".asset";

    /// <summary>Where the game finds the asset among its resources.</summary>
    public const string ResourcePath = "VarnelInteractive/Orvane/ORVSettings";

    const string NotFetched = "Not Fetched";

    static ORVSettings? _instance;

    /// <summary>The developer's credential: sent to the configuration server, never logged.</summary>
    public string? UserSignature;
    public int ProjectID;
    public string? ProjectName;
    public string? CompanyName;
    public string? BundleIdentifier;
    public string? AppleID;
    public string? ProjectVersion;
    public Brands Brand;
    public ProjectCategory Category = ProjectCategory.Action;
    public Platforms Platform = Platforms.Google;
    /// <summary>Path of the game's icon among the content files (editor tooling only).</summary>
    public string? Icon;
    public bool EnableAdvertisements;
    public bool EnableTestAds;
    public bool EnableCrossPromo;
    public CampaignType CampaignType = CampaignType.UniversalCampaign;
    public CampaignType ReceiveUniversalAds = CampaignType.UniversalCampaign;
    public bool EnableLogs;
    public string? RateUs_Google = NotFetched;
    public string? RateUs_Amazon = NotFetched;
    public string? RateUs_Apple = NotFetched;
    public string? MoreGames_Google = NotFetched;
    public string? MoreGames_Amazon = NotFetched;
    public string? MoreGames_Apple = NotFetched;
    public string? SocialMedia_Facebook = NotFetched;
    public string? SocialMedia_Instagram = NotFetched;
    public string? SocialMedia_Youtube = NotFetched;
    public string? PromoText_1;
    public string? PromoText_2;
    public string? PromoText_3;
    /// <summary>Paths of the game's own interstitial pictures (editor tooling only).</summary>
    public List<string> InterstitialAds = new();
    /// <summary>Paths of the game's own video creatives (editor tooling only).</summary>
    public List<string> VideoAds = new();
    public bool FadeTransition = true;
    public float DefaultTimeScale = 1f;
    public float PauseTimeScale = 0.01f;
    public bool LockLevels = true;
    public int PlayableLevels = 10;
    public bool LockPlayers = true;
    public int TotalPlayers = 3;
    public List<AdPlacements> AdPlacement = new();
    /// <summary>
    /// Least real seconds between two full-screen ads the player did not ask for (interstitials, house
    /// interstitials; rewarded videos are never capped). 0: no cap.
    /// </summary>
    public int FullScreenAdInterval;
    /// <summary>Whether the main menu shows its full-screen ad on the first return to it after the splash.</summary>
    public bool FullScreenAdOnFirstMenuReturn = true;
    public int[]? ProjectIDs;

    static ORVSettings Instance => _instance ??= ResourceRegistry.Load<ORVSettings>(ResourcePath) ?? new ORVSettings();

    // ---- plain getters ----

    public static string? GetSignature() => Instance.UserSignature;

    /// <summary>The screens' placements in force (read-only view for the ad inspector).</summary>
    internal static IReadOnlyList<AdPlacements> Placements => Instance.AdPlacement;

    /// <summary>The project switches in force, by their field names (read-only view for the ad inspector).</summary>
    internal static IReadOnlyList<(string Name, string Value)> Switches()
    {
        var s = Instance;
        return new[]
        {
            ("EnableAdvertisements", s.EnableAdvertisements.ToString()),
            ("EnableTestAds", s.EnableTestAds.ToString()),
            ("EnableCrossPromo", s.EnableCrossPromo.ToString()),
            ("EnableLogs", s.EnableLogs.ToString()),
            ("CampaignType", s.CampaignType.ToString()),
            ("ReceiveUniversalAds", s.ReceiveUniversalAds.ToString()),
            ("FullScreenAdInterval", s.FullScreenAdInterval.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
    }
    public static int GetProjectID() => Instance.ProjectID;
    public static Platforms GetPlatform() => Instance.Platform;
    public static Brands GetBrand() => Instance.Brand;
    public static bool IsAdvertisementsEnabled() => Instance.EnableAdvertisements;
    public static bool IsCrossPromoEnabled() => Instance.EnableCrossPromo;
    public static bool EnableFadeTransition() => Instance.FadeTransition;
    public static int GetFullScreenAdInterval() => Math.Max(0, Instance.FullScreenAdInterval);
    public static bool IsFullScreenAdOnFirstMenuReturn() => Instance.FullScreenAdOnFirstMenuReturn;
    public static float GetDefaultTimeScale() => Instance.DefaultTimeScale;
    public static float GetPauseTimeScale() => Instance.PauseTimeScale;
    public static int GetPlayableLevels() => Instance.PlayableLevels;
    public static bool GetLockLevels() => Instance.LockLevels;
    public static int GetTotalPlayers() => Instance.TotalPlayers;
    public static bool GetLockPlayers() => Instance.LockPlayers;
    public static string? GetFacebookURL() => Instance.SocialMedia_Facebook;
    public static string? GetInstagramURL() => Instance.SocialMedia_Instagram;
    public static string? GetYoutubeURL() => Instance.SocialMedia_Youtube;

    // ---- by platform ----

    public static string? GetRateUsURL()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Google => s.RateUs_Google,
            Platforms.Apple => s.RateUs_Apple,
            Platforms.Amazon => s.RateUs_Amazon,
            // The engine maker's store rates inside its own client; there is no page to open.
            Platforms.KestraStore => "KSD RateUs",
            _ => null,
        };
    }

    public static string? GetMoreGamesURL()
    {
        var s = Instance;
        return s.Platform switch
        {
            Platforms.Google => s.MoreGames_Google,
            Platforms.Apple => s.MoreGames_Apple,
            Platforms.Amazon => s.MoreGames_Amazon,
            _ => null,
        };
    }

    /// <summary>The first configured placement of that name, or null.</summary>
    public static AdPlacements? GetPlacementByName(PlacementNames placementName)
    {
        var list = Instance.AdPlacement;
        if (list == null) return null;
        foreach (var p in list)
            if (p != null && p.PlacementName == placementName) return p;
        return null;
    }

    // ---- overrides from the configuration server ----

    public static void OverrideProjectSettings(bool enableTestAds, bool enableAdvertismenets, bool enableCrosspromo, bool enableLogs,
        CampaignType campaignType, CampaignType campaignOverride)
    {
        var s = Instance;
        s.EnableTestAds = enableTestAds;
        s.EnableAdvertisements = enableAdvertismenets;
        s.EnableCrossPromo = enableCrosspromo;
        s.EnableLogs = enableLogs;
        s.CampaignType = campaignType;
        s.ReceiveUniversalAds = campaignOverride;
    }

    /// <summary>The least time between two full-screen ads, from the project record (negative: no cap, as 0).</summary>
    public static void OverrideFullScreenAdInterval(int seconds)
    {
        Instance.FullScreenAdInterval = Math.Max(0, seconds);
        FullScreenAdIntervalFromServer = true;
    }

    /// <summary>Whether the interval in force came from the project record (the ad inspector says where each switch came from).</summary>
    internal static bool FullScreenAdIntervalFromServer { get; private set; }

    /// <summary>Replaces the placement list as a whole; references fetched earlier keep the old entries.</summary>
    public static void OverridePlacements(List<AdPlacements> placements) => Instance.AdPlacement = placements ?? new List<AdPlacements>();

    /// <summary>Copies the project identity into <see cref="SharedUtils"/>.</summary>
    public static void OverrideSharedData()
    {
        var s = Instance;
        SharedUtils.ProjectID = s.ProjectID;
        SharedUtils.Signature = s.UserSignature ?? "";
        SharedUtils.EnableLogs = s.EnableLogs;
        SharedUtils.TestAds = s.EnableTestAds;
        SharedUtils.Brand = s.Brand;
        // The engine maker's store sells the Google build, so the server knows it as Google.
        SharedUtils.Platform = s.Platform == Platforms.KestraStore ? Platforms.Google : s.Platform;
        SharedUtils.Category = s.Category;
    }

    public static void SetTotalPlayers(int PlayersCount) => Instance.TotalPlayers = PlayersCount;

    /// <summary>Forgets the loaded instance so the next call reads the asset again (tests).</summary>
    internal static void ForgetInstance()
    {
        _instance = null;
        FullScreenAdIntervalFromServer = false;
    }
}
