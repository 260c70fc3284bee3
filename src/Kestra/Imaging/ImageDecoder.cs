/*
 * Recognises picture files by their leading bytes and turns them into textures through
 * StbImageSharp. Decode runs cheap checks first: signature, then header dimensions, and only then
 * the full pixel decode. Each failure, exceptions included, comes back as null with a reason,
 * while success sets the reason to an empty string. Texture uses both methods; AnimatedImage uses
 * Sniff and the pixel limit.
 */
using StbImageSharp;

namespace Kestra.Imaging;

/// <summary>Signature sniffing and decoding into RGBA32; never throws, answers the reason instead.</summary>
internal static class ImageDecoder
{
    /// <summary>Hostile or broken files must not make us allocate gigabytes.</summary>
    internal const long MaxPixels = 8192L * 8192L;
    /// <summary>
    /// Not checked here: Texture.FromFile compares the file's length with it before reading the
    /// bytes.
    /// </summary>
    internal const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Each test checks the length before indexing, so empty or short input falls through to
    /// Unknown. A match proves only the signature, not that the rest decodes.
    /// </summary>
    public static ImageFormat Sniff(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G' && d[4] == 0x0D && d[5] == 0x0A && d[6] == 0x1A && d[7] == 0x0A)
            return ImageFormat.Png;
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ImageFormat.Jpeg;
        if (d.Length >= 6 && d[0] == 'G' && d[1] == 'I' && d[2] == 'F' && d[3] == '8' && (d[4] == '7' || d[4] == '9') && d[5] == 'a')
            return ImageFormat.Gif;
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return ImageFormat.Bmp;
        return ImageFormat.Unknown;
    }

    public static Texture? Decode(byte[]? data, out string error)
    {
        if (data == null || data.Length == 0) { error = "no data"; return null; }
        if (Sniff(data) == ImageFormat.Unknown) { error = "unrecognised image format"; return null; }
        try
        {
            using (var ms = new MemoryStream(data, false))
            {
                var info = ImageInfo.FromStream(ms);
                if (info == null) { error = "unreadable header"; return null; }
                // The cast to long comes before the multiplication; in int, 65536 x 65536 would
                // wrap to 0 and pass the limit.
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || (long)info.Value.Width * info.Value.Height > MaxPixels)
                {
                    error = "unsupported size " + info.Value.Width + "x" + info.Value.Height;
                    return null;
                }
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Data == null || img.Data.Length != img.Width * img.Height * 4)
            {
                error = "decoder returned no pixels";
                return null;
            }
            error = "";
            // The texture wraps the decoder's array without copying, and its constructor requires
            // the exact length tested above.
            return new Texture(img.Width, img.Height, img.Data);
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }
}
