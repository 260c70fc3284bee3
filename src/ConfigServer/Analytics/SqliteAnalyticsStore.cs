using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace ConfigServer.Analytics;

/// <summary>
/// Analytics in their own SQLite file ("analytics.db" beside the configuration database, so their
/// writes never hold up the configuration reads). One writer thread takes every batch waiting and
/// stores them in one transaction (a group commit), and adds each batch's events to the sums the
/// dashboard reads, so a page costs the same whatever the number of events. The events themselves are
/// kept as they came, the good lines of each batch in its row: one row a batch rather than one an
/// event keeps a commit short, and every sum can be made again from them.
/// </summary>
internal sealed class SqliteAnalyticsStore : IAnalyticsStore
{
    public const string FileName = "analytics.db";
    const int SchemaVersion = 1;
    const int MaxGroup = 256;

    readonly string _readOnly;
    readonly SqliteConnection _writer;
    readonly ConcurrentDictionary<string, AnalyticsTitle> _byKey = new(StringComparer.Ordinal);
    readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread _thread;

    sealed class Work
    {
        public IngestBatch? Batch;
        public (int Project, RefusalReason Reason)? Refusal;
        public TaskCompletionSource<StoreOutcome>? Done;
    }

    SqliteAnalyticsStore(string path, SqliteConnection writer)
    {
        _readOnly = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly }.ToString();
        _writer = writer;
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
    }

    /// <summary>Opens (or creates) the store in the folder; an empty one gets the titles of the seed file.</summary>
    /// <exception cref="InvalidOperationException">The database or the seed cannot be read.</exception>
    public static SqliteAnalyticsStore Open(string folder, string titlesSeedPath)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        var writer = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            writer.Open();
            Exec(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            long version = (long)Scalar(writer, "PRAGMA user_version")!;
            if (version > SchemaVersion)
                throw new InvalidOperationException("The database " + path + " has schema " + version + "; this server knows " + SchemaVersion + " and leaves it alone");
            if (version == 0) CreateSchema(writer);
            if ((long)Scalar(writer, "SELECT COUNT(*) FROM titles")! == 0) SeedTitles(writer, titlesSeedPath);
        }
        catch (SqliteException e)
        {
            writer.Dispose();
            throw new InvalidOperationException("The database " + path + " cannot be read (" + e.Message + "); it is left as it is", e);
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        var store = new SqliteAnalyticsStore(path, writer);
        using (var cmd = writer.CreateCommand())
        {
            cmd.CommandText = "SELECT project, name, game_key, secret_key FROM titles";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var title = new AnalyticsTitle(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3));
                store._byKey[title.GameKey] = title;
            }
        }
        store._thread.Start();
        return store;
    }

    static void CreateSchema(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        Exec(db, """
            CREATE TABLE titles (project INTEGER PRIMARY KEY, name TEXT NOT NULL, game_key TEXT NOT NULL UNIQUE, secret_key TEXT NOT NULL);
            CREATE TABLE batches (batch_id TEXT PRIMARY KEY, project INTEGER NOT NULL, received_ms INTEGER NOT NULL, events INTEGER NOT NULL, lines BLOB NOT NULL);
            CREATE TABLE day_sessions (project INTEGER NOT NULL, day INTEGER NOT NULL, session TEXT NOT NULL, PRIMARY KEY (project, day, session)) WITHOUT ROWID;
            CREATE TABLE level_counts (project INTEGER NOT NULL, level INTEGER NOT NULL, starts INTEGER NOT NULL, completions INTEGER NOT NULL, failures INTEGER NOT NULL, PRIMARY KEY (project, level)) WITHOUT ROWID;
            CREATE TABLE level_sessions (project INTEGER NOT NULL, level INTEGER NOT NULL, session TEXT NOT NULL, PRIMARY KEY (project, level, session)) WITHOUT ROWID;
            CREATE TABLE ad_counts (project INTEGER NOT NULL, kind TEXT NOT NULL, placement TEXT NOT NULL, network TEXT NOT NULL, shown INTEGER NOT NULL, clicked INTEGER NOT NULL, PRIMARY KEY (project, kind, placement, network)) WITHOUT ROWID;
            CREATE TABLE house_counts (project INTEGER NOT NULL, title TEXT NOT NULL, displayed INTEGER NOT NULL, clicked INTEGER NOT NULL, PRIMARY KEY (project, title)) WITHOUT ROWID;
            CREATE TABLE refusals (project INTEGER NOT NULL, reason TEXT NOT NULL, count INTEGER NOT NULL, PRIMARY KEY (project, reason)) WITHOUT ROWID;
            CREATE TABLE event_counts (project INTEGER PRIMARY KEY, events INTEGER NOT NULL);
            """);
        Exec(db, "PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture));
        tx.Commit();
    }

    sealed class TitlesSeed
    {
        public List<AnalyticsTitle> Titles { get; set; } = new();
    }

    static readonly JsonSerializerOptions SeedReading = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    static void SeedTitles(SqliteConnection db, string seedPath)
    {
        if (!File.Exists(seedPath)) return;
        TitlesSeed seed;
        try
        {
            seed = JsonSerializer.Deserialize<TitlesSeed>(File.ReadAllText(seedPath), SeedReading) ?? new TitlesSeed();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            throw new InvalidOperationException("The analytics titles " + seedPath + " cannot be read: " + e.Message, e);
        }
        using var tx = db.BeginTransaction();
        foreach (var t in seed.Titles)
        {
            if (string.IsNullOrWhiteSpace(t.GameKey) || string.IsNullOrWhiteSpace(t.SecretKey))
                throw new InvalidOperationException("The analytics titles " + seedPath + " give project " + t.ProjectId + " no game key or no secret key");
            using var cmd = db.CreateCommand();
            cmd.CommandText = "INSERT INTO titles (project, name, game_key, secret_key) VALUES ($p, $n, $g, $s)";
            cmd.Parameters.AddWithValue("$p", t.ProjectId);
            cmd.Parameters.AddWithValue("$n", t.Name);
            cmd.Parameters.AddWithValue("$g", t.GameKey);
            cmd.Parameters.AddWithValue("$s", t.SecretKey);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public AnalyticsTitle? FindTitle(string gameKey) => _byKey.TryGetValue(gameKey, out var t) ? t : null;

    public IReadOnlyList<AnalyticsTitle> Titles() => _byKey.Values.OrderBy(t => t.ProjectId).ToList();

    public Task<StoreOutcome> StoreAsync(IngestBatch batch)
    {
        var done = new TaskCompletionSource<StoreOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(new Work { Batch = batch, Done = done })) done.SetException(new ObjectDisposedException(nameof(SqliteAnalyticsStore)));
        return done.Task;
    }

    public void CountRefusal(int projectId, RefusalReason reason) => _queue.Writer.TryWrite(new Work { Refusal = (projectId, reason) });

    // ---- the writer ----

    void WriteLoop()
    {
        var group = new List<Work>(MaxGroup);
        using var w = new Writer(_writer);
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            group.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var work)) group.Add(work);
            var outcomes = new StoreOutcome[group.Count];
            try
            {
                w.Write(group, outcomes);
                for (int i = 0; i < group.Count; i++) group[i].Done?.TrySetResult(outcomes[i]);
            }
            catch (Exception e)
            {
                foreach (var work in group) work.Done?.TrySetException(e);
            }
        }
    }

    /// <summary>The writer's prepared statements and one group's sums.</summary>
    sealed class Writer : IDisposable
    {
        readonly SqliteConnection _db;
        readonly SqliteCommand _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count;
        readonly Dictionary<(int, int), (long S, long C, long F)> _levels = new();
        readonly Dictionary<(int, string, string, string), (long S, long C)> _ads = new();
        readonly Dictionary<(int, string), (long D, long C)> _houses = new();
        readonly Dictionary<(int, RefusalReason), long> _refusals = new();
        readonly Dictionary<int, long> _counts = new();
        readonly HashSet<(int, long, string)> _days = new();

        public Writer(SqliteConnection db)
        {
            _db = db;
            _batch = Prepare("INSERT OR IGNORE INTO batches (batch_id, project, received_ms, events, lines) VALUES ($a, $b, $c, $d, $e)", 5);
            _daySession = Prepare("INSERT OR IGNORE INTO day_sessions (project, day, session) VALUES ($a, $b, $c)", 3);
            _levelSession = Prepare("INSERT OR IGNORE INTO level_sessions (project, level, session) VALUES ($a, $b, $c)", 3);
            _level = Prepare("INSERT INTO level_counts VALUES ($a, $b, $c, $d, $e) ON CONFLICT DO UPDATE SET starts = starts + $c, completions = completions + $d, failures = failures + $e", 5);
            _ad = Prepare("INSERT INTO ad_counts VALUES ($a, $b, $c, $d, $e, $f) ON CONFLICT DO UPDATE SET shown = shown + $e, clicked = clicked + $f", 6);
            _house = Prepare("INSERT INTO house_counts VALUES ($a, $b, $c, $d) ON CONFLICT DO UPDATE SET displayed = displayed + $c, clicked = clicked + $d", 4);
            _refusal = Prepare("INSERT INTO refusals VALUES ($a, $b, $c) ON CONFLICT DO UPDATE SET count = count + $c", 3);
            _count = Prepare("INSERT INTO event_counts VALUES ($a, $b) ON CONFLICT DO UPDATE SET events = events + $b", 2);
        }

        SqliteCommand Prepare(string sql, int parameters)
        {
            var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            for (int i = 0; i < parameters; i++) cmd.Parameters.Add(new SqliteParameter("$" + (char)('a' + i), null));
            return cmd;
        }

        static int Run(SqliteCommand cmd, params object?[] values)
        {
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
            return cmd.ExecuteNonQuery();
        }

        public void Write(List<Work> group, StoreOutcome[] outcomes)
        {
            _levels.Clear(); _ads.Clear(); _houses.Clear(); _refusals.Clear(); _counts.Clear(); _days.Clear();
            using var tx = _db.BeginTransaction();
            foreach (var cmd in new[] { _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count }) cmd.Transaction = tx;
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            for (int i = 0; i < group.Count; i++)
            {
                if (group[i].Refusal is { } refusal) { Add(_refusals, refusal, 1); continue; }
                var batch = group[i].Batch!;
                if (Run(_batch, batch.BatchId, batch.ProjectId, now, batch.Events.Count, batch.Lines) == 0)
                {
                    outcomes[i] = StoreOutcome.Replay;
                    Add(_refusals, (batch.ProjectId, RefusalReason.Replay), 1);
                    continue;
                }
                outcomes[i] = StoreOutcome.Stored;
                if (batch.MalformedLines > 0) Add(_refusals, (batch.ProjectId, RefusalReason.MalformedLine), batch.MalformedLines);
                Add(_counts, batch.ProjectId, batch.Events.Count);
                foreach (var e in batch.Events) Event(batch.ProjectId, e);
            }
            foreach (var ((p, level), (s, c, f)) in _levels) Run(_level, p, level, s, c, f);
            foreach (var ((p, kind, placement, network), (s, c)) in _ads) Run(_ad, p, kind, placement, network, s, c);
            foreach (var ((p, title), (d, c)) in _houses) Run(_house, p, title, d, c);
            foreach (var ((p, reason), n) in _refusals) Run(_refusal, p, reason.ToString(), n);
            foreach (var (p, n) in _counts) Run(_count, p, n);
            foreach (var (p, day, session) in _days) Run(_daySession, p, day, session);
            tx.Commit();
        }

        static void Add<TKey>(Dictionary<TKey, long> sums, TKey key, long n) where TKey : notnull =>
            sums[key] = sums.GetValueOrDefault(key) + n;

        void Event(int project, IngestEvent e)
        {
            _days.Add((project, e.TimeMs / 86_400_000, e.SessionId));
            string[] parts = e.EventId.Split(':');
            if (e.Progression)
            {
                // A level event is a status and the level number alone; scene loads name the scene.
                if (parts.Length != 2 || !RequestForm.IsPlainInteger(parts[1], out int level)) return;
                var (s, c, f) = _levels.GetValueOrDefault((project, level));
                _levels[(project, level)] = parts[0] switch
                {
                    "Start" => (s + 1, c, f),
                    "Complete" => (s, c + 1, f),
                    _ => (s, c, f + 1),
                };
                if (parts[0] == "Start") Run(_levelSession, project, level, e.SessionId);
                return;
            }
            if (parts.Length != 5) return;
            if (parts[0] == "Ads" && parts[4] is "Shown" or "Clicked")
            {
                var key = (project, parts[1], parts[2], parts[3]);
                var (s, c) = _ads.GetValueOrDefault(key);
                _ads[key] = parts[4] == "Shown" ? (s + 1, c) : (s, c + 1);
            }
            else if (parts[0] == "VanrelAds" && parts[4] is "Displayed" or "Clicked")
            {
                var key = (project, parts[2]);
                var (d, c) = _houses.GetValueOrDefault(key);
                _houses[key] = parts[4] == "Displayed" ? (d + 1, c) : (d, c + 1);
            }
        }

        public void Dispose()
        {
            foreach (var cmd in new[] { _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count }) cmd.Dispose();
        }
    }

    // ---- the dashboard's reads ----

    public DashboardData? Dashboard(int projectId)
    {
        var title = _byKey.Values.FirstOrDefault(t => t.ProjectId == projectId);
        if (title == null) return null;
        using var db = new SqliteConnection(_readOnly);
        db.Open();
        using var tx = db.BeginTransaction(deferred: true); // one snapshot for every table of the page
        long events = Convert.ToInt64(Scalar(db, "SELECT COALESCE((SELECT events FROM event_counts WHERE project = " + projectId + "), 0)", tx), CultureInfo.InvariantCulture);
        var days = Rows(db, tx, "SELECT day, COUNT(*) FROM day_sessions WHERE project = $p GROUP BY day ORDER BY day", projectId,
            r => new DashboardData.DaySessions(DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)r.GetInt64(0)), r.GetInt64(1)));
        var levels = Rows(db, tx, """
            SELECT c.level, c.starts, c.completions, c.failures, (SELECT COUNT(*) FROM level_sessions s WHERE s.project = c.project AND s.level = c.level)
            FROM level_counts c WHERE c.project = $p ORDER BY c.level
            """, projectId, r => new DashboardData.LevelRow(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
        long players = Convert.ToInt64(Scalar(db, "SELECT COUNT(DISTINCT session) FROM level_sessions WHERE project = " + projectId, tx), CultureInfo.InvariantCulture);
        var ads = Rows(db, tx, "SELECT kind, placement, network, shown, clicked FROM ad_counts WHERE project = $p ORDER BY kind, placement, network", projectId,
            r => new DashboardData.AdRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)));
        var houses = Rows(db, tx, "SELECT title, displayed, clicked FROM house_counts WHERE project = $p ORDER BY title", projectId,
            r => new DashboardData.HouseAdRow(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        var refusals = Rows(db, tx, "SELECT reason, count FROM refusals WHERE project = $p ORDER BY reason", projectId,
            r => new DashboardData.RefusalRow(Enum.Parse<RefusalReason>(r.GetString(0)), r.GetInt64(1)));
        return new DashboardData(title, events, days, levels, players, ads, houses, refusals);
    }

    /// <summary>Refusals that named no title (an unknown game key).</summary>
    internal long UnnamedRefusals(RefusalReason reason)
    {
        using var db = new SqliteConnection(_readOnly);
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(count), 0) FROM refusals WHERE project = 0 AND reason = $r";
        cmd.Parameters.AddWithValue("$r", reason.ToString());
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    static List<T> Rows<T>(SqliteConnection db, SqliteTransaction tx, string sql, int project, Func<SqliteDataReader, T> row)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$p", project);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _thread.Join(TimeSpan.FromSeconds(10));
        _writer.Dispose();
    }
}
