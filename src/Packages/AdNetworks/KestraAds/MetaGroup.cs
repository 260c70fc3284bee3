namespace Packages.AdNetworks.KestraAds;

/// <summary>A group of meta-data values for the SDK, such as group "gdpr", key "consent", value "True".</summary>
public sealed class MetaGroup
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public MetaGroup(string category) { Category = category ?? ""; }

    public string Category { get; }
    public IReadOnlyDictionary<string, string> Values => _values;

    public MetaGroup Set(string key, object? value)
    {
        if (!string.IsNullOrEmpty(key)) _values[key] = Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return this;
    }
}
