using ConfigServer.AdminConsole;
using ConfigServer.Analytics;
using ConfigServer.Postgres;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace ConfigServer;

/// <summary>
/// Every store of one server, built in this one place from the options' database: the SQLite file in
/// the data folder by default, or a PostgreSQL database (postgres://…) shared by replicas, whose schema
/// the migrations bring up to date and whose changes reach this replica's cache by notification.
/// A new kind of data adds its store here, for both databases.
/// </summary>
internal sealed class ServerDatabase : IDisposable
{
    readonly NpgsqlDataSource? _source;
    readonly ChangeListener? _listener;

    ServerDatabase(IConfigStore config, SqlConsoleStore console, IAnalyticsStore analytics, string shown, NpgsqlDataSource? source = null, ChangeListener? listener = null)
    {
        Config = config;
        Console = console;
        Analytics = analytics;
        Shown = shown;
        _source = source;
        _listener = listener;
    }

    /// <summary>The game's reads (behind the replica's cache on PostgreSQL).</summary>
    public IConfigStore Config { get; }

    /// <summary>The console's reads, changes and accounts.</summary>
    public SqlConsoleStore Console { get; }

    /// <summary>The analytics batches and the dashboard's sums.</summary>
    public IAnalyticsStore Analytics { get; }

    /// <summary>Which database, without a password.</summary>
    public string Shown { get; }

    /// <summary>Completes when the replica is told changes (at once on SQLite, which caches nothing).</summary>
    public Task Listening => _listener?.Listening ?? Task.CompletedTask;

    /// <exception cref="InvalidOperationException">The database cannot be reached, read or brought up to date, or the seed is bad.</exception>
    public static ServerDatabase Open(ConfigServerOptions options, ServerMetrics? metrics = null, ILogger? log = null, StartSteps? steps = null)
    {
        steps ??= StartSteps.None;
        steps.Reach(StartSteps.Database);
        if (!PostgresUrl.IsPostgres(options.Database))
        {
            if (options.Database != null)
                throw new InvalidOperationException("--database takes a postgres://… address; without it the server keeps its SQLite file in the data folder");
            var sqlite = ConfigStore.Open(options.DatabasePath, options.SeedPath, steps);
            try
            {
                steps.Reach(StartSteps.Console);
                var console = new SqliteConsoleStore(options.DatabasePath);
                steps.Reach(StartSteps.Analytics);
                return new ServerDatabase(sqlite, console, SqliteAnalyticsStore.Open(options.DataFolder, AnalyticsModule.ShippedTitlesSeed, steps), options.DatabasePath);
            }
            catch
            {
                sqlite.Dispose();
                throw;
            }
        }
        var settings = PostgresUrl.Parse(options.Database!);
        string shown = PostgresUrl.Shown(settings);
        var source = NpgsqlDataSource.Create(settings);
        IAnalyticsStore analytics;
        try
        {
            PostgresMigrations.Apply(source, () => SeedData.Load(options.SeedPath));
            analytics = PostgresAnalyticsStore.Open(source, AnalyticsModule.ShippedTitlesSeed);
        }
        catch (Exception e) when (e is NpgsqlException or IOException)
        {
            source.Dispose();
            throw new InvalidOperationException("The database " + shown + " cannot be reached: " + e.Message, e);
        }
        catch
        {
            source.Dispose();
            throw;
        }
        var reads = new PostgresConfigStore(source);
        if (metrics == null) return new ServerDatabase(reads, new PostgresConsoleStore(source), analytics, shown, source);
        var cache = new CachedConfigStore(reads, metrics);
        var listener = new ChangeListener(source, cache, log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        return new ServerDatabase(cache, new PostgresConsoleStore(source, cache.Drop), analytics, shown, source, listener);
    }

    public void Dispose()
    {
        _listener?.Dispose();
        // The writer finishes the batches it has before the connections go.
        Analytics.Dispose();
        Config.Dispose();
        _source?.Dispose();
    }
}
