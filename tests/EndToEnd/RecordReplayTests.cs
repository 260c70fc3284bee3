using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// A session is recorded with --record and its recording replayed with --script and the seed: the save
/// file is the same byte for byte, the game's log lines and the analytics events are the same. A window
/// session (variable frame times) replays headless.
/// </summary>
public sealed partial class RecordReplayTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("record-replay");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Menus by click, the herder by keys, a virtual axis, the pad and the jump button, the developer
    // panel's instant win, the next level, and a quit dialogue that the pad answers.
    const string Session = """
        6 click PlayGame
        10.5 key W down
        11.2 key W up
        11.5 axis Horizontal 0.6
        12.4 axis Horizontal 0
        12.6 button Jump down
        12.7 button Jump up
        13 key D down
        13.6 key D up
        14 key F2 down
        14.1 key F2 up
        14.5 click GameWin
        16.5 click GameWinNextButton
        20.5 pad South down
        20.6 pad South up
        21 axis Vertical -1
        21.8 axis Vertical 0
        23 key Escape down
        23.1 key Escape up
        24 quit
        """;

    [Fact]
    public void A_recorded_headless_session_replays_to_the_same_result()
    {
        string script = Write("session.txt", Session);
        string recording = Path.Combine(_dir, "recording.txt");
        var first = Run("first", null, "--headless", "--seed", "31", "--script", script, "--record", recording);
        string text = File.ReadAllText(recording);
        Assert.StartsWith("# Sheep Herd", text);
        Assert.Contains("# seed 31", text);
        foreach (var line in new[] { "click PlayGame", "key W down", "axis Horizontal 0.6", "button Jump down", "pad South down", "click GameWin", "quit" })
            Assert.Contains(line, text);

        var again = Run("again", null, "--headless", "--seed", "31", "--script", recording);
        Same(first, again);
    }

    [XvfbFact]
    public void A_session_recorded_in_the_window_replays_headless()
    {
        string script = Write("session.txt", Session);
        string recording = Path.Combine(_dir, "window.txt");
        var window = Run("window", XvfbFactAttribute.XvfbRun, "--seed", "32", "--script", script, "--record", recording);
        Assert.Contains("Window opened", window.Log);
        string text = File.ReadAllText(recording);
        Assert.Contains("(window run)", text);
        Assert.Contains("size 1280x720", text);

        var headless = Run("headless", null, "--headless", "--seed", "32", "--script", recording);
        Same(window, headless);
    }

    sealed record Outcome(string Name, byte[] Save, string Log, List<string> GameLines, List<string> Events);

    static void Same(Outcome a, Outcome b)
    {
        Assert.True(a.Save.SequenceEqual(b.Save), "the save files differ:\n" + Encoding.UTF8.GetString(a.Save) + "\n" + Encoding.UTF8.GetString(b.Save));
        Assert.Contains(a.GameLines, l => l.Contains("Level 0 won", StringComparison.Ordinal));
        Assert.Equal(a.GameLines, b.GameLines);
        Assert.NotEmpty(a.Events);
        Assert.Equal(a.Events, b.Events);
    }

    string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    Outcome Run(string name, string? xvfb, params string[] args)
    {
        string data = Path.Combine(_dir, name);
        var all = args.Concat(new[] { "--strict", "--data-dir", data }).ToArray();
        int exit;
        string output;
        if (xvfb == null)
        {
            var r = GameProcess.Run(GameProcess.GameDll, all, TimeSpan.FromMinutes(3));
            (exit, output) = (r.ExitCode, r.Output + r.Errors);
        }
        else (exit, output) = UnderXvfb(all);
        Assert.True(exit == 0, name + ": exit " + exit + "\n" + output);
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l =>
        {
            // The time and the session are the run's own; what happened is the game's.
            using var doc = JsonDocument.Parse(l);
            var e = doc.RootElement;
            return e.GetProperty("Category").GetString() + " " + e.GetProperty("EventId").GetString() + " " + e.GetProperty("Value").GetRawText();
        }).ToList();
        return new Outcome(name, File.ReadAllBytes(Path.Combine(data, "SavedGame.json")), log, GameLines(log, data), events);
    }

    /// <summary>The log without the lines about the run itself (window, script, recording) and with its own folder, port and session left out.</summary>
    static List<string> GameLines(string log, string data)
    {
        string[] runLines = { "Script ", "Recording ", "Run started", "Run ended", "Window", "raylib:", "Audio:" };
        return log.Split('\n')
            .Select(l => l.TrimEnd('\r'))
            .Where(l => l.Length > 0)
            .Where(l => !runLines.Any(p => Message(l).StartsWith(p, StringComparison.Ordinal)))
            .Select(l => Port().Replace(Session32().Replace(l.Replace(data, "DATA", StringComparison.Ordinal), "SESSION"), "PORT"))
            .ToList();
    }

    static string Message(string line) => line[(line.IndexOf(']', StringComparison.Ordinal) + 2)..];

    [GeneratedRegex("127\\.0\\.0\\.1:[0-9]+")]
    private static partial Regex Port();

    [GeneratedRegex("\\b[0-9a-f]{32}\\b")]
    private static partial Regex Session32();

    (int, string) UnderXvfb(string[] args) => WindowRun.UnderXvfb(Path.Combine(_dir, "cache"), TimeSpan.FromMinutes(3), args);
}
