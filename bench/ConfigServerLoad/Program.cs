using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using ConfigServer;
using VarnelInteractive.Shared;

namespace ConfigServerLoad;

/// <summary>
/// Load on the configuration server over loopback: requests 1, 3 and 5 from 64 concurrent clients,
/// each for a bounded time, printing requests a second and latency percentiles. By default it starts
/// the server in this process from the shipped seed; <c>--url URL</c> aims at a running one (loopback only).
/// Also prints how long the embedded server takes to start, first with seeding, then on its database.
/// </summary>
public static class Program
{
    const string Signature = "vi-sheepherd-7f3c2a91d0";

    public static async Task<int> Main(string[] args)
    {
        int clients = 64;
        double seconds = 5;
        string? url = null, keep = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--url": url = args[i + 1]; break;
                case "--data": keep = args[i + 1]; break;
            }
        }
        clients = Math.Clamp(clients, 1, 512);
        seconds = Math.Clamp(seconds, 0.5, 60);

        // With --data the database stays, so a second run measures the first start of a process on an existing database.
        string data = keep ?? Directory.CreateTempSubdirectory("configserver-load-").FullName;
        bool existed = File.Exists(Path.Combine(data, ConfigServerOptions.DatabaseFileName));
        ConfigServerHost? host = null;
        try
        {
            if (url == null)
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
            var requests = new (string Name, string Path, string Form)[]
            {
                ("1 project", ConfigProtocol.ProjectPath, ConfigForms.Project(101, Signature, "1.0.0", Platforms.Google).Encode()),
                ("3 network data", ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(101, Signature, Platforms.Google, Brands.Zanthe).Encode()),
                ("5 creative list", ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([102, 103, 104], Signature, Platforms.Google).Encode()),
            };
            Console.WriteLine($"{clients} clients, {seconds:F1} s per request kind, {Environment.ProcessorCount} cores");
            foreach (var r in requests) await Run(client, url, r.Path, r.Form, clients, 1.0, warmup: true);
            Console.WriteLine($"{"request",-18} {"req/s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8} {"errors",7}");
            foreach (var r in requests)
            {
                var (rate, p50, p99, max, errors) = await Run(client, url, r.Path, r.Form, clients, seconds, warmup: false);
                Console.WriteLine($"{r.Name,-18} {rate,9:F0} {p50,8:F2} {p99,8:F2} {max,8:F2} {errors,7}");
            }
        }
        finally
        {
            if (host != null) await host.StopAsync();
            if (keep == null) try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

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
