using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Globalization;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace ConfigServer;

/// <summary>
/// The read queries of the game's requests on the server's database, SQLite or PostgreSQL (the
/// subclasses open the connections and make the schema). Every value from a request reaches SQL as a
/// parameter. Requests only read, so they run on connections each kept open with its statements
/// prepared once and lent to one request at a time; any number of replicas can share one database.
/// </summary>
internal abstract class ConfigStore : IConfigStore
{
    // Readers kept idle beyond this are closed; a burst opens more and lets them go afterwards.
    const int MaxIdleReaders = 64;

    /// <summary>
    /// Holds the readers that are not lent out. Taking one out is what gives a request sole use of
    /// it, and no order among them is promised.
    /// </summary>
    readonly ConcurrentBag<Reader> _idle = new();
    /// <summary>
    /// Raised before a reader is added and lowered after one is taken, so it is never below the
    /// number in the bag. That is what makes it usable as a limit: it may briefly overstate the
    /// idle readers but cannot let the bag grow past MaxIdleReaders.
    /// </summary>
    int _idleCount;
    /// <summary>
    /// Volatile because request threads test it without a lock while another thread may be
    /// disposing the store.
    /// </summary>
    volatile bool _disposed;

    /// <summary>Opens the SQLite database, creating and seeding it when it is new or empty. A database it cannot read is left untouched.</summary>
    public static ConfigStore Open(string path, string seedPath, StartSteps? steps = null) => SqliteConfigStore.Open(path, seedPath, steps ?? StartSteps.None);

    /// <summary>A new open connection for one reader.</summary>
    protected abstract DbConnection OpenReader();

    /// <summary>A read transaction in which the queries of one request see one state of the database.</summary>
    protected abstract DbTransaction BeginSnapshot(DbConnection db);

