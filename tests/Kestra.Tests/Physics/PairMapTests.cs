using Kestra.Physics;

namespace Kestra.Tests.Physics;

/// <summary>The pair map answers as a dictionary would, through growth and removals that shift probe chains.</summary>
public class PairMapTests
{
    [Theory]
    // Small table that grows many times; many keys of one proxy (clustered probes); removals of most keys.
    [InlineData(1, 3000, 40, 1)]
    [InlineData(1024, 5000, 7, 2)]
    [InlineData(16, 2000, 2000, 3)]
    public void Lookups_match_a_dictionary_after_random_sets_and_removes(int capacity, int operations, int proxies, int seed)
    {
        var map = new PairMap(capacity);
        var expected = new Dictionary<long, int>();
        var random = new Random(seed);
        var keys = new List<long>();
        for (int op = 0; op < operations; op++)
        {
            long key = PairMap.Key(random.Next(proxies), random.Next(proxies));
            if (random.Next(3) == 0 && keys.Count > 0)
            {
                // Remove one that is there, or now and then one that never was.
                long gone = random.Next(4) == 0 ? key : keys[random.Next(keys.Count)];
                map.Remove(gone);
                expected.Remove(gone);
                keys.Remove(gone);
            }
            else
            {
                map.Set(key, op);
                if (!expected.ContainsKey(key)) keys.Add(key);
                expected[key] = op;
            }
            if (op % 97 == 0) AssertSame(map, expected, proxies);
        }
        AssertSame(map, expected, proxies);
    }

    static void AssertSame(PairMap map, Dictionary<long, int> expected, int proxies)
    {
        Assert.Equal(expected.Count, map.Count);
        foreach (var (key, value) in expected) Assert.Equal(value, map.Get(key));
        for (int a = 0; a < Math.Min(proxies, 60); a++)
            for (int b = 0; b < Math.Min(proxies, 60); b++)
            {
                long key = PairMap.Key(a, b);
                if (!expected.ContainsKey(key)) Assert.Equal(-1, map.Get(key));
            }
    }
}
