using System.Security.Cryptography;
using Kestra.Json;
using Kestra.Platform;

namespace VarnelInteractive.VarnelAds;

/// <summary>
/// The creatives the engine has written, kept in the data folder: each file's link, size and SHA-256.
/// It lets the clean-up tell a project folder of ours that has no mark (made before folders were
/// marked, or there already when the engine first downloaded into it) from a player's own: such a
/// folder may go only when every file in it is one we wrote, unchanged.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class DownloadRecord
{
    /// <summary>The record's file in the persistent data folder.</summary>
    public const string FileName = ".varnelads-downloads.json";

    /// <summary>One creative as written.</summary>
    public sealed class Entry
    {
        public string FileLink = "";
        public long Bytes;
        public string Sha256 = "";
    }

    public List<Entry> Files = new();

    /// <summary>The record of a data folder; an absent or unreadable one is empty (nothing is then ours to delete).</summary>
    public static DownloadRecord Load(string dataFolder)
    {
        var read = AtomicFile.Read(Path.Combine(dataFolder, FileName));
        if (read.State != AtomicFileState.Read) return new DownloadRecord();
        return JsonRecord.TryRead(read.Text, out DownloadRecord? record, out _) && record?.Files != null ? record : new DownloadRecord();
    }

    public void Save(string dataFolder) => AtomicFile.WriteAllText(Path.Combine(dataFolder, FileName), JsonRecord.Write(this, indented: false));

    /// <summary>Notes a creative written at <paramref name="fileLink"/> with these bytes (replacing an older note of it).</summary>
    public void Note(string fileLink, byte[] bytes)
    {
        Files.RemoveAll(e => e.FileLink == fileLink);
        Files.Add(new Entry { FileLink = fileLink, Bytes = bytes.LongLength, Sha256 = Convert.ToHexString(SHA256.HashData(bytes)) });
    }

    /// <summary>
    /// Whether every file in the folder (and its subfolders) is a creative we wrote, unchanged, and there
    /// is at least one. A link anywhere in it, or a file that cannot be read, says no.
    /// </summary>
    public bool HoldsOnlyOurs(string dataFolder, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        int files = 0;
        try
        {
            var top = new DirectoryInfo(folder);
            if (top.LinkTarget != null) return false;
            foreach (var entry in top.EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
            {
                if (entry.LinkTarget != null) return false;
                if (entry is not FileInfo file) continue;
                string link = Path.GetRelativePath(root, file.FullName).Replace(Path.DirectorySeparatorChar, '/');
                var noted = Files.Find(e => e.FileLink == link);
                if (noted == null || noted.Bytes != file.Length) return false;
                if (Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file.FullName))) != noted.Sha256) return false;
                files++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return files > 0;
    }

    /// <summary>Forgets the notes of files under a project folder that has been deleted.</summary>
    public void ForgetFolder(string projectFolderName) =>
        Files.RemoveAll(e => e.FileLink.StartsWith(projectFolderName + "/", StringComparison.Ordinal));
}
