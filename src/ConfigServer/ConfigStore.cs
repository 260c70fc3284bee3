using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace ConfigServer;

/// <summary>
/// The server's SQLite database: schema, first-start seeding and the read queries of the requests.
/// Every value from a request reaches SQL as a parameter. Requests only read, so they run on
/// read-only connections, each kept open with its statements prepared once and lent to one request
/// at a time; any number of replicas can share one database.
/// </summary>
internal sealed class ConfigStore : IDisposable
{
    const int SchemaVersion = 1;
    // Readers kept idle beyond this are closed; a burst opens more and lets them go afterwards.
    const int MaxIdleReaders = 64;

    readonly string _readOnly;
    readonly ConcurrentBag<Reader> _idle = new();
    int _idleCount;
    volatile bool _disposed;

    ConfigStore(string path)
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

    /// <summary>Opens the database, creating and seeding it when it is new or empty. A database it cannot read is left untouched.</summary>
    public static ConfigStore Open(string path, string seedPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string readWrite = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        using (var db = new SqliteConnection(readWrite))
        {
            try
            {
                db.Open();
                int version = Convert.ToInt32(Scalar(db, "PRAGMA user_version"), CultureInfo.InvariantCulture);
                if (version > SchemaVersion)
                    throw new InvalidOperationException("The database " + path + " has schema " + version + "; this server knows " + SchemaVersion + " and leaves it alone");
                if (version == 0 || Convert.ToInt64(Scalar(db, "SELECT COUNT(*) FROM projects"), CultureInfo.InvariantCulture) == 0)
                    Seed(db, SeedData.Load(seedPath));
                else
                    Upgrade(db);
            }
            catch (SqliteException e)
            {
                throw new InvalidOperationException("The database " + path + " cannot be read (" + e.Message + "); it is left as it is", e);
            }
        }
        return new ConfigStore(path);
    }

