using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using ConfigServer;
using ConfigServer.Analytics;
using VarnelInteractive.Shared;

// Usage: AnalyticsLoad [--clients 64] [--seconds 5] [--events 1000000] [--save DIR]
// Starts the server in this process on loopback, posts signed 100-event batches from the clients for
// the seconds given, as fast as answered and then paced at 64,000 and 128,000 events a second (events a
// second, p50/p99/max of a batch), tops the title up to the events given,
// then times the dashboard's page and plots (median and max of 20). --save writes the page and plots.
int clients = 64, seconds = 5, target = 1_000_000;
string? save = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--clients": clients = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--events": target = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--save": save = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

string folder = Directory.CreateTempSubdirectory("analytics-load-").FullName;
using var seedDoc = JsonDocument.Parse(File.ReadAllText(AnalyticsModule.ShippedTitlesSeed));
var title = seedDoc.RootElement.GetProperty("Titles")[0];
string gameKey = title.GetProperty("GameKey").GetString()!, secret = title.GetProperty("SecretKey").GetString()!;
await using var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = folder });
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) });
string url = host.BaseAddress + AnalyticsProtocol.BatchPath;

// Events of 200 sessions over 30 days (each on one of them): levels, ads at placements, house ads, as a game sends them.
string[] ids =
[
    "Start:GamePlay", "Start:3", "Complete:3", "Start:4", "Fail:4", "Start:5", "Complete:5",
    "Ads:INTERSTITIAL:MainMenu:ADMOBSTATICNTERSTITIAL:Shown", "Ads:BANNER:MainMenu:ADMOBBANNER:Shown", "Ads:BANNER:MainMenu:ADMOBBANNER:Clicked",
    "Ads:REWARDED:GamePlayVideo:VUNGLEREWARDEDVIDEO:Shown", "VanrelAds:ICON:Meadow Run:Google:Displayed", "VanrelAds:ICON:Meadow Run:Google:Clicked",
];
byte[] Batch(Random r)
{
    var sb = new StringBuilder(AnalyticsProtocol.WriteHeader(AnalyticsProtocol.NewBatchId(), 100));
    for (int e = 0; e < 100; e++)
    {
        string id = ids[r.Next(ids.Length)];
        bool progression = !id.Contains(':', StringComparison.Ordinal) || !id.StartsWith("Ads", StringComparison.Ordinal) && !id.StartsWith("Vanrel", StringComparison.Ordinal);
        // A session plays on one day, as a player's does.
        int session = r.Next(200);
        var time = new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(session % 30).AddMinutes(r.Next(24 * 60));
        sb.Append("{\"Time\":\"").Append(time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
          .Append("\",\"SessionId\":\"").Append(session.ToString("x32", CultureInfo.InvariantCulture))
          .Append("\",\"Category\":\"").Append(progression ? "Progression" : "Design").Append("\",\"EventId\":\"").Append(id).Append("\",\"Value\":null}\n");
    }
    return Encoding.UTF8.GetBytes(sb.ToString());
}
async Task<double> Post(byte[] body)
{
    using var content = new ByteArrayContent(body);
    content.Headers.ContentType = new MediaTypeHeaderValue(AnalyticsProtocol.ContentType);
    using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
    message.Headers.Add(AnalyticsProtocol.GameKeyHeader, gameKey);
    message.Headers.Add(AnalyticsProtocol.SignatureHeader, AnalyticsProtocol.Sign(secret, body));
    long start = Stopwatch.GetTimestamp();
    using var answer = await http.SendAsync(message);
    if ((int)answer.StatusCode != 200) throw new InvalidOperationException("batch answered " + answer.StatusCode + ": " + await answer.Content.ReadAsStringAsync());
    return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

// With a rate, each client posts on its own schedule (open loop) so the latency is the server's at that
// load; without one, each posts as soon as its last batch is answered (the most the server takes).
async Task<(long Events, List<double> Latencies)> Load(TimeSpan length, long stopAtEvents, double rate = 0)
{
    var latencies = new List<double>[clients];
    long events = 0;
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
    {
        var r = new Random(c);
        var mine = latencies[c] = new List<double>();
        var next = Batch(r);
        double every = rate > 0 ? clients * 100.0 / rate : 0;
        await Task.Delay(TimeSpan.FromSeconds(every * c / clients));
        for (int n = 1; clock.Elapsed < length && Interlocked.Read(ref events) < stopAtEvents; n++)
        {
            var body = next;
            next = Batch(r); // made before timing the next post, so the clients measure the server
            mine.Add(await Post(body));
            Interlocked.Add(ref events, 100);
            if (every > 0 && TimeSpan.FromSeconds(every * (n + (double)c / clients)) - clock.Elapsed is { Ticks: > 0 } wait) await Task.Delay(wait);
        }
    }));
    return (events, latencies.SelectMany(l => l).Order().ToList());
}

static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

await Load(TimeSpan.FromSeconds(1), long.MaxValue); // warm-up
foreach (double pace in new[] { 0.0, 64_000, 128_000 })
{
    var watch = Stopwatch.StartNew();
    var (sent, lat) = await Load(TimeSpan.FromSeconds(seconds), long.MaxValue, pace);
    double rate = sent / watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"ingestion, {clients} clients, batches of 100, {(pace > 0 ? "paced at " + pace.ToString("N0", CultureInfo.InvariantCulture) + " events/s" : "as fast as answered")}: {rate:N0} events/s, batch p50 {Pct(lat, 0.5):F2} ms, p99 {Pct(lat, 0.99):F2} ms, max {lat[^1]:F2} ms"));
}

// The dashboard is for the studio's accounts: read it signed in, as a viewer would.
using var pages = ConfigServer.Tests.ConsoleSignIn.Viewer(host.BaseAddress, folder);
var dash = await pages.GetStringAsync(host.BaseAddress + "/console/dashboard/101");
long stored = long.Parse(System.Text.RegularExpressions.Regex.Match(dash, @"<p>([\d,]+) events stored").Groups[1].Value.Replace(",", ""), CultureInfo.InvariantCulture);
if (stored < target) await Load(TimeSpan.FromMinutes(10), target - stored);
dash = await pages.GetStringAsync(host.BaseAddress + "/console/dashboard/101");
Console.WriteLine("title events: " + System.Text.RegularExpressions.Regex.Match(dash, @"<p>([\d,]+) events stored").Groups[1].Value);

foreach (string path in new[] { "", "/sessions.svg", "/levels.svg", "/ads.svg", "/houseads.svg" })
{
    var times = new List<double>();
    for (int i = 0; i < 20; i++)
    {
        long start = Stopwatch.GetTimestamp();
        byte[] got = await pages.GetByteArrayAsync(host.BaseAddress + "/console/dashboard/101" + path);
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (i == 0 && save != null)
        {
            Directory.CreateDirectory(save);
            File.WriteAllBytes(Path.Combine(save, path.Length == 0 ? "dashboard-101.html" : path.TrimStart('/')), got);
        }
    }
    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"GET /console/dashboard/101{path}: first {times[0]:F1}.. median {Pct(times, 0.5):F1} ms, max {times[^1]:F1} ms"));
}
await host.StopAsync();
try { Directory.Delete(folder, true); } catch (IOException) { }
return 0;
