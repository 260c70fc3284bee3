using Kestra.Json;
using Packages.GameAnalytics;

namespace EndToEnd;

/// <summary>A process killed while it sends analytics events leaves only whole lines behind.</summary>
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
