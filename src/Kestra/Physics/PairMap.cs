/*
 * Probes linearly over two parallel arrays whose length is a power of two, so a mask does the work
 * of a modulo. Get, Set and Remove start at a key's home slot and walk forward until they meet the
 * key or an empty slot; the walk ends because Set keeps at least half of the slots empty.
 * PhysicsWorld stores each pair's index in its pair array here, so it must call Set again whenever
 * a pair changes place.
 */
namespace Kestra.Physics;

/// <summary>
/// Open-addressing map from a pair key to a pair index. The step looks up every near pair, so this
/// avoids the dictionary's overhead and never allocates once it has grown to the working size.
/// </summary>
internal sealed class PairMap
{
    long[] _keys;
    int[] _values;
    int _count;
    int _mask;
    /// <summary>
    /// Equals Key(-1, -1), so that pair of ids can never be stored; valid proxy ids are not
    /// negative.
    /// </summary>
    const long Empty = -1;

    public PairMap(int capacity = 1024)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        _keys = new long[size];
        _values = new int[size];
        Array.Fill(_keys, Empty);
        _mask = size - 1;
    }

    public int Count => _count;

    public static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 33);
    }

    public int Get(long key)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = _keys[i];
            if (k == key) return _values[i];
            if (k == Empty) return -1;
            i = (i + 1) & _mask;
        }
    }

    public void Set(long key, int value)
    {
        // With 16 slots the ninth key doubles the table.
        if ((_count + 1) * 2 > _keys.Length) Grow();
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = _keys[i];
            if (k == key) { _values[i] = value; return; }
            if (k == Empty) { _keys[i] = key; _values[i] = value; _count++; return; }
            i = (i + 1) & _mask;
        }
    }

    public void Remove(long key)
    {
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = _keys[i];
            if (k == Empty) return;
            if (k == key) break;
            i = (i + 1) & _mask;
        }
        // Backward-shift deletion keeps probe chains intact without tombstones.
        int hole = i;
        int j = i;
        while (true)
        {
            j = (j + 1) & _mask;
            long k = _keys[j];
            if (k == Empty) break;
            int home = Hash(k) & _mask;
            // An entry must stay if its home lies after the hole and up to j, since Get would then
            // start past it. With hole 3 and j 5, home 4 stays and home 3 moves; the second case
            // handles a probe run that wraps round the end.
            bool movable = hole <= j ? (home <= hole || home > j) : (home <= hole && home > j);
            if (movable)
            {
                _keys[hole] = k;
                _values[hole] = _values[j];
                hole = j;
            }
        }
        _keys[hole] = Empty;
        _count--;
    }

    public void Clear()
    {
        Array.Fill(_keys, Empty);
        _count = 0;
    }

    void Grow()
    {
        var oldKeys = _keys; var oldValues = _values;
        _keys = new long[oldKeys.Length * 2];
        _values = new int[oldKeys.Length * 2];
        Array.Fill(_keys, Empty);
        _mask = _keys.Length - 1;
        _count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldKeys[i] != Empty) Set(oldKeys[i], oldValues[i]);
    }
}
