using System.Data.Common;
using ConfigServer.AdminConsole;
using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// The console on a PostgreSQL database shared by replicas (its tables come from the migrations).
/// Changes are serialised by a transaction lock, as SQLite's single writer serialises them, so two
/// replicas never hand out the same sequence number; each change notifies
/// <see cref="ChangeChannel"/> in its transaction, which PostgreSQL delivers to every listening
/// replica when (and only if) it commits.
/// </summary>
internal sealed class PostgresConsoleStore(NpgsqlDataSource source, Action? changed = null) : SqlConsoleStore
{
    public const string ChangeChannel = "configserver_changed";
    const long ChangeLockKey = 0x5348_4348_4E47; // "SHCHNG"

    protected override DbConnection Open() => source.OpenConnection();

    protected override DbTransaction BeginChange(DbConnection db)
    {
        var tx = db.BeginTransaction();
        Exec(db, tx, "SELECT pg_advisory_xact_lock(@key)", ("@key", ChangeLockKey));
        return tx;
    }

    protected override void Committing(DbConnection db, DbTransaction tx) => Exec(db, tx, "NOTIFY " + ChangeChannel);

    // This replica drops its own answers at once rather than waiting for its notification to come round.
    protected override void Committed() => changed?.Invoke();
}
