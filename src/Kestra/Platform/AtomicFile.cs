using System.Security.Cryptography;
using System.Text;

namespace Kestra.Platform;

/// <summary>
/// Replaces a file whole or not at all: the new content goes to a temporary file in the same
/// folder, is flushed to disk, and is then moved over the old file. A crash or a full disk
/// leaves the previous file as it was, never a half-written one.
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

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
            temp = Path.Combine(folder, Path.GetFileName(full) + ".tmp-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)));
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            temp = null;
        }
        catch (Exception e)
        {
            if (temp != null) TryDelete(temp);
            if (e is IOException) throw;
            throw new IOException("Cannot write " + path + ": " + e.Message, e);
        }
    }

    static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception) { /* the original error is the one worth reporting */ }
    }
}
