using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Kestra.Imaging;

/// <summary>
/// A decoded picture kept small while nothing shows it: its pixels as runs of equal RGBA values, or as
/// they are when runs would not be smaller. <see cref="Unpack"/> gives the texture back without
/// decoding anything; while something holds that texture, every call answers the same one, so a
/// picture shown in several places is in memory once.
/// </summary>
public sealed class PackedPicture
{
    // Each run is a value and the pixel index where it ends; a picture of flat art (house-ad creatives)
    // packs to a few percent of its 4 bytes a pixel.
    readonly uint[]? _values;
    readonly int[]? _ends;
    readonly Texture? _whole;
    readonly WeakReference<Texture>? _unpacked;

    PackedPicture(Texture whole)
    {
        _whole = whole;
        Width = whole.Width;
        Height = whole.Height;
        Name = whole.Name;
        PackedBytes = whole.Pixels.Length;
    }

    PackedPicture(int width, int height, string name, uint[] values, int[] ends)
    {
        _values = values;
        _ends = ends;
        _unpacked = new WeakReference<Texture>(null!);
        Width = width;
        Height = height;
        Name = name;
        PackedBytes = (long)values.Length * (sizeof(uint) + sizeof(int));
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>Bytes the kept pixels take.</summary>
    public long PackedBytes { get; }

    /// <summary>Whether the pixels are held as runs (false: as the texture itself, which runs would not make smaller).</summary>
    public bool IsRuns => _values != null;

    /// <summary>Packs the texture's pixels as they are now (later changes to it are not seen). May run on any thread.</summary>
    public static PackedPicture Pack(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var pixels = MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan());
        // Count first, so that a picture that does not pay is kept whole without building its runs.
        int runs = 1;
        for (int i = 1; i < pixels.Length; i++) if (pixels[i] != pixels[i - 1]) runs++;
        if ((long)runs * (sizeof(uint) + sizeof(int)) >= texture.Pixels.Length) return new PackedPicture(texture);
        var values = new uint[runs];
        var ends = new int[runs];
        int r = 0;
        for (int i = 1; i < pixels.Length; i++)
        {
            if (pixels[i] == pixels[i - 1]) continue;
            values[r] = pixels[i - 1];
            ends[r++] = i;
        }
        values[r] = pixels[^1];
        ends[r] = pixels.Length;
        return new PackedPicture(texture.Width, texture.Height, texture.Name, values, ends);
    }

    /// <summary>
    /// Reads and decodes a picture file within the limits of <see cref="Texture.Load"/>, and packs it.
    /// A plain PNG (8-bit RGBA or RGB, not interlaced) is packed row by row as it is inflated, so its
    /// whole pixels are never in memory at once; any other file is decoded whole first. Logs nothing,
    /// so it may run on any thread.
    /// </summary>
    public static PackedPicture? Load(string path, long maxBytes, int maxWidth, int maxHeight, out string error)
    {
        var bytes = Texture.ReadWithin(path, maxBytes, maxWidth, maxHeight, out error);
        if (bytes == null) return null;
        var packed = FromPlainPng(bytes, path);
        if (packed != null) return packed;
        var t = ImageDecoder.Decode(bytes, out error);
        if (t == null) return null;
        t.Name = path;
        return Pack(t);
    }

