namespace Kestra.Raylib;

/// <summary>
/// What the mesh and texture caches share: entries by our resource id, stamped with the frame they
/// were last drawn in, and freed once nothing drew them for a while.
/// </summary>
internal abstract class GpuCache<TEntry> : IDisposable where TEntry : GpuCache<TEntry>.Slot
{
    const int EvictAfterFrames = 600;
    const int SweepEveryFrames = 300;

    internal abstract class Slot
    {
        public int Version;
        public long LastUsed;
    }

    protected readonly Dictionary<int, TEntry> Entries = new();
    readonly List<int> _evict = new();
    long _frame;

    public int Count => Entries.Count;

    /// <summary>Frees the card's copy of an entry.</summary>
    protected abstract void Release(TEntry entry);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        foreach (var (id, e) in Entries) if (_frame - e.LastUsed > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict)
        {
            Release(Entries[id]);
            Entries.Remove(id);
        }
        _evict.Clear();
    }

    protected void MarkUsed(TEntry entry) => entry.LastUsed = _frame;

    public void Dispose()
    {
        foreach (var e in Entries.Values) Release(e);
        Entries.Clear();
    }
}
