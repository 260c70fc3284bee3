/*
 * Runs each case once per kind of database that Databases lists, with the kind's name as the
 * test's argument. Open turns that name into a freshly seeded database, and the test then reads
 * through db.Config and changes through db.Console. Reading a value before changing it is
 * deliberate in several cases: it fills the cache, so a stale entry would show up in the read
 * afterwards. Dispose closes what Open collected in _open before it deletes the folder.
 */
using ConfigServer.AdminConsole;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Replicas;

/// <summary>
/// The stores' contract, the same cases on every database the server runs on: the embedded SQLite
/// file, PostgreSQL, and PostgreSQL behind a replica's cache (which must never answer what a change
/// on this replica has replaced). PostgreSQL rows are left out where it is not installed; the
/// PostgreSQL-only tests then say so by skipping.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreContractTests(PostgresFixture pg) : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("configserver-contract-").FullName;
    readonly List<IDisposable> _open = new();

    /// <summary>
    /// Looks at the installed binaries without touching the cluster, so listing the rows starts no
    /// server.
    /// </summary>
    public static TheoryData<string> Databases()
    {
        var rows = new TheoryData<string> { "sqlite" };
        if (Installed.PostgresBin != null)
        {
            rows.Add("postgres");
            rows.Add("postgres-cached");
        }
        return rows;
    }

    /// <summary>
    /// The kinds "postgres" and "postgres-cached" differ just in the metrics passed to
    /// ServerDatabase.Open. For "sqlite" the database is null and pg.Cluster is not touched, so
    /// that row runs without PostgreSQL.
    /// </summary>
    ServerDatabase Open(string kind)
    {
        string seed = Path.Combine(_root, "seed.json");
        File.WriteAllText(seed, ServerFixture.Seed());
        var options = new ConfigServerOptions
        {
            DataFolder = Path.Combine(_root, kind),
            SeedFile = seed,
            Database = kind == "sqlite" ? null : pg.Cluster.NewDatabase(),
        };
        var db = ServerDatabase.Open(options, kind == "postgres-cached" ? new ServerMetrics(kind) : null);
        _open.Add(db);
        db.Listening.Wait(TimeSpan.FromSeconds(10));
        return db;
    }

    public void Dispose()
    {
        // The databases are closed first, because their data folders lie under the folder deleted
        // next.
        foreach (var d in _open) d.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void Seeded_reads_answer_the_seed_in_its_order(string kind)
    {
        var db = Open(kind);
        for (int pass = 0; pass < 2; pass++) // the second pass reads what a cache kept
        {
            var s = db.Config;
            var record = s.ProjectRecord(1, Platforms.Google)!;
            // The full-screen interval is unset in the seed and must come back as null, not as 0.
            Assert.Equal((true, false, true, false, 2, 1, (int?)null),
                (record.TestAds, record.ShowAds, record.ShowCrossPromo, record.EnableLog, record.CampaignType, record.CampaignOverride, record.FullScreenAdInterval));
            // Project 3 exists but has no record for Google, which reads as null rather than as an
            // error.
            Assert.Null(s.ProjectRecord(3, Platforms.Google));
            Assert.Equal(["PauseScreen:CrossPromo:0", "MainMenu:Both:1"], s.Placements(1, Platforms.Google).Select(p => p.Placement + ":" + p.PlacementType + ":" + p.Use));
            var rows = s.NetworkRows(1, Platforms.Google);
            Assert.Equal(["INMOBIBANNER", "ADMOBBANNER", "VUNGLEVIDEOINTERSTITIAL"], rows.Select(r => r.Network));
            // SortIndex counts within one sequence: the first two rows share a list number and
            // have 0 and 1, and the third starts another list at 0.
            Assert.Equal([0, 1, 0], rows.Select(r => r.SortIndex));
            Assert.Equal(rows[0].NetworkListId, rows[1].NetworkListId);
            Assert.NotEqual(rows[0].NetworkListId, rows[2].NetworkListId);
            Assert.Equal([2, 3], s.Promotions(1, Platforms.Google));
            // Title 3 is asked for as well but has no sentences, so it adds no rows.
            Assert.Equal(["2:Beta is fun", "2:Herd with Beta"], s.PromoTexts([2, 3]).Select(t => t.Project + ":" + t.PromoMessage));
            Assert.Equal("Beta", s.FindProject(2)!.Name);
            Assert.Null(s.FindProject(99));

            var files = s.CreativesFor(ServerFixture.BetaSignature, [2], Platforms.Google);
            Assert.Equal(["2/icon.png:1:https://store/beta", "2/interstitial.png:2:https://store/beta"], files.Files!.Select(f => f.FileLink + ":" + f.AdType + ":" + f.DownloadLink));
            // A wrong signature and an unknown title are told through the result's own fields, not
            // by exceptions; for [2, 99] the title reported is 99.
            Assert.False(s.CreativesFor("not-a-signature", [2], Platforms.Google).SignatureMatches);
            Assert.Equal(99, s.CreativesFor(ServerFixture.BetaSignature, [2, 99], Platforms.Google).UnknownTitle);
            Assert.True(s.Reachable());
        }
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void A_console_change_is_read_at_once_and_audited_with_the_state_before_and_after(string kind)
    {
        var db = Open(kind);
        var console = db.Console;
        // The highest list number before the change, against which the numbers of the new sequence
        // are compared.
        int listsBefore = db.Config.NetworkRows(1, Platforms.Google).Max(r => r.NetworkListId);
        var switches = console.Title(1, "Google")!.Switches;
        _ = db.Config.ProjectRecord(1, Platforms.Google); // cached, where there is a cache

        console.SaveRecord("ana", 1, "Google", switches with { ShowAds = true, FullScreenAdInterval = 45 });
        console.SaveSequence("ana", 1, "Google", 0, new SequenceRows("GameOver", "Sequential", 6, ["ADMOBVIDEO", "UNITYVIDEO"]));
        console.SavePlacements("ana", 1, "Google", [new PlacementRow("GameOver", "Ads", 1)]);

        var record = db.Config.ProjectRecord(1, Platforms.Google)!;
        Assert.Equal((true, (int?)45), (record.ShowAds, record.FullScreenAdInterval));
        var added = db.Config.NetworkRows(1, Platforms.Google).Where(r => r.Placement == "GameOver").ToList();
        Assert.Equal(["ADMOBVIDEO", "UNITYVIDEO"], added.Select(r => r.Network));
        Assert.All(added, r => Assert.True(r.NetworkListId > listsBefore)); // list numbers are unique across the database
        // SavePlacements replaces the whole list: the seeded PauseScreen and MainMenu are gone and
        // GameOver alone is left.
        Assert.Equal(["GameOver"], db.Config.Placements(1, Platforms.Google).Select(p => p.Placement));

        console.DeleteSequence("ana", 1, "Google", added[0].NetworkListId);
        Assert.DoesNotContain(db.Config.NetworkRows(1, Platforms.Google), r => r.Placement == "GameOver");

        var audit = console.Audit(10);
        // One entry for each change above: record, sequence, placements and the deletion.
        Assert.Equal(4, audit.Count);
        Assert.True(audit[0].Id > audit[1].Id); // newest first
        // With the newest first, the last entry is the oldest, here the record's change from
        // ShowAds false to true.
        Assert.Contains("\"ShowAds\":false", audit[^1].Before);
        Assert.Contains("\"ShowAds\":true", audit[^1].After);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void A_refused_change_saves_nothing_and_logs_nothing(string kind)
    {
        var db = Open(kind);
        var console = db.Console;
        // Read before the refused changes so that a cache, where there is one, holds the list.
        _ = db.Config.Promotions(1, Platforms.Google);

        // Title 3 is a valid entry beside the refused 77, so a change saved in part would leave
        // [3] instead of [2, 3]. The next two fail on a project without a Google record and on a
        // creative that does not exist.
        Assert.Throws<ConsoleChangeException>(() => console.SavePromotions("ana", 1, "Google", [3, 77]));
        Assert.Throws<ConsoleChangeException>(() => console.SaveRecord("ana", 3, "Google", console.Title(1, "Google")!.Switches));
        Assert.Throws<ConsoleChangeException>(() => console.DeleteCreative("ana", 2, "2/none.png"));

        Assert.Equal([2, 3], db.Config.Promotions(1, Platforms.Google));
        Assert.Equal([2, 3], console.Title(1, "Google")!.Promotes);
        Assert.Empty(console.Audit(10));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void Accounts_are_added_found_and_replaced(string kind)
    {
        var db = Open(kind);
        var accounts = db.Console;
        Assert.Equal(0, accounts.Count());
        Assert.Null(accounts.Find("ana"));

        accounts.Set("ana", "hash-1", ConsoleRole.Viewer);
        accounts.Set("vic", "hash-2", ConsoleRole.Viewer);
        // Setting a name that exists replaces both its hash and its role, so the count below is 2,
        // not 3.
        accounts.Set("ana", "hash-3", ConsoleRole.Admin);

        Assert.Equal(2, accounts.Count());
        Assert.Equal(("hash-3", ConsoleRole.Admin), accounts.Find("ana"));
        // Account names are matched by exact case on every database tested.
        Assert.Null(accounts.Find("ANA"));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public void The_region_answer_is_kept_in_the_database_and_read_at_once_after_a_change(string kind)
    {
        var db = Open(kind);
        Assert.Equal(RegionAnswer.NotInEEA, db.Config.Region()); // a new database
        Assert.Equal(RegionAnswer.NotInEEA, db.Config.Region()); // cached, where there is a cache

        db.Console.SaveRegion("ana", RegionAnswer.Failing);
        // Both the config side and the console side must give the new answer straight after the
        // save.
        Assert.Equal((RegionAnswer.Failing, RegionAnswer.Failing), (db.Config.Region(), db.Console.Region()));
        db.Console.SetRegion(RegionAnswer.InEEA); // the command line's, not audited
        Assert.Equal(RegionAnswer.InEEA, db.Config.Region());

        // Exactly one entry, though the region was changed twice: SaveRegion writes to the audit
        // and SetRegion does not.
        var audit = Assert.Single(db.Console.Audit(10));
        Assert.Equal(("ana", "region answer", "NotInEEA", "Failing"), (audit.Who, audit.What, audit.Before, audit.After));
    }
}
