using System.Globalization;

namespace VarnelInteractive.VarnelAds;

/// <summary>
/// Where house-ad creatives may live: inside the folder of their own project, directly under the
/// persistent data folder. A server's <c>FileLink</c> is outside input, so every path built from one
/// goes through <see cref="TryResolve"/>; project folders the engine made carry a mark so that the
/// clean-up never deletes a player's folder that merely has a number for a name.
/// </summary>
public static class CreativePaths
{
    /// <summary>The file that marks a project folder as made by the house-ad engine.</summary>
    public const string FolderMark = ".varnelads-folder";

    const int MaxLinkLength = 260;

    /// <summary>The project folder of a title: the data folder joined with the number in decimal.</summary>
    public static string ProjectFolder(string dataFolder, int project) =>
        Path.Combine(dataFolder, project.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The full path of a creative, or null with the reason when the link is not a plain relative path
    /// inside its project's folder (absolute or rooted, "..", a drive letter, a backslash, an empty or "."
    /// segment, control characters, or a folder on the way that is a link to elsewhere).
    /// </summary>
    public static string? TryResolve(string dataFolder, int project, string? fileLink, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(fileLink)) { reason = "the link is empty"; return null; }
        if (fileLink.Length > MaxLinkLength) { reason = "the link is too long"; return null; }
        foreach (char c in fileLink)
            if (char.IsControl(c)) { reason = "the link holds a control character"; return null; }
        if (fileLink.Contains('\\')) { reason = "the link holds a backslash"; return null; }
        if (fileLink.Contains(':')) { reason = "the link holds a drive letter or scheme"; return null; }
        if (fileLink.Contains("..", StringComparison.Ordinal)) { reason = "the link holds \"..\""; return null; }
        if (fileLink.StartsWith('/') || fileLink.StartsWith('~') || Path.IsPathRooted(fileLink)) { reason = "the link is not relative"; return null; }
        string[] segments = fileLink.Split('/');
        foreach (string s in segments)
            if (s.Length == 0 || s == ".") { reason = "the link has an empty segment"; return null; }

        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        string folder = ProjectFolder(root, project);
        string full;
        try { full = Path.GetFullPath(Path.Combine(root, fileLink)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "the link is not a valid path";
            return null;
        }
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "the link leaves the folder of project " + project.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        // A folder on the way that is a link could lead anywhere on the disk.
        string current = root;
        for (int i = 0; i < segments.Length - 1; i++)
        {
            current = Path.Combine(current, segments[i]);
            if (IsLink(current)) { reason = "the folder \"" + segments[i] + "\" is a link"; return null; }
        }
        if (IsLink(full)) { reason = "the file is a link"; return null; }
        return full;
    }

    /// <summary>The project number a folder name stands for: the whole name reads as a 32-bit integer.</summary>
    public static bool TryReadProject(string folderName, out int project) =>
        int.TryParse(folderName, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out project);

    /// <summary>Whether the folder was made (and marked) by the engine, and is a real folder, not a link.</summary>
    public static bool IsMarked(string folder) => !IsLink(folder) && File.Exists(Path.Combine(folder, FolderMark));

    /// <summary>
    /// Removes the temporary files that downloads cut off by a kill left in the engine's (marked) project
    /// folders; a creative is written to one and then renamed, and no later read would find it.
    /// </summary>
    public static void RemoveLeftovers(string dataFolder)
    {
        string[] folders;
        try { folders = Directory.GetDirectories(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (string folder in folders)
            if (TryReadProject(Path.GetFileName(folder), out _) && IsMarked(folder)) Kestra.Platform.AtomicFile.RemoveLeftoversIn(folder);
    }

    /// <summary>Creates the folder of a project if needed; only a folder made here is marked.</summary>
    public static void EnsureProjectFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FolderMark), "Made by the house-ad engine; deleted with its creatives when the title is no longer promoted.\n");
    }

    static bool IsLink(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            return info.Exists && info.LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
