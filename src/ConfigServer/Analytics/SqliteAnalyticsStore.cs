/*
 * Keeps analytics in one SQLite file and gives the base class what it needs from SQLite:
 * connections, snapshot transactions and bits of SQL dialect. Open is the way in, as the
 * constructor is private. On a single writer connection it sets the journal mode, lets
 * user_version decide between creating, using and refusing the schema, seeds the titles and calls
 * the inherited Start. Afterwards the store holds only two connection strings; OpenWriter and
 * OpenReader make a new connection object per call, which the caller must dispose.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ConfigServer.Analytics;

/// <summary>
/// Analytics in their own SQLite file ("analytics.db" beside the configuration database, so their
/// writes never hold up the configuration reads): the embedded server's store.
/// </summary>
internal sealed class SqliteAnalyticsStore : SqlAnalyticsStore
{
    public const string FileName = "analytics.db";
    /// <summary>
    /// Stored in the file's user_version. Raising it needs an upgrade step in Open, because a file
    /// with a lower version other than 0 passes both checks there unchanged.
    /// </summary>
    const int SchemaVersion = 1;

    readonly string _readOnly;
    readonly string _readWrite;

    SqliteAnalyticsStore(string path)
    {
        // ReadOnly mode does not create a file, so readers rely on Open having made it.
        _readOnly = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly }.ToString();
        // Without pooling, disposing a writer really closes its SQLite handle instead of parking
        // it for reuse.
        _readWrite = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
    }

    protected override string Prefix => "";

    protected override string Binary => "COLLATE BINARY";

    /// <summary>Opens (or creates) the store in the folder; an empty one gets the titles of the seed file.</summary>
    /// <exception cref="InvalidOperationException">The database or the seed cannot be read.</exception>
    public static SqliteAnalyticsStore Open(string folder, string titlesSeedPath, StartSteps? steps = null)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        var store = new SqliteAnalyticsStore(path);
        try
        {
            using var db = store.OpenWriter();
            // WAL lets readers go on while a writer commits. The mode is stored in the file, so
            // setting it once here is enough.
            Exec(db, "PRAGMA journal_mode=WAL;");
            // SQLite integers arrive as a boxed long; unboxing to int would throw.
            long version = (long)Scalar(db, "PRAGMA user_version")!;
            // This exception is not a SqliteException, so it passes the catch below with its own
            // message.
            if (version > SchemaVersion)
                throw new InvalidOperationException("The database " + path + " has schema " + version + "; this server knows " + SchemaVersion + " and leaves it alone");
            // A newly created file reads 0, which therefore means "no tables yet".
            if (version == 0) CreateSchema(db);
            store.SeedTitles(db, titlesSeedPath, steps);
            store.Start(db);
        }
        catch (SqliteException e)
        {
            throw new InvalidOperationException("The database " + path + " cannot be read (" + e.Message + "); it is left as it is", e);
        }
        return store;
    }

    protected override DbConnection OpenWriter()
    {
        var db = new SqliteConnection(_readWrite);
        try
        {
            db.Open();
            // Unlike WAL, this setting belongs to the connection and must be repeated on each one.
            Exec(db, "PRAGMA synchronous=NORMAL;");
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    protected override DbConnection OpenReader()
    {
        var db = new SqliteConnection(_readOnly);
        db.Open();
        return db;
    }

    /// <summary>
    /// Deferred takes no write lock, which a read-only connection could not get; the snapshot is
    /// fixed by the first read, not by this call.
    /// </summary>
    protected override DbTransaction BeginSnapshot(DbConnection db) => ((SqliteConnection)db).BeginTransaction(deferred: true);

    static void CreateSchema(DbConnection db)
    {
        // Tables and user_version commit together: a crash midway leaves version 0 and no tables,
        // and the next Open starts again.
        using var tx = db.BeginTransaction();
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = """
            CREATE TABLE titles (project INTEGER PRIMARY KEY, name TEXT NOT NULL, game_key TEXT NOT NULL UNIQUE, secret_key TEXT NOT NULL);
            CREATE TABLE batches (batch_id TEXT PRIMARY KEY, project INTEGER NOT NULL, received_ms INTEGER NOT NULL, events INTEGER NOT NULL, lines BLOB NOT NULL);
            CREATE TABLE day_sessions (project INTEGER NOT NULL, day INTEGER NOT NULL, session TEXT NOT NULL, PRIMARY KEY (project, day, session)) WITHOUT ROWID;
            CREATE TABLE level_counts (project INTEGER NOT NULL, level INTEGER NOT NULL, starts INTEGER NOT NULL, completions INTEGER NOT NULL, failures INTEGER NOT NULL, PRIMARY KEY (project, level)) WITHOUT ROWID;
            CREATE TABLE level_sessions (project INTEGER NOT NULL, level INTEGER NOT NULL, session TEXT NOT NULL, PRIMARY KEY (project, level, session)) WITHOUT ROWID;
            CREATE TABLE ad_counts (project INTEGER NOT NULL, kind TEXT NOT NULL, placement TEXT NOT NULL, network TEXT NOT NULL, shown INTEGER NOT NULL, clicked INTEGER NOT NULL, PRIMARY KEY (project, kind, placement, network)) WITHOUT ROWID;
            CREATE TABLE house_counts (project INTEGER NOT NULL, title TEXT NOT NULL, displayed INTEGER NOT NULL, clicked INTEGER NOT NULL, PRIMARY KEY (project, title)) WITHOUT ROWID;
            CREATE TABLE refusals (project INTEGER NOT NULL, reason TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (project, reason)) WITHOUT ROWID;
            CREATE TABLE event_counts (project INTEGER PRIMARY KEY, events INTEGER NOT NULL);
            PRAGMA user_version=
            """ + SchemaVersion.ToString(CultureInfo.InvariantCulture) + ";";
        cmd.ExecuteNonQuery();
        tx.Commit();
    }
}
