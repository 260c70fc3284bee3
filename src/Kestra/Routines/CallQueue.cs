using Kestra.Core;

namespace Kestra.Routines;

/// <summary>Delayed and repeating calls, counted in game time, fired in the order they were set up.</summary>
public sealed class CallQueue
{
    sealed class Entry
    {
        public Component Owner = null!;
        public Action Action = null!;
        public string? Name;
        public double Due;
        public float Interval; // < 0: once
        public bool Live = true;
    }

    readonly World _world;
    readonly List<Entry> _entries = new();
    // Spent entries are kept for the next call: a level sets up delayed calls all the time.
    readonly Stack<Entry> _spare = new();
    bool _dirty;

    internal CallQueue(World world) { _world = world; }

    public int Count => _entries.Count;

    internal void Add(Component owner, Action action, string? name, float delay, float interval)
    {
        var clock = _world.Clock;
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Name = name;
        e.Due = clock.GameSinceStart + Math.Max(0, delay);
        e.Interval = interval;
        e.Live = true;
        if (interval >= 0 && delay <= 0)
        {
            // A repeating call with no first delay fires at once, then every interval.
            _entries.Add(e);
            Fire(e);
            return;
        }
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Live && e.Owner == owner && (name == null || e.Name == name)) { e.Live = false; _dirty = true; }
    }

    internal bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Live && e.Owner == owner && (name == null || e.Name == name)) return true;
        return false;
    }

    internal void CancelAllOn(Component owner) => Cancel(owner, null);

    /// <summary>Frame phase: fire calls that are due.</summary>
    internal void Run()
    {
        double now = _world.Clock.GameSinceStart + 1e-9;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (!e.Live || e.Due > now) continue;
            if (!e.Owner.IsLive) { e.Live = false; _dirty = true; continue; }
            // Calls wait while their object is inactive.
            if (!e.Owner.Owner.IsActiveInHierarchy) continue;
            Fire(e);
        }
        if (_dirty) Compact();
    }

    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Live) { _entries[kept++] = e; continue; }
            e.Owner = null!;
            e.Action = null!;
            e.Name = null;
            _spare.Push(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        _dirty = false;
    }

    void Fire(Entry e)
    {
        if (e.Interval >= 0) e.Due += Math.Max(e.Interval, 1e-4);
        else { e.Live = false; _dirty = true; }
        try { e.Action(); }
        catch (Exception ex) { _world.ReportFailure(e.Owner, ex); }
    }

    internal void Clear() { _entries.Clear(); _spare.Clear(); }
}
