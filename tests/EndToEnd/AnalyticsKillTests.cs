using Kestra.Json;
using Packages.GameAnalytics;

namespace EndToEnd;

/// <summary>A process killed while it records and sends analytics events leaves only whole lines behind, and loses none on the way to the server.</summary>
public sealed class AnalyticsKillTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("analytics-kill");

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveKillChild.dll");

    [Fact]
    public void An_event_loop_killed_at_random_moments_leaves_only_whole_lines()
    {
        var random = new Random(7);
        string file = Path.Combine(_dir, AnalyticsService.FileName);
        string? lastSeen = null;
        const int Rounds = 8;
        for (int round = 0; round < Rounds; round++)
        {
            using (var child = GameProcess.Start(ChildDll, new[] { "--analytics", _dir }))
            {
                string? line = child.StandardOutput.ReadLine();
                if (line != "saving")
                {
                    child.WaitForExit(5000);
                    Assert.Fail("the child did not start sending: " + line + " " + child.StandardError.ReadToEnd());
                }
                Thread.Sleep(random.Next(5, 150));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            // Read the pieces as the kill left them (the file rotates), oldest first, before any
            // later open could repair them.
            var lines = new List<string>();
            foreach (string piece in Pieces(file))
            {
                string text = File.ReadAllText(piece);
                // A kill just after a rotation leaves the new file empty: no line, and none torn.
                if (text.Length == 0) continue;
                Assert.EndsWith("\n", text);
                lines.AddRange(text[..^1].Split('\n'));
            }
            foreach (string l in lines)
                Assert.True(JsonRecord.TryRead<JournalLine>(l, out _, out string error), "round " + round + ": " + error + " in: " + l);
            // Nothing is dropped in this run (the child keeps every piece), so the last line seen before is still there, and a new session followed it.
            if (lastSeen != null)
            {
                Assert.True(lines.LastIndexOf(lastSeen) >= 0, "round " + round + ": earlier lines were lost");
                Assert.NotEqual(JsonRecord.Read<JournalLine>(lastSeen).SessionId, JsonRecord.Read<JournalLine>(lines[^1]).SessionId);
            }
            lastSeen = lines[^1];
        }
    }

    [Fact]
    public void EventsSentFromAKilledAndAnOfflineLoopReachTheServerExactlyOnce()
    {
        using var server = ConfigServer.ConfigServerHost.Start(new ConfigServer.ConfigServerOptions { DataFolder = Path.Combine(_dir, "server") });
        var random = new Random(11);
        string data = Path.Combine(_dir, "game");
        for (int round = 0; round < 8; round++)
        {
            // Every third round is offline: its events wait in the outbox for a later one.
            var args = new[] { "--analytics", data, round % 3 == 2 ? "offline" : server.BaseAddress };
            using var child = GameProcess.Start(ChildDll, args);
            string? line = child.StandardOutput.ReadLine();
            Assert.True(line == "saving", "the child did not start: " + line + " " + (child.WaitForExit(5000) ? child.StandardError.ReadToEnd() : ""));
            Thread.Sleep(random.Next(50, 400));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        using (var drain = GameProcess.Start(ChildDll, new[] { "--analytics-drain", data, server.BaseAddress }))
        {
            string? done = drain.StandardOutput.ReadLine();
            Assert.True(drain.WaitForExit(150_000) && drain.ExitCode == 0 && done?.StartsWith("drained", StringComparison.Ordinal) == true,
                "the drain did not finish: " + done + " " + drain.StandardError.ReadToEnd());
        }

        var written = Pieces(Path.Combine(data, AnalyticsService.FileName))
            .SelectMany(p => File.ReadAllText(p).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .Order(StringComparer.Ordinal).ToList();
        var stored = new List<string>();
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_dir, "server", "analytics.db") + ";Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT lines FROM batches";
            using var r = cmd.ExecuteReader();
            while (r.Read()) stored.AddRange(System.Text.Encoding.UTF8.GetString((byte[])r[0]).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        stored.Sort(StringComparer.Ordinal);
        Assert.True(written.Count > 1000, "too few events to show anything: " + written.Count);
        Assert.Equal(written.Count, stored.Count);
        Assert.Equal(written, stored);
    }

    /// <summary>The file's rotated pieces, oldest (highest number) first, and then the file itself.</summary>
    static IEnumerable<string> Pieces(string file) =>
        Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + ".*")
            .Select(p => (Path: p, N: p.Length > file.Length + 1 && int.TryParse(p[(file.Length + 1)..], out int n) ? n : -1))
            .Where(p => p.N > 0).OrderByDescending(p => p.N).Select(p => p.Path)
            .Append(file).Where(File.Exists);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
