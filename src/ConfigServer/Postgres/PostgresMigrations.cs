/*
 * Brings a PostgreSQL database up to the tables the server needs and fills it with seed data while
 * it holds no projects. The steps are plain SQL texts in a list; Apply takes the advisory lock,
 * reads the recorded step numbers, runs the missing ones in number order and then considers the
 * seed. Everything happens on one connection, because the lock belongs to that session. Each step
 * and the seed commit separately, so a start that fails keeps the steps already finished and the
 * next start continues after them.
 */
using System.Globalization;
using Npgsql;

namespace ConfigServer.Postgres;

/// <summary>
/// The PostgreSQL schema as numbered migrations, applied in order and each once, by whichever replica
/// starts first: a session advisory lock keeps two starting at once from applying the same step, and
/// the table "schema_migrations" records what is done. A new step goes at the end with the next
/// number; a database with a step this server does not know is left alone.
/// </summary>
internal static class PostgresMigrations
{
    /// <summary>The advisory lock key of schema changes (any fixed number the studio's other programs do not use).</summary>
    public const long LockKey = 0x5348_4D49_4752; // "SHMIGR"

    /// <summary>
    /// Number alone decides whether a step is run; Name is only recorded beside it. Sql may hold
    /// several statements, which are sent together without parameters.
    /// </summary>
    public sealed record Migration(int Number, string Name, string Sql);

