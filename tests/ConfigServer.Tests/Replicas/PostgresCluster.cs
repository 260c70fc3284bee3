/*
 * Runs a private PostgreSQL server as a child process and hands out databases on it. The
 * constructor does the whole start in order: folder, initdb, free port, server process, then
 * polling until a connection opens, so a constructed cluster is ready for NewDatabase. The calls
 * of initdb, postgres and pg_ctl pass through As, which puts setpriv in front of them when the
 * tests run as root. Dispose calls Stop and then deletes the folder; a test may call Stop earlier,
 * because a null _server turns the second call into a no-op.
 */
using System.Diagnostics;
using Npgsql;

namespace ConfigServer.Tests.Replicas;

/// <summary>
/// A PostgreSQL cluster of the test's own: initdb in a temporary folder, the server on loopback at a
/// free port, its socket in the same folder, stopped and removed at the end. As root (PostgreSQL
/// refuses to run as root) it runs as the "postgres" user that Debian's package makes.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    readonly string _root;
    readonly string _data;
    readonly bool _asPostgresUser = Environment.UserName == "root";
    Process? _server;
    int _databases;
    /// <summary>
    /// Filled by the output callbacks on other threads, hence a concurrent queue; it is read for
    /// the message when the start fails.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentQueue<string> _log = new();

    public PostgresCluster()
    {
        string bin = Installed.PostgresBin ?? throw new InvalidOperationException(Installed.PostgresMissing);
        _root = Directory.CreateTempSubdirectory("configserver-pg-").FullName;
        _data = Path.Combine(_root, "data");
        if (_asPostgresUser && !OperatingSystem.IsWindows())
        {
            // The bits are rwxr-xr-x. A temporary folder is created for its owner alone, so
            // without this the postgres user could not reach the data folder inside.
            File.SetUnixFileMode(_root, (UnixFileMode)0b111_101_101);
            Directory.CreateDirectory(_data);
            Check(Installed.Run("chown", ["postgres:postgres", _data]), "chown");
        }
        // With "trust" the server asks for no password, which is why the URLs and connection
        // strings here carry none.
        Check(Installed.Run(As(Path.Combine(bin, "initdb")).Program, [.. As(Path.Combine(bin, "initdb")).Args,
            "-D", _data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--no-sync", "--no-instructions"]), "initdb");
        Port = Installed.FreePort();
        var (program, args) = As(Path.Combine(bin, "postgres"));
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Turning off fsync, synchronous_commit and full_page_writes gives up surviving a crash
        // for speed, which costs nothing as the data is thrown away.
        foreach (string a in args.Concat(["-D", _data, "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-k", _data,
            "-c", "listen_addresses=127.0.0.1", "-c", "fsync=off", "-c", "synchronous_commit=off", "-c", "full_page_writes=off",
            "-c", "max_connections=400", "-c", "shared_buffers=64MB"]))
            start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        // Both streams must be read all the time, or a full pipe would block the server. Null data
        // marks the end of a stream.
        _server.OutputDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(e.Data); };
        _server.ErrorDataReceived += (_, e) => { if (e.Data != null) _log.Enqueue(e.Data); };
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();
        WaitUntilAnswering();
    }

    public int Port { get; }

    /// <summary>The address of a database of the cluster, as the server's --database takes it.</summary>
    public string Url(string database = "postgres") => "postgres://postgres@127.0.0.1:" + Port + "/" + database;

    /// <summary>A new empty database, so that each test starts from nothing.</summary>
    public string NewDatabase()
    {
        // The atomic counter gives tests running side by side different names: db1, db2 and so on.
        string name = "db" + Interlocked.Increment(ref _databases);
        using var db = new NpgsqlConnection(Connection("postgres"));
        db.Open();
        using var cmd = new NpgsqlCommand("CREATE DATABASE " + name, db);
        cmd.ExecuteNonQuery();
        return Url(name);
    }

    public string Connection(string database) => "Host=127.0.0.1;Port=" + Port + ";Username=postgres;Database=" + database + ";Pooling=false";

    public static string ConnectionOf(string url)
    {
        var b = ConfigServer.Postgres.PostgresUrl.Parse(url);
        b.Pooling = false;
        return b.ToString();
    }

    /// <summary>Stops the server (fast shutdown, by its process), leaving the files; <see cref="Dispose"/> removes them.</summary>
    public void Stop()
    {
        if (_server == null) return;
        var (program, args) = As(Path.Combine(Installed.PostgresBin!, "pg_ctl"));
        // pg_ctl waits up to 20 seconds for the shutdown. A timeout of the run is swallowed
        // because the next step kills a server that is still there.
        try { Installed.Run(program, [.. args, "stop", "-D", _data, "-m", "fast", "-w", "-t", "20"]); }
        catch (TimeoutException) { }
        if (!_server.WaitForExit(20_000)) _server.Kill(entireProcessTree: true);
        _server.Dispose();
        _server = null;
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    void WaitUntilAnswering()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                using var db = new NpgsqlConnection(Connection("postgres"));
                db.Open();
                return;
            }
            catch (NpgsqlException e)
            {
                // A refused connection is retried every 50 ms. The wait ends after 30 seconds, or
                // at once when the process has exited, and the error then carries the server's
                // log.
                if (DateTime.UtcNow > deadline || _server!.HasExited)
                    throw new InvalidOperationException("PostgreSQL did not start: " + string.Join(" | ", _log), e);
                Thread.Sleep(50);
            }
        }
    }

    (string Program, string[] Args) As(string program) =>
        _asPostgresUser ? ("setpriv", ["--reuid=postgres", "--regid=postgres", "--init-groups", program]) : (program, []);

    static void Check((int Code, string Output) run, string what)
    {
        if (run.Code != 0) throw new InvalidOperationException(what + " failed: " + run.Output);
    }
}
