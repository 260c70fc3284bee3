/*
 * Turns equally sized textures into the bytes of an animated GIF. Encode first settles on one
 * palette for the whole animation, exact if the colours fit and a fixed cube if not, because the
 * colour table goes out before any frame. It then maps each frame's pixels to palette indices,
 * compresses them with Lzw and cuts the result into length-prefixed blocks. Everything goes to one
 * memory stream in file order, so the sequence of writes is the format itself.
 */
namespace Kestra.Imaging;

/// <summary>
/// Writes frames of equal size as an animated GIF (content tools, test fixtures). Frames with at most
/// 255 distinct colours in all are stored exactly; more colours fall back to a fixed 6x7x6 cube.
/// Pixels with alpha below one half become transparent.
/// </summary>
public static class GifEncoder
{
    /// <summary>
    /// The last byte is 9: disposal method 2 (restore to background) in its bit position, plus the
    /// low bit that enables the transparent index.
    /// </summary>
    static readonly byte[] ControlHeader = { 0x21, 0xF9, 0x04, (2 << 2) | 1 };

    public static byte[] Encode(IReadOnlyList<Texture> frames, IReadOnlyList<float> frameSeconds, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(frameSeconds);
        if (frames.Count == 0) throw new ArgumentException("at least one frame is needed", nameof(frames));
        if (frameSeconds.Count != frames.Count) throw new ArgumentException("one delay per frame", nameof(frameSeconds));
        int w = frames[0].Width, h = frames[0].Height;
        foreach (var f in frames)
            if (f.Width != w || f.Height != h) throw new ArgumentException("all frames must have the same size", nameof(frames));
        if (w > 0xFFFF || h > 0xFFFF) throw new ArgumentException("GIF frames are at most 65535 pixels wide", nameof(frames));

        // Index 0 is transparent; the palette holds 256 entries so the code size is always 8.
        var palette = new int[256];
        // Empty once the exact palette has failed, so it may be read only while exact is true.
        var lookup = new Dictionary<int, byte>();
        bool exact = BuildExactPalette(frames, palette, lookup);
        if (!exact) BuildCube(palette);

        using var s = new MemoryStream();
        s.Write("GIF89a"u8);
        WriteU16(s, w); WriteU16(s, h);
        s.WriteByte(0xF7); // global colour table, 8 bits, 256 entries
        s.WriteByte(0);    // background index (transparent)
        s.WriteByte(0);
        for (int i = 0; i < 256; i++)
        {
            s.WriteByte((byte)(palette[i] >> 16)); s.WriteByte((byte)(palette[i] >> 8)); s.WriteByte((byte)palette[i]);
        }
        if (loop)
        {
            s.Write(stackalloc byte[] { 0x21, 0xFF, 0x0B });
            s.Write("NETSCAPE2.0"u8);
            s.Write(stackalloc byte[] { 0x03, 0x01, 0x00, 0x00, 0x00 });
        }

        // One buffer serves all frames because the loop below overwrites every entry, transparent
        // pixels included.
        var indices = new byte[w * h];
        for (int fi = 0; fi < frames.Count; fi++)
        {
            var px = frames[fi].Pixels;
            for (int p = 0; p < indices.Length; p++)
            {
                int o = p * 4;
                // The threshold must match the one in BuildExactPalette: a pixel skipped there but
                // taken as opaque here could be missing from lookup, and the indexer would throw.
                if (px[o + 3] < 128) { indices[p] = 0; continue; }
                int rgb = (px[o] << 16) | (px[o + 1] << 8) | px[o + 2];
                indices[p] = exact ? lookup[rgb] : CubeIndex(px[o], px[o + 1], px[o + 2]);
            }
            // GIF delays are whole hundredths of a second in 16 bits: 0.1 s becomes 10, and a
            // negative delay becomes 0. AnimatedImage reads anything below 2 back as its default
            // pace.
            int centis = (int)Math.Clamp(MathF.Round(frameSeconds[fi] * 100f), 0, 0xFFFF);
            // Graphic control: restore to background after each frame (every frame is whole), index 0 transparent.
            s.Write(ControlHeader);
            WriteU16(s, centis);
            s.WriteByte(0); s.WriteByte(0);
            s.WriteByte(0x2C);
            WriteU16(s, 0); WriteU16(s, 0); WriteU16(s, w); WriteU16(s, h);
            s.WriteByte(0);
            // The minimum code size the decoder starts from; it must equal the one passed to Lzw.
            s.WriteByte(8);
            WriteSubBlocks(s, Lzw(indices, 8));
        }
        s.WriteByte(0x3B);
        return s.ToArray();
    }

