/*
 * Starts a child process that sends analytics events, kills it after a short delay and checks the
 * event file, eight times over the same folder. Each round builds on the file the previous one
 * left, so the test covers both torn lines and lost earlier ones.
 */
using Kestra.Json;
using Packages.GameAnalytics;

namespace EndToEnd;

/// <summary>A process killed while it sends analytics events leaves only whole lines behind.</summary>
public sealed class AnalyticsKillTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("analytics-kill");

    static string ChildDll => Path.Combine(AppContext.BaseDirectory, "SaveKillChild.dll");

    [Fact]
    public void AnEventLoopKilledAtRandomMomentsLeavesOnlyWholeLines()
    {
        // The fixed seed repeats the same delays, 5 to 149 ms, though where a kill lands still
        // depends on scheduling.
        var random = new Random(7);
        string file = Path.Combine(_dir, AnalyticsService.FileName);
        int before = 0;
        const int Rounds = 8;
        for (int round = 0; round < Rounds; round++)
        {
            using (var child = GameProcess.Start(ChildDll, new[] { "--analytics", _dir }))
            {
                // Blocks until the child reports that it is sending, so its start-up time does not
                // eat into the delay; null means it closed its output first.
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

            // Read the file as the kill left it, before any later open could repair it.
            string text = File.ReadAllText(file);
            Assert.EndsWith("\n", text);
            // Dropping the final newline keeps Split from yielding an empty last entry: "a\nb\n"
            // gives two lines, not three.
            string[] lines = text[..^1].Split('\n');
            foreach (string l in lines)
                Assert.True(JsonRecord.TryRead<JournalLine>(l, out _, out string error), "round " + round + ": " + error + " in: " + l);
            // The count must grow in every round, so each child has to add at least one line.
            Assert.True(lines.Length > before, "round " + round + ": earlier lines were lost");
            before = lines.Length;
            // Each child is its own session, so eight rounds must show eight ids.
            if (round == Rounds - 1)
                Assert.Equal(Rounds, lines.Select(l => JsonRecord.Read<JournalLine>(l).SessionId).Distinct().Count());
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
