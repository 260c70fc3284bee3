using System.Text;

namespace Kestra.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One line per message: console plus "Player.log" in the persistent data folder. The line ends with
/// the message text as given, so tools can grep for it, except that a message can never make a
/// line of its own: line breaks become " | ", every other control or line-separator character and
/// every lone surrogate a visible escape (see <see cref="LogText"/>), and an overlong message is cut.
/// A log call never throws: when the file cannot be written (a full disk) the log says so once on
/// standard error and goes on to the console only, and the game plays on. The file is rotated:
/// past <see cref="MaxFileBytes"/> it becomes "Player.log.1" (older pieces move up, the oldest of
/// <see cref="KeptFiles"/> goes).
/// </summary>
public static class Log
{
    public const string FileName = "Player.log";

    /// <summary>Characters of one message kept in a line; a stack trace fits, a whole server answer does not.</summary>
    public const int MaxMessageLength = 16 * 1024;

    static readonly object Gate = new();
    // Escaped text has no lone surrogate left; the replacing fallback is there so the writer cannot throw whatever comes.
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    static StreamWriter? _file;
    static string? _filePath;
    static long _fileBytes;
    static char[] _line = new char[256];

    /// <summary>Size past which the file is rotated before the next line.</summary>
    public static long MaxFileBytes { get; internal set; } = 4 * 1024 * 1024;

    /// <summary>Rotated pieces kept beside the current file ("Player.log.1" the newest).</summary>
    public static int KeptFiles { get; internal set; } = 3;

    /// <summary>Every line logged since the last <see cref="ClearCapture"/>; tests read it.</summary>
    public static List<(LogLevel Level, string Text)> Captured { get; } = new();

    /// <summary>
    /// Lines <see cref="Captured"/> holds at most: past it the older half goes. A game run sets it low, as
    /// it reads back only what came before its script started.
    /// </summary>
    public static int CaptureLimit { get; set; } = 20000;

    /// <summary>When false nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<LogLevel, string>? MessageLogged;

    /// <summary>Whether lines go to the file (false before it is opened and after it failed).</summary>
    public static bool WritesFile { get { lock (Gate) return _file != null; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void ClearCapture() { lock (Gate) Captured.Clear(); }

    public static bool Contains(string fragment)
    {
        lock (Gate) return Captured.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public static int Count(LogLevel level)
    {
        lock (Gate) return Captured.Count(l => l.Level == level);
    }

    /// <summary>
    /// Points the log file at a folder; called by the host once the data folder is known. A run
    /// starts its own log: the previous run's file and rotated pieces go.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, FileName);
                for (int n = 1; n <= KeptFiles; n++) File.Delete(RotatedName(path, n));
                OpenStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), path);
            }
            catch (Exception e)
            {
                _file = null;
                ToStandardError("[error] cannot open log file in " + folder + ": " + LogText.Escape(e.Message));
            }
        }
    }

    /// <summary>Tests only: logs into a stream of their own (one that fails like a full disk, say) as if it were the file.</summary>
    internal static void OpenStream(Stream stream, string path)
    {
        lock (Gate)
        {
            CloseFile();
            _filePath = path;
            _fileBytes = stream.CanSeek ? stream.Length : 0;
            _file = new StreamWriter(stream, Utf8) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            var file = _file;
            _file = null;
            try { file?.Dispose(); }
            catch (Exception) { /* what was not written by now is lost either way */ }
        }
    }

    static string RotatedName(string path, int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        string flat = Flatten(message);
        lock (Gate)
        {
            Captured.Add((level, flat));
            if (Captured.Count > CaptureLimit) Captured.RemoveRange(0, Captured.Count - CaptureLimit / 2);
            if (ToConsole || _file != null)
            {
                // The line is put together in a buffer kept for it: a message logged during play costs no garbage.
                int length = prefix.Length + flat.Length;
                if (_line.Length < length) _line = new char[Math.Max(length, _line.Length * 2)];
                prefix.CopyTo(_line);
                flat.CopyTo(_line.AsSpan(prefix.Length));
                var line = new ReadOnlySpan<char>(_line, 0, length);
                if (ToConsole)
                {
                    try
                    {
                        if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
                    }
                    catch (Exception) { /* a closed console must not stop the game */ }
                }
                if (_file != null) WriteToFile(line);
            }
        }
        try { MessageLogged?.Invoke(level, flat); }
        catch (Exception e) { ToStandardError("[error] a log listener failed: " + LogText.Escape(e.Message)); }
    }

    /// <summary>The message as it goes in a line: one line, escaped, cut to <see cref="MaxMessageLength"/>.</summary>
    internal static string Flatten(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        if (message.Length > MaxMessageLength)
        {
            message = LogText.Clip(message, MaxMessageLength) + " (" + message.Length + " characters in all)";
        }
        int first = LogText.FirstToEscape(message);
        if (first < 0) return message;
        var sb = new StringBuilder(message.Length + 16);
        sb.Append(message, 0, first);
        LogText.AppendEscaped(sb, message, first, keepLineBreaks: true);
        return sb.ToString();
    }

    static void WriteToFile(ReadOnlySpan<char> line)
    {
        try
        {
            long bytes = Utf8.GetByteCount(line) + 1;
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes && !Rotate()) return;
            _file!.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (Exception e)
        {
            string path = _filePath ?? FileName;
            CloseFile();
            ToStandardError("[error] log file " + path + " cannot be written (" + LogText.Escape(e.Message) + "); the log goes on to the console only");
        }
    }

    /// <summary>Moves the full file up to ".1" (and the older pieces on) and starts an empty one.</summary>
    static bool Rotate()
    {
        string path = _filePath!;
        CloseFile();
        try
        {
            string oldest = RotatedName(path, KeptFiles);
            if (KeptFiles < 1) File.Delete(path);
            else
            {
                File.Delete(oldest);
                for (int n = KeptFiles - 1; n >= 1; n--)
                    if (File.Exists(RotatedName(path, n))) File.Move(RotatedName(path, n), RotatedName(path, n + 1));
                File.Move(path, RotatedName(path, 1));
            }
            OpenStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), path);
            return true;
        }
        catch (Exception e)
        {
            _file = null;
            ToStandardError("[error] log file " + path + " cannot be rotated (" + LogText.Escape(e.Message) + "); the log goes on to the console only");
            return false;
        }
    }

    /// <summary>The log's word about itself: always to standard error, and captured like any line.</summary>
    static void ToStandardError(string line)
    {
        lock (Gate) Captured.Add((LogLevel.Error, line.StartsWith("[error] ", StringComparison.Ordinal) ? line[8..] : line));
        try { Console.Error.WriteLine(line); }
        catch (Exception) { /* nowhere left to say it */ }
    }
}
