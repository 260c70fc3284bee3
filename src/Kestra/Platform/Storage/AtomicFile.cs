using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Kestra.Platform;

/// <summary>
/// Replaces a file whole or not at all: the new content goes to a temporary file in the same
/// folder, is flushed to disk, and is then moved over the old file; the folder is synced after the
/// move so the rename itself survives a power cut. A crash or a full disk leaves the previous file
/// as it was, never a half-written one. A crash between the write and the move leaves its
/// temporary file behind; <see cref="Read"/> removes those of the file it reads, so every file
/// written here is cleaned up the same way when it is next opened.
/// </summary>
public static partial class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    const string TempMarker = ".tmp-";
    const string BadSuffix = ".bad";

    /// <summary>Broken copies kept per file; past that a newly broken file is not kept.</summary>
    public const int MaxBadCopies = 100;

    /// <summary>Writes the text as UTF-8 without a byte order mark.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full) ?? throw new IOException("no folder in path " + path);
            Directory.CreateDirectory(folder);
            // Same folder, so the final move is a rename on one volume.
            temp = Path.Combine(folder, Path.GetFileName(full) + TempMarker + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TempDigits / 2)));
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (WriteFault?.Invoke(full) is { } fault) throw fault;
                stream.Write(bytes, 0, bytes.Length);
                FlushToDisk(stream);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
            SyncFolder(folder);
        }
        catch (Exception e)
        {
            if (temp != null) TryDelete(temp);
            if (e is IOException) throw;
            throw new IOException("Cannot write " + path + ": " + e.Message, e);
        }
    }

    /// <summary>Size limit of <see cref="Read"/> when the caller names none: far above any file of ours.</summary>
    public const long DefaultMaxReadBytes = 1024 * 1024;

    /// <summary>
    /// Opens a file written by this class: first removes the temporary files that interrupted
    /// writes of it left behind, then reads it whole as UTF-8. Only a regular file of at most
    /// <paramref name="maxBytes"/> is read; a pipe (which would wait for a writer), a device (which
    /// may never end, or fail), or a larger file is unreadable, and so left alone by the caller.
    /// </summary>
    public static AtomicFileRead Read(string path, long maxBytes = DefaultMaxReadBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1L);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new AtomicFileRead(AtomicFileState.Unreadable, "", e.Message);
        }
        RemoveLeftovers(full);
        // Path.Exists also sees a folder or a file we may not open, which File.Exists can hide.
        if (!Path.Exists(full)) return AtomicFileRead.Missing;
        if (Directory.Exists(full)) return new AtomicFileRead(AtomicFileState.Unreadable, "", "a folder has its name");
        try
        {
            if (ReadFault?.Invoke(full) is { } fault) throw fault;
            if (!FileKind.IsRegularFile(full, out string what))
                return new AtomicFileRead(AtomicFileState.Unreadable, "", "it is " + what + ", not a file");
            return new AtomicFileRead(AtomicFileState.Read, ReadBounded(full, maxBytes), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException) return AtomicFileRead.Missing;
            return new AtomicFileRead(AtomicFileState.Unreadable, "", e.Message);
        }
    }

    /// <summary>
    /// The file's text, refused past the limit; counted while reading too, since the size asked
    /// beforehand can be wrong (a file that grows meanwhile, a file system that does not know).
    /// </summary>
    static string ReadBounded(string full, long maxBytes)
    {
        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException("it is " + length + " bytes, more than the " + maxBytes + " such a file may have");
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(length + 1, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw new IOException("it is more than the " + maxBytes + " bytes such a file may have");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new IOException("it is more than the " + maxBytes + " bytes such a file may have");
        // As the framework's whole-file read does: a byte order mark picks the encoding, UTF-8 otherwise.
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Tests only: answers the error a read of a path should fail with (null = read it), standing in
    /// for a lock or a denied permission, which a test running as root cannot make otherwise.
    /// </summary>
    public static Func<string, IOException?>? ReadFault { get; set; }

    /// <summary>
    /// Tests only: answers the error a write of a path should fail with once its temporary file is
    /// made (null = write it), standing in for a full disk where no small volume can be mounted.
    /// </summary>
    public static Func<string, IOException?>? WriteFault { get; set; }

    /// <summary>Removes the temporary files interrupted writes of this file left beside it.</summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) return;
            foreach (string temp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + TempMarker + "*"))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Unfinished writes of " + path + " could not be removed: " + e.Message);
        }
    }

    /// <summary>
    /// Removes, in a folder and the folders inside it, every temporary file an interrupted write left
    /// ("NAME.tmp-" and the twelve hex digits a write gives it), for folders whose files are not read
    /// through <see cref="Read"/> (downloads, say). Answers how many went; what cannot go is logged.
    /// </summary>
    public static int RemoveLeftoversIn(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (string file in Directory.EnumerateFiles(folder, "*" + TempMarker + "*", options))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                File.Delete(file);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("Unfinished writes in " + folder + " could not be removed: " + e.Message);
        }
        return removed;
    }

    /// <summary>Whether a file name is one <see cref="WriteAllBytes"/> gives its temporary file.</summary>
    public static bool IsTemporaryName(string name)
    {
        int at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
        if (at <= 0 || name.Length - at - TempMarker.Length != TempDigits) return false;
        for (int i = at + TempMarker.Length; i < name.Length; i++)
            if (!char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i])) return false;
        return true;
    }

    const int TempDigits = 12;

    /// <summary>
    /// Moves a file with broken content aside for a post-mortem, to "NAME.bad", or "NAME.bad.2" and
    /// on when earlier copies exist (an earlier copy is never replaced). Answers the name it was
    /// kept as, or null (with the reason) when it could not be kept.
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            for (int n = 1; n <= MaxBadCopies; n++)
            {
                string bad = full + BadSuffix + (n == 1 ? "" : "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (Path.Exists(bad)) continue;
                // A rename needs no read access, and without overwrite it cannot replace a copy that
                // appeared meanwhile.
                File.Move(full, bad, overwrite: false);
                return bad;
            }
            error = MaxBadCopies + " broken copies are kept already";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Deletes a file and syncs its folder, so that a deletion others rely on is durable too.</summary>
    public static void Delete(string path)
    {
        string full = Path.GetFullPath(path);
        File.Delete(full);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) SyncFolder(folder);
    }

    static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception) { /* the original error is the one worth reporting */ }
    }

    /// <summary>
    /// A rename lives in the folder's own entry, which the file's flush does not cover. Windows
    /// has no folder handle to flush; there the move is written through by the file system.
    /// </summary>
    static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = NativeOpen(folder, 0 /* read only */);
        if (fd < 0) throw new IOException("cannot open folder " + folder + " to sync it (errno " + Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (NativeFsync(fd) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // Some file systems (and some containers' overlays) do not sync folders; that is not a failed write.
                if (errno != EINVAL && errno != ENOTSUP) throw new IOException("cannot sync folder " + folder + " (errno " + errno + ")");
                return;
            }
            Interlocked.Increment(ref _folderSyncs);
        }
        finally
        {
            _ = NativeClose(fd);
        }
    }

    // The content must be on the disk before the rename makes it the file: a power cut after the
    // rename would otherwise leave an empty file under the old name.
    static void FlushToDisk(FileStream stream)
    {
        stream.Flush(flushToDisk: true);
        Interlocked.Increment(ref _fileFlushes);
    }

    static long _fileFlushes;

    /// <summary>Files flushed to disk before their rename so far in this process (tests check that every write flushes).</summary>
    internal static long FileFlushes => Interlocked.Read(ref _fileFlushes);

    static long _folderSyncs;

    /// <summary>Folders synced so far in this process (tests check that a write syncs one).</summary>
    internal static long FolderSyncs => Interlocked.Read(ref _folderSyncs);

    const int EINVAL = 22;
    const int ENOTSUP = 95;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);
}
