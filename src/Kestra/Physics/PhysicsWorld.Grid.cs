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

    int[] _cellX0 = new int[64], _cellX1 = new int[64], _cellZ0 = new int[64], _cellZ1 = new int[64];
    int[] _large = new int[16];
    int _largeCount;
    bool[] _isLarge = new bool[64];

    // Grid entries: the sorted index of a collider in one cell, chained per bucket.
    int[] _entryRank = new int[256], _entryX = new int[256], _entryZ = new int[256], _entryNext = new int[256];
    int _entryCount;
    int[] _buckets = new int[256];

    int[] _partners = new int[32];

    /// <summary>Hands every pair of overlapping fat boxes to <see cref="Candidate"/>, in sweep order.</summary>
    void FindPairs(int n, float dt)
    {
        BuildGrid(n);
        var min0 = _sMin0; var max0 = _sMax0; var min1 = _sMin1; var max1 = _sMax1; var minY = _sMinY; var maxY = _sMaxY;
        int mask = _buckets.Length - 1;
        for (int i = 0; i < n; i++)
        {
            float lo0 = min0[i], hi0 = max0[i], lo1 = min1[i], hi1 = max1[i], loY = minY[i], hiY = maxY[i];
            int count = 0;
            if (_isLarge[i])
            {
                // Everything after it in sort order that reaches it, as the sweep would have found.
                for (int j = i + 1; j < n && min0[j] <= hi0; j++)
                {
                    if (min1[j] > hi1 || max1[j] < lo1 || minY[j] > hiY || maxY[j] < loY) continue;
                    AddPartner(ref count, j);
                }
            }
            else
            {
                int x0 = _cellX0[i], x1 = _cellX1[i], z0 = _cellZ0[i], z1 = _cellZ1[i];
                for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++)
                {
                    for (int e = _buckets[Hash(cx, cz) & mask]; e >= 0; e = _entryNext[e])
                    {
                        int j = _entryRank[e];
                        if (j <= i || _entryX[e] != cx || _entryZ[e] != cz) continue;
                        // A pair sharing several cells is taken in the first of them only.
                        if (cx != Math.Max(x0, _cellX0[j]) || cz != Math.Max(z0, _cellZ0[j])) continue;
                        if (min0[j] > hi0 || max0[j] < lo0 || min1[j] > hi1 || max1[j] < lo1 || minY[j] > hiY || maxY[j] < loY) continue;
                        AddPartner(ref count, j);
                    }
                }
                for (int l = 0; l < _largeCount; l++)
                {
                    int j = _large[l];
                    if (j <= i) continue;
                    if (min0[j] > hi0 || max0[j] < lo0 || min1[j] > hi1 || max1[j] < lo1 || minY[j] > hiY || maxY[j] < loY) continue;
                    AddPartner(ref count, j);
                }
                SortPartners(count);
            }
            for (int k = 0; k < count; k++) Candidate(_order[i], _order[_partners[k]], dt);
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
        if (_cellX0.Length < n)
        {
            int size = Math.Max(n, _cellX0.Length * 2);
            _cellX0 = new int[size]; _cellX1 = new int[size]; _cellZ0 = new int[size]; _cellZ1 = new int[size];
            _isLarge = new bool[size];
        }
        bool alongX = _axis == 0;
        var minX = alongX ? _sMin0 : _sMin1; var maxX = alongX ? _sMax0 : _sMax1;
        var minZ = alongX ? _sMin1 : _sMin0; var maxZ = alongX ? _sMax1 : _sMax0;
        _largeCount = 0;
        _entryCount = 0;
        long entries = 0;
        for (int i = 0; i < n; i++)
        {
            if (!Cells(minX[i], maxX[i], out int x0, out int x1) || !Cells(minZ[i], maxZ[i], out int z0, out int z1)
                || ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerCollider)
            {
                _isLarge[i] = true;
                if (_largeCount == _large.Length) Array.Resize(ref _large, _large.Length * 2);
                _large[_largeCount++] = i;
                continue;
            }
            _isLarge[i] = false;
            _cellX0[i] = x0; _cellX1[i] = x1; _cellZ0[i] = z0; _cellZ1[i] = z1;
            entries += ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        }

        if (_entryRank.Length < entries)
        {
            int size = _entryRank.Length;
            while (size < entries) size *= 2;
            _entryRank = new int[size]; _entryX = new int[size]; _entryZ = new int[size]; _entryNext = new int[size];
        }
        int buckets = _buckets.Length;
        while (buckets < 2 * entries) buckets *= 2;
        if (buckets != _buckets.Length) _buckets = new int[buckets];
        Array.Fill(_buckets, -1);
        int mask = buckets - 1;
        for (int i = 0; i < n; i++)
        {
            if (_isLarge[i]) continue;
            for (int cx = _cellX0[i]; cx <= _cellX1[i]; cx++)
            for (int cz = _cellZ0[i]; cz <= _cellZ1[i]; cz++)
            {
                int e = _entryCount++;
                int b = Hash(cx, cz) & mask;
                _entryRank[e] = i; _entryX[e] = cx; _entryZ[e] = cz;
                _entryNext[e] = _buckets[b];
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

    // Neighbouring cells spread over the table (a plain xor of products lines rows of cells up in few buckets).
    static int Hash(int x, int z)
    {
        uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (int)(h & int.MaxValue);
    }
}
