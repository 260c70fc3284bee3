/*
 * Prepares a SQLite file once at start over a read-write connection, then serves reads over
 * read-only ones. Open is the way in: it checks the file's user version and refuses a newer
 * schema, seeds a database without projects, or upgrades one that has them. Seeding and upgrading
 * each run in a single transaction, so a failure in either leaves the file as it was before. The
 * read-write connection is closed before the store exists, and the store keeps only a connection
 * string for OpenReader.
 */
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ConfigServer;

/// <summary>The embedded database: one SQLite file, its schema versioned by the file's user version.</summary>
internal sealed class SqliteConfigStore : ConfigStore
{
    /// <summary>
    /// Seed stamps this number into the file and Open refuses a higher one. Upgrade does not
    /// consult or change it: a version 1 file without the interval column gains the column and
    /// stays at version 1.
    /// </summary>
    const int SchemaVersion = 1;

    readonly string _readOnly;

    SqliteConfigStore(string path)
    {
        // Pooling is ours (whole readers with their prepared statements), so the driver's pool is off.
        _readOnly = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        }.ToString();
    }

    public static new SqliteConfigStore Open(string path, string seedPath, StartSteps steps)
    {
        // SQLite creates a missing file but not a missing folder. The path needs a directory part,
        // because a bare file name yields an empty string here, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string readWrite = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using (var db = new SqliteConnection(readWrite))
        {
            try
            {
                db.Open();
                // A file that was just created reports 0, which leads to seeding below.
                int version = Convert.ToInt32(SeedWriter.Scalar(db, null, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                if (version > SchemaVersion)
                    throw new InvalidOperationException("The database " + path + " has schema " + version + "; this server knows " + SchemaVersion + " and leaves it alone");
                // Version 0 is tested first so that the projects table is not queried before it
                // exists. A version 1 file with no projects is seeded as well.
                if (version == 0 || Convert.ToInt64(SeedWriter.Scalar(db, null, "SELECT COUNT(*) FROM projects"), CultureInfo.InvariantCulture) == 0)
                    Seed(db, SeedData.Load(seedPath), steps);
                else
                    Upgrade(db);
            }
            catch (SqliteException e)
            {
                // Only SQLite's own errors are reworded. A cancelled start or the schema refusal
                // above passes through unchanged.
                throw new InvalidOperationException("The database " + path + " cannot be read (" + e.Message + "); it is left as it is", e);
            }
        }
        return new SqliteConfigStore(path);
    }

    /// <summary>
    /// Opens a new connection on every call and hands its ownership to the caller.
    /// </summary>
    protected override DbConnection OpenReader()
    {
        var db = new SqliteConnection(_readOnly);
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            // The caller never receives a connection that failed to open, so it has to be released
            // here.
            db.Dispose();
            throw;
        }
    }

    // Deferred: the file is locked and checked for changes once instead of per statement.
    protected override DbTransaction BeginSnapshot(DbConnection db) => ((SqliteConnection)db).BeginTransaction(deferred: true);

    /// <summary>
    /// IF NOT EXISTS lets this run over tables already present, but it adds no columns to them, so
    /// a new column also needs a step in Upgrade. The position columns are part of their keys, so
    /// two rows cannot claim the same place in a list.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS projects (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL,
            brand TEXT NOT NULL,
            category TEXT NOT NULL,
            signature_salt BLOB NOT NULL,
            signature_hash BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS project_platforms (
            project_id INTEGER NOT NULL REFERENCES projects(id),
            platform TEXT NOT NULL,
            store_url TEXT NOT NULL,
            test_ads INTEGER NOT NULL,
            show_ads INTEGER NOT NULL,
            show_cross_promo INTEGER NOT NULL,
            enable_log INTEGER NOT NULL,
            campaign_type INTEGER NOT NULL,
            campaign_override INTEGER NOT NULL,
            full_screen_ad_interval INTEGER,
            PRIMARY KEY (project_id, platform));
        CREATE TABLE IF NOT EXISTS placements (
            project_id INTEGER NOT NULL,
            platform TEXT NOT NULL,
            position INTEGER NOT NULL,
            placement TEXT NOT NULL,
            placement_type TEXT NOT NULL,
            use INTEGER NOT NULL,
            PRIMARY KEY (project_id, platform, position),
            FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
        CREATE TABLE IF NOT EXISTS network_rows (
            project_id INTEGER NOT NULL,
            platform TEXT NOT NULL,
            network_list_id INTEGER NOT NULL,
            sort_index INTEGER NOT NULL,
            placement TEXT NOT NULL,
            iteration_type TEXT NOT NULL,
            adtype INTEGER NOT NULL,
            network TEXT NOT NULL,
            PRIMARY KEY (project_id, platform, network_list_id, sort_index),
            FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
        CREATE TABLE IF NOT EXISTS promotions (
            project_id INTEGER NOT NULL,
            platform TEXT NOT NULL,
            position INTEGER NOT NULL,
            promoted_id INTEGER NOT NULL REFERENCES projects(id),
            PRIMARY KEY (project_id, platform, position),
            FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
        CREATE TABLE IF NOT EXISTS promo_texts (
            project_id INTEGER NOT NULL REFERENCES projects(id),
            position INTEGER NOT NULL,
            message TEXT NOT NULL,
            PRIMARY KEY (project_id, position));
        CREATE TABLE IF NOT EXISTS creatives (
            project_id INTEGER NOT NULL REFERENCES projects(id),
            position INTEGER NOT NULL,
            ad_type INTEGER NOT NULL,
            file_link TEXT NOT NULL,
            PRIMARY KEY (project_id, position));
        """;

    /// <summary>Schema and seed in one transaction: a start that dies half-way leaves an empty database, seeded again next time.</summary>
    static void Seed(SqliteConnection db, SeedData seed, StartSteps steps)
    {
        // SQLite enforces REFERENCES only on connections that turn it on. A parent row must
        // therefore be written before the rows that name it, or the seeding fails.
        SeedWriter.Exec(db, null, "PRAGMA foreign_keys = ON"); // has no effect inside a transaction
        using var tx = db.BeginTransaction();
        SeedWriter.Exec(db, tx, Schema);
        SeedWriter.Write(db, tx, seed);
        SeedWriter.Exec(db, tx, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
        // Throws when the start is cancelled. The transaction is then disposed uncommitted, and
        // the version returns to its earlier value.
        steps.Reach(StartSteps.Seed);
        tx.Commit();
    }

    /// <summary>
    /// Brings a database made by an earlier server up to this schema, in place and in one transaction:
    /// columns added since are added empty (an unset interval answers as older servers did).
    /// </summary>
    static void Upgrade(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        bool hasInterval = false;
        // The reader and command are closed by this block before the table they describe is
        // altered.
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('project_platforms')";
            cmd.Transaction = tx;
            using var r = cmd.ExecuteReader();
            while (r.Read()) hasInterval |= r.GetString(0) == "full_screen_ad_interval";
        }
        // SQLite has no IF NOT EXISTS for columns, and adding one twice is an error, hence the
        // check. Existing rows get NULL.
        if (!hasInterval) SeedWriter.Exec(db, tx, "ALTER TABLE project_platforms ADD COLUMN full_screen_ad_interval INTEGER");
        tx.Commit();
    }
}
