using System.Text;
using Kestra.Json;
using Kestra.Platform;

namespace Packages.GameAnalytics;

/// <summary>
/// The append-only event file, one JSON object a line. Each line goes out in one write call, so a
/// killed process leaves whole lines; a torn last line (power cut, full disk) is cut back to the
/// last newline when the file is opened, before anything is appended after it.
/// </summary>
internal sealed class AnalyticsJournal : IDisposable
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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
