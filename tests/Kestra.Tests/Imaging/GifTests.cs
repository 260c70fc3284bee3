/*
 * Checks GifEncoder and AnimatedImage.FromGif against each other by encoding pictures, decoding
 * them and comparing the bytes. Up to a palette's worth of colours must come back exactly, more of
 * them only closely. Broken data must give null and a reason.
 */
using Kestra.Core;
using Kestra.Imaging;

namespace Kestra.Tests.Imaging;

public class GifTests
{
    [Fact]
    public void Frames_with_few_colours_round_trip_exactly_with_their_delays()
    {
        // 80 x 80 of 200-colour noise is enough codes to fill the LZW table and force a clear.
        var rng = new Random(7);
        // A GIF palette holds 256 colours, so these 200 need no approximation. The fixed seed
        // repeats the same noise in each run.
        var colours = Enumerable.Range(0, 200).Select(i => Rgba.FromBytes((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256))).ToArray();
        var frames = Enumerable.Range(0, 2).Select(_ =>
        {
            var t = new Texture(80, 80);
            for (int y = 0; y < 80; y++)
                for (int x = 0; x < 80; x++)
                    t.SetPixel(x, y, colours[rng.Next(colours.Length)]);
            return t;
        }).ToArray();

        var gif = GifEncoder.Encode(frames, new[] { 0.2f, 0.35f });
        var back = AnimatedImage.FromGif(gif, out var error);

        Assert.True(back != null, error);
        Assert.Equal(2, back!.FrameCount);
        Assert.Equal(frames[0].Pixels, back.Frames[0]);
        Assert.Equal(frames[1].Pixels, back.Frames[1]);
        // GIF counts delays in hundredths of a second, so both values fit; the rounding only
        // removes float noise.
        Assert.Equal(new[] { 0.2f, 0.35f }, back.FrameSeconds.Select(s => MathF.Round(s, 2)).ToArray());
        Assert.Equal(0.55f, back.Length, 0.001f);
    }

    [Fact]
    public void Many_colours_fall_back_to_a_close_palette_and_clear_pixels_stay_clear()
    {
        var t = new Texture(32, 32);
        // The casts wrap at 256, so the colours repeat every 256 pixels. That makes 256 colours,
        // and the clear pixel set next is one entry more than a palette holds.
        for (int i = 0; i < 32 * 32; i++) t.SetPixel(i % 32, i / 32, Rgba.FromBytes((byte)(i * 7), (byte)(i * 3), (byte)i));
        t.SetPixel(0, 0, Rgba.Clear);

        var back = AnimatedImage.FromGif(GifEncoder.Encode(new[] { t }, new[] { 0f }))!;

        Assert.Equal(0, back.Frames[0][3]); // alpha of the clear pixel
        // Starts at 1 to pass over the clear pixel, and allows each colour channel to be off by
        // about a tenth of its range.
        for (int p = 1; p < 32 * 32; p++)
            for (int c = 0; c < 3; c++)
                Assert.InRange(Math.Abs(back.Frames[0][p * 4 + c] - t.Pixels[p * 4 + c]), 0, 26);
        Assert.Equal(AnimatedImage.DefaultFrameSeconds, back.FrameSeconds[0]); // a zero delay plays at the usual pace
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0 })]  // a header and nothing else
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })] // not a GIF
    public void Broken_gifs_answer_null_with_a_reason(byte[] data)
    {
        Assert.Null(AnimatedImage.FromGif(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
