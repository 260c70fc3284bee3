using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace ConfigServer;

/// <summary>
/// What the game's requests read from the server's data, whichever database holds it (SQLite
/// embedded, PostgreSQL for replicas) and whether a cache sits in front.
/// </summary>
internal interface IConfigStore : IDisposable
{
    ProjectRow? FindProject(int id);

    /// <summary>
    /// The creative-list request's reads in one snapshot: the signature against every project, then
    /// each title's existence, then the files, stopping at the first refusal.
    /// </summary>
    CreativeList CreativesFor(string signature, IReadOnlyList<int> titles, Platforms platform);

    ORVVariables? ProjectRecord(int id, Platforms platform);

    List<AdPlacementsServer> Placements(int id, Platforms platform);

    List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform);

    List<int> Promotions(int id, Platforms platform);

    List<PromoText> PromoTexts(IEnumerable<int> titles);

    /// <summary>What the region service answers, as the console or the command line last set it.</summary>
    RegionAnswer Region();

    /// <summary>Whether the database answers a query now (the health check); never throws.</summary>
    bool Reachable();
}

internal sealed record ProjectRow(int Id, string Name, byte[] Salt, byte[] Hash);

/// <summary>What the creative-list request finds: whether the signature is any project's, the first title that is no project, the files.</summary>
internal readonly record struct CreativeList(bool SignatureMatches, int? UnknownTitle, List<CrossPromoURL>? Files);
