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
    public const string Flag = "--ad-profile";
    public const string DefaultFile = "AdNetworks/DefaultAdProfile.json";

    /// <summary>The one place that reads the option from the host's extra options; false when it is malformed.</summary>
    public static bool Apply(IReadOnlyList<string> extra)
    {
        string? path = null;
        for (int i = 0; i < extra.Count; i++)
        {
            if (extra[i] != Flag) continue;
            if (i + 1 >= extra.Count || extra[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(extra[i + 1]))
            {
                Log.Error(Flag + " needs a file");
                return false;
            }
            path = extra[++i];
        }
        var book = AdProfileBook.LoadFile(Path.Combine(ResourceRegistry.ContentRoot, DefaultFile));
        if (book != null) AdProfileBook.Active = book;
        else Log.Error("The default ad profile could not be read; every network fills at once");
        if (path == null) return true;
        var chosen = AdProfileBook.LoadFile(path);
        if (chosen == null)
        {
            Log.Error("Ad profile " + path + " not used; the default stays");
            return true;
        }
        AdProfileBook.Active = chosen;
        Log.Info("Ad profile: " + chosen.Source);
        return true;
    }
}
