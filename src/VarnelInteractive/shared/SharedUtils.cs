using Kestra.Json;
using Kestra.Platform;
using Kestra.Resources;

namespace VarnelInteractive.Shared;

/// <summary>
/// What the kit, the mediation layer and the house-ad layer share: the project identity as the
/// configuration server knows it, the prefixed message helpers, the answer-error test, the consent
/// flag, the screen orientation class, store pages and the sync record of the authoring tools.
/// </summary>
public static class SharedUtils
{
    public enum SyncTypes
    {
        Project = 0,
        Icon = 1,
        Interstitial = 2,
        Placements = 3,
        IdFetch = 4,
        NetworkData = 5,
        Video = 6,
        CPId = 7,
    }

    const string OrvanePrefix = "Orvane: ";
    const string LumoraPrefix = "Lumora: ";

    // The server reports failures as plain text; "failed" comes first so that it can be skipped.
    static readonly string[] ErrorWords = { "failed", "sorry", "invalid", "mismatch" };

    public static int ProjectID { get; set; } = -1;
    /// <summary>The developer's credential; it goes into server requests and never into the log.</summary>
    public static string Signature { get; set; } = "";
    public static bool EnableLogs { get; set; }
    public static bool TestAds { get; set; }
    public static Brands Brand { get; set; } = Brands.Zanthe;
    public static Platforms Platform { get; set; } = Platforms.Google;
    public static ProjectCategory Category { get; set; } = ProjectCategory.Action;

    // ---- messages: one line at the ordinary level, only while logging is on ----

    public static void ShowMessage_ORV(string message) => Write(OrvanePrefix, message);
    public static void ShowWarning_ORV(string message) => Write(OrvanePrefix, message);
    public static void ShowError_ORV(string message) => Write(OrvanePrefix, message);
    public static void ShowMessage_LM(string message) => Write(LumoraPrefix, message);
    public static void ShowWarning_LM(string message) => Write(LumoraPrefix, message);
    public static void ShowError_LM(string message) => Write(LumoraPrefix, message);

    static void Write(string prefix, string message)
    {
        if (!EnableLogs) return;
        Log.Info(prefix + message);
    }

    // ---- answer-error test ----

    /// <summary>Whether a server answer reports an error; with <paramref name="ignore"/> the word "failed" does not count.</summary>
    public static bool HasError_ORV(string? answer, bool ignore) => HasError(answer, ignore ? 1 : 0);

    public static bool HasError_LM(string? answer) => HasError(answer, 0);

    static bool HasError(string? answer, int firstWord)
    {
        if (string.IsNullOrEmpty(answer)) return false;
        string lower = answer.ToLowerInvariant();
        for (int i = firstWord; i < ErrorWords.Length; i++)
            if (lower.Contains(ErrorWords[i], StringComparison.Ordinal)) return true;
        return false;
    }

    // ---- identity ----

    public static int GetProjectId() => ProjectID;

    public static Platforms GetCurrentPlatform() => Platform;

    /// <summary>
    /// Set by the consent step for this run only, where the player need not be asked (outside the EEA):
    /// "not asked yet" then counts as given. It is never stored, so a later start inside the EEA still asks.
    /// </summary>
    public static bool ConsentAssumedForRun { get; set; }

    /// <summary>
    /// True for an explicit "yes" (1), or for "not asked yet" (2, or absent) while consent is assumed for
    /// the run; a refusal (0) is always a no.
    /// </summary>
    public static bool GDPRConsent()
    {
        int stored = StoredSettings.GetInt("ConsentGiven", 2);
        return stored == 1 || (stored == 2 && ConsentAssumedForRun);
    }

    public static Orientation GameOrientation() =>
        AppInfo.Orientation == ScreenOrientation.Portrait ? Orientation.Portrait : Orientation.Landscape;

    // ---- store pages ----

    /// <summary>The store page of an application for the current platform, or null where there is none.</summary>
    internal static string? StorePageFor(Platforms platform, string? appId)
    {
        // The identifier may come from a server answer: escape it so it stays one query value.
        string id = Uri.EscapeDataString(appId ?? "");
        return platform switch
        {
            Platforms.Google => "https://play.google.com/store/apps/details?id=" + id,
            Platforms.Apple => "itms-apps://itunes.apple.com/app/id" + id,
            Platforms.Amazon => "https://www.amazon.com/gp/mas/dl/android?p=" + id,
            _ => null,
        };
    }

    public static void OpenAppURL(string? appId)
    {
        var url = StorePageFor(Platform, appId);
        if (url != null) AppInfo.OpenUrl(url);
    }

    // ---- sync record of the authoring tools ----

    public static string GetSavePath()
    {
        string dataFolder = Path.GetFullPath(ResourceRegistry.ContentRoot);
        string parent = Path.GetDirectoryName(dataFolder.TrimEnd(Path.DirectorySeparatorChar)) ?? dataFolder;
        return Path.Combine(parent + "/ProjectSettings", "ProjectMeta.asset");
    }

    /// <summary>The sync record, or null outside the authoring environment or when it cannot be read.</summary>
    public static ProjectMeta? GetMeta()
    {
        string path = GetSavePath();
        if (!File.Exists(path)) return null;
        try
        {
            return JsonRecord.Read(File.ReadAllText(path), typeof(ProjectMeta), RecordReading.Strict) as ProjectMeta;
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Sync record " + path + " could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether the sync record has an entry for the type and platform (its own flag is not consulted).</summary>
    public static bool IsSynced(SyncTypes syncType, string platform, bool isInterstitial)
    {
        var meta = GetMeta();
        if (meta == null) return false;
        string type = syncType.ToString();
        if (isInterstitial)
            return meta.AdCompleted?.Exists(e => e.SyncType == type && e.Platform == platform) ?? false;
        return meta.CheckList?.Exists(e => e.SyncType == type && e.Platform == platform) ?? false;
    }

    /// <summary>Back to the start values (tests; a fresh process starts there anyway).</summary>
    internal static void ResetIdentity()
    {
        ProjectID = -1;
        Signature = "";
        EnableLogs = false;
        TestAds = false;
        Brand = Brands.Zanthe;
        Platform = Platforms.Google;
        Category = ProjectCategory.Action;
        ConsentAssumedForRun = false;
    }
}