    /// <inheritdoc />
    public bool Reachable()
    {
        try
        {
            return Read(r => r.Ping());
        }
        catch (DbException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Closes the idle readers; readers still lent out are closed when they come back.</summary>
    public virtual void Dispose()
    {
        _disposed = true;
        while (_idle.TryTake(out var reader))
        {
            Interlocked.Decrement(ref _idleCount);
            reader.Dispose();
        }
    }

    // ---- reads ----

    public ProjectRow? FindProject(int id) => Read(r => r.FindProject(id));

    /// <summary>
    /// The creative-list request's reads in one snapshot: the signature against every project, then
    /// each title's existence, then the files, stopping at the first refusal.
    /// </summary>
    public CreativeList CreativesFor(string signature, IReadOnlyList<int> titles, Platforms platform) => Read(r =>
    {
        // The signature is tested first, so a caller without a valid one learns nothing about
        // which titles exist. With titles 3, 9 and 12 where 9 is no project, the loop stops at 9
        // and the result is (true, 9, null). With no titles at all the files are an empty list,
        // not null.
        if (!r.IsAnyProjectsSignature(signature)) return new CreativeList(false, null, null);
        foreach (int title in titles)
            if (!r.ProjectExists(title)) return new CreativeList(true, title, null);
        return new CreativeList(true, null, r.Creatives(titles, platform));
    }, snapshot: true);

    /// <summary>
    /// Null when the project has no record for this platform, which includes a project that does
    /// not exist.
    /// </summary>
    public ORVVariables? ProjectRecord(int id, Platforms platform) => Read(r => r.ProjectRecord(id, platform));

    public List<AdPlacementsServer> Placements(int id, Platforms platform) => Read(r => r.Placements(id, platform));

    public List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform) => Read(r => r.NetworkRows(id, platform));

    public List<int> Promotions(int id, Platforms platform) => Read(r => r.Promotions(id, platform));

    /// <summary>
    /// Runs one statement per title, hence the snapshot: all the texts come from the same state of
    /// the database. The titles are enumerated while the reader is on loan.
    /// </summary>
    public List<PromoText> PromoTexts(IEnumerable<int> titles) => Read(r => r.PromoTexts(titles), snapshot: true);

    public RegionAnswer Region() => Read(r => r.Region());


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
            reader = new Reader(OpenReader(), this);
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

    /// <summary>One open connection and the requests' statements, prepared on first use.</summary>
    sealed class Reader(DbConnection db, ConfigStore store) : IDisposable
    {
        readonly DbConnection _db = db;
        readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);

        public void Dispose()
        {
            foreach (var cmd in _commands.Values) cmd.Dispose();
            _db.Dispose();
        }

        DbTransaction? _snapshot;

        /// <summary>
        /// Runs the queries of one request in one read transaction: they see one state of the
        /// database, and the file is locked and checked for changes once instead of per statement.
        /// </summary>
        public T InSnapshot<T>(Func<Reader, T> query)
        {
            using var snapshot = store.BeginSnapshot(_db);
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
        DbCommand Command(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
        {
            if (!_commands.TryGetValue(sql, out var cmd))
            {
                cmd = _db.CreateCommand();
                cmd.CommandText = sql;
                foreach (var (name, value) in parameters) AddParameter(cmd, name, value);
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

        public bool Ping()
        {
            using var r = Command("SELECT 1").ExecuteReader();
            return r.Read();
        }

        public RegionAnswer Region()
        {
            using var r = Command("SELECT value FROM server_settings WHERE name = @name", ("@name", RegionSetting.Name)).ExecuteReader();
            return RegionSetting.Parse(r.Read() ? r.GetString(0) : null);
        }

        public ProjectRow? FindProject(int id)
        {
            using var r = Command("SELECT id, name, signature_salt, signature_hash FROM projects WHERE id = @id", ("@id", id)).ExecuteReader();
            return r.Read() ? new ProjectRow(r.GetInt32(0), r.GetString(1), (byte[])r[2], (byte[])r[3]) : null;
        }

        public bool ProjectExists(int id)
        {
            using var r = Command("SELECT 1 FROM projects WHERE id = @id", ("@id", id)).ExecuteReader();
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
                "SELECT test_ads, show_ads, show_cross_promo, enable_log, campaign_type, campaign_override, full_screen_ad_interval FROM project_platforms WHERE project_id = @id AND platform = @platform",
                ("@id", id), ("@platform", platform.ToString())).ExecuteReader();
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
                "SELECT placement, placement_type, use FROM placements WHERE project_id = @id AND platform = @platform ORDER BY position",
                ("@id", id), ("@platform", platform.ToString())).ExecuteReader();
            var rows = new List<AdPlacementsServer>();
            while (r.Read()) rows.Add(new AdPlacementsServer(r.GetString(0), r.GetString(1), r.GetInt32(2)));
            return rows;
        }

        public List<NetworkServerDataFetch> NetworkRows(int id, Platforms platform)
        {
            using var r = Command(
                "SELECT placement, iteration_type, adtype, sort_index, network, network_list_id FROM network_rows " +
                "WHERE project_id = @id AND platform = @platform ORDER BY network_list_id, sort_index",
                ("@id", id), ("@platform", platform.ToString())).ExecuteReader();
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
                "SELECT promoted_id FROM promotions WHERE project_id = @id AND platform = @platform ORDER BY position",
                ("@id", id), ("@platform", platform.ToString())).ExecuteReader();
            var ids = new List<int>();
            while (r.Read()) ids.Add(r.GetInt32(0));
            return ids;
        }

        public List<PromoText> PromoTexts(IEnumerable<int> titles)
        {
            var texts = new List<PromoText>();
            foreach (int title in titles)
            {
                using var r = Command("SELECT message FROM promo_texts WHERE project_id = @id ORDER BY position", ("@id", title)).ExecuteReader();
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
                    "JOIN project_platforms pp ON pp.project_id = c.project_id AND pp.platform = @platform " +
                    "WHERE c.project_id = @id ORDER BY c.position",
                    ("@platform", platform.ToString()), ("@id", title)).ExecuteReader();
                while (r.Read())
                    rows.Add(new CrossPromoURL { Name = r.GetString(0), Project = title, AdType = r.GetInt32(1), FileLink = r.GetString(2), DownloadLink = r.GetString(3) });
            }
            return rows;
        }
    }

    internal static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }
}
