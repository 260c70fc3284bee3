namespace ConfigServer;

/// <summary>
/// Finds a creative inside the ads folder from the part of the request path after the ads prefix.
/// Anything that could lead outside the folder (dot segments, empty segments, backslashes, a link
/// anywhere on the way) finds nothing, which the caller answers as 404.
/// </summary>
internal sealed class CreativeFiles
{
    readonly string _root;

    public CreativeFiles(string adsFolder)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(adsFolder));
    }

    public string Root => _root;

    public string? Find(string? encodedLink)
    {
        if (string.IsNullOrEmpty(encodedLink) || encodedLink.Length > 512) return null;
        string link;
        try
        {
            // The host has decoded all but "%2F"; decode once more so "..%2F" is seen as what it is.
            link = Uri.UnescapeDataString(encodedLink);
        }
        catch (UriFormatException)
        {
            return null;
        }
        if (link.IndexOfAny(['\\', '\0', ':']) >= 0) return null;
        string current = _root;
        foreach (string segment in link.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return null;
            current = Path.Combine(current, segment);
            // A link inside the folder may point anywhere; creatives are plain files and folders.
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists || info.LinkTarget != null) return null;
        }
        string full = Path.GetFullPath(current);
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    public static string ContentType(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".gif" => "image/gif",
        ".webp" => "image/webp",
        ".mp4" => "video/mp4",
        ".webm" => "video/webm",
        ".ogv" => "video/ogg",
        _ => "application/octet-stream",
    };
}
