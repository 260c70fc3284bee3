namespace Kestra.Physics;

public sealed partial class PhysicsWorld
{
    // The near pairs come out of a uniform grid on the ground plane, so that a collider is tested only
    // against those in its own cells, however many there are in the world. The sort along one axis stays
    // (it is near linear, the order barely changing from step to step) because it fixes the order in
    // which pairs are handed on: each collider's partners in sort order, colliders in sort order. The
    // solver's result depends on that order, so the grid changes nothing but the cost.

    /// <summary>Side of a broad-phase cell; about twice a sheep or a rock, so most colliders sit in one to four cells.</summary>
    const float CellSize = 2f;

    /// <summary>Colliders over more cells than this (the ground) are not put in the grid but tested against everyone.</summary>
    const int MaxCellsPerCollider = 64;

    int[] _large = new int[16];
    int _largeCount;

    // Grid entries: the sorted index of a collider in one cell, chained per bucket.
    GridEntry[] _entries = new GridEntry[256];
    int _entryCount;
    int[] _buckets = new int[256];

    int[] _partners = new int[32];

    /// <summary>How many colliders ahead of the sweep their records are fetched.</summary>
    const int FetchAhead = 6;

    /// <summary>
    /// From this many colliders on the step fetches records ahead (<see cref="Core.CacheHint"/>). Below it
    /// the records stay in the cache from step to step and the hints only cost: measured on the flock,
    /// they slowed 50 to 2,000 sheep by about 4% and sped up 20,000 by about 10%.
    /// </summary>
    const int FetchFrom = 8192;

    /// <summary>This step fetches ahead.</summary>
    bool _fetch;

    /// <summary>Hands every pair of overlapping fat boxes to <see cref="Candidate"/>, in sweep order.</summary>
    void FindPairs(int n, float dt)
    {
        BuildGrid(n);
        var sweep = _sweep;
        var entries = _entries;
        var order = _order;
        bool fetch = _fetch;
        for (int i = 0; i < n; i++)
        {
            // The sweep visits colliders far apart in memory one after another (in order along one axis,
            // anywhere along the other): start loading a later one's record and grid bucket now.
            if (fetch && i + FetchAhead < n)
            {
                ref var ahead = ref sweep[i + FetchAhead];
                Core.CacheHint.Fetch(ref _proxies[order[i + FetchAhead]]);
                if (!ahead.IsLarge) Core.CacheHint.Fetch(ref _buckets[Bucket(ahead.CellX0, ahead.CellZ0)]);
                // Fetched a few colliders ago, so its body's slot is at hand by now.
                int slot = _proxies[order[i + FetchAhead / 2]].BodySlot;
                if (slot >= 0) Core.CacheHint.Fetch(ref _solver[slot]);
            }
            ref var me = ref sweep[i];
            float lo0 = me.Min0, hi0 = me.Max0, lo1 = me.Min1, hi1 = me.Max1, loY = me.MinY, hiY = me.MaxY;
            int count = 0;
            if (me.IsLarge)
            {
                // Everything after it in sort order that reaches it, as the sweep would have found.
                for (int j = i + 1; j < n && sweep[j].Min0 <= hi0; j++)
                {
                    ref var o = ref sweep[j];
                    if (o.Min1 > hi1 || o.Max1 < lo1 || o.MinY > hiY || o.MaxY < loY) continue;
                    AddPartner(ref count, j);
                }
            }
            else
            {
                int x0 = me.CellX0, x1 = me.CellX1, z0 = me.CellZ0, z1 = me.CellZ1;
                for (int cx = x0; cx <= x1; cx++)
                    for (int cz = z0; cz <= z1; cz++)
                    {
                        for (int e = _buckets[Bucket(cx, cz)]; e >= 0; e = entries[e].Next)
                        {
                            ref var entry = ref entries[e];
                            int j = entry.Rank;
                            if (j <= i || entry.X != cx || entry.Z != cz) continue;
                            ref var o = ref sweep[j];
                            // A pair sharing several cells is taken in the first of them only.
                            if (cx != Math.Max(x0, o.CellX0) || cz != Math.Max(z0, o.CellZ0)) continue;
                            if (o.Min0 > hi0 || o.Max0 < lo0 || o.Min1 > hi1 || o.Max1 < lo1 || o.MinY > hiY || o.MaxY < loY) continue;
                            AddPartner(ref count, j);
                        }
                    }
                for (int l = 0; l < _largeCount; l++)
                {
                    int j = _large[l];
                    if (j <= i) continue;
                    ref var o = ref sweep[j];
                    if (o.Min0 > hi0 || o.Max0 < lo0 || o.Min1 > hi1 || o.Max1 < lo1 || o.MinY > hiY || o.MaxY < loY) continue;
                    AddPartner(ref count, j);
                }
                SortPartners(count);
            }
            int self = order[i];
            // All the partners' records and pair slots load at once rather than one after another.
            if (fetch) FetchPartners(self, count);
            for (int k = 0; k < count; k++) Candidate(self, order[_partners[k]], dt);
        }
    }

