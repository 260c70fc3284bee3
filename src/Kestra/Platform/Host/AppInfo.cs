using System.Diagnostics;

namespace Kestra.Platform;

/// <summary>Application services: identity, the persistent data folder, orientation, quit, opening URLs.</summary>
public static class AppInfo
{
    static string? _dataFolder;
    static readonly string[] AllowedSchemes = { "http", "https", "market", "itms-apps", "amzn" };

    public static string CompanyName { get; set; } = "Varnel Interactive";
    public static string ProductName { get; set; } = "Sheep Herd";
    public static string Version { get; set; } = "1.0.0";
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Landscape;

    /// <summary>Headless runs record URLs instead of opening them.</summary>
    public static bool OpenUrlsForReal { get; set; }
    public static List<string> OpenedUrls { get; } = new();

    public static bool QuitRequested { get; private set; }
    public static int QuitCode { get; private set; }

    public static void Quit(int code = 0) { QuitRequested = true; QuitCode = code; }
    internal static void ResetQuit() { QuitRequested = false; QuitCode = 0; }

    /// <summary>
    /// The persistent data folder: an explicit override (--data-dir, SHEEPHERD_DATA_DIR), else
    /// $XDG_DATA_HOME (or ~/.local/share) / company / product.
    /// </summary>
    public static string DataFolder
    {
        get => _dataFolder ??= DefaultDataFolder(Environment.GetEnvironmentVariable("SHEEPHERD_DATA_DIR"), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        set => _dataFolder = Path.GetFullPath(value);
    }

    public static string DefaultDataFolder(string? overrideDir, string? xdgDataHome)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseDir = !string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, CompanyName, ProductName);
    }

    /// <summary>
    /// Where the program keeps what it can make again (nothing in it is the player's): $XDG_CACHE_HOME (or
    /// ~/.cache) / company / product on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string CacheFolder => DefaultCacheFolder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"));

    public static string DefaultCacheFolder(string? xdgCacheHome)
    {
        string baseDir;
        if (!string.IsNullOrWhiteSpace(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)) baseDir = xdgCacheHome;
        else if (OperatingSystem.IsLinux()) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(baseDir, CompanyName, ProductName);
    }

    /// <summary>
    /// Opens an address with the system's opener. Only web and store addresses are accepted, and the
    /// address goes to the opener as one argument, never through a shell.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || Array.IndexOf(AllowedSchemes, uri.Scheme.ToLowerInvariant()) < 0)
        {
            Log.Warning("Refusing to open address: " + (url ?? "(none)"));
            return false;
        }
        OpenedUrls.Add(url);
        if (!OpenUrlsForReal)
        {
            Log.Info("Open URL: " + url);
            return true;
        }
        try
        {
            string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("Could not open " + url + ": " + e.Message);
            return false;
        }
    }
}
