/*
 * Checks that Texture writes and reads PNG without loss, answers null to input it cannot read, and
 * keeps track of its own changes. Pictures are made in memory, as noise or in one flat colour,
 * turned into bytes and read back. The failure tests also look at the captured log, since a
 * refusal must leave a warning behind.
 */
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using Kestra.Tests.Storage;

namespace Kestra.Tests.Imaging;

public class TextureTests
{
    /// <summary>
    /// The random bytes cover alpha too, so round trips include partly transparent pixels. Filling
    /// Pixels directly goes around SetPixel, so MarkChanged has to report the change.
    /// </summary>
    static Texture Noise(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var t = new Texture(w, h);
        rng.NextBytes(t.Pixels);
        t.MarkChanged();
        return t;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 33)]
    public void Png_round_trip_keeps_every_pixel_including_alpha(int w, int h)
    {
        // The seed comes from the size, so each case has its own repeatable noise: 7 x 3 gives
        // 220.
        var original = Noise(w, h, w * 31 + h);

        var back = Texture.FromPng(original.ToPng());

        Assert.NotNull(back);
        Assert.Equal((w, h), (back!.Width, back.Height));
        Assert.Equal(original.Pixels, back.Pixels);
    }

    [Fact]
    public void Png_of_a_flat_picture_compresses_and_reads_back_by_sniffing()
    {
        var flat = Texture.Solid(256, 256, Rgba.FromBytes(10, 200, 30, 255));

        var png = flat.ToPng();
        var back = Texture.FromBytes(png);

        // Uncompressed, the pixels would take 256 * 256 * 4 = 262144 bytes.
        Assert.True(png.Length < 2000, "a flat 256x256 picture took " + png.Length + " bytes");
        Assert.Equal(Rgba.FromBytes(10, 200, 30, 255), back!.GetPixel(255, 255));
    }

    public static TheoryData<string, byte[]?> BrokenFiles()
    {
        // The truncated case is cut from a real PNG, so it opens with a valid signature and fails
        // only further in.
        var png = Texture.Solid(8, 8, Rgba.Red).ToPng();
        return new TheoryData<string, byte[]?>
        {
            { "missing.png", null },
            { "truncated.png", png[..(png.Length / 2)] },
            { "garbage.png", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
            { "empty.png", Array.Empty<byte>() },
            { "fake.jpg", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0 } },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_or_broken_file_answers_null_and_is_logged_once_per_path(string name, byte[]? content)
    {
        using var w = new TestWorld();
        using var dir = new TempFolder();
        string path = dir.File(name);
        if (content != null) File.WriteAllBytes(path, content);

        Assert.Null(Texture.FromFile(path));
        // The second try must answer null as well, yet add no warning for the same path.
        Assert.Null(Texture.FromFile(path));

        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.Contains(path));
    }

    [Fact]
    public void Decoders_for_one_format_refuse_another()
    {
        using var w = new TestWorld();
        var png = Texture.Solid(2, 2, Rgba.Blue).ToPng();

        Assert.Null(Texture.FromJpeg(png));
        Assert.NotNull(Texture.FromPng(png));
        Assert.Null(Texture.FromPng(null));
        // One warning comes from the PNG bytes given to the JPEG decoder and one from null; the
        // good read adds none.
        Assert.Equal(2, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_texture_has_its_own_id_and_pixel_writes_bump_its_version()
    {
        var a = new Texture(2, 2);
        var b = new Texture(2, 2);
        int v = a.Version;

        a.SetPixel(1, 1, Rgba.Red);
        a.SetPixel(5, 5, Rgba.Red); // outside: ignored

        Assert.NotEqual(a.Id, b.Id);
        // Up by one and not two, because the write outside the 2 x 2 picture leaves the version
        // alone.
        Assert.Equal(v + 1, a.Version);
        Assert.Equal(Rgba.Red, a.GetPixel(1, 1));
        Assert.Equal(Rgba.Clear, a.GetPixel(5, 5));
    }
}
