namespace Packages.AdNetworks.AdMob;

/// <summary>One load request: its extras, such as "npa" ("1": non-personalised ads only).</summary>
public sealed class AdAsk
{
    readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>Adds or replaces an extra; answers the request so that calls chain.</summary>
    public AdAsk WithExtra(string key, string value)
    {
        if (!string.IsNullOrEmpty(key)) _extras[key] = value ?? "";
        return this;
    }
}
