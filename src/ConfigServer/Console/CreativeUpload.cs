using System.Security.Cryptography;
using VarnelInteractive.Shared;

namespace ConfigServer.AdminConsole;

/// <summary>
/// An uploaded creative, checked by its bytes (the name and type the browser gives are not trusted)
/// and stored in the title's folder under the ads folder with a name made here.
/// </summary>
public static class CreativeUpload
{
    /// <summary>The game's own limits on a creative: a file past them would be refused by every player.</summary>
    static readonly VarnelInteractive.VarnelAds.HouseAdLimits Limits = VarnelInteractive.VarnelAds.HouseAdLimits.Default;

    public static long MaxBytes => Limits.MaxCreativeBytes;

    /// <summary>The extension the bytes show, or null when they are no PNG or GIF file (the game's video creatives are animated GIFs).</summary>
    public static string? Sniff(ReadOnlySpan<byte> head)
    {
        if (head.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return ".png";
        if (head.StartsWith("GIF87a"u8) || head.StartsWith("GIF89a"u8)) return ".gif";
        return null;
    }

    /// <summary>Width and height from the file's header (PNG's IHDR, GIF's logical screen), or null when the header is cut short.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> bytes, string extension)
    {
        if (extension == ".png")
        {
            if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return null;
            long w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
            long h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
            return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
        }
        if (bytes.Length < 10) return null;
        return (System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(6, 2)),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(8, 2)));
    }

    /// <summary>
    /// Checks and stores the bytes for a creative of the given ad type; answers the file link, or
    /// throws <see cref="ConsoleChangeException"/> with the reason when the file is refused. The checks are
    /// the game's: a creative it would refuse is refused here.
    /// </summary>
    public static string Store(string adsFolder, int project, int adType, Stream content, long length)
    {
        if (adType is not ((int)AdTypes.ICON or (int)AdTypes.INTERSTITIAL or (int)AdTypes.VIDEO))
            throw new ConsoleChangeException("A creative is an icon (1), an interstitial image (2) or a video (4)");
        if (length <= 0) throw new ConsoleChangeException("The file is empty");
        if (length > MaxBytes) throw new ConsoleChangeException("The file is over the limit of " + MaxBytes / (1024 * 1024) + " MiB");
        var bytes = new byte[length];
        content.ReadExactly(bytes);
        string? extension = Sniff(bytes);
        if (extension == null) throw new ConsoleChangeException("The file is not a PNG or GIF picture");
        if (adType == (int)AdTypes.VIDEO && extension != ".gif") throw new ConsoleChangeException("A video creative is an animated GIF");
        int side = adType == (int)AdTypes.ICON ? Limits.MaxIconSide : Limits.MaxPictureSide;
        var size = Size(bytes, extension) ?? throw new ConsoleChangeException("The picture's header is cut short");
        if (size.Width < 1 || size.Height < 1 || size.Width > side || size.Height > side)
            throw new ConsoleChangeException("The picture is " + size.Width + " x " + size.Height + " pixels, over the limit of " + side + " x " + side);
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
