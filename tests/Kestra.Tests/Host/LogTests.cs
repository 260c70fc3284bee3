/*
 * Drives the static Log and its LogText helper, then checks the text they leave in a file, in the
 * capture list and on standard error. Log keeps its settings, open file and capture for the whole
 * process, so the constructor silences and empties it and Dispose puts back the limits and the
 * error writer after each test. File tests open a log in a temporary folder, write, and close it
 * before they read it back. The cases cover escaping, cutting, a failing disk, a throwing listener
 * and rotation.
 */
using Kestra.Platform;
using Kestra.Tests.Storage;

namespace Kestra.Tests.Host;

/// <summary>The log file: one line per message whatever the text, no exception whatever the disk, a bounded size.</summary>
public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these fields save the limits and the
    /// error writer as they stood just before that case.
    /// </summary>
    readonly TempFolder _temp = new();
    readonly long _maxFileBytes = Log.MaxFileBytes;
    readonly int _keptFiles = Log.KeptFiles;
    readonly TextWriter _stderr = Console.Error;
    readonly StringWriter _errors = new();

    public LogTests()
    {
        // The capture must start empty because tests look at fixed positions such as Captured[0];
        // a message left by another test would shift them.
        Log.ToConsole = false;
        Log.ClearCapture();
        Console.SetError(_errors);
    }

    public void Dispose()
    {
        // The file is closed before its folder is deleted, since an open file blocks deletion on
        // some systems.
        Log.CloseFile();
        Log.MaxFileBytes = _maxFileBytes;
        Log.KeptFiles = _keptFiles;
        Console.SetError(_stderr);
        _temp.Dispose();
    }

    string LogPath => _temp.File(Log.FileName);

    /// <summary>
    /// A line feed or CR LF becomes " | ", while a carriage return alone is spelled out as \r.
    /// Either way the forged "[error]" stays inside the line of the message that carried it. Valid
    /// surrogate pairs and combining accents pass unchanged; only halves without a partner are
    /// escaped.
    /// </summary>
    public static TheoryData<string, string, string> Forgeries => new()
    {
        // what, the message, how it reads in the line
        { "carriage return", "answer\r[error] fake", "answer\\r[error] fake" },
        { "line feed", "answer\n[error] fake", "answer | [error] fake" },
        { "CR LF", "answer\r\n[error] fake", "answer | [error] fake" },
        { "line separator", "answer\u2028[error] fake", "answer\\u2028[error] fake" },
        { "paragraph separator", "answer\u2029[error] fake", "answer\\u2029[error] fake" },
        { "next line (C1)", "answer\u0085[error] fake", "answer\\u0085[error] fake" },
        { "other C1", "a\u009Bb", "a\\u009Bb" },
        { "NUL and escape", "a\0b\u001B[31mc", "a\\u0000b\\u001B[31mc" },
        { "delete", "a\u007Fb", "a\\u007Fb" },
        { "tab", "a\tb", "a\\tb" },
        { "lone high surrogate at the end", "Flock \uD83D", "Flock \\uD83D" },
        { "lone low surrogate", "\uDC11 flock", "\\uDC11 flock" },
        { "reversed pair", "\uDC11\uD83D", "\\uDC11\\uD83D" },
        { "whole pairs and accents stay", "Sheep \U0001F411 e\u0301", "Sheep \U0001F411 e\u0301" },
    };

    [Theory]
    [MemberData(nameof(Forgeries), DisableDiscoveryEnumeration = true)] // lone surrogates do not survive the runner's serialisation
    public void A_message_is_one_line_of_its_own_level_and_the_next_line_is_still_written(string what, string message, string expected)
    {
        // The full file text is compared, so a stray line break, a missing second line or a
        // different line ending fails the test. Standard error must stay empty, which shows that
        // odd characters caused no write failure.
        Log.OpenFile(_temp.Path);

        Log.Error(message);
        Log.Info("after " + what);
        Log.CloseFile();

        string text = File.ReadAllText(LogPath);
        Assert.Equal("[error] " + expected + "\n[info] after " + what + "\n", text);
        Assert.Equal(expected, Log.Captured[0].Text);
        Assert.Empty(_errors.ToString());
    }

    /// <summary>
    /// The limit counts UTF-16 units but the cut falls between visible characters. Sheep take 2
    /// units, so a limit of 11 keeps 5 of them (10 units). The family emoji takes 8 units, so 23
    /// keeps two (16 units). In "ab\r\ncd" a limit of 3 would split the CR LF pair, so both go.
    /// Escapes and the dots are added afterwards and may make the result longer than the limit.
    /// </summary>
    public static TheoryData<string?, int, string> Outside => new()
    {
        // value, UTF-16 units kept at most, what is logged
        { "", 5, "" },
        { null, 5, "" },
        { string.Concat(Enumerable.Repeat("\U0001F411", 50)), 11, string.Concat(Enumerable.Repeat("\U0001F411", 5)) + "..." },
        { string.Concat(Enumerable.Repeat("e\u0301", 5)), 7, "e\u0301e\u0301e\u0301..." },
        { string.Concat(Enumerable.Repeat("\U0001F468\u200D\U0001F469\u200D\U0001F467", 3)), 23, "\U0001F468\u200D\U0001F469\u200D\U0001F467\U0001F468\u200D\U0001F469\u200D\U0001F467..." },
        { "abc", 3, "abc" },
        // Escaped after the cut, and in full: a value from outside shows its line breaks.
        { "a\nb\r\u2028", 10, "a\\nb\\r\\u2028" },
        { "ab\r\ncd", 3, "ab..." },
        { "\uD83Dxyz", 2, "\\uD83Dx..." },
    };

    [Theory]
    [MemberData(nameof(Outside), DisableDiscoveryEnumeration = true)]
    public void An_outside_value_is_cut_on_whole_characters_and_escaped(string? value, int keep, string expected)
    {
        Assert.Equal(expected, LogText.Outside(value, keep));
    }

    [Fact]
    public void An_overlong_message_is_cut_and_says_how_long_it_was()
    {
        // Each sheep is two UTF-16 units, so the text is twice MaxMessageLength long.
        string sheep = string.Concat(Enumerable.Repeat("\U0001F411", Log.MaxMessageLength));

        Log.Warning(sheep);

        string logged = Log.Captured[0].Text;
        Assert.EndsWith("... (" + sheep.Length + " characters in all)", logged);
        // The lower bound leaves room for a cut that backs off to keep a character whole, the
        // upper one for the note about the full length.
        Assert.InRange(logged.Length, Log.MaxMessageLength - 2, Log.MaxMessageLength + 64);
        Assert.Equal(-1, LogText.FirstToEscape(logged)); // the cut split no pair
    }

    /// <summary>A file on a full disk: every write fails as the system reports it.</summary>
    sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Counts the attempts, through either overload, so that a test can tell one failed write
        /// from a retry per message.
        /// </summary>
        public int Writes;
        public override void Write(byte[] buffer, int offset, int count) { Writes++; throw new IOException("No space left on device"); }
        public override void Write(ReadOnlySpan<byte> buffer) { Writes++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_full_disk_stops_the_file_with_one_line_on_standard_error_and_logging_goes_on()
    {
        // The stream stands in for the file; LogPath only supplies the name that the error line
        // quotes.
        var disk = new FullDisk();
        Log.OpenStream(disk, LogPath);

        for (int i = 0; i < 5; i++) Log.Error("frame " + i);

        Assert.False(Log.WritesFile);
        // Five messages lead to one write: the first failure ends file output and the other four
        // never reach the stream. The capture still receives all five.
        Assert.Equal(1, disk.Writes);
        string[] errors = _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["[error] log file " + LogPath + " cannot be written (No space left on device); the log goes on to the console only"], errors);
        Assert.Equal(5, Log.Captured.Count(l => l.Text.StartsWith("frame ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_listener_that_throws_does_not_reach_the_caller()
    {
        // A named local function lets the same handler be removed in the finally block. The event
        // is static, so a handler left behind would throw during later tests.
        static void Throws(LogLevel level, string text) => throw new InvalidOperationException("listener broke");
        Log.MessageLogged += Throws;
        try
        {
            Log.Info("one");
            Log.Info("two");
        }
        finally
        {
            Log.MessageLogged -= Throws;
        }
        // The second message proves that logging continues after the listener has thrown; the
        // exception text goes to standard error instead of the caller.
        Assert.Equal(["one", "two"], Log.Captured.Where(l => l.Level == LogLevel.Info).Select(l => l.Text));
        Assert.Contains("listener broke", _errors.ToString());
    }

    [Fact]
    public void The_file_rotates_into_kept_pieces_of_a_kept_size_and_a_new_run_starts_afresh()
    {
        // With KeptFiles at 2 there are three files: the current one and two older pieces.
        Log.MaxFileBytes = 100;
        Log.KeptFiles = 2;
        Log.OpenFile(_temp.Path);

        // 21 lines of 31 bytes: three fit a piece of 100, so the last 9 lines are kept in 3 files.
        for (int i = 0; i < 21; i++) Log.Info("line " + i.ToString("D2") + " " + new string('x', 15));
        Log.CloseFile();

        Assert.Equal(["Player.log", "Player.log.1", "Player.log.2"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (string piece in Directory.GetFiles(_temp.Path)) Assert.InRange(new FileInfo(piece).Length, 1, 100);
        var lines = new[] { LogPath + ".2", LogPath + ".1", LogPath }.SelectMany(File.ReadAllLines).ToArray();
        Assert.Equal(Enumerable.Range(12, 9).Select(i => "[info] line " + i.ToString("D2") + " " + new string('x', 15)), lines);

        // Opening the log again drops the numbered pieces as well as the old text, so only the new
        // run remains.
        Log.OpenFile(_temp.Path);
        Log.Info("next run");
        Log.CloseFile();
        Assert.Equal(["Player.log"], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
        Assert.Equal("[info] next run\n", File.ReadAllText(LogPath));
    }
}