    /// <summary>Closes the idle readers; readers still lent out are closed when they come back.</summary>
    public void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            reader.Dispose();
        }
    }

    // ---- reads ----

    public sealed record ProjectRow(int Id, string Name, byte[] Salt, byte[] Hash);

    public ProjectRow? FindProject(int id) => Read(r => r.FindProject(id));

    /// <summary>What the creative-list request finds: whether the signature is any project's, the first title that is no project, the files.</summary>
    public readonly record struct CreativeList(bool SignatureMatches, int? UnknownTitle, List<CrossPromoURL>? Files);

    /// <summary>
    /// The creative-list request's reads in one snapshot: the signature against every project, then
    /// each title's existence, then the files, stopping at the first refusal.
    /// </summary>
    public CreativeList CreativesFor(string signature, IReadOnlyList<int> titles, Platforms platform) => Read(r =>
    {
        if (!r.IsAnyProjectsSignature(signature)) return new CreativeList(false, null, null);
        foreach (int title in titles)
            if (!r.ProjectExists(title)) return new CreativeList(true, title, null);
        return new CreativeList(true, null, r.Creatives(titles, platform));
    }, snapshot: true);

    public ORVVariables? ProjectRecord(int id, Platforms platform) => Read(r => r.ProjectRecord(id, platform));

    public List<AdPlacementsServer> Placements(int id, Platforms platform) => Read(r => r.Placements(id, platform));

    public List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform) => Read(r => r.NetworkRows(id, platform));

    public List<int> Promotions(int id, Platforms platform) => Read(r => r.Promotions(id, platform));

    public List<PromoText> PromoTexts(IEnumerable<int> titles) => Read(r => r.PromoTexts(titles), snapshot: true);


    /// <summary>
    /// Runs the query on an idle reader (or a new one) and takes it back afterwards. A reader whose
    /// query failed is closed rather than lent again, so a broken connection does not linger.
    /// </summary>
    T Read<T>(Func<Reader, T> query, bool snapshot = false)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Reader reader;
        if (_idle.TryTake(out var idle))
        {
            Interlocked.Decrement(ref _idleCount);
            reader = idle;
        }
        else
        {
            reader = new Reader(_readOnly);
        }
        bool ok = false;
        try
        {
            T result = snapshot ? reader.InSnapshot(query) : query(reader);
            ok = true;
            return result;
        }
        finally
        {
            bool kept = false;
            if (ok && !_disposed)
            {
                if (Interlocked.Increment(ref _idleCount) <= MaxIdleReaders)
                {
                    _idle.Add(reader);
                    kept = true;
                    // Dispose may have emptied the bag between the check and the Add.
                    if (_disposed) Dispose();
                }
                else
                {
                    Interlocked.Decrement(ref _idleCount);
                }
            }
            if (!kept) reader.Dispose();
        }
    }

    /// <summary>One open read-only connection and the requests' statements, prepared on first use.</summary>
    sealed class Reader : IDisposable
    {
        readonly SqliteConnection _db;
        readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        public Reader(string connectionString)
        {
            _db = new SqliteConnection(connectionString);
            try
            {
                _db.Open();
            }
            catch
            {
                _db.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            foreach (var cmd in _commands.Values) cmd.Dispose();
            _db.Dispose();
        }

        SqliteTransaction? _snapshot;

        /// <summary>
        /// Runs the queries of one request in one read transaction: they see one state of the
        /// database, and the file is locked and checked for changes once instead of per statement.
        /// </summary>
        public T InSnapshot<T>(Func<Reader, T> query)
        {
            using var snapshot = _db.BeginTransaction(deferred: true);
            _snapshot = snapshot;
            try
            {
                T result = query(this);
                snapshot.Commit();
                return result;
            }
            finally
            {
                _snapshot = null;
            }
        }

        /// <summary>The statement for the SQL text with its parameters set, prepared once per connection.</summary>
        SqliteCommand Command(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
        {
            if (!_commands.TryGetValue(sql, out var cmd))
            {
                cmd = _db.CreateCommand();
                cmd.CommandText = sql;
                foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
                cmd.Prepare();
                _commands.Add(sql, cmd);
            }
            else
            {
                foreach (var (name, value) in parameters) cmd.Parameters[name].Value = value;
            }
            cmd.Transaction = _snapshot;
            return cmd;
        }

        public ProjectRow? FindProject(int id)
        {
            using var r = Command("SELECT id, name, signature_salt, signature_hash FROM projects WHERE id = $id", ("$id", id)).ExecuteReader();
            return r.Read() ? new ProjectRow(r.GetInt32(0), r.GetString(1), (byte[])r[2], (byte[])r[3]) : null;
        }

        public bool ProjectExists(int id)
        {
            using var r = Command("SELECT 1 FROM projects WHERE id = $id", ("$id", id)).ExecuteReader();
            return r.Read();
        }

        /// <summary>Whether the signature is that of any project (the creative-list request names only the promoted titles).</summary>
        public bool IsAnyProjectsSignature(string signature)
        {
            using var r = Command("SELECT signature_salt, signature_hash FROM projects").ExecuteReader();
            bool found = false;
            // Every project is checked, found or not, so the time taken does not tell which one matched.
            while (r.Read()) found |= SignatureHash.Matches((byte[])r[0], (byte[])r[1], signature);
            return found;
        }

        public ORVVariables? ProjectRecord(int id, Platforms platform)
        {
            using var r = Command(
                "SELECT test_ads, show_ads, show_cross_promo, enable_log, campaign_type, campaign_override, full_screen_ad_interval FROM project_platforms WHERE project_id = $id AND platform = $platform",
                ("$id", id), ("$platform", platform.ToString())).ExecuteReader();
            if (!r.Read()) return null;
            return new ORVVariables
            {
                TestAds = r.GetBoolean(0),
                ShowAds = r.GetBoolean(1),
                ShowCrossPromo = r.GetBoolean(2),
                EnableLog = r.GetBoolean(3),
                CampaignType = r.GetInt32(4),
                CampaignOverride = r.GetInt32(5),
                FullScreenAdInterval = r.IsDBNull(6) ? null : r.GetInt32(6),
            };
        }

        public List<AdPlacementsServer> Placements(int id, Platforms platform)
        {
            using var r = Command(
                "SELECT placement, placement_type, use FROM placements WHERE project_id = $id AND platform = $platform ORDER BY position",
                ("$id", id), ("$platform", platform.ToString())).ExecuteReader();
            var rows = new List<AdPlacementsServer>();
            while (r.Read()) rows.Add(new AdPlacementsServer(r.GetString(0), r.GetString(1), r.GetInt32(2)));
            return rows;
        }

        public List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform)
        {
            using var r = Command(
                "SELECT placement, iteration_type, adtype, sort_index, network, network_list_id FROM network_rows " +
                "WHERE project_id = $id AND platform = $platform ORDER BY network_list_id, sort_index",
                ("$id", id), ("$platform", platform.ToString())).ExecuteReader();
            var rows = new List<NetworkServerDataFetch>();
            while (r.Read())
            {
                rows.Add(new NetworkServerDataFetch
                {
                    Placement = r.GetString(0),
                    IterationType = r.GetString(1),
                    Adtype = r.GetInt32(2),
                    SortIndex = r.GetInt32(3),
                    Network = r.GetString(4),
                    NetworkListId = r.GetInt32(5),
                });
            }
            return rows;
        }

        public List<int> Promotions(int id, Platforms platform)
        {
            using var r = Command(
                "SELECT promoted_id FROM promotions WHERE project_id = $id AND platform = $platform ORDER BY position",
                ("$id", id), ("$platform", platform.ToString())).ExecuteReader();
            var ids = new List<int>();
            while (r.Read()) ids.Add(r.GetInt32(0));
            return ids;
        }

        public List<PromoText> PromoTexts(IEnumerable<int> titles)
        {
            var texts = new List<PromoText>();
            foreach (int title in titles)
            {
                using var r = Command("SELECT message FROM promo_texts WHERE project_id = $id ORDER BY position", ("$id", title)).ExecuteReader();
                while (r.Read()) texts.Add(new PromoText { Project = title, PromoMessage = r.GetString(0) });
            }
            return texts;
        }

        /// <summary>The creative files of the titles, in the order asked; a title not sold on the platform has none.</summary>
        public List<CrossPromoURL> Creatives(IEnumerable<int> titles, Platforms platform)
        {
            var rows = new List<CrossPromoURL>();
            foreach (int title in titles)
            {
                using var r = Command(
                    "SELECT p.name, c.ad_type, c.file_link, pp.store_url FROM creatives c " +
                    "JOIN projects p ON p.id = c.project_id " +
                    "JOIN project_platforms pp ON pp.project_id = c.project_id AND pp.platform = $platform " +
                    "WHERE c.project_id = $id ORDER BY c.position",
                    ("$platform", platform.ToString()), ("$id", title)).ExecuteReader();
                while (r.Read())
                    rows.Add(new CrossPromoURL { Name = r.GetString(0), Project = title, AdType = r.GetInt32(1), FileLink = r.GetString(2), DownloadLink = r.GetString(3) });
            }
            return rows;
        }
    }

    // ---- schema and seed ----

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
    static void Seed(SqliteConnection db, SeedData seed)
    {
        using (var fk = Command(db, "PRAGMA foreign_keys = ON")) fk.ExecuteNonQuery(); // has no effect inside a transaction
        using var tx = db.BeginTransaction();
        Exec(db, tx, Schema);
        int listId = 0;
        foreach (var p in seed.Projects)
        {
            Require(EnumNames.TryParse(p.Brand, out Brands _), "brand", p.Brand, p.Id);
            Require(EnumNames.TryParse(p.Category, out ProjectCategory _), "category", p.Category, p.Id);
            Insert(db, tx, "INSERT INTO projects VALUES ($id, $name, $brand, $category, $salt, $hash)",
                ("$id", p.Id), ("$name", p.Name), ("$brand", p.Brand), ("$category", p.Category),
                ("$salt", Convert.FromHexString(p.SignatureSalt)), ("$hash", Convert.FromHexString(p.SignatureHash)));
            for (int i = 0; i < p.PromoMessages.Count; i++)
                Insert(db, tx, "INSERT INTO promo_texts VALUES ($id, $pos, $message)", ("$id", p.Id), ("$pos", i), ("$message", p.PromoMessages[i]));
            for (int i = 0; i < p.Creatives.Count; i++)
                Insert(db, tx, "INSERT INTO creatives VALUES ($id, $pos, $type, $link)",
                    ("$id", p.Id), ("$pos", i), ("$type", p.Creatives[i].AdType), ("$link", p.Creatives[i].FileLink));
        }
        // Platform records after every project, since they name the titles they promote.
        foreach (var p in seed.Projects)
        {
            foreach (var pl in p.Platforms)
            {
                Require(EnumNames.TryParse(pl.Platform, out Platforms _), "platform", pl.Platform, p.Id);
                Insert(db, tx, "INSERT INTO project_platforms VALUES ($id, $platform, $store, $test, $show, $cross, $log, $campaign, $override, $interval)",
                    ("$id", p.Id), ("$platform", pl.Platform), ("$store", pl.StoreUrl), ("$test", pl.TestAds), ("$show", pl.ShowAds),
                    ("$cross", pl.ShowCrossPromo), ("$log", pl.EnableLog), ("$campaign", pl.CampaignType), ("$override", pl.CampaignOverride),
                    ("$interval", (object?)pl.FullScreenAdInterval ?? DBNull.Value));
                for (int i = 0; i < pl.Placements.Count; i++)
                {
                    var row = pl.Placements[i];
                    Require(EnumNames.TryParse(row.Name, out PlacementNames _), "placement", row.Name, p.Id);
                    Require(EnumNames.TryParse(row.PlacementType, out PlacementTypes _), "placement type", row.PlacementType, p.Id);
                    Insert(db, tx, "INSERT INTO placements VALUES ($id, $platform, $pos, $placement, $type, $use)",
                        ("$id", p.Id), ("$platform", pl.Platform), ("$pos", i), ("$placement", row.Name), ("$type", row.PlacementType), ("$use", row.Use));
                }
                foreach (var sequence in pl.NetworkSequences)
                {
                    Require(EnumNames.TryParse(sequence.Placement, out PlacementNames _), "placement", sequence.Placement, p.Id);
                    listId++;
                    for (int i = 0; i < sequence.Networks.Count; i++)
                        Insert(db, tx, "INSERT INTO network_rows VALUES ($id, $platform, $list, $sort, $placement, $iteration, $adtype, $network)",
                            ("$id", p.Id), ("$platform", pl.Platform), ("$list", listId), ("$sort", i), ("$placement", sequence.Placement),
                            ("$iteration", sequence.IterationType), ("$adtype", sequence.Adtype), ("$network", sequence.Networks[i]));
                }
                for (int i = 0; i < pl.Promotes.Count; i++)
                    Insert(db, tx, "INSERT INTO promotions VALUES ($id, $platform, $pos, $promoted)",
                        ("$id", p.Id), ("$platform", pl.Platform), ("$pos", i), ("$promoted", pl.Promotes[i]));
            }
        }
        Exec(db, tx, "PRAGMA user_version = " + SchemaVersion.ToString(CultureInfo.InvariantCulture));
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
        using (var cmd = Command(db, "SELECT name FROM pragma_table_info('project_platforms')"))
        {
            cmd.Transaction = tx;
            using var r = cmd.ExecuteReader();
            while (r.Read()) hasInterval |= r.GetString(0) == "full_screen_ad_interval";
        }
        if (!hasInterval) Exec(db, tx, "ALTER TABLE project_platforms ADD COLUMN full_screen_ad_interval INTEGER");
        tx.Commit();
    }

    static void Require(bool ok, string what, string value, int project)
    {
        if (!ok) throw new InvalidOperationException("The seed gives project " + project + " the unknown " + what + " \"" + value + "\"");
    }

    static SqliteCommand Command(SqliteConnection db, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        return cmd.ExecuteScalar();
    }

    static void Exec(SqliteConnection db, SqliteTransaction tx, string sql)
    {
        using var cmd = Command(db, sql);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    static void Insert(SqliteConnection db, SqliteTransaction tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(db, sql, parameters);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }
}
