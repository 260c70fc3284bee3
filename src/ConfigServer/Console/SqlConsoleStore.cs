/*
 * Answers the console with plain SQL, every statement going through Exec or Query, which bind
 * values as parameters. Edits of title data go through Change, which takes a function reading the
 * state for the log and an action making the edit; an exception from either leaves the transaction
 * uncommitted, so it is rolled back. The static overloads of Title, Promoted and Region serve both
 * the public reads, without a transaction, and the edits, inside theirs. Set, Note and WriteRegion
 * follow shorter paths of their own. The class keeps no fields, so calls share nothing but the
 * database.
 */
using System.Globalization;
using System.Text.Json;
using System.Data.Common;

namespace ConfigServer.AdminConsole;

/// <summary>
/// The console's reads and changes on the server's database (SQLite or PostgreSQL; the subclasses
/// open the connections), on a connection of its own per call. Every change runs in one transaction
/// with its audit entry; <see cref="Committing"/> lets a database announce it to the other replicas.
/// </summary>
public abstract class SqlConsoleStore : IConsoleStore, IAccountStore
{
    /// <summary>
    /// Has to return a connection that is already open, as nothing here opens it. The calling
    /// method disposes it, so one instance must not be handed out twice.
    /// </summary>
    protected abstract DbConnection Open();

    /// <summary>The transaction of one change; a database with concurrent writers serialises the changes here.</summary>
    protected virtual DbTransaction BeginChange(DbConnection db) => db.BeginTransaction();

    /// <summary>Runs in a change's transaction just before it commits.</summary>
    protected virtual void Committing(DbConnection db, DbTransaction tx) { }

    /// <summary>Runs after a change has committed.</summary>
    protected virtual void Committed() { }

    // ---- accounts ----

    public void Set(string name, string passwordHash, ConsoleRole role)
    {
        // One upsert statement, so it needs no explicit transaction; it writes no audit entry and
        // runs no commit hooks. ON CONFLICT(name) needs a unique key on name, and the values
        // follow the table's column order.
        using var db = Open();
        Exec(db, null, "INSERT INTO console_accounts VALUES (@n, @h, @r) ON CONFLICT(name) DO UPDATE SET password_hash = @h, role = @r",
            ("@n", name), ("@h", passwordHash), ("@r", role.ToString()));
    }

    public (string PasswordHash, ConsoleRole Role)? Find(string name)
    {
        using var db = Open();
        using var r = Query(db, null, "SELECT password_hash, role FROM console_accounts WHERE name = @n", ("@n", name));
        if (!r.Read()) return null;
        // A stored role that does not parse counts as Viewer, the role that cannot change
        // anything.
        return (r.GetString(0), Enum.TryParse(r.GetString(1), out ConsoleRole role) ? role : ConsoleRole.Viewer);
    }

    public int Count()
    {
        using var db = Open();
        using var r = Query(db, null, "SELECT COUNT(*) FROM console_accounts");
        r.Read();
        // COUNT(*) arrives as a 64-bit number, so it is converted instead of cast; a count beyond
        // int would throw.
        return Convert.ToInt32(r.GetValue(0), CultureInfo.InvariantCulture);
    }

    // ---- reads ----

    public IReadOnlyList<TitleSummary> Titles()
    {
        using var db = Open();
        // The platforms are collected first, in one query, so that the list of titles needs two
        // queries in all and not one more per title.
        var platforms = new Dictionary<int, List<string>>();
        using (var r = Query(db, null, "SELECT project_id, platform FROM project_platforms ORDER BY project_id, platform"))
            while (r.Read())
            {
                // The first row of a project creates its list and later rows extend it: (3, a),
                // (3, b), (5, a) gives 3 with a, b and 5 with a.
                if (!platforms.TryGetValue(r.GetInt32(0), out var list)) platforms[r.GetInt32(0)] = list = new();
                list.Add(r.GetString(1));
            }
        var titles = new List<TitleSummary>();
        using (var r = Query(db, null, "SELECT id, name, brand, category FROM projects ORDER BY id"))
            while (r.Read())
                titles.Add(new TitleSummary(r.GetInt32(0), r.GetString(1), r.GetString(2), r.GetString(3),
                    platforms.TryGetValue(r.GetInt32(0), out var list) ? list : []));
        return titles;
    }

    public TitleRecord? Title(int id, string platform)
    {
        using var db = Open();
        return Title(db, null, id, platform);
    }

