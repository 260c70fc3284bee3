using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using ConfigServer;
using VarnelInteractive.Shared;

namespace ConfigServerLoad;

/// <summary>
/// Load on the configuration server over loopback: requests 1, 3 and 5 from 64 concurrent clients,
/// each for a bounded time, printing requests a second and latency percentiles. By default it starts
/// the server in this process from the shipped seed; <c>--separate</c> starts it as its own process
/// (so the clients' work and collections do not share its threads and heap; <c>--server-gc on|off</c>
/// picks that process's collector, default as shipped); <c>--url URL</c> aims at a running one (loopback only).
/// Also prints how long the embedded server takes to start, first with seeding, then on its database.
/// <c>--forms DIR</c> only writes the three requests there (N.path and N.form for N = 1, 3, 5), for
/// another load generator (bench/replicas.sh gives them to wrk).
/// </summary>
public static class Program
{
    const string Signature = "vi-sheepherd-7f3c2a91d0";

    public static async Task<int> Main(string[] args)
    {
        int clients = 64;
        double seconds = 5;
        string? url = null, keep = null, serverGc = null, forms = null;
        bool separate = args.Contains("--separate");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--separate") continue;
            if (i + 1 >= args.Length) break;
            switch (args[i++])
            {
                case "--clients": clients = int.Parse(args[i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i], CultureInfo.InvariantCulture); break;
                case "--url": url = args[i]; break;
                case "--data": keep = args[i]; break;
                case "--server-gc": serverGc = args[i]; break;
                case "--forms": forms = args[i]; break;
            }
        }
        if (forms != null)
        {
            Directory.CreateDirectory(forms);
            foreach (var (n, path, form) in Requests)
            {
                File.WriteAllText(Path.Combine(forms, n + ".path"), path);
                File.WriteAllText(Path.Combine(forms, n + ".form"), form);
            }
            return 0;
        }
        clients = Math.Clamp(clients, 1, 512);
        seconds = Math.Clamp(seconds, 0.5, 60);

