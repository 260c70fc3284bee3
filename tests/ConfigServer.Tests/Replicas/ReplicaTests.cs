/*
 * Starts several server hosts against one database, changes data through one host's ConsoleStore
 * and reads the result from the others over HTTP. Replica starts each host and records it in
 * _hosts, so DisposeAsync can stop them all before the shared folder goes. Post, Region and
 * AllAnswers do the asking, and AnswerAfterChange polls until a change has arrived. The tests take
 * a new database each from the shared cluster, except the one that stops its server and so creates
 * its own.
 */
using System.Diagnostics;
using System.Text;
using Npgsql;
using VarnelInteractive.Shared;
using Xunit.Abstractions;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests.Replicas;

/// <summary>
/// Replicas of the server in this process on one PostgreSQL database: changes reach every replica's
/// cache by notification, a replica started later answers the same, two starting at once apply the
/// schema once, and the health check follows the database.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ReplicaTests(PostgresFixture pg, ITestOutputHelper output) : IAsyncLifetime
{
    readonly string _root = Directory.CreateTempSubdirectory("configserver-replicas-").FullName;
    readonly List<ConfigServerHost> _hosts = new();
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Hosts are stopped first, since their data folder lies under the folder deleted next.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var h in _hosts) await h.StopAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts one host and returns once it is listening. The file check and the write come before
    /// the first await, so starts launched in a loop run them one after another and need no lock
    /// there.
    /// </summary>
    async Task<ConfigServerHost> Replica(string database, string name)
    {
        string seed = Path.Combine(_root, "seed.json");
        if (!File.Exists(seed)) File.WriteAllText(seed, Seed());
        var host = await ConfigServerHost.StartAsync(new ConfigServerOptions
        {
            DataFolder = Path.Combine(_root, "data"),
            SeedFile = seed,
            Database = database,
            ReplicaName = name,
        });
        // After the await, starts made together may continue on different threads, and List is not
        // made for concurrent adds.
        lock (_hosts) _hosts.Add(host);
        // A replica that is not listening within 10 seconds throws TimeoutException here, rather
        // than failing later as a missed change.
        await host.Listening.WaitAsync(TimeSpan.FromSeconds(10));
        return host;
    }

    /// <summary>
    /// Asserts status 200 itself, so callers get just the body; a test that expects another status
    /// has to send its own request.
    /// </summary>
    static async Task<string> Post(ConfigServerHost host, string path, string form)
    {
        using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await Client.PostAsync(host.BaseAddress + path, content);
        Assert.Equal(200, (int)response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// The order matters: tests use index 0 as the project request, and index 3 of the answers as
    /// the promoted titles with their sentences.
    /// </summary>
    static readonly (string Path, string Form)[] Requests =
    [
        (ConfigProtocol.ProjectPath, ConfigForms.Project(1, AlphaSignature, "1.0", Platforms.Google).Encode()),
        (ConfigProtocol.PlacementsPath, ConfigForms.Placements(1, AlphaSignature, Platforms.Google).Encode()),
        (ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(1, AlphaSignature, Platforms.Google, Brands.Zanthe).Encode()),
        (ConfigProtocol.CrossPromoProjectsPath, ConfigForms.CrossPromoProjects(1, AlphaSignature, Platforms.Google, Brands.Zanthe, ProjectCategory.Casual).Encode()),
        (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([2], AlphaSignature, Platforms.Google).Encode()),
    ];

    /// <summary>
    /// The requests run at the same time, yet WhenAll returns the answers in the order of Requests,
    /// so two replicas' arrays can be compared item by item.
    /// </summary>
    static async Task<string[]> AllAnswers(ConfigServerHost host) => await Task.WhenAll(Requests.Select(r => Post(host, r.Path, r.Form)));

    static double CacheHits(ConfigServerHost host) => host.Metrics.Cache.WithLabels("hit").Value;

    static async Task<string> Region(ConfigServerHost host)
    {
        using var response = await Client.GetAsync(host.BaseAddress + ConfigProtocol.RegionPath);
        return (int)response.StatusCode + " " + await response.Content.ReadAsStringAsync();
    }

    /// <summary>Asks the replica until its answer is no longer the one before (a change told by notification), or 20 s.</summary>
    async Task<string> AnswerAfterChange(Func<Task<string>> ask, string before, Stopwatch clock, string what)
    {
        // The caller starts the clock just before saving. After 20 seconds the old answer is
        // returned, and the caller's assertion on the new value then fails.
        string after = before;
        while (after == before && clock.Elapsed < TimeSpan.FromSeconds(20)) after = await ask();
        output.WriteLine($"replica 3 answered the {what} {clock.Elapsed.TotalMilliseconds:F0} ms after it was saved on replica 1");
        return after;
    }

    [PostgresFact]
    public async Task A_console_change_on_one_replica_is_answered_by_the_others_from_then_on()
    {
        string db = pg.Cluster.NewDatabase();
        var replicas = new[] { await Replica(db, "r1"), await Replica(db, "r2"), await Replica(db, "r3") };
        string project = ConfigProtocol.ProjectPath, form = Requests[0].Form;
        foreach (var r in replicas) await Post(r, project, form);
        // Read after the first request has filled the cache, so a higher count after the second
        // request shows that it was answered from there.
        double hits = CacheHits(replicas[2]);
        string before = await Post(replicas[2], project, form);
        Assert.True(CacheHits(replicas[2]) > hits); // replica 3 answers from its cache now
        Assert.Contains("\"ShowAds\":false", before);

        var console = replicas[0].ConsoleStore;
        var clock = Stopwatch.StartNew();
        // The copy differs from the stored switches in ShowAds alone, so a changed answer can be
        // put down to this save.
        console.SaveRecord("ana", 1, "Google", console.Title(1, "Google")!.Switches with { ShowAds = true });
        // Nothing in the cache expires by time: only the notification can make replica 3 answer the change.
        string after = await AnswerAfterChange(() => Post(replicas[2], project, form), before, clock, "record's change");
        Assert.Contains("\"ShowAds\":true", after);
        Assert.Contains("\"ShowAds\":true", await Post(replicas[1], project, form));

        // The region answer the same way: kept in the database, cached by each replica.
        string regionBefore = await Region(replicas[2]);
        // The count is taken after the first region request, so the repeat below has to raise it
        // by being a cache hit.
        hits = CacheHits(replicas[2]);
        Assert.Equal(regionBefore, await Region(replicas[2]));
        Assert.True(CacheHits(replicas[2]) > hits);
        Assert.Equal("200 {\"is_request_in_eea_or_unknown\":false}", regionBefore);
        // Restarted so that the region's change gets its own 20 seconds and its own measured time.
        clock.Restart();
        console.SaveRegion("ana", RegionAnswer.InEEA);
        Assert.Equal("200 {\"is_request_in_eea_or_unknown\":true}", await AnswerAfterChange(() => Region(replicas[2]), regionBefore, clock, "region's change"));
        Assert.Equal("200 {\"is_request_in_eea_or_unknown\":true}", await Region(replicas[1]));
    }

    /// <summary>
    /// Makes changes on the first replica before the second exists, so the later one has to find
    /// them in the database; no notification could have told it.
    /// </summary>
    [PostgresFact]
    public async Task A_replica_started_later_joins_and_answers_every_request_the_same()
    {
        string db = pg.Cluster.NewDatabase();
        var first = await Replica(db, "r1");
        var console = first.ConsoleStore;
        console.SaveSentences("ana", 2, ["Beta herds best"]);
        console.SavePromotions("ana", 1, "Google", [2]);
        console.SaveRegion("ana", RegionAnswer.Unknown);
        // Five answers in the order of Requests, then the region answer as the last item.
        string[] expected = [.. await AllAnswers(first), await Region(first)];

        var later = await Replica(db, "r4"); // started without a region: it keeps the console's

        string[] answers = [.. await AllAnswers(later), await Region(later)];
        Assert.Equal(expected, answers);
        Assert.Contains("Beta herds best", expected[3]);
        // An Unknown region is answered as a JSON null with status 200. Checking the expected side
        // too shows that the two replicas do not merely agree on unchanged seed data.
        Assert.Equal("200 null", expected[^1]);
    }

    [PostgresFact]
    public async Task Replicas_starting_at_once_apply_each_migration_once_and_seed_once()
    {
        string db = pg.Cluster.NewDatabase();
        // The four starts overlap on an empty database, so they compete to apply the migrations
        // and to seed.
        var started = await Task.WhenAll(Enumerable.Range(1, 4).Select(i => Replica(db, "r" + i)));

        using var c = new NpgsqlConnection(PostgresCluster.ConnectionOf(db));
        c.Open();
        using (var cmd = new NpgsqlCommand("SELECT number FROM schema_migrations ORDER BY number", c))
        using (var r = cmd.ExecuteReader())
        {
            var numbers = new List<int>();
            while (r.Read()) numbers.Add(r.GetInt32(0));
            // Compares the whole ordered list, so a step recorded twice or left out fails as well
            // as a wrong number.
            Assert.Equal(Postgres.PostgresMigrations.All.Select(m => m.Number), numbers);
        }
        // The seed has three projects, and a repeated seeding must not add more. COUNT(*) comes
        // back as a 64-bit integer, hence 3L.
        using (var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM projects", c))
            Assert.Equal(3L, cmd.ExecuteScalar());
        foreach (var host in started) Assert.StartsWith("{\"TestAds\"", await Post(host, Requests[0].Path, Requests[0].Form));
    }

    /// <summary>
    /// Calls the migrations directly, without hosts. Each Apply returns the numbers of the steps it
    /// applied itself, so the eight results together must hold each step once.
    /// </summary>
    [PostgresFact]
    public void Concurrent_appliers_share_the_steps_out_exactly_once()
    {
        string db = pg.Cluster.NewDatabase();
        using var source = NpgsqlDataSource.Create(PostgresCluster.ConnectionOf(db));
        var applied = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, _ =>
        {
            foreach (int n in Postgres.PostgresMigrations.Apply(source)) applied.Add(n);
        });
        // The bag has no order, so it is sorted before comparing. A step applied by two callers
        // would appear twice and break the equality.
        Assert.Equal(Postgres.PostgresMigrations.All.Select(m => m.Number), applied.Order());
        Assert.Empty(Postgres.PostgresMigrations.Apply(source)); // a later start finds nothing to do

        // A database from a newer server is left alone.
        var newer = Postgres.PostgresMigrations.All.Append(new(99, "from the future", "CREATE TABLE future (x integer)")).ToList();
        // Applies the extra step 99 first; the next call uses the default steps, which do not
        // include it, and must throw.
        Postgres.PostgresMigrations.Apply(source, steps: newer);
        var refused = Assert.Throws<InvalidOperationException>(() => Postgres.PostgresMigrations.Apply(source));
        Assert.Contains("step 99", refused.Message);
    }

    [PostgresFact]
    public async Task Health_and_answers_follow_the_database_and_metrics_name_the_replica()
    {
        using var cluster = new PostgresCluster(); // its own, since this test stops it
        var host = await Replica(cluster.NewDatabase(), "lonely");
        using (var ok = await Client.GetAsync(host.BaseAddress + RequestMetrics.HealthPath))
            Assert.Equal(200, (int)ok.StatusCode);
        // The first request fills the cache and the second hits it, which gives the request count
        // of 2 and the "hit" line checked below.
        await Post(host, Requests[0].Path, Requests[0].Form);
        await Post(host, Requests[0].Path, Requests[0].Form);
        string metrics = await Client.GetStringAsync(host.BaseAddress + ServerMetrics.Path);
        Assert.Contains("configserver_requests_total{route=\"/orv/fetchproject.php\",status=\"200\",replica=\"lonely\"} 2", metrics);
        Assert.Contains("configserver_cache_lookups_total{result=\"hit\",replica=\"lonely\"}", metrics);

        // Ends the server while the host keeps running; the files stay until the cluster is
        // disposed at the end of the test.
        cluster.Stop();

        using (var down = await Client.GetAsync(host.BaseAddress + RequestMetrics.HealthPath))
            Assert.Equal(503, (int)down.StatusCode);
        // Without its notifications the replica must not answer from its cache, which may have gone stale.
        var deadline = Stopwatch.StartNew();
        int status = 200;
        // Answers may stay 200 for a moment until the replica notices the loss, so it is asked
        // every 50 ms. If that lasts 20 seconds, status is still 200 and the last assertion fails.
        while (status == 200 && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Sent by hand because Post would fail the test on the 500 awaited here.
            using var again = new StringContent(Requests[0].Form, Encoding.UTF8, "application/x-www-form-urlencoded");
            using var answer = await Client.PostAsync(host.BaseAddress + Requests[0].Path, again);
            status = (int)answer.StatusCode;
            if (status == 200) await Task.Delay(50);
        }
        Assert.Equal(500, status);
    }
}
