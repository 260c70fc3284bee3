using System.Security.Cryptography;
using System.Text;
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace Packages.GameAnalytics;

/// <summary>
/// The event file as an outbox: the lines after the <see cref="SentPosition"/>, across the rotated
/// pieces oldest first, taken in batches that stay within one piece. Nothing is ever removed from
/// the pieces; the position moves on only when the server confirmed a batch. Main thread only (the
/// journal writes on it too).
/// </summary>
internal sealed class AnalyticsOutbox
{
    public const string PositionFileName = "analytics-sent.json";
    // A first line longer than this is no line of ours; its piece cannot be named, so it is not sent.
    const int MaxFirstLine = 16 * 1024;

    readonly string _journal;
    readonly string _positionFile;
    SentPosition _position = new();
    // The journal's pieces (names, lengths, write times) at the last look that found nothing to send.
    // The pieces only grow or rotate, so while they are the same a look finds nothing again: the idle
    // sender's look every two seconds then opens no file on the main thread and allocates next to nothing.
    string? _idleState;

    AnalyticsOutbox(string journalPath)
    {
        _journal = journalPath;
        _positionFile = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(journalPath))!, PositionFileName);
    }

    public SentPosition Position => _position;

    /// <summary>
    /// Opens the outbox of the event file at the path. A position file that cannot be read answers
    /// null (sending would start over and send everything twice); a broken one starts from the oldest
    /// piece, which may send some events twice but loses none.
    /// </summary>
    public static AnalyticsOutbox? Open(string journalPath)
    {
        var outbox = new AnalyticsOutbox(journalPath);
        var read = AtomicFile.Read(outbox._positionFile);
        if (read.State == AtomicFileState.Unreadable)
        {
            Log.Warning("Analytics: cannot read " + outbox._positionFile + ", events are not sent: " + read.Error);
            return null;
        }
        if (read.State == AtomicFileState.Read)
        {
            if (JsonRecord.TryRead(read.Text, RecordReading.Strict, out SentPosition? position, out string error) && position != null) outbox._position = position;
            else Log.Warning("Analytics: " + outbox._positionFile + " is broken (" + error + "); sending from the oldest kept event");
        }
        return outbox;
    }

    /// <summary>
    /// The batch to post now: the one noted as on its way if its lines are still there, else a new
    /// one of at most <paramref name="maxEvents"/> lines and <paramref name="maxBytes"/> bytes, noted
    /// in the position file before it is answered. Null when everything is sent.
    /// </summary>
    /// <exception cref="IOException">A piece or the position file could not be read or written.</exception>
    public OutboxBatch? Next(int maxEvents, int maxBytes)
    {
        var pieces = AnalyticsJournal.Pieces(_journal);
        string state = State(pieces);
        if (state == _idleState) return null;
        var batch = Look(pieces, maxEvents, maxBytes);
        _idleState = batch == null ? state : null;
        return batch;
    }

    static string State(List<string> pieces)
    {
        var sb = new StringBuilder();
        foreach (var piece in pieces)
        {
            var info = new FileInfo(piece);
            sb.Append(piece).Append('|').Append(info.Exists ? info.Length : -1).Append('|').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0).Append('\n');
        }
        return sb.ToString();
    }

    OutboxBatch? Look(List<string> pieces, int maxEvents, int maxBytes)
    {
        int at = -1;
        if (_position.Piece.Length > 0)
            for (int i = 0; i < pieces.Count && at < 0; i++)
                if (Fingerprint(pieces[i]) == _position.Piece) at = i;
        long offset = _position.Offset;
        if (at < 0)
        {
            // First send, or the piece has rotated away unsent: everything kept is newer.
            at = 0;
            offset = 0;
        }
        else if (_position.Batch.Length > 0)
        {
            byte[]? again = ReadRange(pieces[at], offset, _position.BatchEnd);
            if (again != null) return Make(_position.Batch, again, _position.Piece, offset, _position.BatchEnd);
        }
        while (at < pieces.Count)
        {
            string? piece = Fingerprint(pieces[at]);
            if (piece == null) return null; // the current file has no whole line yet
            var (lines, end) = ReadLines(pieces[at], offset, maxEvents, maxBytes);
            if (lines.Length > 0)
            {
                string id = AnalyticsProtocol.NewBatchId();
                Save(new SentPosition { Piece = piece, Offset = offset, Batch = id, BatchEnd = end });
                return Make(id, lines, piece, offset, end);
            }
            long skip = LineEndAfter(pieces[at], offset);
            if (skip < 0)
            {
                // Nothing more here, or a torn tail that the journal cuts when it opens: the next piece.
                at++;
                offset = 0;
                continue;
            }
            // A line no batch can hold is no event of ours: step over it rather than stop for ever.
            Log.Warning("Analytics: a line of " + (skip - offset) + " bytes in " + pieces[at] + " is too long to send; skipped");
            Save(new SentPosition { Piece = piece, Offset = skip });
            offset = skip;
        }
        return null;
    }

    /// <summary>The server has the batch: the position moves past it.</summary>
    public void Confirm(OutboxBatch batch) => Save(new SentPosition { Piece = batch.Piece, Offset = batch.End });

    void Save(SentPosition position)
    {
        _idleState = null;
        AtomicFile.WriteAllText(_positionFile, JsonRecord.Write(position, indented: false));
        _position = position;
    }

    static OutboxBatch Make(string id, byte[] lines, string piece, long start, long end)
    {
        int count = lines.Count(b => b == (byte)'\n');
        byte[] header = Encoding.ASCII.GetBytes(AnalyticsProtocol.WriteHeader(id, count));
        byte[] body = new byte[header.Length + lines.Length];
        header.CopyTo(body, 0);
        lines.CopyTo(body, header.Length);
        return new OutboxBatch(id, body, count, piece, start, end);
    }

    /// <summary>The piece's name that survives rotation: the hash of its first line; null while it has none.</summary>
    internal static string? Fingerprint(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[Math.Min(MaxFirstLine, stream.Length)];
        int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        int newline = Array.IndexOf(buffer, (byte)'\n', 0, n);
        return newline < 0 ? null : Convert.ToHexStringLower(SHA256.HashData(buffer.AsSpan(0, newline + 1)));
    }

    /// <summary>Whole lines from the offset: at most so many, and within the byte limit unless the first line alone is longer.</summary>
    static (byte[] Lines, long End) ReadLines(string path, long offset, int maxEvents, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (offset >= stream.Length) return ([], offset);
        stream.Seek(offset, SeekOrigin.Begin);
        var buffer = new byte[(int)Math.Min(maxBytes, stream.Length - offset)];
        int n = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        int end = 0, count = 0;
        for (int i = 0; i < n && count < maxEvents; i++)
            if (buffer[i] == (byte)'\n') { end = i + 1; count++; }
        return (buffer[..end], offset + end);
    }

    /// <summary>Where the line at the offset ends (after its newline), or -1 when it has no newline.</summary>
    static long LineEndAfter(string path, long offset)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        stream.Seek(offset, SeekOrigin.Begin);
        var buffer = new byte[64 * 1024];
        long at = offset;
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            int i = Array.IndexOf(buffer, (byte)'\n', 0, n);
            if (i >= 0) return at + i + 1;
            at += n;
        }
        return -1;
    }

    /// <summary>The bytes between two offsets of a piece, or null when the piece no longer holds them all.</summary>
    static byte[]? ReadRange(string path, long start, long end)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (end <= start || end > stream.Length) return null;
        stream.Seek(start, SeekOrigin.Begin);
        var buffer = new byte[end - start];
        stream.ReadExactly(buffer);
        return buffer[^1] == (byte)'\n' ? buffer : null;
    }
}