    /// <summary>
    /// Reads the whole record with four queries. Given a transaction it also sees that
    /// transaction's uncommitted edits, which is how Change gets its state after an edit. Each
    /// reader is closed before the next query starts, since a PostgreSQL connection does not run a
    /// second command while a reader is open.
    /// </summary>
    static TitleRecord? Title(DbConnection db, DbTransaction? tx, int id, string platform)
    {
        string name;
        PlatformSwitches switches;
        using (var r = Query(db, tx,
            "SELECT p.name, pp.store_url, pp.test_ads, pp.show_ads, pp.show_cross_promo, pp.enable_log, pp.campaign_type, pp.campaign_override, pp.full_screen_ad_interval " +
            "FROM project_platforms pp JOIN projects p ON p.id = pp.project_id WHERE pp.project_id = @id AND pp.platform = @pl", ("@id", id), ("@pl", platform)))
        {
            // No row means that the project or its entry for this platform is missing; both give
            // null.
            if (!r.Read()) return null;
            name = r.GetString(0);
            switches = new PlatformSwitches(r.GetString(1), r.GetBoolean(2), r.GetBoolean(3), r.GetBoolean(4), r.GetBoolean(5),
                r.GetInt32(6), r.GetInt32(7), r.IsDBNull(8) ? null : r.GetInt32(8));
        }
        // The order of placements carries meaning and is kept in the position column, so the query
        // has to sort by it.
        var placements = new List<PlacementRow>();
        using (var r = Query(db, tx, "SELECT placement, placement_type, use FROM placements WHERE project_id = @id AND platform = @pl ORDER BY position", ("@id", id), ("@pl", platform)))
            while (r.Read()) placements.Add(new PlacementRow(r.GetString(0), r.GetString(1), r.GetInt32(2)));
        var sequences = new List<(int, SequenceRows)>();
        using (var r = Query(db, tx,
            "SELECT network_list_id, placement, iteration_type, adtype, network FROM network_rows WHERE project_id = @id AND platform = @pl ORDER BY network_list_id, sort_index",
            ("@id", id), ("@pl", platform)))
        {
            int current = -1;
            List<string>? networks = null;
            while (r.Read())
            {
                // Rows come sorted by list number, so a new number starts a new sequence: (7, a),
                // (7, b), (9, c) gives 7 with a, b and 9 with c. Placement, iteration type and ad
                // type are taken from the first row of each list. The null test covers the first
                // row whatever its number.
                if (r.GetInt32(0) != current || networks == null)
                {
                    current = r.GetInt32(0);
                    networks = new List<string>();
                    sequences.Add((current, new SequenceRows(r.GetString(1), r.GetString(2), r.GetInt32(3), networks)));
                }
                // The record added above holds this same list, so it fills up as the rows are
                // read.
                networks.Add(r.GetString(4));
            }
        }
        var promotes = new List<int>();
        using (var r = Query(db, tx, "SELECT promoted_id FROM promotions WHERE project_id = @id AND platform = @pl ORDER BY position", ("@id", id), ("@pl", platform)))
            while (r.Read()) promotes.Add(r.GetInt32(0));
        return new TitleRecord(id, name, platform, switches, placements, sequences, promotes);
    }

    public PromotedTitle? Promoted(int id)
    {
        using var db = Open();
        return Promoted(db, null, id);
    }

    /// <summary>
    /// Works like the static Title: null for an unknown project, and inside a transaction it sees
    /// the edits made so far. A project without texts or creatives gives empty lists, not null.
    /// </summary>
    static PromotedTitle? Promoted(DbConnection db, DbTransaction? tx, int id)
    {
        string name;
        using (var r = Query(db, tx, "SELECT name FROM projects WHERE id = @id", ("@id", id)))
        {
            if (!r.Read()) return null;
            name = r.GetString(0);
        }
        var sentences = new List<string>();
        using (var r = Query(db, tx, "SELECT message FROM promo_texts WHERE project_id = @id ORDER BY position", ("@id", id)))
            while (r.Read()) sentences.Add(r.GetString(0));
        var creatives = new List<Creative>();
        using (var r = Query(db, tx, "SELECT ad_type, file_link FROM creatives WHERE project_id = @id ORDER BY position", ("@id", id)))
            while (r.Read()) creatives.Add(new Creative(r.GetInt32(0), r.GetString(1)));
        return new PromotedTitle(id, name, sentences, creatives);
    }