    /// <summary>
    /// Editing the SQL of a step already recorded in a database changes nothing there, since only
    /// its number is compared; a schema change therefore needs a new entry. Within a step, a table
    /// must come after those it references, as projects comes before project_platforms and that
    /// before placements. The plain CREATE TABLE fails if the table already exists, which undoes
    /// the whole step.
    /// </summary>
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1, "protocol tables", """
            CREATE TABLE projects (
                id integer PRIMARY KEY,
                name text NOT NULL,
                brand text NOT NULL,
                category text NOT NULL,
                signature_salt bytea NOT NULL,
                signature_hash bytea NOT NULL);
            CREATE TABLE project_platforms (
                project_id integer NOT NULL REFERENCES projects(id),
                platform text NOT NULL,
                store_url text NOT NULL,
                test_ads boolean NOT NULL,
                show_ads boolean NOT NULL,
                show_cross_promo boolean NOT NULL,
                enable_log boolean NOT NULL,
                campaign_type integer NOT NULL,
                campaign_override integer NOT NULL,
                full_screen_ad_interval integer,
                PRIMARY KEY (project_id, platform));
            CREATE TABLE placements (
                project_id integer NOT NULL,
                platform text NOT NULL,
                position integer NOT NULL,
                placement text NOT NULL,
                placement_type text NOT NULL,
                use integer NOT NULL,
                PRIMARY KEY (project_id, platform, position),
                FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
            CREATE TABLE network_rows (
                project_id integer NOT NULL,
                platform text NOT NULL,
                network_list_id integer NOT NULL,
                sort_index integer NOT NULL,
                placement text NOT NULL,
                iteration_type text NOT NULL,
                adtype integer NOT NULL,
                network text NOT NULL,
                PRIMARY KEY (project_id, platform, network_list_id, sort_index),
                FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
            CREATE TABLE promotions (
                project_id integer NOT NULL,
                platform text NOT NULL,
                position integer NOT NULL,
                promoted_id integer NOT NULL REFERENCES projects(id),
                PRIMARY KEY (project_id, platform, position),
                FOREIGN KEY (project_id, platform) REFERENCES project_platforms(project_id, platform));
            CREATE TABLE promo_texts (
                project_id integer NOT NULL REFERENCES projects(id),
                position integer NOT NULL,
                message text NOT NULL,
                PRIMARY KEY (project_id, position));
            CREATE TABLE creatives (
                project_id integer NOT NULL REFERENCES projects(id),
                position integer NOT NULL,
                ad_type integer NOT NULL,
                file_link text NOT NULL,
                PRIMARY KEY (project_id, position));
            """),
        new(2, "console accounts and audit", """
            CREATE TABLE console_accounts (
                name text PRIMARY KEY,
                password_hash text NOT NULL,
                role text NOT NULL);
            CREATE TABLE console_audit (
                id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                at text NOT NULL,
                who text NOT NULL,
                what text NOT NULL,
                before text NOT NULL,
                after text NOT NULL);
            """),
        new(3, "analytics", """
            CREATE TABLE analytics_titles (
                project integer PRIMARY KEY,
                name text NOT NULL,
                game_key text NOT NULL UNIQUE,
                secret_key text NOT NULL);
            CREATE TABLE analytics_batches (
                batch_id text PRIMARY KEY,
                project integer NOT NULL,
                received_ms bigint NOT NULL,
                events integer NOT NULL,
                lines bytea NOT NULL);
            CREATE TABLE analytics_day_sessions (
                project integer NOT NULL,
                day bigint NOT NULL,
                session text NOT NULL,
                PRIMARY KEY (project, day, session));
            CREATE TABLE analytics_level_counts (
                project integer NOT NULL,
                level integer NOT NULL,
                starts bigint NOT NULL,
                completions bigint NOT NULL,
                failures bigint NOT NULL,
                PRIMARY KEY (project, level));
            CREATE TABLE analytics_level_sessions (
                project integer NOT NULL,
                level integer NOT NULL,
                session text NOT NULL,
                PRIMARY KEY (project, level, session));
            CREATE TABLE analytics_ad_counts (
                project integer NOT NULL,
                kind text NOT NULL,
                placement text NOT NULL,
                network text NOT NULL,
                shown bigint NOT NULL,
                clicked bigint NOT NULL,
                PRIMARY KEY (project, kind, placement, network));
            CREATE TABLE analytics_house_counts (
                project integer NOT NULL,
                title text NOT NULL,
                displayed bigint NOT NULL,
                clicked bigint NOT NULL,
                PRIMARY KEY (project, title));
            CREATE TABLE analytics_refusals (
                project integer NOT NULL,
                reason text NOT NULL,
                count bigint NOT NULL,
                PRIMARY KEY (project, reason));
            CREATE TABLE analytics_event_counts (
                project integer PRIMARY KEY,
                events bigint NOT NULL);
            """),
        new(4, "server settings", """
            CREATE TABLE server_settings (
                name text PRIMARY KEY,
                value text NOT NULL);
            """),
    ];

    /// <summary>
    /// Applies the missing steps, then seeds an empty database, all under the lock. Answers the numbers
    /// of the steps this call applied (none when another replica got there first).
    /// </summary>
    /// <exception cref="InvalidOperationException">The database has a step this server does not know, or a step fails.</exception>
    public static IReadOnlyList<int> Apply(NpgsqlDataSource source, Func<SeedData>? seed = null, IReadOnlyList<Migration>? steps = null)
    {
        // An empty list is no substitute for null: null means the built-in steps, while Max below
        // throws on an empty list.
        steps ??= All;
        var applied = new List<int>();
        using var db = source.OpenConnection();
        // Session-level, so the lock outlasts the separate commits below; a lock tied to a
        // transaction would be gone after the first step. It is taken before the try, so a failure
        // here skips both the unlock and the translation of errors.
        SeedWriter.Exec(db, null, "SELECT pg_advisory_lock(@key)", ("@key", LockKey));
        try
        {
            // Cannot be a numbered step itself, because the numbers are read from this table
            // before any step runs. It is executed at every call, hence IF NOT EXISTS.
            SeedWriter.Exec(db, null, "CREATE TABLE IF NOT EXISTS schema_migrations (number integer PRIMARY KEY, name text NOT NULL, applied_at timestamptz NOT NULL DEFAULT now())");
            var done = new HashSet<int>();
            // Read only once the lock is held, so a replica that waited sees the steps the other
            // one committed. The reader is closed before the next command, as a connection serves
            // one at a time.
            using (var cmd = new NpgsqlCommand("SELECT number FROM schema_migrations", db))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) done.Add(r.GetInt32(0));
            int known = steps.Max(s => s.Number);
            // With steps 1 to 4 known, a recorded 5 stops here before any step or seed runs. The
            // count check keeps Max from throwing on a new database. A gap below the highest
            // number is no refusal: with 1, 2 and 4 recorded, the loop applies 3.
            if (done.Count > 0 && done.Max() > known)
                throw new InvalidOperationException("The database has schema step " + done.Max() + "; this server knows up to " + known + " and leaves it alone");
            foreach (var step in steps.OrderBy(s => s.Number))
            {
                if (done.Contains(step.Number)) continue;
                // PostgreSQL can roll back table creation, so the tables and the row recording
                // them appear together or not at all. If step 3 fails, 1 and 2 stay and the next
                // call begins at 3.
                using var tx = db.BeginTransaction();
                SeedWriter.Exec(db, tx, step.Sql);
                SeedWriter.Exec(db, tx, "INSERT INTO schema_migrations (number, name) VALUES (@n, @name)", ("@n", step.Number), ("@name", step.Name));
                tx.Commit();
                applied.Add(step.Number);
            }
            // Checked even when no step was applied, so a seed that failed earlier is tried again.
            // Only projects is counted, and the seed delegate is not called unless that table is
            // empty.
            if (seed != null && Convert.ToInt64(SeedWriter.Scalar(db, null, "SELECT COUNT(*) FROM projects"), CultureInfo.InvariantCulture) == 0)
            {
                // One transaction for the whole seed: a partial one would leave rows in projects,
                // and later starts would then skip the rest.
                using var tx = db.BeginTransaction();
                SeedWriter.Write(db, tx, seed());
                tx.Commit();
            }
        }
        catch (PostgresException e)
        {
            // Covers errors the PostgreSQL server reports, from the seed as well as the steps; the
            // open transaction has been rolled back by now. A lost connection surfaces as another
            // NpgsqlException and passes through unchanged.
            throw new InvalidOperationException("The database schema cannot be brought up to date: " + e.MessageText, e);
        }
        finally
        {
            // Closing the session releases the lock as well, so a broken connection holds nothing.
            try { SeedWriter.Exec(db, null, "SELECT pg_advisory_unlock(@key)", ("@key", LockKey)); }
            catch (NpgsqlException) { }
        }
        // Seeding leaves no trace in the result: an up-to-date but empty database is filled and
        // still answers an empty list.
        return applied;
    }
}
