using System.Security.Cryptography;
using VarnelInteractive.Shared;

namespace ConfigServer.AdminConsole;

/// <summary>
/// An uploaded creative, checked by its bytes (the name and type the browser gives are not trusted)
/// and stored in the title's folder under the ads folder with a name made here.
/// </summary>
public static class CreativeUpload
{
    public const long MaxImageBytes = 2 * 1024 * 1024;
    public const long MaxVideoBytes = 16 * 1024 * 1024;

    /// <summary>The extension the bytes show, or null when they are no PNG, GIF, MP4 or WebM file.</summary>
    public static string? Sniff(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (head.StartsWith("GIF87a"u8) || head.StartsWith("GIF89a"u8)) return ".gif";
        if (head.Length >= 12 && head.Slice(4, 4).SequenceEqual("ftyp"u8)) return ".mp4";
        if (head.StartsWith((ReadOnlySpan<byte>)[0x1A, 0x45, 0xDF, 0xA3])) return ".webm";
        return null;
    }

    /// <summary>
    /// Checks and stores the bytes for a creative of the given ad type; answers the file link, or
    /// throws <see cref="ConsoleChangeException"/> with the reason when the file is refused.
    /// </summary>
    public static string Store(string adsFolder, int project, int adType, Stream content, long length)
    {
        if (adType is not ((int)AdTypes.ICON or (int)AdTypes.INTERSTITIAL or (int)AdTypes.VIDEO))
            throw new ConsoleChangeException("A creative is an icon (1), an interstitial image (2) or a video (4)");
        long cap = adType == (int)AdTypes.VIDEO ? MaxVideoBytes : MaxImageBytes;
        if (length <= 0) throw new ConsoleChangeException("The file is empty");
        if (length > cap) throw new ConsoleChangeException("The file is over the limit of " + cap / (1024 * 1024) + " MiB");
        var bytes = new byte[length];
        content.ReadExactly(bytes);
        string? extension = Sniff(bytes);
        if (extension == null) throw new ConsoleChangeException("The file is not a PNG or GIF picture, nor an MP4 or WebM video");
        bool video = extension is ".mp4" or ".webm";
        // A GIF is also an animated video creative; a film cannot be an icon or a still.
        if (video && adType != (int)AdTypes.VIDEO) throw new ConsoleChangeException("An icon or interstitial is a PNG or GIF picture");
        string folder = Path.Combine(adsFolder, project.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        string name = (AdTypes)adType switch { AdTypes.ICON => "icon", AdTypes.INTERSTITIAL => "interstitial", _ => "video" }
            + "-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + extension;
        string path = Path.Combine(folder, name);
        using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            file.Write(bytes);
        return project.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + name;
    }
}
