using System.Collections.Concurrent;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace ConfigServer;

/// <summary>
/// The read-mostly answers of the game's requests kept in memory in front of a shared database, and
/// dropped whole whenever the database says something changed. It caches only while it is told
/// changes (<see cref="Listening"/>): a replica that has lost its notifications reads the database.
/// Nothing expires by time, so a stale answer could only come from a missed notification.
/// </summary>
internal sealed class CachedConfigStore(IConfigStore inner, ServerMetrics metrics) : IConfigStore
{
    // Past this many answers the cache starts afresh: project numbers come from outside, so keys are bounded here.
    const int MaxAnswers = 8192;

    readonly ConcurrentDictionary<Key, object?> _answers = new();
    long _generation;
    volatile bool _listening;

    readonly record struct Key(char Kind, int Id, Platforms Platform, string Extra);

    /// <summary>Whether changes are being told; setting it either way drops every answer.</summary>
    public bool Listening
    {
        get => _listening;
        set
        {
            _listening = value;
            Drop();
        }
    }

    /// <summary>Forgets every answer; a read in flight at the time does not put its answer back.</summary>
    public void Drop()
    {
        Interlocked.Increment(ref _generation);
        _answers.Clear();
    }

    T Cached<T>(Key key, Func<T> read, Func<T, bool>? keep = null)
    {
        if (_listening && _answers.TryGetValue(key, out object? found))
        {
            metrics.Cache.WithLabels("hit").Inc();
            return (T)found!;
        }
        metrics.Cache.WithLabels("miss").Inc();
        long generation = Interlocked.Read(ref _generation);
        T value = read();
        if (!_listening || (keep != null && !keep(value))) return value;
        if (_answers.Count >= MaxAnswers) _answers.Clear();
        _answers[key] = value;
        // A change told while this read ran may predate what it read: take it out again.
        if (Interlocked.Read(ref _generation) != generation) _answers.TryRemove(key, out _);
        return value;
    }

    public ProjectRow? FindProject(int id) => Cached(new Key('f', id, default, ""), () => inner.FindProject(id));

    // Only an answer to a right signature is kept, so wrong guesses neither fill the cache nor skip the check.
    public CreativeList CreativesFor(string signature, IReadOnlyList<int> titles, Platforms platform) =>
        Cached(new Key('c', 0, platform, signature + "|" + string.Join(',', titles)), () => inner.CreativesFor(signature, titles, platform), v => v.SignatureMatches);

    public ORVVariables? ProjectRecord(int id, Platforms platform) => Cached(new Key('r', id, platform, ""), () => inner.ProjectRecord(id, platform));

    public List<AdPlacementsServer> Placements(int id, Platforms platform) => Cached(new Key('p', id, platform, ""), () => inner.Placements(id, platform));

    public List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform) => Cached(new Key('n', id, platform, ""), () => inner.NetworkRows(id, platform));

    public List<int> Promotions(int id, Platforms platform) => Cached(new Key('o', id, platform, ""), () => inner.Promotions(id, platform));

    public List<PromoText> PromoTexts(IEnumerable<int> titles)
    {
        var list = titles as IReadOnlyCollection<int> ?? titles.ToList();
        return Cached(new Key('t', 0, default, string.Join(',', list)), () => inner.PromoTexts(list));
    }

    public RegionAnswer Region() => Cached(new Key('g', 0, default, ""), inner.Region);

    public bool Reachable() => inner.Reachable();

    public void Dispose() => inner.Dispose();
}
