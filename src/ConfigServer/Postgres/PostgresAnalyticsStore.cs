using System.Data;
using System.Data.Common;
using ConfigServer.Analytics;
using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// Analytics on the PostgreSQL database the replicas share (tables "analytics_…", from the
/// migrations). Each replica runs its own writer; the batch id, the key of a batch's row, keeps a
/// batch re-sent to another replica from being stored twice.
/// </summary>
internal sealed class PostgresAnalyticsStore : SqlAnalyticsStore
{
    readonly NpgsqlDataSource _source;

    PostgresAnalyticsStore(NpgsqlDataSource source) => _source = source;

    protected override string Prefix => "analytics_";

    protected override string Binary => "COLLATE \"C\"";

    /// <summary>Opens the store on a migrated database; an empty titles table gets the titles of the seed file.</summary>
    /// <exception cref="InvalidOperationException">The seed cannot be read.</exception>
    /// <exception cref="NpgsqlException">The database cannot be reached.</exception>
    public static PostgresAnalyticsStore Open(NpgsqlDataSource source, string titlesSeedPath)
    {
        var store = new PostgresAnalyticsStore(source);
        using var db = source.OpenConnection();
        store.SeedTitles(db, titlesSeedPath);
        store.Start(db);
        return store;
    }

    protected override DbConnection OpenWriter() => _source.OpenConnection();

    protected override DbConnection OpenReader() => _source.OpenConnection();

    protected override DbTransaction BeginSnapshot(DbConnection db) => ((NpgsqlConnection)db).BeginTransaction(IsolationLevel.RepeatableRead);
}
