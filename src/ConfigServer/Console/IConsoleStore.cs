namespace ConfigServer.AdminConsole;

/// <summary>
/// What the console reads and changes in the server's data. Every change runs in one transaction
/// together with its audit entry, so a change is either saved and logged or not made at all.
/// </summary>
public interface IConsoleStore
{
    IReadOnlyList<TitleSummary> Titles();

    /// <summary>One title on one platform with everything the game's requests answer from it; null when it is not sold there.</summary>
    TitleRecord? Title(int id, string platform);

    PromotedTitle? Promoted(int id);

    IReadOnlyList<AuditEntry> Audit(int limit);

    void SaveRecord(string who, int id, string platform, PlatformSwitches record);

    void SavePlacements(string who, int id, string platform, IReadOnlyList<PlacementRow> rows);

    /// <summary>Replaces one network sequence (all its rows, in order); a new list number when <paramref name="listId"/> is 0.</summary>
    void SaveSequence(string who, int id, string platform, int listId, SequenceRows sequence);

    void DeleteSequence(string who, int id, string platform, int listId);

    void SavePromotions(string who, int id, string platform, IReadOnlyList<int> promoted);

    void SaveSentences(string who, int id, IReadOnlyList<string> sentences);

    void AddCreative(string who, int id, int adType, string fileLink);

    void DeleteCreative(string who, int id, string fileLink);

    /// <summary>Writes an entry for a change kept outside the database.</summary>
    void Note(string who, string what, string before, string after);

    /// <summary>What the region service answers.</summary>
    RegionAnswer Region();

    /// <summary>Changes what the region service answers, with its audit entry.</summary>
    void SaveRegion(string who, RegionAnswer answer);
}

public sealed record TitleSummary(int Id, string Name, string Brand, string Category, IReadOnlyList<string> Platforms);

public sealed record PlatformSwitches(string StoreUrl, bool TestAds, bool ShowAds, bool ShowCrossPromo, bool EnableLog,
    int CampaignType, int CampaignOverride, int? FullScreenAdInterval);

public sealed record PlacementRow(string Placement, string PlacementType, int Use);

public sealed record SequenceRows(string Placement, string IterationType, int Adtype, IReadOnlyList<string> Networks);

public sealed record TitleRecord(int Id, string Name, string Platform, PlatformSwitches Switches, IReadOnlyList<PlacementRow> Placements,
    IReadOnlyList<(int ListId, SequenceRows Rows)> Sequences, IReadOnlyList<int> Promotes);

public sealed record Creative(int AdType, string FileLink);

public sealed record PromotedTitle(int Id, string Name, IReadOnlyList<string> Sentences, IReadOnlyList<Creative> Creatives);

public sealed record AuditEntry(long Id, DateTimeOffset At, string Who, string What, string Before, string After);
