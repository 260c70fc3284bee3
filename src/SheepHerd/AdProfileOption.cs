using Kestra.Platform;
using Kestra.Resources;
using Packages.AdNetworks.Sandbox;

namespace SheepHerd;

/// <summary>
/// Chooses the ad networks' behaviour profile for the run: the default under Content/AdNetworks, or the
/// file of <c>--ad-profile FILE</c>. A refused file (its reason is logged) leaves the default in place.
/// </summary>
public static class AdProfileOption
{
    public const string DefaultFile = "AdNetworks/DefaultAdProfile.json";

    public static readonly System.CommandLine.Option<string?> Option =
        HostOption.File("--ad-profile", "behaviour of the simulated ad networks for this run (see \"Ad network profiles\")");

    /// <summary>Loads the default profile, then the run's own file when one is given.</summary>
    public static void Apply(HostOptions options)
    {
        string? path = options.Get(Option);
        var book = AdProfileBook.LoadFile(Path.Combine(ResourceRegistry.ContentRoot, DefaultFile));
        if (book != null) AdProfileBook.Active = book;
        else Log.Error("The default ad profile could not be read; every network fills at once");
        if (path == null) return;
        var chosen = AdProfileBook.LoadFile(path);
        if (chosen == null)
        {
            Log.Error("Ad profile " + path + " not used; the default stays");
            return;
        }
        AdProfileBook.Active = chosen;
        Log.Info("Ad profile: " + chosen.Source);
    }
}
