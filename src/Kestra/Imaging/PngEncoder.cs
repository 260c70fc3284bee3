/*
 * Turns an RGBA buffer into a complete PNG held in memory. Encode runs Filter with all five filter
 * types on each row, keeps the lowest score and stores the type byte followed by that row's
 * residuals. The filtered rows are then compressed into one zlib stream, and WriteChunk frames
 * header, data and end chunks in that order, each closed by a checksum looked up in CrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestra.Imaging;

/// <summary>
/// Writes RGBA32 as an 8-bit RGBA PNG. Each row takes the filter with the smallest sum of absolute
/// residuals, the usual heuristic that keeps screenshots small.
/// </summary>
internal static class PngEncoder
{
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        int stride = width * 4;
        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            var prev = y > 0 ? rgba.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = Filter(f, row, prev, candidate);
                // The strict comparison lets the lower filter number win a tie; the copy is needed
                // because the next pass overwrites candidate.
                if (score < bestScore) { bestScore = score; bestFilter = f; candidate.AsSpan().CopyTo(best); }
            }
            int o = y * (stride + 1);
            filtered[o] = bestFilter;
            best.AsSpan().CopyTo(filtered.AsSpan(o + 1, stride));
        }

        byte[] idat;
        using (var packed = new MemoryStream())
        {
            // Disposing the compressor writes out its last data and checksum, so it must close
            // before ToArray reads packed.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);
            idat = packed.ToArray();
        }

        using var png = new MemoryStream(idat.Length + 64);
        png.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    static long Filter(byte f, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel one pixel (4 bytes) back or one row up; those
            // outside the image count as 0.
            int a = i >= 4 ? row[i - 4] : 0;
            int b = prev.IsEmpty ? 0 : prev[i];
            int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
            int pred = f switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast wraps modulo 256: a byte of 5 predicted as 10 stores 251, which scores 256
            // - 251 = 5.
            byte v = (byte)(row[i] - pred);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>The PNG filter's predictor from the left, upper and upper-left bytes; the reader uses it too.</summary>
    internal static int Paeth(int a, int b, int c)
    {
        // With a=10, b=20, c=15, p is 15 and pc is 0, so c is returned; ties prefer a, then b.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, hence the slice from byte
        // 4.
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, low bit first, work out one byte value's effect in advance, so Crc
            // needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
