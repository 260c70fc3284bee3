using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Imaging;

/// <summary>
/// A picture in memory: RGBA32 bytes, row 0 at the top, no premultiplied alpha.
/// Backends cache their GPU copy by <see cref="Id"/> and re-upload when <see cref="Version"/> moves,
/// so code that writes <see cref="Pixels"/> directly calls <see cref="MarkChanged"/> afterwards.
/// </summary>
public sealed class Texture
{
    static int _nextId;
    static readonly HashSet<string> ReportedPaths = new(StringComparer.Ordinal);
    static readonly object ReportGate = new();

    public Texture(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    /// <summary>Wraps existing RGBA32 bytes (not copied).</summary>
    public Texture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs at least one pixel");
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != checked(width * height * 4)) throw new ArgumentException("pixel buffer must hold width * height * 4 bytes", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA32, Width * Height * 4 bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Unique per texture for the life of the process.</summary>
    public int Id { get; }

    /// <summary>Bumped on every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Where it came from (a file path or a caller's label); for logs only.</summary>
    public string Name { get; set; } = "";

    public void MarkChanged() => Version++;

    /// <summary>Out-of-range coordinates are ignored.</summary>
    public void SetPixel(int x, int y, Rgba colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var (r, g, b, a) = colour.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        Version++;
    }

    /// <summary>Transparent black outside the picture.</summary>
    public Rgba GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Rgba.Clear;
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Rgba colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Replaces every pixel from a buffer of the same size (a video frame, say).</summary>
    public void CopyPixelsFrom(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException("source must match the texture's size", nameof(rgba));
        rgba.CopyTo(Pixels);
        Version++;
    }

    public static Texture Solid(int width, int height, Rgba colour)
    {
        var t = new Texture(width, height) { Name = "solid" };
        t.Fill(colour);
        return t;
    }

    /// <summary>Encodes as a PNG (RGBA, 8 bits per channel).</summary>
    public byte[] ToPng() => PngEncoder.Encode(Width, Height, Pixels);

    // ---------------------------------------------------------------- decoding

    /// <summary>Null (and a warning) when the bytes are not a readable PNG.</summary>
    public static Texture? FromPng(byte[]? data) => FromKnown(data, ImageFormat.Png, "PNG data");

    /// <summary>Null (and a warning) when the bytes are not a readable JPEG.</summary>
    public static Texture? FromJpeg(byte[]? data) => FromKnown(data, ImageFormat.Jpeg, "JPEG data");

    /// <summary>PNG, JPEG, BMP or the first frame of a GIF, told apart by their signatures.</summary>
    public static Texture? FromBytes(byte[]? data, string? name = null)
    {
        var t = ImageDecoder.Decode(data, out var error);
        if (t == null) { Log.Warning("Image " + (name ?? "data") + " could not be decoded: " + error); return null; }
        if (name != null) t.Name = name;
        return t;
    }

    /// <summary>
    /// Reads and decodes a picture file. A missing or broken file answers null and is reported once
    /// per path, so a screen that retries every frame does not flood the log.
    /// </summary>
    public static Texture? FromFile(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) { ReportOnce("(empty path)", "Texture file path is empty"); return null; }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) { ReportOnce(path, "Texture file path is not valid: " + path + " (" + e.Message + ")"); return null; }
        byte[] bytes;
        try
        {
            if (!File.Exists(full)) { ReportOnce(full, "Texture file not found: " + full); return null; }
            // A pipe would wait for a writer and a device might never end.
            if (!FileKind.IsRegularFile(full, out string what)) { ReportOnce(full, "Texture file is " + what + ", not a picture file: " + full); return null; }
            var info = new FileInfo(full);
            if (info.Length > ImageDecoder.MaxFileBytes) { ReportOnce(full, "Texture file is too large: " + full); return null; }
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) { ReportOnce(full, "Texture file could not be read: " + full + " (" + e.Message + ")"); return null; }
        var t = ImageDecoder.Decode(bytes, out var error);
        if (t == null) { ReportOnce(full, "Texture file could not be decoded: " + full + " (" + error + ")"); return null; }
        t.Name = full;
        return t;
    }

    /// <summary>
    /// Reads and decodes a picture file of at most <paramref name="maxBytes"/> bytes and
    /// <paramref name="maxWidth"/> x <paramref name="maxHeight"/> pixels, the size read from the header
    /// before anything is decoded (a small file can unpack to gigabytes). Null and the reason otherwise.
    /// Logs nothing, so it may run on any thread.
    /// </summary>
    public static Texture? Load(string path, long maxBytes, int maxWidth, int maxHeight, out string error)
    {
        var bytes = ReadWithin(path, maxBytes, maxWidth, maxHeight, out error);
        if (bytes == null) return null;
        var t = ImageDecoder.Decode(bytes, out error);
        if (t == null) return null;
        t.Name = path;
        return t;
    }

    /// <summary>The file's bytes when it is within the limits of <see cref="Load"/>; null and the reason otherwise.</summary>
    internal static byte[]? ReadWithin(string path, long maxBytes, int maxWidth, int maxHeight, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "file not found"; return null; }
            if (info.Length > Math.Min(maxBytes, ImageDecoder.MaxFileBytes)) { error = info.Length + " bytes, over the limit of " + maxBytes; return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; return null; }
        if (TryReadSize(bytes, out int w, out int h) && (w > maxWidth || h > maxHeight))
        {
            error = SizeRefusal(w, h, maxWidth, maxHeight);
            return null;
        }
        error = "";
        return bytes;
    }

    /// <summary>The picture's size as its header states it (PNG, JPEG, BMP, GIF), without decoding it.</summary>
    public static bool TryReadSize(byte[]? data, out int width, out int height)
    {
        width = height = 0;
        if (data == null || ImageDecoder.Sniff(data) == ImageFormat.Unknown) return false;
        try
        {
            using var ms = new MemoryStream(data, false);
            var info = StbImageSharp.ImageInfo.FromStream(ms);
            if (info == null) return false;
            (width, height) = (info.Value.Width, info.Value.Height);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The reason a picture is refused for its size, naming the limit.</summary>
    public static string SizeRefusal(int width, int height, int maxWidth, int maxHeight) =>
        width + "x" + height + " pixels, over the limit of " + maxWidth + "x" + maxHeight;

    static Texture? FromKnown(byte[]? data, ImageFormat expected, string label)
    {
        if (data != null && ImageDecoder.Sniff(data) != expected)
        {
            Log.Warning("Image " + label + " could not be decoded: not " + (expected == ImageFormat.Png ? "a PNG" : "a JPEG"));
            return null;
        }
        return FromBytes(data, null);
    }

    static void ReportOnce(string key, string message)
    {
        lock (ReportGate) { if (!ReportedPaths.Add(key)) return; }
        Log.Warning(message);
    }

    public override string ToString() => "Texture " + Id + " " + Width + "x" + Height + (Name.Length > 0 ? " " + Name : "");
}
