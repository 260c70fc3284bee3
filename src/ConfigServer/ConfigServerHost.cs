using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using ConfigServer.Analytics;

namespace ConfigServer;

/// <summary>
/// One running configuration server, in this process: started on its address (loopback and a free
/// port unless told otherwise) with its database in a data folder, answering at
/// <see cref="BaseAddress"/> until stopped. The standalone program runs it this way, and so the game's
/// child (<see cref="ChildServer"/>); tests and benchmarks embed it.
/// </summary>
public sealed class ConfigServerHost : IAsyncDisposable, IDisposable
{
    readonly WebApplication _app;
    readonly ServerDatabase _database;
    readonly ILoggerFactory _databaseLog;
    int _stopped;

    ConfigServerHost(WebApplication app, ServerDatabase database, ILoggerFactory databaseLog, string baseAddress, string adsFolder, ServerMetrics metrics)
    {
        _app = app;
        _database = database;
        _databaseLog = databaseLog;
        Metrics = metrics;
        BaseAddress = baseAddress;
        AdsFolder = adsFolder;
    }

    /// <summary>Scheme, host and port, without a trailing slash, e.g. "http://127.0.0.1:40123".</summary>
    public string BaseAddress { get; }

    public string AdsFolder { get; }

    /// <summary>This server's figures, as "/metrics" serves them.</summary>
    public ServerMetrics Metrics { get; }

    /// <summary>The console's store of this server (tests and tools change data through it as the console does).</summary>
    internal AdminConsole.SqlConsoleStore ConsoleStore => _database.Console;

    /// <summary>Completes when this replica is told the database's changes.</summary>
    internal Task Listening => _database.Listening;

    /// <summary>What the region service answers; may be changed while running (demonstrations, tests). Kept in the database, so every replica answers it.</summary>
    public RegionAnswer Region
    {
        get => _database.Config.Region();
        set => _database.Console.SetRegion(value);
    }

    /// <exception cref="InvalidOperationException">The database or the seed cannot be read, or the address cannot be used.</exception>
    public static ConfigServerHost Start(ConfigServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    /// <exception cref="OperationCanceledException">Cancelled before it listened; nothing it wrote is left half-done.</exception>
    public static Task<ConfigServerHost> StartAsync(ConfigServerOptions options, CancellationToken cancel = default) =>
        StartAsync(options, new StartSteps(cancel));

    internal static async Task<ConfigServerHost> StartAsync(ConfigServerOptions options, StartSteps steps)
    {
        ArgumentNullException.ThrowIfNull(options);
        IPEndPoint? endpoint = ParseListenAddress(options.Url, out bool localhost);
        var metrics = new ServerMetrics(options.Replica);
        var creatives = new CreativeFiles(options.AdsPath);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ConfigServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        options.Logging?.Invoke(builder.Logging);
        if (!options.HandlesStopSignals) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // Every connection costs memory and a file handle until it is closed: cap how many are held
            // and how long one may sit idle or trickle, so that past the limits the server refuses and stays up.
            k.Limits.MaxConcurrentConnections = options.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            k.Limits.KeepAliveTimeout = options.KeepAliveTimeout;
            // The forms are a few hundred bytes: a body that comes slower than this is a held connection, not a client.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(bytesPerSecond: 1024, gracePeriod: TimeSpan.FromSeconds(2));
            k.Limits.Http2.MaxStreamsPerConnection = 16;
            if (localhost) k.ListenLocalhost(endpoint!.Port);
            else k.Listen(endpoint!);
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 80;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 4096;
        });
        builder.Services.AddSingleton(metrics);
        // The log is built before the database opens, so that a lost notification connection is logged.
        var earlyLog = LoggerFactory.Create(b => options.Logging?.Invoke(b));
        ServerDatabase store;
        try
        {
            store = ServerDatabase.Open(options, metrics, earlyLog.CreateLogger("ConfigServer"), steps);
        }
        catch
        {
            earlyLog.Dispose();
            throw;
        }
        try
        {
            steps.Reach(StartSteps.Region);
            if (options.Region is { } region) store.Console.SetRegion(region);
        }
        catch
        {
            store.Dispose();
            earlyLog.Dispose();
            throw;
        }
        AdminConsole.ConsoleSetup.AddConsole(builder, store.Console, options.DataFolder, creatives.Root);

        var app = builder.Build();
        app.Use(RequestMetrics.Middleware(metrics));
        var endpoints = new ConfigEndpoints(store.Config, creatives, store.Config.Region,
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ConfigServer"));
        endpoints.Map(app);
        RequestMetrics.Map(app, metrics, store.Config);
        AdminConsole.ConsoleSetup.MapConsole(app);
        // The studio's figures are for its accounts only, as the console is.
        app.MapAnalytics(store.Analytics, metrics.Ingested).RequireAuthorization();
        try
        {
            steps.Reach(StartSteps.Listen);
            await app.StartAsync(steps.Cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            earlyLog.Dispose();
            throw;
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            earlyLog.Dispose();
            throw new InvalidOperationException("The configuration server cannot listen on " + options.Url + ": " + e.Message, e);
        }
        string address = app.Urls.First().TrimEnd('/');
        var host = new ConfigServerHost(app, store, earlyLog, address, creatives.Root, metrics);
        ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ConfigServer");
        ServerLog.Database(log, store.Shown, metrics.Replica);
        ServerLog.Listening(log, address, options.DataFolder);
        return host;
    }

    /// <summary>Runs until the process is asked to stop (Ctrl+C, SIGTERM) or the token is cancelled.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _database.Dispose();
        _databaseLog.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();

    /// <summary>An http address with an IP or "localhost" host and a port (0 for a free one); nothing else is served.</summary>
    static IPEndPoint ParseListenAddress(string url, out bool localhost)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/" || uri.Query.Length > 0)
            throw new InvalidOperationException("The configuration server listens on an http address such as http://127.0.0.1:5080, not \"" + url + "\"");
        localhost = uri.IsLoopback && uri.HostNameType == UriHostNameType.Dns;
        if (localhost) return new IPEndPoint(IPAddress.Loopback, uri.Port);
        if (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip))
            throw new InvalidOperationException("The configuration server listens on an IP address or localhost, not \"" + uri.Host + "\"");
        return new IPEndPoint(ip, uri.Port);
    }
}