    /// <summary>
    /// The runs of a plain PNG, read a row at a time; null when the file is of another kind, is damaged,
    /// or does not pack smaller (the whole decoder then reads it, and judges it as it always has).
    /// </summary>
    internal static PackedPicture? FromPlainPng(byte[] data, string name)
    {
        if (ImageDecoder.Sniff(data) != ImageFormat.Png) return null;
        int at = 8, width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        bool header = false;
        while (at + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
            if (length < 0 || at + 12L + length > data.Length) return null;
            var body = data.AsSpan(at + 8, length);
            at += 12 + length;
            if (type == 0x49484452) // IHDR
            {
                if (header || length < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // 8 bits a channel, colour type 6 (RGBA) or 2 (RGB), the one compression and filter method, no interlace.
                if (body[8] != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                channels = body[9] switch { 6 => 4, 2 => 3, _ => 0 };
                if (channels == 0 || width <= 0 || height <= 0 || (long)width * height > ImageDecoder.MaxPixels) return null;
                header = true;
            }
            else if (!header) return null;
            else if (type == 0x74524E53) return null; // tRNS: a transparent colour, left to the whole decoder
            else if (type == 0x49444154) idat.Write(body); // IDAT
            else if (type == 0x49454E44) break; // IEND
        }
        if (!header || idat.Length == 0) return null;
        long pixelCount = (long)width * height;
        int stride = width * channels;
        var row = new byte[stride + 1];
        var prev = new byte[stride];
        var cur = new byte[stride];
        var values = new List<uint>();
        var ends = new List<int>();
        long limit = pixelCount * 4 / (sizeof(uint) + sizeof(int));
        uint run = 0;
        int index = 0;
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            for (int y = 0; y < height; y++)
            {
                z.ReadExactly(row);
                if (!Unfilter(row[0], row.AsSpan(1), prev, cur, channels)) return null;
                for (int x = 0, o = 0; x < width; x++, o += channels)
                {
                    uint v = (uint)(cur[o] | cur[o + 1] << 8 | cur[o + 2] << 16 | (channels == 4 ? cur[o + 3] : 255) << 24);
                    if (!BitConverter.IsLittleEndian) v = BinaryPrimitives.ReverseEndianness(v);
                    if (index > 0 && v != run)
                    {
                        values.Add(run);
                        ends.Add(index);
                        if (values.Count >= limit) return null;
                    }
                    run = v;
                    index++;
                }
                (prev, cur) = (cur, prev);
            }
        }
        catch (InvalidDataException) { return null; }
        catch (EndOfStreamException) { return null; }
        values.Add(run);
        ends.Add(index);
        if (values.Count >= limit) return null;
        return new PackedPicture(width, height, name, values.ToArray(), ends.ToArray());
    }

    // The five PNG row filters; bpp is the bytes of one pixel.
    static bool Unfilter(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        switch (filter)
        {
            case 0: src.CopyTo(dst); return true;
            case 1:
                for (int i = 0; i < src.Length; i++) dst[i] = (byte)(src[i] + (i >= bpp ? dst[i - bpp] : 0));
                return true;
            case 2:
                for (int i = 0; i < src.Length; i++) dst[i] = (byte)(src[i] + prev[i]);
                return true;
            case 3:
                for (int i = 0; i < src.Length; i++) dst[i] = (byte)(src[i] + (((i >= bpp ? dst[i - bpp] : 0) + prev[i]) >> 1));
                return true;
            case 4:
                for (int i = 0; i < src.Length; i++)
                {
                    int a = i >= bpp ? dst[i - bpp] : 0, c = i >= bpp ? prev[i - bpp] : 0;
                    dst[i] = (byte)(src[i] + PngEncoder.Paeth(a, prev[i], c));
                }
                return true;
            default: return false;
        }
    }

    /// <summary>The picture as a texture: the one given out before while anything still holds it, else a new one.</summary>
    public Texture Unpack()
    {
        if (_whole != null) return _whole;
        lock (_unpacked!) return UnpackHeld();
    }

    Texture UnpackHeld()
    {
        if (_unpacked!.TryGetTarget(out var held)) return held;
        // Every byte is written below, so the array need not be cleared first.
        var bytes = GC.AllocateUninitializedArray<byte>(checked(Width * Height * 4));
        var pixels = MemoryMarshal.Cast<byte, uint>(bytes.AsSpan());
        int start = 0;
        for (int r = 0; r < _values!.Length; r++)
        {
            pixels[start.._ends![r]].Fill(_values[r]);
            start = _ends[r];
        }
        var texture = new Texture(Width, Height, bytes) { Name = Name };
        _unpacked.SetTarget(texture);
        return texture;
    }
}
