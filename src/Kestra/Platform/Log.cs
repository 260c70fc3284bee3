namespace Kestra.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// One line per message: console plus "Player.log" in the persistent data folder.
/// The line ends with the message text exactly as given, so tools can grep for it.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static string? _filePath;
    static char[] _line = new char[256];

    /// <summary>Every line logged since the last <see cref="ClearCapture"/>; tests read it.</summary>
    public static List<(LogLevel Level, string Text)> Captured { get; } = new();

    /// <summary>When false nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    public static event Action<LogLevel, string>? MessageLogged;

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

    /// <summary>Points the log file at a folder; called by the host once the data folder is known.</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                _filePath = Path.Combine(folder, "Player.log");
                _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine("[error] cannot open log file in " + folder + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    static void Write(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "[info] " };
        // Keep one line per message: embedded newlines would break line-based readers.
        string flat = message.Contains('\n') ? message.Replace("\r", "").Replace("\n", " | ") : message;
        lock (Gate)
        {
            Captured.Add((level, flat));
            if (Captured.Count > 20000) Captured.RemoveRange(0, 10000);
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
                    if (level == LogLevel.Info) Console.Out.WriteLine(line); else Console.Error.WriteLine(line);
                }
                _file?.WriteLine(line);
            }
        }
        MessageLogged?.Invoke(level, flat);
    }
}
