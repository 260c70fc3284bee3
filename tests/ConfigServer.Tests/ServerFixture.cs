/*
 * Runs a real configuration server on loopback and gives tests the means to question it. The
 * fixture's constructor builds a temporary folder with the seed and the files to serve, then
 * starts the host last, because its options point at them. Tests send requests through Post, Get
 * or RawGet, which take the address from the running host, and can compare the answers with the
 * constants and the collected log lines. Dispose stops the host before deleting its folder.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using ConfigServer;
using Microsoft.Extensions.Logging;

namespace ConfigServer.Tests;

/// <summary>
/// A server started on loopback from a small seed of three projects with known signatures, its own
/// data folder (with a secret file next to the ads folder, so an escape would show) and a log that
/// keeps every line.
/// </summary>
public sealed class ServerFixture : IDisposable
{
    public const string AlphaSignature = "alpha-signature-0123456789";
    public const string BetaSignature = "beta-signature-9876543210";
    public const string Secret = "the database must not be served";

    public ServerFixture()
    {
        Root = Directory.CreateTempSubdirectory("configserver-tests-").FullName;
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(DataFolder, "ads", "2"));
        // The two copies lie one and two levels above the ads folder: ads/../secret.txt is this
        // one and ads/../../secret.txt the one in Root, so an escape of either depth would return
        // the Secret text.
        File.WriteAllText(Path.Combine(DataFolder, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(Root, "secret.txt"), Secret);
        File.WriteAllBytes(Path.Combine(DataFolder, "ads", "2", "icon.png"), IconBytes);
        // These links lead out of ads with no dots in the path: ads/link.png is the secret itself,
        // and ads/up/secret.txt reaches it through a linked folder. Where the system refuses to
        // create links, the constructor throws here.
        File.CreateSymbolicLink(Path.Combine(DataFolder, "ads", "link.png"), Path.Combine(DataFolder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(DataFolder, "ads", "up"), DataFolder);
        SeedPath = Path.Combine(Root, "seed.json");
        File.WriteAllText(SeedPath, Seed());
        // Log is already set, because property initialisers run before the constructor body.
        Host = ConfigServerHost.Start(new ConfigServerOptions
        {
            DataFolder = DataFolder,
            SeedFile = SeedPath,
            Logging = b => b.AddProvider(Log),
        });
    }

    public static readonly byte[] IconBytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 1, 2, 3];

    public string Root { get; }
    public string DataFolder { get; }
    public string SeedPath { get; }
    public ConfigServerHost Host { get; }
    public CapturingLog Log { get; } = new();

    public void Dispose()
    {
        Host.Dispose();
        // A file still in use leaves the folder behind instead of failing the tests. The recursive
        // delete removes the links themselves and does not follow them.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Alpha (1) on Google: two placements, a banner sequence of two networks, an interstitial of one,
    /// promotes Beta and Gamma; on Apple only its project record. Beta (2): Google record, two sentences,
    /// icon and interstitial. Gamma (3): sold on Apple only, one icon.
    /// </summary>
    public static string Seed(int alphaId = 1, string alphaName = "Alpha", string placement = "MainMenu")
    {
        JsonObject Project(int id, string name, string signature, JsonArray platforms, JsonArray messages, JsonArray creatives)
        {
            var (salt, hash) = SignatureHash.Create(signature);
            return new JsonObject
            {
                ["Id"] = id,
                ["Name"] = name,
                ["Brand"] = "Zanthe",
                ["Category"] = "Casual",
                ["SignatureSalt"] = Convert.ToHexString(salt),
                ["SignatureHash"] = Convert.ToHexString(hash),
                ["Platforms"] = platforms,
                ["PromoMessages"] = messages,
                ["Creatives"] = creatives,
            };
        }
        // Each omitted list becomes a new empty array, since a JSON node can have only one parent
        // and a shared one would throw when added again.
        JsonObject Platform(string platform, string store, JsonArray? placements = null, JsonArray? sequences = null, JsonArray? promotes = null) => new()
        {
            ["Platform"] = platform,
            ["StoreUrl"] = store,
            ["TestAds"] = true,
            ["ShowAds"] = false,
            ["ShowCrossPromo"] = true,
            ["EnableLog"] = false,
            ["CampaignType"] = 2,
            ["CampaignOverride"] = 1,
            ["Placements"] = placements ?? new JsonArray(),
            ["NetworkSequences"] = sequences ?? new JsonArray(),
            ["Promotes"] = promotes ?? new JsonArray(),
        };
        JsonObject Creative(int type, string link) => new() { ["AdType"] = type, ["FileLink"] = link };

        // The arguments of Seed change Alpha alone. A different placement renames just the second
        // placement, while the first network sequence stays on MainMenu. The closing 2 and 3 are
        // array elements, the ids of Beta and Gamma, not sizes.
        var alpha = Project(alphaId, alphaName, AlphaSignature, new JsonArray
        {
            Platform("Google", "https://store/alpha",
                new JsonArray
                {
                    new JsonObject { ["Placement"] = "PauseScreen", ["PlacementType"] = "CrossPromo", ["Use"] = 0 },
                    new JsonObject { ["Placement"] = placement, ["PlacementType"] = "Both", ["Use"] = 1 },
                },
                new JsonArray
                {
                    new JsonObject { ["Placement"] = "MainMenu", ["IterationType"] = "RoundRobin", ["Adtype"] = 5, ["Networks"] = new JsonArray("INMOBIBANNER", "ADMOBBANNER") },
                    new JsonObject { ["Placement"] = "GamePlayInterstitial", ["IterationType"] = "Sequential", ["Adtype"] = 2, ["Networks"] = new JsonArray("VUNGLEVIDEOINTERSTITIAL") },
                },
                new JsonArray(2, 3)),
            Platform("Apple", "https://store/alpha-apple"),
        }, new JsonArray("Alpha says hi"), new JsonArray());
        // Of the creatives linked for Beta and Gamma, the constructor writes only 2/icon.png to
        // disk; the other links have no file behind them.
        var beta = Project(2, "Beta", BetaSignature, new JsonArray { Platform("Google", "https://store/beta") },
            new JsonArray("Beta is fun", "Herd with Beta"), new JsonArray(Creative(1, "2/icon.png"), Creative(2, "2/interstitial.png")));
        var gamma = Project(3, "Gamma", "gamma-signature-000000000", new JsonArray { Platform("Apple", "https://store/gamma") },
            new JsonArray(), new JsonArray(Creative(1, "3/icon.png")));
        return new JsonObject { ["Projects"] = new JsonArray(alpha, beta, gamma) }.ToJsonString();
    }

    // ---- clients ----

    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task<(int Status, string Body)> Post(string path, string form, string contentType = "application/x-www-form-urlencoded")
    {
        using var content = new StringContent(form, Encoding.UTF8);
        // Replaces the whole header that StringContent made, charset included, so the server sees
        // just the given type. The form goes out as written, so the caller must do the
        // percent-encoding.
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var response = await Client.PostAsync(Host.BaseAddress + path, content);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<(int Status, byte[] Body, string? ContentType)> Get(string path)
    {
        using var response = await Client.GetAsync(Host.BaseAddress + path);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>Sends the request target exactly as written (an HTTP client library would tidy the dots away).</summary>
    public async Task<(int Status, string Response)> RawGet(string target)
    {
        var uri = new Uri(Host.BaseAddress);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer, which lets
        // ReadToEndAsync return; a kept-alive connection would leave it waiting. ASCII encoding
        // turns other characters into question marks, so the target must already be escaped.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + target + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        // A reply starting "HTTP/1.1 404 Not Found" splits into "HTTP/1.1", "404" and the rest, so
        // index 1 is the code. The returned text holds the headers as well as the body.
        int status = int.Parse(response.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, response);
    }
}

/// <summary>Keeps every log line of the server, whatever its level.</summary>
public sealed class CapturingLog : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because the server can log from several threads while a test reads.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    sealed class Logger(CapturingLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A warning "slow" in category Web is kept as "Web Warning: slow". An exception is
        /// appended in full, so one entry can span several text lines.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue(category + " " + logLevel + ": " + formatter(state, exception) + (exception == null ? "" : " " + exception));
    }
}
