/*
 * Runs three server processes and an nginx in front of them, kills one server under load and then
 * compares what clients were told with what the database holds. Sixteen clients post read-only
 * requests through nginx while four senders deliver analytics batches, and the 3000th request
 * triggers the kill. The senders note each confirmed batch with its number of events, and after
 * both groups have finished these notes are checked against the stored batches, the summed counts
 * and the dashboard page. Child processes are started through one helper, which collects their
 * output and registers them so that Dispose can end them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using ConfigServer.Tests.Analytics;
using Npgsql;
using VarnelInteractive.Shared;
using Xunit.Abstractions;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests.Replicas;

/// <summary>
/// Three replica processes on one PostgreSQL database behind nginx, configured from deploy/'s own
/// template: a replica killed in the middle of a load run costs no failed read-only request and no
/// analytics batch (each acknowledged one is stored once, a re-sent one is not doubled), and the
/// creatives come from the ads folder through nginx.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class BalancerTests(PostgresFixture pg, ITestOutputHelper output) : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("configserver-balancer-").FullName;
    /// <summary>
    /// Processes are added as they start, so Dispose also ends those of a test that failed halfway.
    /// </summary>
    readonly List<Process> _processes = new();
    /// <summary>
    /// Output handlers of several processes write here at the same time, hence the concurrent
    /// queue. It is read when a server does not become healthy.
    /// </summary>
    readonly ConcurrentQueue<string> _log = new();

    /// <summary>
    /// The processes are ended before the folder is deleted, because they keep files in it open.
    /// The replica killed by the test has already exited and is only disposed. For the others the
    /// whole process tree is killed, since nginx's workers are children of the process started
    /// here.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _processes)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            p.Dispose();
        }
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Both output streams are redirected and must be read all the time, or a child would stop as
    /// soon as a pipe was full.
    /// </summary>
    Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        string name = Path.GetFileName(program);
        // A null line marks the end of the stream, not output.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(name + ": " + e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(name + ": " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _processes.Add(p);
        return p;
    }

    /// <summary>
    /// One client for the whole class, so connections are reused. The limit of 64 per server leaves
    /// room for the 16 load clients to post at the same time.
    /// </summary>
    static readonly HttpClient Client = new(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>
    /// Asks every 100 ms until the health page answers with success. A refused connection is normal
    /// while a process is starting, so it only leads to another try; after 60 seconds the test
    /// fails with the output collected so far.
    /// </summary>
    async Task WaitHealthy(string url)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var r = await Client.GetAsync(url + "/healthz");
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException(url + " did not become healthy: " + string.Join(" | ", _log));
            await Task.Delay(100);
        }
    }

    /// <summary>nginx from deploy/nginx.conf.template, in a folder of its own, on a free port.</summary>
    async Task<string> Balancer(IEnumerable<int> replicaPorts, string ads)
    {
        string prefix = Path.Combine(_root, "nginx");
        Directory.CreateDirectory(prefix);
        string template = File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "nginx.conf.template"));
        int port = Installed.FreePort();
        string conf = template.Replace("@PREFIX@", prefix).Replace("@LISTEN@", "127.0.0.1:" + port).Replace("@ADS@", ads)
            .Replace("@UPSTREAMS@", string.Concat(replicaPorts.Select(p => "        server 127.0.0.1:" + p + " max_fails=1 fail_timeout=2s;\n")));
        string file = Path.Combine(prefix, "nginx.conf");
        File.WriteAllText(file, conf);
        // "daemon off;" keeps nginx in the foreground. Otherwise the started process would exit at
        // once and Dispose would have no hold on the real server.
        Start(Installed.Nginx!, "-p", prefix, "-e", Path.Combine(prefix, "error.log"), "-c", file, "-g", "daemon off;");
        string url = "http://127.0.0.1:" + port;
        await WaitHealthy(url);
        return url;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds the solution file, and throws when it
    /// reaches the top of the drive without finding it.
    /// </summary>
    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SheepHerd.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    [BalancerFact]
    public async Task A_replica_killed_during_a_load_run_costs_no_read_only_request_and_no_analytics_batch()
    {
        // nginx's workers run as an unprivileged user when it starts as root: they must be able to read the ads.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
        string ads = Path.Combine(_root, "ads");
        Directory.CreateDirectory(Path.Combine(ads, "2"));
        File.WriteAllBytes(Path.Combine(ads, "2", "icon.png"), IconBytes);
        // The link points at an image that is itself served, so when it does not answer 200 the
        // reason is the link and not its target.
        File.CreateSymbolicLink(Path.Combine(ads, "2", "link.png"), Path.Combine(ads, "2", "icon.png"));
        string seed = Path.Combine(_root, "seed.json");
        File.WriteAllText(seed, Seed());
        string db = pg.Cluster.NewDatabase();
        string server = Path.Combine(AppContext.BaseDirectory, "ConfigServer.dll");
        var ports = new[] { Installed.FreePort(), Installed.FreePort(), Installed.FreePort() };
        var replicas = new List<Process>();
        // Each replica must be healthy before the next one starts, so the first meets the new
        // database alone. They share data folder, database, seed and ads, and differ only in port
        // and name, r1 to r3.
        for (int i = 0; i < ports.Length; i++)
        {
            replicas.Add(Start("dotnet", server, "--urls", "http://127.0.0.1:" + ports[i], "--data", Path.Combine(_root, "data"),
                "--database", db, "--replica", "r" + (i + 1), "--seed", seed, "--ads", ads));
            await WaitHealthy("http://127.0.0.1:" + ports[i]);
        }
        string balancer = await Balancer(ports, ads);

        using (var icon = await Client.GetAsync(balancer + ConfigProtocol.AdsFolderPath + "2/icon.png"))
            Assert.Equal((200, "image/png"), ((int)icon.StatusCode, icon.Content.Headers.ContentType?.MediaType));
        using (var link = await Client.GetAsync(balancer + ConfigProtocol.AdsFolderPath + "2/link.png"))
            Assert.NotEqual(200, (int)link.StatusCode);

        (string Path, string Form)[] requests =
        [
            (ConfigProtocol.ProjectPath, ConfigForms.Project(1, AlphaSignature, "1.0", Platforms.Google).Encode()),
            (ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(1, AlphaSignature, Platforms.Google, Brands.Zanthe).Encode()),
            (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([2], AlphaSignature, Platforms.Google).Encode()),
        ];
        // Sixteen tasks change these counters, so they are only updated through Interlocked.
        int sent = 0, failed = 0;
        string? firstFailure = null;
        var killAt = new TaskCompletionSource();
        // At most 16 × 4000 = 64,000 requests. Each client starts at a different offset and moves
        // on by one each turn, so the three kinds of request stay mixed.
        var clients = Enumerable.Range(0, 16).Select(c => Task.Run(async () =>
        {
            // Bounded both ways: a count per client, and a time after the kill.
            for (int i = 0; i < 4000; i++)
            {
                // A client stops early only when the replica is really gone and more than 12,000
                // requests were sent. As the kill is triggered at 3000, about 9,000 requests
                // follow the signal.
                if (killAt.Task.IsCompleted && i % 50 == 0 && replicas[1].HasExited && Volatile.Read(ref sent) > 12_000) break;
                var (path, form) = requests[(c + i) % requests.Length];
                using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
                try
                {
                    using var response = await Client.PostAsync(balancer + path, content);
                    string body = await response.Content.ReadAsStringAsync();
                    // A refusal has status 200, so the body must be searched for error words as
                    // well.
                    if (!response.IsSuccessStatusCode || SharedUtils.HasError_LM(body))
                    {
                        Interlocked.Increment(ref failed);
                        // Writes only while the field is still null, so the first failure is kept
                        // and later ones do not hide it.
                        Interlocked.CompareExchange(ref firstFailure, (int)response.StatusCode + " " + body, null);
                    }
                }
                catch (HttpRequestException e)
                {
                    Interlocked.Increment(ref failed);
                    Interlocked.CompareExchange(ref firstFailure, e.Message, null);
                }
                // Increment hands out each number once, so exactly one client sees 3000. Failed
                // requests count too, so the kill comes even if requests fail.
                if (Interlocked.Increment(ref sent) == 3000) killAt.TrySetResult();
            }
        })).ToArray();
        var load = Task.WhenAll(clients);

        // Analytics as the game's sender posts them, meanwhile: one batch at a time under an id kept
        // until the server confirms it (200, or 409 for an id it has already), the same body again
        // after a failure or a timeout. Every tenth confirmed batch is sent once more, as a sender
        // that could not record its position would: it must be answered 409 and not stored again.
        var acknowledged = new ConcurrentDictionary<string, int>();
        int resent = 0, doubled = 0, batchFailures = 0;
        using var analytics = new AnalyticsClient(balancer, Path.Combine(_root, "data"), db);
        // Returns 200 or 409 and posts the same body, with the same id, until it gets one of them.
        // If a replica stored the batch but died before answering, the next try gets 409, which
        // counts as delivered. After 101 tries, 100 ms apart, it gives up with an exception.
        async Task<int> Deliver(byte[] body)
        {
            for (int attempt = 0; ; attempt++)
            {
                var (status, text) = await analytics.Post(body);
                if (status is 200 or AnalyticsProtocol.AlreadyStoredStatus) return status;
                Interlocked.Increment(ref batchFailures);
                if (attempt == 100) throw new InvalidOperationException("a batch was never taken: " + status + " " + text);
                await Task.Delay(100);
            }
        }
        // The seeds 0 to 3 make session names and batch sizes the same in each run; the batch ids
        // are new each time.
        var senders = Enumerable.Range(0, 4).Select(s => Task.Run(async () =>
        {
            var random = new Random(s);
            // Each sender delivers at least 20 batches and at most 200, stopping in between once
            // the load is over. With 20 batches, those numbered 0 and 10 are sent again.
            for (int b = 0; b < 200 && (b < 20 || !load.IsCompleted); b++)
            {
                string session = Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64()));
                // The upper bound is exclusive, so a batch has 1 to 39 events.
                int count = random.Next(1, 40);
                string id = AnalyticsProtocol.NewBatchId();
                byte[] body = AnalyticsClient.Body(Enumerable.Range(0, count).Select(i => AnalyticsClient.Line("Start:" + (i % 10), session: session)), id);
                await Deliver(body);
                // Noted only after the server confirmed it, so this dictionary holds exactly what
                // the database must have.
                acknowledged[id] = count;
                if (b % 10 == 0)
                {
                    Interlocked.Increment(ref resent);
                    // The batch is already confirmed, so a 200 here would mean it was taken as new
                    // a second time.
                    if (await Deliver(body) == 200) Interlocked.Increment(ref doubled);
                }
            }
        })).ToArray();

        // Throws if the load does not reach 3000 requests within a minute, rather than waiting
        // without end.
        await killAt.Task.WaitAsync(TimeSpan.FromSeconds(60));
        replicas[1].Kill();
        await load;
        await Task.WhenAll(senders);

        output.WriteLine($"{sent} requests, {failed} failed, replica 2 killed after 3000");
        output.WriteLine($"{acknowledged.Count} batches acknowledged, {resent} sent again, {batchFailures} posts not taken and sent again");
        Assert.True(replicas[1].HasExited);
        // Comparing the pair makes a failed test show the first failure's text beside the count.
        Assert.Equal((0, (string?)null), (failed, firstFailure));
        // The two left carried on: both answered after the kill.
        foreach (int port in new[] { ports[0], ports[2] })
        {
            // Asked on the replica's own port, because through nginx it would be open which
            // replica had answered.
            string metrics = await Client.GetStringAsync("http://127.0.0.1:" + port + ServerMetrics.Path);
            Assert.Contains("route=\"/orv/fetchproject.php\",status=\"200\"", metrics);
        }

        Assert.Equal(0, doubled);
        var stored = new Dictionary<string, int>();
        long summed, starts;
        using (var c = new NpgsqlConnection(PostgresCluster.ConnectionOf(db)))
        {
            c.Open();
            // Add throws on a key it already holds, so an id stored in two rows would fail the
            // test here.
            using (var cmd = new NpgsqlCommand("SELECT batch_id, events FROM analytics_batches", c))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) stored.Add(r.GetString(0), r.GetInt32(1));
            using (var cmd = new NpgsqlCommand("SELECT events FROM analytics_event_counts WHERE project = 101", c))
                summed = (long)cmd.ExecuteScalar()!;
            // PostgreSQL's SUM over bigint gives numeric, and the cast back to bigint lets the
            // value be read as a long.
            using (var cmd = new NpgsqlCommand("SELECT SUM(starts)::bigint FROM analytics_level_counts WHERE project = 101", c))
                starts = (long)cmd.ExecuteScalar()!;
        }
        // Every batch acknowledged is there, once (the id is the row's key), and nothing else is.
        Assert.Equal(acknowledged.OrderBy(p => p.Key, StringComparer.Ordinal), stored.OrderBy(p => p.Key, StringComparer.Ordinal));
        // The sums took each batch once too, re-sent or not.
        long events = acknowledged.Values.Sum();
        // The senders post only "Start:" lines, so a batch of 5 adds 5 to the events and 5 to the
        // level starts, and both sums must equal the confirmed total.
        Assert.Equal((events, events), (summed, starts));
        // The dashboard reads the same database, through whichever replica the balancer picks.
        Assert.Contains("<p>" + events.ToString("N0", CultureInfo.InvariantCulture) + " events stored.", await analytics.Page());
    }
}