    /// <summary>
    /// Gives each distinct opaque colour the next index from 1 in order of first appearance. The
    /// 256th colour ends the attempt with false; palette then keeps its partial entries.
    /// </summary>
    static bool BuildExactPalette(IReadOnlyList<Texture> frames, int[] palette, Dictionary<int, byte> lookup)
    {
        int next = 1;
        foreach (var f in frames)
        {
            var px = f.Pixels;
            for (int o = 0; o < px.Length; o += 4)
            {
                if (px[o + 3] < 128) continue;
                int rgb = (px[o] << 16) | (px[o + 1] << 8) | px[o + 2];
                if (lookup.ContainsKey(rgb)) continue;
                if (next > 255) { lookup.Clear(); return false; }
                palette[next] = rgb;
                lookup[rgb] = (byte)next++;
            }
        }
        return true;
    }

    /// <summary>
    /// Fills slots 1 to 252 (6 * 7 * 6), overwriting what the exact attempt left there. The slot
    /// formula must stay in step with CubeIndex, which never yields 253 to 255.
    /// </summary>
    static void BuildCube(int[] palette)
    {
        for (int r = 0; r < 6; r++)
            for (int g = 0; g < 7; g++)
                for (int b = 0; b < 6; b++)
                    palette[1 + (r * 7 + g) * 6 + b] = (r * 255 / 5 << 16) | (g * 255 / 6 << 8) | (b * 255 / 5);
    }

    /// <summary>
    /// Adding 127 before dividing by 255 rounds to the nearest level. For (200, 200, 30) the levels
    /// are 4, 5 and 1, so the index is 1 + (4 * 7 + 5) * 6 + 1 = 200, whose palette colour is (204,
    /// 212, 51).
    /// </summary>
    static byte CubeIndex(byte r, byte g, byte b) =>
        (byte)(1 + ((r * 5 + 127) / 255 * 7 + (g * 6 + 127) / 255) * 6 + (b * 5 + 127) / 255);

    /// <summary>Variable-width LZW as GIF wants it: least significant bit first, clear when the table is full.</summary>
    static byte[] Lzw(byte[] indices, int minCodeSize)
    {
        // With a minimum size of 8, clear is 256, end is 257, the first free code is 258 and codes
        // start 9 bits wide. The input must hold at least one index.
        int clear = 1 << minCodeSize, end = clear + 1;
        int next = end + 1, codeSize = minCodeSize + 1;
        var table = new Dictionary<int, int>(4096);
        var output = new List<byte>(indices.Length / 2 + 16);
        int bitBuffer = 0, bitCount = 0;

        // Puts the code above the bits still waiting and flushes whole bytes. At most 7 bits wait
        // between calls, so a 12-bit code fits easily in the int.
        void Emit(int code)
        {
            bitBuffer |= code << bitCount;
            bitCount += codeSize;
            while (bitCount >= 8)
            {
                output.Add((byte)bitBuffer);
                bitBuffer >>= 8;
                bitCount -= 8;
            }
        }

        Emit(clear);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int k = indices[i];
            // A prefix is below 4096 and an index below 256, so the pair packs into one key
            // without collisions.
            int key = (prefix << 8) | k;
            if (table.TryGetValue(key, out int code)) { prefix = code; continue; }
            Emit(prefix);
            if (next < 4096)
            {
                table[key] = next++;
                // The decoder adds its entry one code later, so widen once the table passes the power of two.
                if (next > (1 << codeSize) && codeSize < 12) codeSize++;
            }
            else
            {
                // The clear code goes out at the old width, before the reset, since the decoder
                // narrows its codes only after reading it.
                Emit(clear);
                table.Clear();
                next = end + 1;
                codeSize = minCodeSize + 1;
            }
            prefix = k;
        }
        Emit(prefix);
        Emit(end);
        if (bitCount > 0) output.Add((byte)bitBuffer);
        return output.ToArray();
    }

    /// <summary>
    /// A length byte holds at most 255, so 600 bytes go out as 255, 255 and 90. The closing zero
    /// length ends the list.
    /// </summary>
    static void WriteSubBlocks(Stream s, byte[] data)
    {
        for (int i = 0; i < data.Length; i += 255)
        {
            int n = Math.Min(255, data.Length - i);
            s.WriteByte((byte)n);
            s.Write(data, i, n);
        }
        s.WriteByte(0);
    }

    static void WriteU16(Stream s, int v) { s.WriteByte((byte)v); s.WriteByte((byte)(v >> 8)); }
}
