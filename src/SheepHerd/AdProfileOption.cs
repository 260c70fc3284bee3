using Kestra.Platform;
using Kestra.Resources;
using Packages.AdNetworks.Sandbox;

namespace SheepHerd;

/// <summary>
/// Chooses the ad networks' behaviour profile for the run: the default under Content/AdNetworks, or the
/// file of <c>--ad-profile FILE</c>. A file the player names and the game cannot use (missing, unreadable,
/// or its content refused, the reason logged) ends the run before it starts (exit 2).
/// </summary>
public static class AdProfileOption
{
    public const string DefaultFile = "AdNetworks/DefaultAdProfile.json";

    public static readonly System.CommandLine.Option<string?> Option =
        HostOption.File("--ad-profile", "behaviour of the simulated ad networks for this run (see \"Ad network profiles\")");

    /// <summary>
    /// Reads and parses the default profile once and throws the answer away, on a worker as the program
    /// starts, so that <see cref="Apply"/> on the main thread finds the reading and parsing code ready.
    /// Logs nothing: whatever is wrong with the file is reported by <see cref="Apply"/>.
    /// </summary>
    public static void Prepare()
    {
        try
        {
            string full = Path.GetFullPath(Path.Combine(ResourceRegistry.ContentRoot, DefaultFile));
            var info = new FileInfo(full);
            if (info.Exists && info.Length <= AdProfileBook.MaxBytes)
                _ = AdProfileBook.Parse(File.ReadAllText(full), full, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Apply reads it again and says what is wrong.
        }
    }

    /// <summary>Loads the default profile, then the run's own file when one is given.</summary>
    public static void Apply(HostOptions options)
    {
        string? path = options.Get(Option);
        var book = AdProfileBook.LoadFile(Path.Combine(ResourceRegistry.ContentRoot, DefaultFile));
        if (book != null) AdProfileBook.Active = book;
        else Log.Error("The default ad profile could not be read; every network fills at once");
        if (path == null) return;
        var chosen = AdProfileBook.LoadFile(path, out string? unreadable);
        if (unreadable != null)
        {
            // A file the player named and the game cannot read ends the run before it starts, as --script does.
            Log.Error("Ad profile " + path + " cannot be read: " + unreadable);
            AppInfo.Quit(HostOptions.ExitBadCommandLine);
            return;
        }
        if (chosen == null)
        {
            // Running on with the default would measure or test something other than what was asked.
            Log.Error("Ad profile " + path + " not used; the run ends");
            AppInfo.Quit(HostOptions.ExitBadCommandLine);
            return;
        }
        AdProfileBook.Active = chosen;
        Log.Info("Ad profile: " + chosen.Source);
    }
}