        // With --data the database stays, so a second run measures the first start of a process on an existing database.
        string data = keep ?? Directory.CreateTempSubdirectory("configserver-load-").FullName;
        bool existed = File.Exists(Path.Combine(data, ConfigServerOptions.DatabaseFileName));
        ConfigServerHost? host = null;
        Process? server = null;
        try
        {
            if (url == null && separate)
            {
                var sw = Stopwatch.StartNew();
                (server, url) = await StartSeparate(data, serverGc);
                Console.WriteLine($"separate server process: answering after {sw.Elapsed.TotalMilliseconds:F0} ms, collector {serverGc ?? "as shipped"}");
            }
            else if (url == null)
            {
                var sw = Stopwatch.StartNew();
                await using (await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = data })) { }
                double seeding = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = data });
                Console.WriteLine($"embedded start: {seeding:F0} ms first in this process ({(existed ? "existing database" : "with seeding")}), {sw.Elapsed.TotalMilliseconds:F0} ms second");
                url = host.BaseAddress;
            }
            if (!IPAddress.TryParse(new Uri(url).Host, out var ip) || !IPAddress.IsLoopback(ip))
            {
                Console.Error.WriteLine("the load goes to loopback addresses only");
                return 2;
            }

            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false });
            var names = new Dictionary<int, string> { [1] = "1 project", [3] = "3 network data", [5] = "5 creative list" };
            var requests = Requests.Select(r => (Name: names[r.Number], r.Path, r.Form)).ToArray();
            Console.WriteLine($"{clients} clients, {seconds:F1} s per request kind, {Environment.ProcessorCount} cores");
            foreach (var r in requests) await Run(client, url, r.Path, r.Form, clients, 1.0, warmup: true);
            // CPU per request: the server process's alone when it runs apart, else this whole process's.
            Process cpuOf = server ?? Process.GetCurrentProcess();
            string cpuLabel = server != null ? "server µs/req" : "all µs/req";
            // Collections are those of this process: the clients' and, when embedded, the server's.
            Console.WriteLine($"{"request",-18} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7} {"gc0/1/2",10} {"gc pause ms",11} {cpuLabel,12}");
            foreach (var r in requests)
            {
                int[] before = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
                var paused = GC.GetTotalPauseDuration();
                cpuOf.Refresh();
                var cpu = cpuOf.TotalProcessorTime;
                var (rate, p50, p99, max, errors) = await Run(client, url, r.Path, r.Form, clients, seconds, warmup: false);
                string counts = $"{GC.CollectionCount(0) - before[0]}/{GC.CollectionCount(1) - before[1]}/{GC.CollectionCount(2) - before[2]}";
                double pause = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                cpuOf.Refresh();
                double perRequest = (cpuOf.TotalProcessorTime - cpu).TotalMicroseconds / Math.Max(1, rate * seconds);
                Console.WriteLine($"{r.Name,-18} {rate,9:F0} {p50,8:F2} {p99,8:F2} {max,8:F2} {errors,7} {counts,10} {pause,11:F0} {perRequest,12:F0}");
            }
        }
        finally
        {
            if (host != null) await host.StopAsync();
            if (server != null)
            {
                if (!server.HasExited) server.Kill();
                await server.WaitForExitAsync();
                server.Dispose();
            }
            if (keep == null) try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// The standalone server next to this program, on loopback at a free port; its address is read
    /// from the line it logs once it listens.
    /// </summary>
    static async Task<(Process Server, string Url)> StartSeparate(string data, string? serverGc)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "ConfigServer.dll"), "--urls", "http://127.0.0.1:0", "--data", data })
            start.ArgumentList.Add(a);
        if (serverGc != null) start.Environment["DOTNET_gcServer"] = serverGc == "on" ? "1" : "0";
        var server = Process.Start(start) ?? throw new InvalidOperationException("the server process did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var address = new Regex(@"Configuration server at (http://[^\s,]+)");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await server.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var match = address.Match(line);
            if (!match.Success) continue;
            // Keep reading its output so that a full pipe never stalls it.
            _ = server.StandardOutput.ReadToEndAsync();
            return (server, match.Groups[1].Value);
        }
        server.Kill();
        throw new InvalidOperationException("the server process ended before it listened");
    }

    /// <summary>Requests 1, 3 and 5 of the shipped seed's first title.</summary>
    static readonly (int Number, string Path, string Form)[] Requests =
    [
        (1, ConfigProtocol.ProjectPath, ConfigForms.Project(101, Signature, "1.0.0", Platforms.Google).Encode()),
        (3, ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(101, Signature, Platforms.Google, Brands.Zanthe).Encode()),
        (5, ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([102, 103, 104], Signature, Platforms.Google).Encode()),
    ];

    static async Task<(double Rate, double P50, double P99, double Max, int Errors)> Run(
        HttpClient client, string url, string path, string form, int clients, double seconds, bool warmup)
    {
        string target = url.TrimEnd('/') + path;
        byte[] body = Encoding.UTF8.GetBytes(form);
        var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var latencies = new List<double>[clients];
        int errors = 0;
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>(16384);
            while (Stopwatch.GetTimestamp() < deadline && mine.Count < 1_000_000)
            {
                long start = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
                using var response = await client.PostAsync(target, content);
                string text = await response.Content.ReadAsStringAsync();
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                if (!response.IsSuccessStatusCode || SharedUtils.HasError_LM(text)) Interlocked.Increment(ref errors);
            }
        })));
        double elapsed = wall.Elapsed.TotalSeconds;
        if (warmup) return default;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double At(double q) => all[Math.Min(all.Length - 1, (int)Math.Ceiling(q * all.Length) - 1)];
        return (all.Length / elapsed, At(0.50), At(0.99), all[^1], errors);
    }
}
