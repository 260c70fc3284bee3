using System.Runtime.InteropServices;

namespace Kestra.Platform;

/// <summary>
/// What a path names, found without opening it: opening a pipe for reading waits for a writer,
/// and a device such as /dev/zero reads for ever, so a reader that wants a plain file asks first.
/// </summary>
public static partial class FileKind
{
    /// <summary>
    /// True for a regular file (also through a symbolic link). Otherwise false, with what it is
    /// ("a folder", "a pipe", "a character device", ...) or why it could not be told.
    /// </summary>
    public static bool IsRegularFile(string path, out string what)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) { what = "a folder"; return false; }
        if (!File.Exists(path)) { what = "no such file"; return false; }
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the file kinds are not asked for; readers still cap what they read.
            what = "a file";
            return true;
        }
        var buffer = new byte[256];
        int rc;
        try
        {
            rc = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (EntryPointNotFoundException)
        {
            what = "a file";
            return true; // a C library without statx: fall back on the reader's size cap
        }
        if (rc != 0)
        {
            what = "not examinable (errno " + Marshal.GetLastPInvokeError() + ")";
            return false;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000;
        what = mode switch
        {
            0x8000 => "a file",
            0x4000 => "a folder",
            0x1000 => "a pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
        return mode == 0x8000;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    // struct statx: u32 mask, u32 blksize, u64 attributes, u32 nlink, u32 uid, u32 gid, u16 mode (same on every architecture).
    const int ModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
