/*
 * Stores analytics batches in a SQL database and reads back the dashboard's sums. StoreAsync and
 * CountRefusal only queue a Work item; the writer thread runs WriteLoop, which takes a group of
 * items and has Writer.Write store it in one transaction before the waiting tasks get their
 * outcomes. Dashboard and UnnamedRefusals bypass the queue and open their own reading connections.
 * A subclass makes the schema, can then call SeedTitles, and calls Start last, which loads the
 * titles and starts the thread; work queued earlier waits until then. Dispose closes the queue and
 * waits for the writer.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Threading.Channels;

namespace ConfigServer.Analytics;

/// <summary>
/// Analytics on a SQL database (the subclasses open the connections, make the schema and name the
/// tables). One writer thread takes every batch waiting and stores them in one transaction (a group
/// commit), and adds each batch's events to the sums the dashboard reads, so a page costs the same
/// whatever the number of events. The events themselves are kept as they came, the good lines of each
/// batch in its row: one row a batch rather than one an event keeps a commit short, and every sum can
/// be made again from them. The batch id is the row's key, so a batch re-sent to any replica of a
/// shared database is stored once. Sums are written in key order: writers of several replicas then
/// lock the same rows in the same order and never deadlock.
/// </summary>
internal abstract class SqlAnalyticsStore : IAnalyticsStore
{
    /// <summary>
    /// The most items one transaction takes: with 300 waiting, the first group has 256 and the next
    /// the remaining 44, plus whatever came in meanwhile.
    /// </summary>
    const int MaxGroup = 256;

    /// <summary>
    /// Filled by Start alone and read by callers on other threads. Game keys are compared exactly,
    /// case included.
    /// </summary>
    readonly ConcurrentDictionary<string, AnalyticsTitle> _byKey = new(StringComparer.Ordinal);
    /// <summary>
    /// Having no bound, the queue takes an item without waiting, and TryWrite fails only once
    /// Dispose has completed it. SingleReader is a promise to the channel that holds because
    /// WriteLoop alone reads.
    /// </summary>
    readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    readonly Thread _thread;

    /// <summary>
    /// Holds either a batch with its Done or a refusal without one; Write tests Refusal first and
    /// takes the batch as given when there is none.
    /// </summary>
    sealed class Work
    {
        public IngestBatch? Batch;
        public (int Project, RefusalReason Reason)? Refusal;
        public TaskCompletionSource<StoreOutcome>? Done;
    }

    protected SqlAnalyticsStore()
    {
        // The thread is only made here. It calls Prefix and OpenWriter, which belong to the
        // subclass, so it must not run before the subclass is built and calls Start.
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
    }

    /// <summary>Put before every table's name ("analytics_" where the tables share a database with others).</summary>
    protected abstract string Prefix { get; }

    /// <summary>A new open connection for the writer.</summary>
    protected abstract DbConnection OpenWriter();

    /// <summary>A new open connection for the dashboard's reads.</summary>
    protected abstract DbConnection OpenReader();

    /// <summary>A read transaction in which every query of one page sees one state of the database.</summary>
    protected abstract DbTransaction BeginSnapshot(DbConnection db);

    /// <summary>Reads the titles and starts the writer; called once the schema is there.</summary>
    protected void Start(DbConnection db)
    {
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT project, name, game_key, secret_key FROM " + Prefix + "titles";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var title = new AnalyticsTitle(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3));
                // Should two rows have the same game key, the one read last stays.
                _byKey[title.GameKey] = title;
            }
        }
        _thread.Start();
    }

    sealed class TitlesSeed
    {
        public List<AnalyticsTitle> Titles { get; set; } = new();
    }

    /// <summary>
    /// A member the seed does not know, such as a misspelt one, or an explicit null for a text
    /// fails the reading instead of passing unnoticed.
    /// </summary>
    static readonly JsonSerializerOptions SeedReading = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
    };

    /// <summary>
    /// Fills an empty titles table from the seed file (none: nothing). Two replicas seeding at once
    /// insert the same rows, so a row already there is kept.
    /// </summary>
    protected void SeedTitles(DbConnection db, string seedPath, StartSteps? steps = null)
    {
        // One title in the table is enough for the seed to be passed over, so later edits to the
        // file do not reach a database that has titles.
        if (Convert.ToInt64(Scalar(db, "SELECT COUNT(*) FROM " + Prefix + "titles"), CultureInfo.InvariantCulture) > 0) return;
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
        // All the titles go in together: an entry that throws below leaves before the commit, so
        // the table stays empty and the next start tries the whole file again.
        using var tx = db.BeginTransaction();
        foreach (var t in seed.Titles)
        {
            // A key left out of the JSON arrives here as null despite the strict reading options,
            // because those refuse a written null but not a missing constructor value.
            if (string.IsNullOrWhiteSpace(t.GameKey) || string.IsNullOrWhiteSpace(t.SecretKey))
                throw new InvalidOperationException("The analytics titles " + seedPath + " give project " + t.ProjectId + " no game key or no secret key");
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO " + Prefix + "titles (project, name, game_key, secret_key) VALUES (@p, @n, @g, @s) ON CONFLICT DO NOTHING";
            ConfigStore.AddParameter(cmd, "@p", t.ProjectId);
            ConfigStore.AddParameter(cmd, "@n", t.Name);
            ConfigStore.AddParameter(cmd, "@g", t.GameKey);
            ConfigStore.AddParameter(cmd, "@s", t.SecretKey);
            cmd.ExecuteNonQuery();
        }
        steps?.Reach(StartSteps.Titles);
        tx.Commit();
    }

    /// <summary>
    /// Answered from memory without a query, so a title added to the table after Start is not found
    /// until the store is started anew.
    /// </summary>
    public AnalyticsTitle? FindTitle(string gameKey) => _byKey.TryGetValue(gameKey, out var t) ? t : null;

    /// <summary>
    /// The dictionary has no order of its own, so a new list sorted by project number is made for
    /// each call.
    /// </summary>
    public IReadOnlyList<AnalyticsTitle> Titles() => _byKey.Values.OrderBy(t => t.ProjectId).ToList();

    public Task<StoreOutcome> StoreAsync(IngestBatch batch)
    {
        // Continuations run elsewhere, so code awaiting the result does not run on the writer
        // thread and hold up the next group.
        var done = new TaskCompletionSource<StoreOutcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The write is refused only after Dispose; the caller then gets a failed task instead of
        // one that never ends.
        if (!_queue.Writer.TryWrite(new Work { Batch = batch, Done = done })) done.SetException(new ObjectDisposedException(GetType().Name));
        return done.Task;
    }

    /// <summary>
    /// Nobody waits for this count: it is dropped without a word after Dispose, and lost if its
    /// group fails to be stored.
    /// </summary>
    public void CountRefusal(int projectId, RefusalReason reason) => _queue.Writer.TryWrite(new Work { Refusal = (projectId, reason) });

    // ---- the writer ----

    void WriteLoop()
    {
        var group = new List<Work>(MaxGroup);
        Writer? w = null;
        // Blocks this thread until there is work. The result turns false only when the queue is
        // completed and empty, so items queued before Dispose are still written.
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            group.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var work)) group.Add(work);
            // Outcomes run parallel to the group by index, and are handed out only after Write has
            // returned and so committed. A sender told "stored" can therefore count on it.
            var outcomes = new StoreOutcome[group.Count];
            try
            {
                // The connection is opened at the first group and kept for the later ones; after a
                // failure it is null again and the next group opens a new one.
                w ??= new Writer(OpenWriter(), Prefix);
                w.Write(group, outcomes);
                for (int i = 0; i < group.Count; i++) group[i].Done?.TrySetResult(outcomes[i]);
            }
            catch (Exception e)
            {
                // Nothing of the group was stored: the senders are told and send again. A connection
                // that failed is not trusted with the next group.
                foreach (var work in group) work.Done?.TrySetException(e);
                w?.Dispose();
                w = null;
            }
        }
        w?.Dispose();
    }

    /// <summary>The writer's connection, its statements and one group's sums.</summary>
    sealed class Writer : IDisposable
    {
        readonly DbConnection _db;
        readonly DbCommand _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count;
        /// <summary>
        /// The sums below gather one group's events by key, so that many events on the same key
        /// cost one statement. Their sorted order is also the order in which the rows are written.
        /// </summary>
        readonly SortedDictionary<(int, int), (long S, long C, long F)> _levels = new();
        readonly SortedDictionary<(int, string, string, string), (long S, long C)> _ads = new(Ordinal4.Instance);
        readonly SortedDictionary<(int, string), (long D, long C)> _houses = new(Ordinal2.Instance);
        readonly SortedDictionary<(int, string), long> _refusals = new(Ordinal2.Instance);
        readonly SortedDictionary<int, long> _counts = new();
        readonly SortedSet<(int, long, string)> _days = new(Ordinal3.Instance);
        /// <summary>
        /// Holds the level as a long, though it is an int, to share its comparer with the days;
        /// Write casts it back.
        /// </summary>
        readonly SortedSet<(int, long, string)> _levelSessions = new(Ordinal3.Instance);

        public Writer(DbConnection db, string p)
        {
            _db = db;
            try
            {
                _batch = Prepare("INSERT INTO " + p + "batches (batch_id, project, received_ms, events, lines) VALUES (@a, @b, @c, @d, @e) ON CONFLICT DO NOTHING", 5);
                _daySession = Prepare("INSERT INTO " + p + "day_sessions (project, day, session) VALUES (@a, @b, @c) ON CONFLICT DO NOTHING", 3);
                _levelSession = Prepare("INSERT INTO " + p + "level_sessions (project, level, session) VALUES (@a, @b, @c) ON CONFLICT DO NOTHING", 3);
                // The upserts name no columns, so the values must follow the order of the table's
                // columns. "excluded" is the row that was offered: 10 starts stored and 3 offered
                // make 13.
                _level = Prepare("INSERT INTO " + p + "level_counts AS t VALUES (@a, @b, @c, @d, @e) ON CONFLICT (project, level) DO UPDATE SET "
                    + "starts = t.starts + excluded.starts, completions = t.completions + excluded.completions, failures = t.failures + excluded.failures", 5);
                _ad = Prepare("INSERT INTO " + p + "ad_counts AS t VALUES (@a, @b, @c, @d, @e, @f) ON CONFLICT (project, kind, placement, network) DO UPDATE SET "
                    + "shown = t.shown + excluded.shown, clicked = t.clicked + excluded.clicked", 6);
                _house = Prepare("INSERT INTO " + p + "house_counts AS t VALUES (@a, @b, @c, @d) ON CONFLICT (project, title) DO UPDATE SET "
                    + "displayed = t.displayed + excluded.displayed, clicked = t.clicked + excluded.clicked", 4);
                _refusal = Prepare("INSERT INTO " + p + "refusals AS t VALUES (@a, @b, @c) ON CONFLICT (project, reason) DO UPDATE SET count = t.count + excluded.count", 3);
                _count = Prepare("INSERT INTO " + p + "event_counts AS t VALUES (@a, @b) ON CONFLICT (project) DO UPDATE SET events = t.events + excluded.events", 2);
            }
            catch
            {
                // When a statement cannot be prepared the caller gets no Writer to dispose, so the
                // connection is closed here.
                db.Dispose();
                throw;
            }
        }

        DbCommand Prepare(string sql, int parameters)
        {
            var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            for (int i = 0; i < parameters; i++)
            {
                var parameter = cmd.CreateParameter();
                parameter.ParameterName = "@" + (char)('a' + i);
                cmd.Parameters.Add(parameter);
            }
            return cmd;
        }

        /// <summary>
        /// Fills the parameters by position and returns the number of rows changed; an insert
        /// skipped by ON CONFLICT DO NOTHING gives 0, which is how Write knows a replay.
        /// </summary>
        static int Run(DbCommand cmd, params object?[] values)
        {
            for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
            return cmd.ExecuteNonQuery();
        }

        public void Write(List<Work> group, StoreOutcome[] outcomes)
        {
            // The Writer serves group after group, so sums left from the last one would be added
            // to the database a second time.
            _levels.Clear(); _ads.Clear(); _houses.Clear(); _refusals.Clear(); _counts.Clear(); _days.Clear(); _levelSessions.Clear();
            using var tx = _db.BeginTransaction();
            // The commands outlive a transaction, so they have to be tied to the new one before
            // they run.
            foreach (var cmd in new[] { _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count }) cmd.Transaction = tx;
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            for (int i = 0; i < group.Count; i++)
            {
                if (group[i].Refusal is { } refusal) { Add(_refusals, (refusal.Project, refusal.Reason.ToString()), 1); continue; }
                var batch = group[i].Batch!;
                // The batch row goes in first and decides the rest. A batch id already stored,
                // even by an earlier item of this same group, changes 0 rows, and its events are
                // then left out of every sum.
                if (Run(_batch, batch.BatchId, batch.ProjectId, now, batch.Events.Count, batch.Lines) == 0)
                {
                    outcomes[i] = StoreOutcome.Replay;
                    Add(_refusals, (batch.ProjectId, nameof(RefusalReason.Replay)), 1);
                    continue;
                }
                outcomes[i] = StoreOutcome.Stored;
                if (batch.MalformedLines > 0) Add(_refusals, (batch.ProjectId, nameof(RefusalReason.MalformedLine)), batch.MalformedLines);
                // Counts all the accepted events of the batch, including those that Event finds no
                // further sum for.
                Add(_counts, batch.ProjectId, batch.Events.Count);
                foreach (var e in batch.Events) Event(batch.ProjectId, e);
            }
            // The sums are written only now, table by table in a fixed order and by key within a
            // table. An exception on the way leaves without the commit, and disposing the
            // transaction rolls back the batches along with the sums.
            foreach (var ((p, level), (s, c, f)) in _levels) Run(_level, p, level, s, c, f);
            foreach (var ((p, kind, placement, network), (s, c)) in _ads) Run(_ad, p, kind, placement, network, s, c);
            foreach (var ((p, title), (d, c)) in _houses) Run(_house, p, title, d, c);
            foreach (var ((p, reason), n) in _refusals) Run(_refusal, p, reason, n);
            foreach (var (p, n) in _counts) Run(_count, p, n);
            foreach (var (p, day, session) in _days) Run(_daySession, p, day, session);
            foreach (var (p, level, session) in _levelSessions) Run(_levelSession, p, (int)level, session);
            tx.Commit();
        }

        static void Add<TKey>(SortedDictionary<TKey, long> sums, TKey key, long n) where TKey : notnull =>
            sums[key] = sums.GetValueOrDefault(key) + n;

        /// <summary>
        /// Adds one event to the group's sums in memory. The day's sessions are noted first, so an
        /// event of a form not known below still counts its session as active that day.
        /// </summary>
        void Event(int project, IngestEvent e)
        {
            // Whole days since 1 January 1970 UTC: 172,800,000 ms is day 2, the 3rd of January.
            // The set keeps a session once a day however many events it sends.
            _days.Add((project, e.TimeMs / 86_400_000, e.SessionId));
            string[] parts = e.EventId.Split(':');
            if (e.Progression)
            {
                // A level event is a status and the level number alone; scene loads name the scene.
                if (parts.Length != 2 || !RequestForm.IsPlainInteger(parts[1], out int level)) return;
                var (s, c, f) = _levels.GetValueOrDefault((project, level));
                // Any status besides "Start" and "Complete" counts as a failure. With (2, 1, 0) so
                // far, "Start:7" makes level 7 (3, 1, 0).
                _levels[(project, level)] = parts[0] switch
                {
                    "Start" => (s + 1, c, f),
                    "Complete" => (s, c + 1, f),
                    _ => (s, c, f + 1),
                };
                // Only a start makes a session a player of the level, and starting it again adds
                // nothing, as both the set and the table's insert skip a duplicate.
                if (parts[0] == "Start") _levelSessions.Add((project, level, e.SessionId));
                return;
            }
            if (parts.Length != 5) return;
            // The five parts are "Ads", kind, placement, network and what happened. The "or"
            // belongs to the pattern, so both words are tested against the last part and the first
            // must be "Ads" in either case.
            if (parts[0] == "Ads" && parts[4] is "Shown" or "Clicked")
            {
                var key = (project, parts[1], parts[2], parts[3]);
                var (s, c) = _ads.GetValueOrDefault(key);
                _ads[key] = parts[4] == "Shown" ? (s + 1, c) : (s, c + 1);
            }
            else if (parts[0] == "VanrelAds" && parts[4] is "Displayed" or "Clicked")
            {
                // The sum is by the third part alone; events that differ only in the second or
                // fourth part fall on the same row.
                var key = (project, parts[2]);
                var (d, c) = _houses.GetValueOrDefault(key);
                _houses[key] = parts[4] == "Displayed" ? (d + 1, c) : (d, c + 1);
            }
        }

        public void Dispose()
        {
            foreach (var cmd in new[] { _batch, _daySession, _levelSession, _level, _ad, _house, _refusal, _count }) cmd.Dispose();
            _db.Dispose();
        }
    }

    // Keys sort by ordinal text, the same in every process whatever its culture.
    sealed class Ordinal2 : IComparer<(int, string)>
    {
        public static readonly Ordinal2 Instance = new();

        /// <summary>
        /// Project first, then the text by its UTF-16 codes, so "Z" comes before "a". A result of 0
        /// makes two keys one entry in the sorted collections.
        /// </summary>
        public int Compare((int, string) x, (int, string) y) =>
            x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : string.CompareOrdinal(x.Item2, y.Item2);
    }

    sealed class Ordinal3 : IComparer<(int, long, string)>
    {
        public static readonly Ordinal3 Instance = new();

        public int Compare((int, long, string) x, (int, long, string) y) =>
            x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : x.Item2 != y.Item2 ? x.Item2.CompareTo(y.Item2) : string.CompareOrdinal(x.Item3, y.Item3);
    }

    sealed class Ordinal4 : IComparer<(int, string, string, string)>
    {
        public static readonly Ordinal4 Instance = new();

        /// <summary>
        /// Compares the project, then the three texts in turn; a later text matters only when all
        /// before it are equal.
        /// </summary>
        public int Compare((int, string, string, string) x, (int, string, string, string) y)
        {
            if (x.Item1 != y.Item1) return x.Item1.CompareTo(y.Item1);
            int c = string.CompareOrdinal(x.Item2, y.Item2);
            if (c == 0) c = string.CompareOrdinal(x.Item3, y.Item3);
            return c != 0 ? c : string.CompareOrdinal(x.Item4, y.Item4);
        }
    }

    // ---- the dashboard's reads ----

    public DashboardData? Dashboard(int projectId)
    {
        // Titles are keyed by game key, so finding one by project number is a walk through them. A
        // project without a title gets null before any connection is opened.
        var title = _byKey.Values.FirstOrDefault(t => t.ProjectId == projectId);
        if (title == null) return null;
        string p = Prefix;
        using var db = OpenReader();
        using var tx = BeginSnapshot(db); // one snapshot for every table of the page
        long events = Convert.ToInt64(Scalar(db, "SELECT COALESCE((SELECT events FROM " + p + "event_counts WHERE project = " + projectId + "), 0)", tx), CultureInfo.InvariantCulture);
        // Each row is one session on one day, so counting rows counts sessions. The day number is
        // added to that of 1 January 1970 to get the date; days without sessions have no entry.
        var days = Rows(db, tx, "SELECT day, COUNT(*) FROM " + p + "day_sessions WHERE project = @p GROUP BY day ORDER BY day", projectId,
            r => new DashboardData.DaySessions(DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)r.GetInt64(0)), r.GetInt64(1)));
        // The players come from a subquery rather than a join, so a level that has completions or
        // failures but no recorded start is still listed, with 0 players.
        var levels = Rows(db, tx, "SELECT c.level, c.starts, c.completions, c.failures, (SELECT COUNT(*) FROM " + p + "level_sessions s WHERE s.project = c.project AND s.level = c.level) "
            + "FROM " + p + "level_counts c WHERE c.project = @p ORDER BY c.level",
            projectId, r => new DashboardData.LevelRow(r.GetInt32(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)));
        // Distinct sessions over all levels: one that started levels 1 and 2 counts once here,
        // while adding up the levels' players would count it twice.
        long players = Convert.ToInt64(Scalar(db, "SELECT COUNT(DISTINCT session) FROM " + p + "level_sessions WHERE project = " + projectId, tx), CultureInfo.InvariantCulture);
        // Text sorts by its bytes on both databases (the default collation of a PostgreSQL database may not).
        var ads = Rows(db, tx, "SELECT kind, placement, network, shown, clicked FROM " + p + "ad_counts WHERE project = @p ORDER BY kind " + Binary + ", placement " + Binary + ", network " + Binary, projectId,
            r => new DashboardData.AdRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4)));
        var houses = Rows(db, tx, "SELECT title, displayed, clicked FROM " + p + "house_counts WHERE project = @p ORDER BY title " + Binary, projectId,
            r => new DashboardData.HouseAdRow(r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        // Reasons are stored by enum name and parsed back, so renaming a member of RefusalReason
        // would make this throw on rows stored under the old name.
        var refusals = Rows(db, tx, "SELECT reason, count FROM " + p + "refusals WHERE project = @p ORDER BY reason " + Binary, projectId,
            r => new DashboardData.RefusalRow(Enum.Parse<RefusalReason>(r.GetString(0)), r.GetInt64(1)));
        tx.Commit();
        return new DashboardData(title, events, days, levels, players, ads, houses, refusals);
    }

    /// <summary>The collation clause that sorts text by its bytes.</summary>
    protected abstract string Binary { get; }

    /// <summary>Refusals that named no title (an unknown game key).</summary>
    internal long UnnamedRefusals(RefusalReason reason)
    {
        using var db = OpenReader();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(SUM(count), 0) FROM " + Prefix + "refusals WHERE project = 0 AND reason = @r";
        ConfigStore.AddParameter(cmd, "@r", reason.ToString());
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    static List<T> Rows<T>(DbConnection db, DbTransaction tx, string sql, int project, Func<DbDataReader, T> row)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        ConfigStore.AddParameter(cmd, "@p", project);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(row(r));
        return list;
    }

    protected static void Exec(DbConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    protected static object? Scalar(DbConnection db, string sql, DbTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        // Completing the queue refuses new work and lets WriteLoop end once it has written what is
        // left.
        _queue.Writer.TryComplete();
        // A thread that was never started cannot be joined, which the IsAlive test covers. The
        // wait ends after ten seconds at the latest, and as a background thread the writer does
        // not keep the process alive.
        if (_thread.IsAlive) _thread.Join(TimeSpan.FromSeconds(10));
        Disposed();
    }

    /// <summary>Runs once the writer has stopped.</summary>
    protected virtual void Disposed() { }
}
