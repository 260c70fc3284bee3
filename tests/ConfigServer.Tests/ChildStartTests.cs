/*
 * Runs the server program as a child process for each start step and way of stopping, lets it hold
 * at that step, stops it there, and then starts a server inside the test on the folder it left.
 * StartChild names the step in an environment variable, Child gathers the output, and WaitForLine
 * tells when the hold is reached. Answers turns a server's replies and the contents of its two
 * SQLite databases into one text, so a stopped folder and a fresh one can be compared as strings.
 * The child must have ended before Answers opens its folder, since both use the same database
 * files.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using ConfigServer;
using Microsoft.Data.Sqlite;
using VarnelInteractive.Shared;
using static ConfigServer.Tests.ServerFixture;

namespace ConfigServer.Tests;

/// <summary>
/// The game's server child stopped at every point of its start, by its closed input (its parent gone) or
/// by SIGKILL: it ends without a word, and the next start finds a sound database that answers as one
/// that was never stopped.
/// </summary>
public sealed class ChildStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each step and way of stopping has a folder of
    /// its own, holding the seed, "stopped" and "never-stopped".
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("configserver-child-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Stops()
    {
        var cases = new TheoryData<string, string>();
        // The steps come from StartSteps.All, so a step added there is tested with no change here;
        // four steps would give eight cases.
        foreach (string step in StartSteps.All)
        {
            cases.Add(step, "closed input");
            cases.Add(step, "SIGKILL");
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Stops))]
    public async Task A_start_stopped_at_any_step_leaves_a_database_the_next_start_finds_sound(string step, string how)
    {
        string seed = Path.Combine(_root, "seed.json");
        File.WriteAllText(seed, Seed());
        string stopped = Path.Combine(_root, "stopped");

        using (var child = StartChild(stopped, seed, step))
        {
            try
            {
                // Stopping before this line arrives could hit an earlier point of the start than
                // the case names. On failure the message carries all output so far, such as an
                // exception from the child.
                Assert.True(child.WaitForLine("held at " + step), "never held at " + step + ":\n" + child.Output);
                // Kill gives the child no chance to clean up; closing the pipe only gives it an
                // end of input, which it has to notice and act on by itself.
                if (how == "SIGKILL") child.Process.Kill();
                else child.Process.StandardInput.Close();
                Assert.True(child.Process.WaitForExit(TimeSpan.FromSeconds(30)), "still running after its stop");
            }
            finally
            {
                // A failed assertion above would otherwise leave the child held, outliving the
                // test with the folder still in use.
                if (!child.Process.HasExited) child.Process.Kill();
            }
            // A killed process cannot choose its exit code, so code and output are checked only
            // for the closed input.
            if (how != "SIGKILL")
            {
                // Stopped as asked: no address, no error for its parent to report.
                Assert.Equal(0, child.Process.ExitCode);
                // Output joins both streams, so equality with this one line also shows that
                // nothing went to the error stream. Trim takes off the line break that Add
                // appends.
                Assert.Equal("held at " + step, child.Output.Trim());
            }
        }

        string started = await Answers(stopped, seed);
        // Both folders get the same seed and the same requests, so any difference in the text
        // comes from the interrupted start.
        Assert.Equal(await Answers(Path.Combine(_root, "never-stopped"), seed), started);
        // SQLite answers this check with the single row "ok" when it finds no damage, and
        // otherwise with descriptions of the problems.
        foreach (string file in new[] { ConfigServerOptions.DatabaseFileName, ConfigServer.Analytics.SqliteAnalyticsStore.FileName })
            Assert.Equal("ok", Scalar(Path.Combine(stopped, file), "PRAGMA integrity_check"));
    }

    /// <summary>What a server started on the folder answers, and what its databases hold.</summary>
    static async Task<string> Answers(string folder, string seed)
    {
        var text = new StringBuilder();
        // The block ends before the databases are read, so the host has been disposed by then and
        // Scalar does not read beside a running server.
        await using (var host = await ConfigServerHost.StartAsync(new ConfigServerOptions { DataFolder = folder, SeedFile = seed, Region = RegionAnswer.InEEA }))
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            (string Path, string Form)[] requests =
            [
                (ConfigProtocol.ProjectPath, ConfigForms.Project(1, AlphaSignature, "1.0", Platforms.Google).Encode()),
                (ConfigProtocol.PlacementsPath, ConfigForms.Placements(1, AlphaSignature, Platforms.Google).Encode()),
                (ConfigProtocol.NetworkDataPath, ConfigForms.NetworkData(1, AlphaSignature, Platforms.Google, Brands.Zanthe).Encode()),
                (ConfigProtocol.CrossPromoProjectsPath, ConfigForms.CrossPromoProjects(1, AlphaSignature, Platforms.Google, Brands.Zanthe, ProjectCategory.Casual).Encode()),
                (ConfigProtocol.CrossPromoFilesPath, ConfigForms.CrossPromoFiles([2, 3], AlphaSignature, Platforms.Google).Encode()),
                (ConfigProtocol.ProjectPath, ConfigForms.Project(2, BetaSignature, "1.0", Platforms.Google).Encode()),
            ];
            // Sent one after another in a fixed order, so that two runs give texts that can be
            // compared line by line.
            foreach (var (path, form) in requests)
            {
                using var content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded");
                using var answer = await http.PostAsync(host.BaseAddress + path, content);
                // The status is part of the text, so equal bodies with different codes still count
                // as a difference.
                text.AppendLine(path + " " + (int)answer.StatusCode + " " + await answer.Content.ReadAsStringAsync());
            }
            using (var region = await http.GetAsync(host.BaseAddress + ConfigProtocol.RegionPath))
                text.AppendLine("region " + await region.Content.ReadAsStringAsync());
        }
        text.AppendLine("analytics titles " + Scalar(Path.Combine(folder, ConfigServer.Analytics.SqliteAnalyticsStore.FileName), "SELECT group_concat(project || ' ' || game_key, ',') FROM titles"));
        // The inner query sorts by name, because the order in which the tables were made should
        // not matter to the comparison.
        text.AppendLine("console tables " + Scalar(Path.Combine(folder, ConfigServerOptions.DatabaseFileName),
            "SELECT group_concat(name, ',') FROM (SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name)"));
        return text.ToString();
    }

    static string? Scalar(string file, string sql)
    {
        // ReadOnly makes a missing file an error where the default mode would create an empty
        // database. Without pooling the file is closed on dispose, so the folder can be deleted
        // afterwards.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }

    static Child StartChild(string folder, string seed, string holdAt)
    {
        // Redirection needs UseShellExecute off. The redirected input is the pipe that the test
        // closes to play the vanished parent.
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // ArgumentList quotes each entry on its own, so a temporary path with spaces stays one
        // argument.
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "ConfigServer.dll"), ChildServer.Flag, "--data", folder, "--seed", seed, "--region", "InEEA" })
            start.ArgumentList.Add(a);
        start.Environment[ChildServer.HoldVariable] = holdAt;
        return new Child(Process.Start(start)!);
    }

    /// <summary>A child with every line it writes, out and error, in one list.</summary>
    sealed class Child : IDisposable
    {
        /// <summary>
        /// Lines not yet looked at by WaitForLine, which removes them as it reads; _all keeps the
        /// whole text for Output.
        /// </summary>
        readonly BlockingCollection<string> _lines = new();
        readonly StringBuilder _all = new();

        public Child(Process process)
        {
            Process = process;
            // The handlers are attached before reading begins, so no early line is lost. They run
            // on background threads, one stream beside the other, hence the lock on _all.
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public string Output
        {
            get { lock (_all) return _all.ToString(); }
        }

        void Add(string? line)
        {
            // A null line marks the end of a stream, not an empty line.
            if (line == null) return;
            // The text is extended before the line is queued, so once WaitForLine has returned
            // true, Output already contains that line.
            lock (_all) _all.AppendLine(line);
            _lines.Add(line);
        }

        /// <summary>Whether the line comes before the child ends (or a generous limit passes).</summary>
        public bool WaitForLine(string expected)
        {
            var until = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < until)
            {
                // The exit is looked at only after the queue has stayed empty for 200 ms, so lines
                // written just before the child ended are still read. Lines passed over are gone:
                // a later call cannot find them.
                if (_lines.TryTake(out string? line, TimeSpan.FromMilliseconds(200)))
                {
                    if (line == expected) return true;
                }
                else if (Process.HasExited) return false;
            }
            return false;
        }

        public void Dispose()
        {
            // This releases the handle but does not end the process; the caller has to stop the
            // child first.
            Process.Dispose();
            _lines.Dispose();
        }
    }
}
