/*
 * Runs the same expectations against a SQLite file and a PostgreSQL database. A test takes a
 * database kind, builds options for it, opens the store, hands it parsed batches and compares the
 * outcomes and a one-line text of the dashboard. Batches go through the real ingestion parser, so
 * refused lines reach the store as they would from a request. Opened databases are remembered in a
 * list and closed before the temporary folder is deleted.
 */
using System.Globalization;
using ConfigServer.Analytics;
using ConfigServer.Tests.Replicas;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Analytics;

/// <summary>
/// The analytics store's contract, the same cases on both databases: the embedded server's SQLite
/// file and the PostgreSQL database replicas share. PostgreSQL rows are left out where it is not
/// installed.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class AnalyticsStoreContractTests(PostgresFixture pg) : IDisposable
{
    const int Title = 101;
    /// <summary>
    /// xUnit creates a new instance for each test case, so SQLite files of different cases never
    /// meet in one folder.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("configserver-analytics-").FullName;
    readonly List<IDisposable> _open = new();

    /// <summary>
    /// The installation check runs while the theory rows are built, so without PostgreSQL its rows
    /// do not exist, rather than failing or being skipped.
    /// </summary>
    public static IEnumerable<string> Kinds() => Installed.PostgresBin != null ? ["sqlite", "postgres"] : ["sqlite"];

    public static TheoryData<string> Databases() => new(Kinds());

    /// <summary>
    /// For PostgreSQL, a call without a database name asks the cluster for a new one. A test that
    /// wants two stores on the same data must therefore reuse one options object instead of calling
    /// this twice. For SQLite the name is ignored and the data folder decides.
    /// </summary>
    ConfigServerOptions Options(string kind, string? database = null) => new()
    {
        DataFolder = Path.Combine(_root, kind),
        SeedFile = Seed(),
        Database = kind == "sqlite" ? null : database ?? pg.Cluster.NewDatabase(),
    };

    string Seed()
    {
        string seed = Path.Combine(_root, "seed.json");
        if (!File.Exists(seed)) File.WriteAllText(seed, ServerFixture.Seed());
        return seed;
    }

    /// <summary>
    /// Registers the database for Dispose, so callers need not close the store they get.
    /// </summary>
    IAnalyticsStore Open(ConfigServerOptions options)
    {
        var db = ServerDatabase.Open(options);
        _open.Add(db);
        return db.Analytics;
    }

    public void Dispose()
    {
        // Databases are closed first because an open file can block the deletion of its folder. A
        // folder that still cannot be deleted does not fail the test.
        foreach (var d in _open) d.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Makes a 32-character id by repeating one character, for batches and sessions alike. Use a
    /// hex digit where the id has to be accepted.
    /// </summary>
    static string Id(char c) => new(c, 32);

    /// <summary>A batch as the ingestion hands it over, its lines checked as the server checks them.</summary>
    static IngestBatch Batch(char id, params string[] lines) =>
        AnalyticsIngestion.Parse(Title, AnalyticsClient.Body(lines, batchId: Id(id))).Batch!;

    /// <summary>
    /// Lines with the same session letter count as one player, and the default time puts them on
    /// 2025-03-01 unless a test gives another.
    /// </summary>
    static string Line(string eventId, char session = 'a', bool progression = true, string time = "2025-03-01T10:00:01.250Z") =>
        AnalyticsClient.Line(eventId, progression, session: Id(session), time: time);

    /// <summary>The dashboard of the title in one line, each table in its order.</summary>
    static string Summary(DashboardData d) => string.Join(" ",
        "events=" + d.Events,
        "days=" + string.Join(",", d.SessionsPerDay.Select(r => r.Day.ToString("MM-dd", CultureInfo.InvariantCulture) + ":" + r.Sessions)),
        "levels=" + string.Join(",", d.Levels.Select(r => r.Level + ":" + r.Starts + "/" + r.Completions + "/" + r.Failures + "/" + r.Players)),
        "players=" + d.LevelPlayers,
        "ads=" + string.Join(",", d.Ads.Select(r => r.Kind + "/" + r.Placement + "/" + r.Network + ":" + r.Shown + "/" + r.Clicked)),
        "house=" + string.Join(",", d.HouseAds.Select(r => r.Title + ":" + r.Displayed + "/" + r.Clicked)),
        "refused=" + string.Join(",", d.Refusals.Select(r => r.Reason + ":" + r.Count)));

    /// <summary>
    /// A known title with nothing stored has a dashboard of zeros and empty tables; an unknown
    /// title has none at all (null).
    /// </summary>
    const string Empty = "events=0 days= levels= players=0 ads= house= refused=";

    /// <summary>Batches handed to the store at once (so they share a write where the writer groups them), their outcomes and the dashboard after.</summary>
    public sealed record Case(string Name, IngestBatch[] Batches, string Outcomes, string Dashboard, (int Project, RefusalReason Reason)[]? Refusals = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Expected texts follow Summary: a level reads level:starts/completions/failures/players. In
    /// the second case level 7 gets two starts from session a and one from b, one completion and
    /// one failure, hence 7:3/1/1/2. Start:GamePlay adds to the 12 events but gives no level row.
    /// In the last case the unknown-key refusal has project 0 and so is missing from the title's
    /// refusals.
    /// </summary>
    static readonly Case[] Table =
    [
        new("nothing stored", [], "", Empty),
        new("one batch is summed into every table",
            [Batch('1', Line("Start:GamePlay"), Line("Start:7"), Line("Fail:7"), Line("Start:7"), Line("Complete:7"), Line("Start:8"),
                Line("Start:7", session: 'b', time: "2025-03-02T00:00:00.000Z"),
                Line("Ads:INTERSTITIAL:MainMenu:ADMOBSTATICNTERSTITIAL:Shown", 'b', false), Line("Ads:INTERSTITIAL:MainMenu:ADMOBSTATICNTERSTITIAL:Clicked", 'b', false),
                Line("Ads:BANNER:GamePlay:ADMOBBANNER:Shown", 'b', false),
                Line("VanrelAds:ICON:Meadow Run:Google:Displayed", 'b', false), Line("VanrelAds:ICON:Meadow Run:Google:Clicked", 'b', false))],
            "Stored",
            "events=12 days=03-01:2,03-02:1 levels=7:3/1/1/2,8:1/0/0/1 players=2 ads=BANNER/GamePlay/ADMOBBANNER:1/0,INTERSTITIAL/MainMenu/ADMOBSTATICNTERSTITIAL:1/1 house=Meadow Run:1/1 refused="),
        new("batches written together add up, in one session's day once",
            [Batch('1', Line("Start:1"), Line("Complete:1")), Batch('2', Line("Start:1"), Line("Fail:1")), Batch('3', Line("Start:2", session: 'c'))],
            "Stored Stored Stored",
            "events=5 days=03-01:2 levels=1:2/1/1/1,2:1/0/0/1 players=2 ads= house= refused="),
        new("a batch id stored again is a replay and adds nothing",
            [Batch('1', Line("Start:1")), Batch('1', Line("Start:1")), Batch('2', Line("Start:1"))],
            "Stored Replay Stored",
            "events=2 days=03-01:1 levels=1:2/0/0/1 players=1 ads= house= refused=Replay:1"),
        new("refused lines and refused batches are counted by reason",
            [Batch('1', Line("Start:1"), "{\"Time\":\"cut", Line("Complete:1", session: 'x') + "x")],
            "Stored",
            "events=1 days=03-01:1 levels=1:1/0/0/1 players=1 ads= house= refused=MalformedLine:2,WrongSignature:2",
            [(Title, RefusalReason.WrongSignature), (Title, RefusalReason.WrongSignature), (0, RefusalReason.UnknownGameKey)]),
    ];

    /// <summary>
    /// Pairs each database kind with each case, so a new entry in Table is tested on both without
    /// further code.
    /// </summary>
    public static TheoryData<string, Case> Cases()
    {
        var rows = new TheoryData<string, Case>();
        foreach (string kind in Kinds())
            foreach (var c in Table) rows.Add(kind, c);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Stored_batches_are_summed_for_the_dashboard(string kind, Case c)
    {
        var store = Open(Options(kind));
        // Refusals are handed over before the batches and not awaited; the check below relies on
        // them being written once the batches have completed.
        foreach (var (project, reason) in c.Refusals ?? []) store.CountRefusal(project, reason);
        // ToList starts the calls in array order before any is awaited, and WhenAll returns the
        // outcomes in that order whichever finishes first. The replay case needs this, as the
        // second batch with id 1 has to be the refused one.
        var outcomes = await Task.WhenAll(c.Batches.Select(store.StoreAsync).ToList());

        Assert.Equal(c.Outcomes, string.Join(" ", outcomes));
        Assert.Equal(c.Dashboard, Summary(store.Dashboard(Title)!));
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task Titles_come_from_the_seed_and_unnamed_refusals_are_kept_apart(string kind)
    {
        var store = Open(Options(kind));
        // The seed holds a single title, whose game key is the one the test client signs with.
        Assert.Equal(Title, store.FindTitle(AnalyticsClient.Keys.GameKey)!.ProjectId);
        Assert.Null(store.FindTitle("some-other-title"));
        Assert.Equal([Title], store.Titles().Select(t => t.ProjectId));
        Assert.Null(store.Dashboard(999));

        // Project 0 stands for a refusal that no title can be charged with.
        store.CountRefusal(0, RefusalReason.UnknownGameKey);
        // Waiting for this batch gives the refusal handed over before it time to be written, so
        // the count can be read straight after.
        await store.StoreAsync(Batch('1', Line("Start:1")));
        // The count of unnamed refusals is not reached through the interface, so the test casts to
        // the class that both databases are expected to use.
        Assert.Equal(1, ((SqlAnalyticsStore)store).UnnamedRefusals(RefusalReason.UnknownGameKey));
        // Refusals come last in the summary, so the piece after the final space is theirs, even if
        // a house-ad title contains spaces.
        Assert.Equal("refused=", Summary(store.Dashboard(Title)!).Split(' ')[^1]);
    }

    [Theory]
    [MemberData(nameof(Databases))]
    public async Task A_store_opened_later_on_the_same_database_keeps_the_sums_and_knows_the_batch_ids(string kind)
    {
        // Both stores get this one object, which is what makes them share a database.
        var options = Options(kind);
        var first = ServerDatabase.Open(options);
        // The batch must be stored before the second store opens, otherwise that store could take
        // the same id as new.
        Assert.Equal(StoreOutcome.Stored, await first.Analytics.StoreAsync(Batch('1', Line("Start:4"))));
        // SQLite: the file reopened after a restart; PostgreSQL: another replica, the first still running.
        if (kind == "sqlite") first.Dispose();
        else _open.Add(first);

        var second = Open(options);
        // The repeated batch and the new one are sent together, so the replay must be recognised
        // without spoiling the batch beside it.
        Assert.Equal([StoreOutcome.Replay, StoreOutcome.Stored],
            await Task.WhenAll(second.StoreAsync(Batch('1', Line("Start:4"))), second.StoreAsync(Batch('2', Line("Complete:4")))));
        // The replayed start adds nothing: level 4 keeps one start from the first store and gains
        // one completion from the second, two events in all.
        Assert.Equal("events=2 days=03-01:1 levels=4:1/1/0/1 players=1 ads= house= refused=Replay:1", Summary(second.Dashboard(Title)!));
    }
}
