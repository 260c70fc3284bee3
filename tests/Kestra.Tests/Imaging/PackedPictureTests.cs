/*
 * Compares PackedPicture with the plain Texture decoder: whatever Texture.Load gives for a file,
 * pixels or an error, loading it packed and unpacking must give too. Art and Noise make pixels
 * that pack well or badly, Png encodes them by hand so that the decoder meets every row filter,
 * and Write puts the bytes into a temporary folder that lives for one test case. The last test
 * checks how long an unpacked texture is shared, which depends on garbage collection.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using Kestra.Imaging;

namespace Kestra.Tests.Imaging;

public sealed class PackedPictureTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("packed-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // Flat art with a gradient band and a few lone dots: long runs, and rows that differ from the one above.
    static byte[] Art(int w, int h, int channels)
    {
        var px = new byte[w * h * channels];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * channels;
                bool band = y > h / 3 && y < h / 2;
                // The band climbs by 13 every 6 pixels. At a width of 120 the last step is 119 / 6
                // * 13 = 247, which still fits a byte.
                px[o] = (byte)(band ? x / 6 * 13 : x < w / 2 ? 200 : 30);
                px[o + 1] = (byte)(band ? 90 : y < h / 4 ? 120 : 60);
                px[o + 2] = (byte)(x % 29 == 0 && y % 7 == 0 ? 255 : 10);
                if (channels == 4) px[o + 3] = (byte)(x < w / 4 ? 128 : 255);
            }
        return px;
    }

    static byte[] Noise(int w, int h, int channels)
    {
        var px = new byte[w * h * channels];
        // The seed comes from the size, so the same picture is made on every run and a failure can
        // be repeated.
        new Random(w * 7 + h).NextBytes(px);
        return px;
    }

    // A PNG whose rows take the five filters in turn, so reading must undo every one of them.
    static byte[] Png(int w, int h, int channels, byte[] px)
    {
        int stride = w * channels;
        // Each row carries one extra byte in front, which names its filter.
        var raw = new byte[(stride + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int f = y % 5, o = y * (stride + 1);
            raw[o] = (byte)f;
            for (int i = 0; i < stride; i++)
            {
                int cur = px[y * stride + i];
                // The neighbours to the left (a), above (b) and above left (c) count as 0 outside
                // the picture. Left means one whole pixel back, hence the step of channels bytes.
                int a = i >= channels ? px[y * stride + i - channels] : 0, b = y > 0 ? px[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? px[(y - 1) * stride + i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour closest to a + b - c, with ties going to a, then b.
                // With a = 10, b = 20 and c = 15 the estimate is 15, the distances are 5, 5 and 0,
                // and c is chosen.
                int pred = f switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The difference wraps modulo 256, and the reader's addition wraps back the same
                // way.
                raw[o + 1 + i] = (byte)(cur - pred);
            }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, because that writes its last block;
        // leaveOpen keeps z usable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, then colour type 6 for RGBA or 2 for RGB. The three bytes left
        // at zero mean standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)(channels == 4 ? 6 : 2);
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var data = z.ToArray();
        // Two image-data chunks: the reader must join them.
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> n = stackalloc byte[4];
        // The length covers the body only, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
        s.Write(n);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(body);
        s.Write(new byte[4]); // the decoder reads no checksum
    }

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The sizes include odd widths and a height of 41, so rows and filters do not line up with
    /// round numbers.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Pictures() => new()
    {
        // name, width, height, channels, noise
        { "art-rgba", 120, 70, 4, false },
        { "art-rgb", 96, 41, 3, false },
        { "one-pixel", 1, 1, 4, false },
        { "noise-rgba", 33, 20, 4, true },
        { "noise-rgb", 17, 9, 3, true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_packed_picture_unpacks_to_exactly_what_the_decoder_reads(string name, int w, int h, int channels, bool noise)
    {
        string path = Write(name + ".png", Png(w, h, channels, noise ? Noise(w, h, channels) : Art(w, h, channels)));
        // The plain decoder supplies the expected pixels, so the test holds for RGB files too,
        // whose unpacked form has four channels.
        var whole = Texture.Load(path, 1 << 20, 4096, 4096, out string wholeError);
        Assert.True(whole != null, wholeError);

        var packed = PackedPicture.Load(path, 1 << 20, 4096, 4096, out string error);

        Assert.True(packed != null, error);
        var back = packed!.Unpack();
        Assert.Equal((w, h, path), (back.Width, back.Height, back.Name));
        Assert.Equal(whole!.Pixels, back.Pixels);
        // Noise (and one pixel) does not pack smaller, so it is kept as the whole picture; flat art is a fraction of it.
        Assert.Equal(!noise && w * h > 1, packed.IsRuns);
        // The bound comes to one byte per pixel, a quarter of the unpacked size: 8400 of 33600
        // bytes for the 120 x 70 picture.
        if (packed.IsRuns) Assert.True(packed.PackedBytes < w * h * 4 / 4, packed.PackedBytes + " bytes kept");
    }

    [Fact]
    public void A_picture_our_encoder_wrote_and_one_packed_from_a_texture_unpack_the_same()
    {
        var t = new Texture(64, 48);
        Art(64, 48, 4).CopyTo(t.Pixels, 0);
        string path = Write("encoded.png", t.ToPng());

        // One picture is packed while its file is read, the other from pixels already in memory.
        // Equal PackedBytes shows that both routes pack equally well.
        var read = PackedPicture.Load(path, 1 << 20, 64, 64, out _)!;
        var packed = PackedPicture.Pack(t);

        Assert.Equal(t.Pixels, read.Unpack().Pixels);
        Assert.Equal(t.Pixels, packed.Unpack().Pixels);
        Assert.Equal(packed.PackedBytes, read.PackedBytes);
    }

    [Fact]
    public void Damaged_and_refused_files_answer_as_the_whole_decoder_does()
    {
        var png = Png(40, 30, 4, Art(40, 30, 4));
        string truncated = Write("truncated.png", png[..(png.Length * 2 / 3)]);
        string large = Write("large.png", png);

        // The three cases are a file cut to two thirds, a 40 x 30 picture against a side limit of
        // 32, and a path that was never written. The loop does not say which must fail, only that
        // both loaders agree on the result and the error text.
        foreach (var (path, side) in new[] { (truncated, 64), (large, 32), (Path.Combine(_dir, "missing.png"), 64) })
        {
            var whole = Texture.Load(path, 1 << 20, side, side, out string wholeError);
            var packed = PackedPicture.Load(path, 1 << 20, side, side, out string error);
            Assert.Equal(whole == null, packed == null);
            Assert.Equal(wholeError, error);
            if (whole != null) Assert.Equal(whole.Pixels, packed!.Unpack().Pixels);
        }
    }

    [Fact]
    public void The_same_texture_is_given_while_it_is_held_and_a_new_one_after_it_was_let_go()
    {
        string path = Write("held.png", Png(50, 50, 4, Art(50, 50, 4)));
        var packed = PackedPicture.Load(path, 1 << 20, 64, 64, out _)!;

        // Only the number and a copy of the pixels come back. A texture held in a local here could
        // survive the collection and make the test fail.
        var (id, pixels) = HeldTwice(packed);

        int again = UnpackedIdAfterCollection(packed);

        Assert.NotEqual(id, again);
        Assert.Equal(pixels, packed.Unpack().Pixels);
    }

    /// <summary>
    /// Without inlining, the references to the texture end with this method's frame, so the
    /// collector is free to take it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static (int Id, byte[] Pixels) HeldTwice(PackedPicture packed)
    {
        var first = packed.Unpack();
        Assert.Same(first, packed.Unpack());
        return (first.Id, first.Pixels.ToArray());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int UnpackedIdAfterCollection(PackedPicture packed)
    {
        // The second collection takes objects that were only waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return packed.Unpack().Id;
    }
}
