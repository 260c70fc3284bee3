namespace VarnelInteractive.Shared;

/// <summary>
/// What the start-up fetch got from the configuration server, one entry per answer, oldest first: the
/// read-only view of the configuration that the ad inspector shows. The fetch writes it; a fresh run (or
/// a test) starts it empty.
/// </summary>
public static class ConfigFetchLog
{
    /// <summary>A run makes a handful of requests; a runaway caller cannot grow it past this.</summary>
    public const int Kept = 64;

    static readonly List<ConfigFetchEntry> _entries = new();

    public static IReadOnlyList<ConfigFetchEntry> Entries => _entries;

    /// <summary>The last answer of that kind that replaced built-in settings, if any.</summary>
    public static ConfigFetchEntry? LastApplied(ConfigRequestKind kind)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Kind == kind && _entries[i].Applied) return _entries[i];
        return null;
    }

    internal static void Add(ConfigFetchEntry entry)
    {
        if (_entries.Count >= Kept) _entries.RemoveAt(0);
        _entries.Add(entry);
    }

    internal static void Clear() => _entries.Clear();
}
