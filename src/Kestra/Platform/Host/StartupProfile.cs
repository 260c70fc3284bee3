using System.Runtime;

namespace Kestra.Platform;

/// <summary>
/// Shortens the way to the first frame of a window run: the methods the runtime had to compile on the
/// way there are recorded in a profile in the cache folder, and the next start compiles them on a
/// background thread, ahead of the main thread that needs them (what the ahead-of-time compiled
/// assemblies cannot hold, such as the framework's collections of our own structs). A missing,
/// stale or broken profile only means the methods are compiled when they are first called.
/// Headless runs, which repeat a test as fast as they can, leave the cache alone. A game whose start
/// differs by mode (online or offline, say) keeps one profile per mode, so that one mode's start does
/// not compile, and hold, what only the other's needs.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "window-start.jitprofile";

    /// <summary>The profile's file for a mode; null is the game's default mode, kept in <see cref="FileName"/>.</summary>
    public static string FileNameFor(string? mode) =>
        string.IsNullOrEmpty(mode) ? FileName : Path.GetFileNameWithoutExtension(FileName) + "-" + mode + Path.GetExtension(FileName);

    /// <summary>Starts using and recording the profile of the mode for a window run; answers the folder it is kept in, or null.</summary>
    public static string? Begin(HostOptions options, string? cacheFolder = null, string? mode = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Headless) return null;
        try
        {
            string folder = cacheFolder ?? AppInfo.CacheFolder;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileNameFor(mode));
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A cache we cannot write costs only time.
            return null;
        }
    }
}