    public IReadOnlyList<AuditEntry> Audit(int limit)
    {
        using var db = Open();
        // The highest id comes first, so the limit keeps the latest entries. The time is text in
        // the round-trip format WriteAudit writes, and parsing restores its offset.
        using var r = Query(db, null, "SELECT id, at, who, what, before, after FROM console_audit ORDER BY id DESC LIMIT @n", ("@n", limit));
        var entries = new List<AuditEntry>();
        while (r.Read())
            entries.Add(new AuditEntry(r.GetInt64(0), DateTimeOffset.Parse(r.GetString(1), CultureInfo.InvariantCulture), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)));
        return entries;
    }

    // ---- changes ----

    public void SaveRecord(string who, int id, string platform, PlatformSwitches record) =>
        Change(who, "record of " + id + " on " + platform, (db, tx) => Title(db, tx, id, platform)?.Switches, (db, tx) =>
        {
            // The update doubles as the existence check: 0 affected rows means no such project on
            // the platform, and the exception then undoes the transaction. A null interval has to
            // be sent as DBNull, which Title reads back as null.
            int n = Exec(db, tx,
                "UPDATE project_platforms SET store_url = @store, test_ads = @test, show_ads = @show, show_cross_promo = @cross, enable_log = @log, " +
                "campaign_type = @campaign, campaign_override = @override, full_screen_ad_interval = @interval WHERE project_id = @id AND platform = @pl",
                ("@store", record.StoreUrl), ("@test", record.TestAds), ("@show", record.ShowAds), ("@cross", record.ShowCrossPromo), ("@log", record.EnableLog),
                ("@campaign", record.CampaignType), ("@override", record.CampaignOverride), ("@interval", (object?)record.FullScreenAdInterval ?? DBNull.Value),
                ("@id", id), ("@pl", platform));
            if (n != 1) throw new ConsoleChangeException("Project " + id + " is not sold on " + platform);
        });

    public void SavePlacements(string who, int id, string platform, IReadOnlyList<PlacementRow> rows) =>
        Change(who, "placements of " + id + " on " + platform, (db, tx) => Title(db, tx, id, platform)?.Placements, (db, tx) =>
        {
            // Checked first because an empty list inserts nothing; without this, saving one for a
            // platform that is not there would log a change that never took place.
            RequirePlatform(db, tx, id, platform);
            // The list is replaced as a whole, and each row's index becomes its position, so the
            // positions run from 0 without gaps. Readers outside the transaction do not see the
            // emptied state in between.
            Exec(db, tx, "DELETE FROM placements WHERE project_id = @id AND platform = @pl", ("@id", id), ("@pl", platform));
            for (int i = 0; i < rows.Count; i++)
                Exec(db, tx, "INSERT INTO placements VALUES (@id, @pl, @pos, @placement, @type, @use)",
                    ("@id", id), ("@pl", platform), ("@pos", i), ("@placement", rows[i].Placement), ("@type", rows[i].PlacementType), ("@use", rows[i].Use));
        });

    public void SaveSequence(string who, int id, string platform, int listId, SequenceRows sequence) =>
        Change(who, "network sequence " + (listId == 0 ? "(new)" : listId.ToString(CultureInfo.InvariantCulture)) + " of " + id + " on " + platform,
            (db, tx) => Title(db, tx, id, platform)?.Sequences.Where(s => s.ListId == listId).Select(s => s.Rows).FirstOrDefault(),
            (db, tx) =>
            {
                RequirePlatform(db, tx, id, platform);
                int list = listId;
                // With 41 as the highest number the new list gets 42; an empty table gives 1. Two
                // writers reading the same maximum would pick the same number, so this relies on
                // BeginChange serialising the changes. The reader closes at the end of this block,
                // before the inserts use the connection.
                if (list == 0)
                {
                    // List numbers are unique across the whole database, as the seed gives them.
                    using var r = Query(db, tx, "SELECT COALESCE(MAX(network_list_id), 0) + 1 FROM network_rows");
                    r.Read();
                    list = r.GetInt32(0);
                }
                else
                {
                    Exec(db, tx, "DELETE FROM network_rows WHERE project_id = @id AND platform = @pl AND network_list_id = @list", ("@id", id), ("@pl", platform), ("@list", list));
                }
                // One row per network, with placement, iteration type and ad type repeated on
                // each; Title folds them back into one sequence. A sequence without networks would
                // leave no rows and so would not exist.
                for (int i = 0; i < sequence.Networks.Count; i++)
                    Exec(db, tx, "INSERT INTO network_rows VALUES (@id, @pl, @list, @sort, @placement, @iteration, @adtype, @network)",
                        ("@id", id), ("@pl", platform), ("@list", list), ("@sort", i), ("@placement", sequence.Placement),
                        ("@iteration", sequence.IterationType), ("@adtype", sequence.Adtype), ("@network", sequence.Networks[i]));
            }, after: (db, tx) => sequence);

    public void DeleteSequence(string who, int id, string platform, int listId) =>
        Change(who, "network sequence " + listId + " of " + id + " on " + platform,
            (db, tx) => Title(db, tx, id, platform)?.Sequences.Where(s => s.ListId == listId).Select(s => s.Rows).FirstOrDefault(),
            (db, tx) =>
            {
                // Deletes all rows of the list. Zero deleted rows means that there was no such
                // sequence, and the exception keeps the attempt out of the audit log.
                if (Exec(db, tx, "DELETE FROM network_rows WHERE project_id = @id AND platform = @pl AND network_list_id = @list", ("@id", id), ("@pl", platform), ("@list", listId)) == 0)
                    throw new ConsoleChangeException("There is no network sequence " + listId + " of project " + id + " on " + platform);
            }, after: (db, tx) => null);

    public void SavePromotions(string who, int id, string platform, IReadOnlyList<int> promoted) =>
        Change(who, "promoted titles of " + id + " on " + platform, (db, tx) => Title(db, tx, id, platform)?.Promotes, (db, tx) =>
        {
            RequirePlatform(db, tx, id, platform);
            Exec(db, tx, "DELETE FROM promotions WHERE project_id = @id AND platform = @pl", ("@id", id), ("@pl", platform));
            for (int i = 0; i < promoted.Count; i++)
            {
                // Each promoted project must exist. A missing one found midway undoes the delete
                // and the earlier inserts too, so the old list stays. The reader is closed before
                // the insert below.
                using (var r = Query(db, tx, "SELECT 1 FROM projects WHERE id = @p", ("@p", promoted[i])))
                    if (!r.Read()) throw new ConsoleChangeException("There is no project with the ID " + promoted[i]);
                Exec(db, tx, "INSERT INTO promotions VALUES (@id, @pl, @pos, @p)", ("@id", id), ("@pl", platform), ("@pos", i), ("@p", promoted[i]));
            }
        });

    public void SaveSentences(string who, int id, IReadOnlyList<string> sentences) =>
        Change(who, "sentences of " + id, (db, tx) => Promoted(db, tx, id)?.Sentences, (db, tx) =>
        {
            // Without this check an empty list for an unknown project would pass and be logged as
            // a change.
            RequireProject(db, tx, id);
            Exec(db, tx, "DELETE FROM promo_texts WHERE project_id = @id", ("@id", id));
            for (int i = 0; i < sentences.Count; i++)
                Exec(db, tx, "INSERT INTO promo_texts VALUES (@id, @pos, @m)", ("@id", id), ("@pos", i), ("@m", sentences[i]));
        });

    public void AddCreative(string who, int id, int adType, string fileLink) =>
        Change(who, "creatives of " + id, (db, tx) => Promoted(db, tx, id)?.Creatives, (db, tx) =>
        {
            RequireProject(db, tx, id);
            // The new creative goes to the end: after positions 0 and 2 it gets 3, and the first
            // one gets -1 + 1 = 0. Gaps left by deletions do no harm, since positions are only
            // sorted by.
            Exec(db, tx, "INSERT INTO creatives VALUES (@id, (SELECT COALESCE(MAX(position), -1) + 1 FROM creatives WHERE project_id = @id), @type, @link)",
                ("@id", id), ("@type", adType), ("@link", fileLink));
        });

    public void DeleteCreative(string who, int id, string fileLink) =>
        Change(who, "creatives of " + id, (db, tx) => Promoted(db, tx, id)?.Creatives, (db, tx) =>
        {
            // The link identifies the creative within the project, so every row with that link
            // goes; when there is none, nothing is logged. Only the database row is touched here.
            if (Exec(db, tx, "DELETE FROM creatives WHERE project_id = @id AND file_link = @link", ("@id", id), ("@link", fileLink)) == 0)
                throw new ConsoleChangeException("Project " + id + " has no creative " + fileLink);
        });

    public void Note(string who, string what, string before, string after)
    {
        // Only the log entry is written, so Committing and Committed are not called.
        using var db = Open();
        using var tx = BeginChange(db);
        WriteAudit(db, tx, who, what, before, after);
        tx.Commit();
    }

    public RegionAnswer Region()
    {
        using var db = Open();
        return Region(db, null);
    }

    /// <summary>
    /// A missing row is passed on as null, which RegionSetting.Parse turns into the default answer.
    /// </summary>
    static RegionAnswer Region(DbConnection db, DbTransaction? tx)
    {
        using var r = Query(db, tx, "SELECT value FROM server_settings WHERE name = @name", ("@name", RegionSetting.Name));
        return RegionSetting.Parse(r.Read() ? r.GetString(0) : null);
    }

    public void SaveRegion(string who, RegionAnswer answer) => WriteRegion(who, answer);

    /// <summary>Sets the region answer without an audit entry: the command line at start, tests and demonstrations.</summary>
    public void SetRegion(RegionAnswer answer) => WriteRegion(null, answer);

    /// <summary>
    /// Does what Change does, but with an optional audit entry: a null who skips the log, while
    /// both commit hooks still run.
    /// </summary>
    void WriteRegion(string? who, RegionAnswer answer)
    {
        using var db = Open();
        using var tx = BeginChange(db);
        // Read before the upsert, or the log would show the new answer twice. If no row was
        // stored, the default is logged as the old answer.
        var before = Region(db, tx);
        Exec(db, tx, "INSERT INTO server_settings (name, value) VALUES (@name, @value) ON CONFLICT (name) DO UPDATE SET value = @value",
            ("@name", RegionSetting.Name), ("@value", answer.ToString()));
        if (who != null) WriteAudit(db, tx, who, "region answer", before.ToString(), answer.ToString());
        Committing(db, tx);
        tx.Commit();
        Committed();
    }

    /// <summary>Reads the state before, makes the change, reads the state after and logs both, all in one transaction.</summary>
    void Change(string who, string what, Func<DbConnection, DbTransaction, object?> read, Action<DbConnection, DbTransaction> change,
        Func<DbConnection, DbTransaction, object?>? after = null)
    {
        // The order matters. The old state is turned into text before the edit, the new one is
        // read after it but before the commit, and Committing still runs inside the transaction,
        // so a failure there undoes everything. Committed runs once the data is saved, and a
        // failure in it no longer takes the change back.
        using var db = Open();
        using var tx = BeginChange(db);
        string before = Json(read(db, tx));
        change(db, tx);
        WriteAudit(db, tx, who, what, before, Json((after ?? read)(db, tx)));
        Committing(db, tx);
        tx.Commit();
        Committed();
    }

    static void WriteAudit(DbConnection db, DbTransaction tx, string who, string what, string before, string after) =>
        Exec(db, tx, "INSERT INTO console_audit (at, who, what, before, after) VALUES (@at, @who, @what, @before, @after)",
            ("@at", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture)), ("@who", who), ("@what", what), ("@before", before), ("@after", after));

    /// <summary>
    /// No state is logged as empty text and not as the JSON word null, so an added sequence has an
    /// empty before and a deleted one an empty after.
    /// </summary>
    static string Json(object? value) => value == null ? "" : JsonSerializer.Serialize(value, value.GetType());

    /// <summary>
    /// Throws inside the change's transaction, which undoes it; the console page catches this
    /// exception type and shows its message.
    /// </summary>
    static void RequirePlatform(DbConnection db, DbTransaction tx, int id, string platform)
    {
        using var r = Query(db, tx, "SELECT 1 FROM project_platforms WHERE project_id = @id AND platform = @pl", ("@id", id), ("@pl", platform));
        if (!r.Read()) throw new ConsoleChangeException("Project " + id + " is not sold on " + platform);
    }

    static void RequireProject(DbConnection db, DbTransaction tx, int id)
    {
        using var r = Query(db, tx, "SELECT 1 FROM projects WHERE id = @id", ("@id", id));
        if (!r.Read()) throw new ConsoleChangeException("There is no project with the ID " + id);
    }

    /// <summary>
    /// Passing the transaction on makes the statement part of the change; null lets it run on its
    /// own, as the plain reads do.
    /// </summary>
    static DbCommand Command(DbConnection db, DbTransaction? tx, string sql, (string Name, object Value)[] parameters)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters) ConfigStore.AddParameter(cmd, name, value);
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows, which several edits use to tell whether their target
    /// existed.
    /// </summary>
    protected static int Exec(DbConnection db, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(db, tx, sql, parameters);
        return cmd.ExecuteNonQuery();
    }

    // The reader owns the command: disposing the reader is enough for the caller.
    static DbDataReader Query(DbConnection db, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters) =>
        Command(db, tx, sql, parameters).ExecuteReader(System.Data.CommandBehavior.Default);
}

/// <summary>A change the data refuses (a title that is not there); shown to the user, nothing saved.</summary>
public sealed class ConsoleChangeException(string message) : Exception(message);
