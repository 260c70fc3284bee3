using System.Text;
using Kestra.Json;
using Kestra.Platform;

namespace Packages.GameAnalytics;

/// <summary>
/// The append-only event file, one JSON object a line. Each line goes out in one write call, so a
/// killed process leaves whole lines; a torn last line (power cut, full disk) is cut back to the
/// last newline when the file is opened, before anything is appended after it. A line that would
/// take the file past <see cref="MaxFileBytes"/> goes to a fresh file: the full one becomes
/// "NAME.1", older pieces move up to "NAME.<see cref="KeptFiles"/>" and the oldest beyond goes.
/// Rotation happens between lines, so every piece holds whole lines only.
/// </summary>
internal sealed class AnalyticsJournal : IDisposable
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Size of one piece; tests make it small.</summary>
    internal static long MaxFileBytes { get; set; } = 1024 * 1024;

    /// <summary>Full pieces kept beside the current file.</summary>
    internal static int KeptFiles { get; set; } = 3;

    /// <summary>The pieces of the journal at a path that exist, oldest first, the current file last.</summary>
    public static List<string> Pieces(string path)
    {
        var pieces = new List<string>();
        for (int n = KeptFiles; n >= 1; n--)
            if (File.Exists(RotatedName(path, n))) pieces.Add(RotatedName(path, n));
        if (File.Exists(path)) pieces.Add(path);
        return pieces;
    }

    static string RotatedName(string path, int n) => path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    FileStream? _stream;

    AnalyticsJournal(FileStream stream) { _stream = stream; }

    public string Path => _stream?.Name ?? "";

    public bool IsOpen => _stream != null;

    /// <summary>
    /// Opens (or creates) the file for appending. Answers null and logs why when it cannot be opened
    /// or read; an unreadable file is left exactly as it was.
    /// </summary>
    public static AnalyticsJournal? Open(string path)
    {
        FileStream? stream = null;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            // Unbuffered: a line is handed to the system in the one write call below.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            long cut = CutTornTail(stream);
            if (cut > 0) Log.Warning("Analytics: cut a torn last line of " + cut + " bytes from " + path);
            stream.Seek(0, SeekOrigin.End);
            return new AnalyticsJournal(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            Log.Warning("Analytics: cannot open " + path + ", events are not stored: " + e.Message);
            return null;
        }
    }

    /// <summary>Appends one line; on failure the file goes back to its length before the write and closes.</summary>
    public bool Append(JournalLine line)
    {
        if (_stream == null) return false;
        byte[] bytes = Utf8NoBom.GetBytes(JsonRecord.Write(line, indented: false) + "\n");
        if (_stream.Length > 0 && _stream.Length + bytes.Length > MaxFileBytes && !Rotate()) return false;
        long before = _stream.Length;
        try
        {
            _stream.Write(bytes, 0, bytes.Length);
            _stream.Flush();
            return true;
        }
        catch (IOException e)
        {
            Log.Warning("Analytics: cannot write to " + _stream.Name + ", events are no longer stored: " + e.Message);
            // A part of the line may be on disk; nothing may follow it. The next open repairs
            // the tail if even this fails.
            try { _stream.SetLength(before); } catch (IOException) { }
            Dispose();
            return false;
        }
    }

    /// <summary>Moves the full file up to ".1" (the older pieces on) and carries on in an empty one.</summary>
    bool Rotate()
    {
        string path = _stream!.Name;
        Dispose();
        try
        {
            if (KeptFiles < 1) File.Delete(path);
            else
            {
                File.Delete(RotatedName(path, KeptFiles));
                for (int n = KeptFiles - 1; n >= 1; n--)
                    if (File.Exists(RotatedName(path, n))) File.Move(RotatedName(path, n), RotatedName(path, n + 1));
                File.Move(path, RotatedName(path, 1));
            }
            _stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            _stream.Seek(0, SeekOrigin.End);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Analytics: cannot start a new piece of " + path + ", events are no longer stored: " + e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>Shortens the file to just after its last newline; answers how many bytes went.</summary>
    static long CutTornTail(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return 0;
        var buffer = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(buffer.Length, end);
            long start = end - n;
            stream.Seek(start, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, n);
            int at = Array.LastIndexOf(buffer, (byte)'\n', n - 1, n);
            if (at >= 0)
            {
                long keep = start + at + 1;
                if (keep < length) stream.SetLength(keep);
                return length - keep;
            }
            end = start;
        }
        stream.SetLength(0);
        return length;
    }
}