    /// <summary>Starts loading what the narrow phase reads of a collider's partners: their records, bodies and pairs.</summary>
    void FetchPartners(int self, int count)
    {
        var order = _order;
        for (int k = 0; k < count; k++)
        {
            int other = order[_partners[k]];
            Core.CacheHint.Fetch(ref _proxies[other]);
            _pairMap.Fetch(PairMap.Key(Math.Min(self, other), Math.Max(self, other)));
        }
        // The records asked for above arrive together; what they lead to is fetched in a second round.
        for (int k = 0; k < count; k++)
        {
            int other = order[_partners[k]];
            int slot = _proxies[other].BodySlot;
            if (slot >= 0) Core.CacheHint.Fetch(ref _solver[slot]);
            int pair = _pairMap.Get(PairMap.Key(Math.Min(self, other), Math.Max(self, other)));
            if (pair >= 0) Core.CacheHint.Fetch(ref _pairs[pair]);
        }
    }

    void AddPartner(ref int count, int j)
    {
        if (count == _partners.Length) Array.Resize(ref _partners, _partners.Length * 2);
        _partners[count++] = j;
    }

    /// <summary>Few partners each, nearly in order already: insertion sort.</summary>
    void SortPartners(int count)
    {
        var a = _partners;
        for (int i = 1; i < count; i++)
        {
            int v = a[i], j = i - 1;
            while (j >= 0 && a[j] > v) { a[j + 1] = a[j]; j--; }
            a[j + 1] = v;
        }
    }

    void BuildGrid(int n)
    {
        var sweep = _sweep;
        bool alongX = _axis == 0;
        _largeCount = 0;
        _entryCount = 0;
        long entries = 0;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref sweep[i];
            float minX = alongX ? s.Min0 : s.Min1, maxX = alongX ? s.Max0 : s.Max1;
            float minZ = alongX ? s.Min1 : s.Min0, maxZ = alongX ? s.Max1 : s.Max0;
            if (!Cells(minX, maxX, out int x0, out int x1) || !Cells(minZ, maxZ, out int z0, out int z1)
                || ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerCollider)
            {
                s.IsLarge = true;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            s.IsLarge = false;
            s.CellX0 = x0; s.CellX1 = x1; s.CellZ0 = z0; s.CellZ1 = z1;
            entries += ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        }

        if (_entries.Length < entries)
        {
            int size = _entries.Length;
            while (size < entries) size *= 2;
            _entries = new GridEntry[size];
        }
        int buckets = _buckets.Length;
        while (buckets < 2 * entries) buckets *= 2;
        if (buckets != _buckets.Length) _buckets = new int[buckets];
        Array.Fill(_buckets, -1);
        int bits = System.Numerics.BitOperations.Log2((uint)buckets);
        _bucketShift = (bits + 1) / 2;
        _bucketXMask = (1 << _bucketShift) - 1;
        _bucketZMask = (1 << (bits - _bucketShift)) - 1;
        var list = _entries;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref sweep[i];
            if (s.IsLarge) continue;
            for (int cx = s.CellX0; cx <= s.CellX1; cx++)
                for (int cz = s.CellZ0; cz <= s.CellZ1; cz++)
                {
                    int e = _entryCount++;
                    int b = Bucket(cx, cz);
                    list[e] = new GridEntry { Rank = i, X = cx, Z = cz, Next = _buckets[b] };
                    _buckets[b] = e;
                }
        }
    }

    /// <summary>The cell range of an interval; false when it is too wide or not a number (such colliders go on the large list).</summary>
    static bool Cells(float lo, float hi, out int c0, out int c1)
    {
        c0 = c1 = 0;
        float a = MathF.Floor(lo / CellSize), b = MathF.Floor(hi / CellSize);
        if (!(a >= -1e6f && b <= 1e6f && a <= b)) return false;
        c0 = (int)a;
        c1 = (int)b;
        return c1 - c0 < MaxCellsPerCollider;
    }

    int _bucketShift, _bucketXMask, _bucketZMask;

    // The table is the ground plane folded onto a square of buckets, rows of cells in rows of buckets:
    // a collider's cells and its neighbours' sit side by side in memory, so a crowd's lookups stay in a
    // few cache lines. Far cells that fold onto the same bucket only add entries the cell test drops.
    int Bucket(int x, int z) => ((z & _bucketZMask) << _bucketShift) | (x & _bucketXMask);
}
