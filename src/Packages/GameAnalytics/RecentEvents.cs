using System.Collections;

namespace Packages.GameAnalytics;

/// <summary>
/// The last events the service was asked to send, accepted or refused, oldest first. Read-only
/// for everyone but the service; an inspector can compare <see cref="Total"/> to see whether
/// anything arrived since it last looked.
/// </summary>
public sealed class RecentEvents : IReadOnlyList<AnalyticsEntry>
{
    public const int DefaultCapacity = 64;

    readonly AnalyticsEntry[] _ring;
    int _first;

    internal RecentEvents(int capacity = DefaultCapacity) { _ring = new AnalyticsEntry[capacity]; }

    public int Count { get; private set; }

    public int Capacity => _ring.Length;

    /// <summary>Entries ever recorded, including those that have rolled out of the view.</summary>
    public long Total { get; private set; }

    public AnalyticsEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_first + index) % _ring.Length];
        }
    }

    internal void Add(AnalyticsEntry entry)
    {
        if (Count < _ring.Length)
        {
            _ring[(_first + Count) % _ring.Length] = entry;
            Count++;
        }
        else
        {
            _ring[_first] = entry;
            _first = (_first + 1) % _ring.Length;
        }
        Total++;
    }

    public IEnumerator<AnalyticsEntry> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
