using System.Data;
using System.Data.Common;
using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// The game's reads on a PostgreSQL database shared by any number of replicas; the schema comes from
/// <see cref="PostgresMigrations"/>. Readers hold pooled connections of the data source.
/// </summary>
internal sealed class PostgresConfigStore(NpgsqlDataSource source) : ConfigStore
{
    protected override DbConnection OpenReader() => source.OpenConnection();

    // Repeatable read: the queries of one request see the database as it was at its first query.
    protected override DbTransaction BeginSnapshot(DbConnection db) => ((NpgsqlConnection)db).BeginTransaction(IsolationLevel.RepeatableRead);
}
