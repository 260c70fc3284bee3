using System.Numerics;
using Kestra.Core;

namespace Packages.Steering;

/// <summary>
/// Every enabled agent of a world, hashed into square cells of the ground plane once a frame (on the
/// first question of the frame), so that a sensor looks at the few agents around it instead of all of
/// them. Cells hash into a power-of-two bucket table; a bucket shared by two cells only adds candidates
/// that the distance test then drops. No allocation once the tables have grown to the flock's size.
/// </summary>
public sealed class SteeringGrid : IWorldSystem
{
    readonly List<SteeringBody> _bodies = new();
    // What a question reads of a candidate, and of a bucket, side by side: a crowd's questions land all
    // over these tables, and one cache line each is what they cost.
    Slot[] _slots = new Slot[64];
    Bucket[] _buckets = new Bucket[128];

    struct Slot
    {
        public Vector3 Position;
        public float Radius;
        public int Next;
    }

    struct Bucket
    {
        public int Head;
        public int Visited;
    }
    int _visitStamp;
    long _builtFrame = -1;
    bool _dirty = true;
    float _largestRadius;

    /// <summary>Side of a cell; about the distance sensors look, so a question touches a 3 x 3 block.</summary>
    public float CellSize { get; set; } = 2f;

    public int Count => _bodies.Count;

    internal void Add(SteeringBody body)
    {
        if (body.GridIndex >= 0) return;
        body.GridIndex = _bodies.Count;
        _bodies.Add(body);
        _dirty = true;
    }

    internal void Remove(SteeringBody body)
    {
        int i = body.GridIndex;
        if (i < 0 || i >= _bodies.Count || _bodies[i] != body) return;
        int last = _bodies.Count - 1;
        if (i != last)
        {
            _bodies[i] = _bodies[last];
            _bodies[i].GridIndex = i;
        }
        _bodies.RemoveAt(last);
        body.GridIndex = -1;
        _dirty = true;
    }

    void IWorldSystem.SceneUnloading()
    {
        foreach (var b in _bodies) b.GridIndex = -1;
        _bodies.Clear();
        _dirty = true;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (when given) with the agents whose body reaches into the sphere (their centre
    /// within <paramref name="radius"/> plus their own radius), leaving out <paramref name="exclude"/>;
    /// <paramref name="positions"/>, when given, gets their positions as of this frame's hashing.
    /// </summary>
    public int Query(Vector3 centre, float radius, SteeringBody? exclude, List<SteeringBody>? results, List<Vector3>? positions = null)
    {
        results?.Clear();
        positions?.Clear();
        EnsureBuilt();
        if (_bodies.Count == 0 || !(radius >= 0)) return 0;
        int found = 0;
        float reach = radius + _largestRadius;
        float cell = CellSize;
        int x0 = Cell(centre.X - reach, cell), x1 = Cell(centre.X + reach, cell);
        int z0 = Cell(centre.Z - reach, cell), z1 = Cell(centre.Z + reach, cell);
        var buckets = _buckets;
        var slots = _slots;
        int stamp = ++_visitStamp;
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
            {
                ref var bucket = ref buckets[BucketOf(cx, cz)];
                if (bucket.Visited == stamp) continue;
                bucket.Visited = stamp;
                for (int i = bucket.Head; i >= 0; i = slots[i].Next)
                {
                    // Positions and radii come from this frame's table: a candidate's own object is only
                    // touched when it is reported, which keeps a crowded question cheap.
                    ref var slot = ref slots[i];
                    float r = radius + slot.Radius;
                    if (Vector3.DistanceSquared(slot.Position, centre) > r * r) continue;
                    var body = _bodies[i];
                    if (body == exclude) continue;
                    results?.Add(body);
                    positions?.Add(slot.Position);
                    found++;
                }
            }
        return found;
    }

    void EnsureBuilt()
    {
        long frame = World.HasCurrent ? World.Current.Clock.FrameCount : 0;
        if (!_dirty && frame == _builtFrame) return;
        _builtFrame = frame;
        _dirty = false;
        int n = _bodies.Count;
        if (_slots.Length < n) _slots = new Slot[Math.Max(n, _slots.Length * 2)];
        int count = _buckets.Length;
        while (count < 2 * n) count *= 2;
        if (count != _buckets.Length)
        {
            _buckets = new Bucket[count];
            _visitStamp = 0;
        }
        var buckets = _buckets;
        var slots = _slots;
        for (int b = 0; b < buckets.Length; b++) buckets[b].Head = -1;
        int bits = System.Numerics.BitOperations.Log2((uint)count);
        _shift = (bits + 1) / 2;
        _xMask = (1 << _shift) - 1;
        _zMask = (1 << (bits - _shift)) - 1;
        float cell = CellSize;
        _largestRadius = 0;
        for (int i = 0; i < n; i++)
        {
            var body = _bodies[i];
            var p = body.Position;
            ref var slot = ref slots[i];
            slot.Position = p;
            slot.Radius = body.Radius;
            if (body.Radius > _largestRadius) _largestRadius = body.Radius;
            ref var bucket = ref buckets[BucketOf(Cell(p.X, cell), Cell(p.Z, cell))];
            slot.Next = bucket.Head;
            bucket.Head = i;
        }
    }

    static int Cell(float v, float size) => (int)MathF.Floor(v / size);

    int _shift, _xMask, _zMask;

    // The ground plane folded onto a square of buckets, rows of cells in rows of buckets: a question's
    // block of cells reads a few neighbouring lines of the table, and no two cells of a block share a
    // bucket (the table is at least 8 buckets a side), so each cell's agents come out in cell order.
    int BucketOf(int x, int z) => ((z & _zMask) << _shift) | (x & _xMask);
}
