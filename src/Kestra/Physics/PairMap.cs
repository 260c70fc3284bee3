namespace Kestra.Physics;

/// <summary>
/// Open-addressing map from a pair key to a pair index. The step looks up every near pair, so this
/// avoids the dictionary's overhead and never allocates once it has grown to the working size. A key
/// and its value sit side by side: in a big crowd every lookup lands somewhere new, and one cache line
/// is what it then costs.
/// </summary>
internal sealed class PairMap
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 4)]
    struct Entry
    {
        public long Key;
        public int Value;
    }

    Entry[] _entries;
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
        _entries = NewTable(size);
        _mask = size - 1;
    }

    static Entry[] NewTable(int size)
    {
        var t = new Entry[size];
        for (int i = 0; i < t.Length; i++) t[i].Key = Empty;
        return t;
    }

    public int Count => _count;

    public static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 33);
    }

    /// <summary>Starts loading where <paramref name="key"/> would be looked up.</summary>
    public void Fetch(long key) => Core.CacheHint.Fetch(ref _entries[Hash(key) & _mask]);

    public int Get(long key)
    {
        var t = _entries;
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = t[i].Key;
            if (k == key) return t[i].Value;
            if (k == Empty) return -1;
            i = (i + 1) & _mask;
        }
    }

    public void Set(long key, int value)
    {
        if ((_count + 1) * 2 > _entries.Length) Grow();
        var t = _entries;
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = t[i].Key;
            if (k == key) { t[i].Value = value; return; }
            if (k == Empty) { t[i].Key = key; t[i].Value = value; _count++; return; }
            i = (i + 1) & _mask;
        }
    }

    public void Remove(long key)
    {
        var t = _entries;
        int i = Hash(key) & _mask;
        while (true)
        {
            long k = t[i].Key;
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
            long k = t[j].Key;
            if (k == Empty) break;
            int home = Hash(k) & _mask;
            bool movable = hole <= j ? (home <= hole || home > j) : (home <= hole && home > j);
            if (movable)
            {
                t[hole] = t[j];
                hole = j;
            }
        }
        t[hole].Key = Empty;
        _count--;
    }

    public void Clear()
    {
        var t = _entries;
        for (int i = 0; i < t.Length; i++) t[i].Key = Empty;
        _count = 0;
    }

    void Grow()
    {
        var old = _entries;
        _entries = NewTable(old.Length * 2);
        _mask = _entries.Length - 1;
        _count = 0;
        for (int i = 0; i < old.Length; i++)
            if (old[i].Key != Empty) Set(old[i].Key, old[i].Value);
    }
}
