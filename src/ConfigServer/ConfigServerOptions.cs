using Microsoft.Extensions.Logging;

namespace ConfigServer;

/// <summary>How one configuration server runs: where its data lives, where it listens, what the region service answers.</summary>
public sealed class ConfigServerOptions
{
    public const string DatabaseFileName = "configserver.db";
    public const string DefaultSeedFileName = "seed.json";

    /// <summary>Folder of the database (created when missing); also the default parent of the ads folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>
    /// A PostgreSQL database shared by replicas, as postgres://user:password@host:port/database; default
    /// (null): the SQLite file in the data folder.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>The name this server's metrics carry; default: the machine's name and the process number.</summary>
    public string? ReplicaName { get; init; }

    /// <summary>Fills an empty database on first start; default: the seed shipped next to the server.</summary>
    public string? SeedFile { get; init; }

    /// <summary>Folder the creatives are served from; default: "ads" inside the data folder, else the shipped creatives.</summary>
    public string? AdsFolder { get; init; }

    /// <summary>Where to listen; port 0 takes a free port. Default: loopback, free port.</summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// What the region service answers, set in the database at start; default (null): what the
    /// database holds (the console's last change; NotInEEA in a new one), so a replica that starts does
    /// not undo a change made through the console.
    /// </summary>
    public RegionAnswer? Region { get; init; }

    /// <summary>Largest request body accepted; the protocol's forms are a few hundred bytes.</summary>
    public long MaxRequestBodyBytes { get; init; } = 16 * 1024;

    /// <summary>
    /// Connections held at once; past it a new connection is closed as it comes, so idle or hostile
    /// clients cannot use up the process's memory or file handles (the game starts this server on every player's machine).
    /// The load benchmark's 256 busy clients stay under it.
    /// </summary>
    public long MaxConnections { get; init; } = DefaultMaxConnections;

    public const long DefaultMaxConnections = 512;

    /// <summary>How long a connection may take to send a request's headers, the first or the next one.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a connection may stay open, idle, between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Where the server's log goes; by default nothing is logged (the embedding game keeps its console).</summary>
    public Action<ILoggingBuilder>? Logging { get; init; }

    /// <summary>
    /// Whether Ctrl+C and SIGTERM stop the server (the standalone program); a program that hosts it sets
    /// false and keeps the signals for itself.
    /// </summary>
    public bool HandlesStopSignals { get; init; } = true;

    internal string Replica => ReplicaName ?? Environment.MachineName + "-" + Environment.ProcessId;

    internal string SeedPath => SeedFile ?? Path.Combine(AppContext.BaseDirectory, DefaultSeedFileName);

    /// <summary>The creatives shipped with the seed, next to the server.</summary>
    public static string ShippedAdsFolder => Path.Combine(AppContext.BaseDirectory, "Seed", "ads");

    // A data folder without creatives of its own serves the ones shipped with the seed.
    internal string AdsPath => Path.GetFullPath(AdsFolder
        ?? (Directory.Exists(Path.Combine(DataFolder, "ads")) ? Path.Combine(DataFolder, "ads") : ShippedAdsFolder));

    internal string DatabasePath => Path.Combine(Path.GetFullPath(DataFolder), DatabaseFileName);
}
