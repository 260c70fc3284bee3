using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace ConfigServer.AdminConsole;

/// <summary>
/// The console on the server's SQLite file, on a read-write connection of its own per call. The
/// game's requests read the same file afresh each time, so the next request after a commit answers
/// the change. The console's own tables and the server's settings are made here when missing.
/// </summary>
public sealed class SqliteConsoleStore : SqlConsoleStore
{
    readonly string _connection;

    public SqliteConsoleStore(string databasePath)
    {
        _connection = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
            ForeignKeys = true,
        }.ToString();
        using var db = Open();
        // One transaction, as every other step of a start: a start stopped here leaves all three tables or none.
        using var tx = db.BeginTransaction();
        Exec(db, tx, """
            CREATE TABLE IF NOT EXISTS console_accounts (
                name TEXT PRIMARY KEY,
                password_hash TEXT NOT NULL,
                role TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS console_audit (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                at TEXT NOT NULL,
                who TEXT NOT NULL,
                what TEXT NOT NULL,
                before TEXT NOT NULL,
                after TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS server_settings (
                name TEXT PRIMARY KEY,
                value TEXT NOT NULL);
            """);
        tx.Commit();
    }

    protected override DbConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        return db;
    }
}
