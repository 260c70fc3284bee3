/*
 * Paints round test pictures in memory, asks RoundCover for triangles that cover them, and checks
 * the result by dense sampling. Make picks a disc or ring and Picture turns its alpha profile into
 * RGBA bytes. The main test then pairs InTriangle with Sample: a point outside the triangles must
 * read zero alpha, while the share of points inside is capped so that covering everything cannot
 * pass. A second test lists pictures for which RoundCover.Of must return null.
 */
using System.Numerics;
using Kestra.Raylib;

namespace Kestra.Tests.Rendering;

public class RoundCoverTests
{
    /// <summary>A square picture, white, whose alpha is <paramref name="alpha"/> of the distance from its centre in texels.</summary>
    static byte[] Picture(int size, Func<float, float> alpha)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distances run between texel centres and the picture's centre. At size 256 the
                // first texel is 0.5 - 128 = -127.5 away on each axis.
                float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha(MathF.Sqrt(dx * dx + dy * dy)), 0f, 1f) * 255f);
            }
        return px;
    }

    // The on-screen controls' disc and rings, with soft one-texel edges.
    static float Disc(float d, float r) => Math.Clamp(r - d, 0f, 1f);
    /// <summary>
    /// The second factor cuts the hole. With r = 128 and thickness 10, alpha is 0 up to d = 118,
    /// full from 119 to 127 and 0 again at 128.
    /// </summary>
    static float Ring(float d, float r, float thickness) => Disc(d, r) * Math.Clamp(d - (r - thickness), 0f, 1f);

    public static TheoryData<string, int, Vector4, float> Pictures => new()
    {
        // name, size, part drawn (x, y, w, h in texels), most of that part the triangles may cover
        { "disc", 256, new Vector4(0, 0, 256, 256), 0.82f },
        { "ring", 256, new Vector4(0, 0, 256, 256), 0.17f },
        { "thick ring", 128, new Vector4(0, 0, 128, 128), 0.6f },
        { "ring, left half", 256, new Vector4(0, 0, 128, 256), 0.17f },
        { "disc, a corner", 256, new Vector4(150, 170, 106, 86), 0.75f },
    };

    /// <summary>
    /// Only the start of the name counts, so "ring, left half" paints the full ring; the part drawn
    /// is narrowed later by the case's rectangle.
    /// </summary>
    static byte[] Make(string name, int size) => name switch
    {
        var n when n.StartsWith("disc") => Picture(size, d => Disc(d, size * 0.5f)),
        var n when n.StartsWith("thick") => Picture(size, d => Ring(d, size * 0.5f, 26)),
        var n when n.StartsWith("ring") => Picture(size, d => Ring(d, size * 0.5f, 10)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>What a bilinear sample at texel coordinates (x, y) reads of alpha (the four nearest texels, wrapping as the card does).</summary>
    static float Sample(byte[] px, int size, float x, float y)
    {
        // Texel centres sit at half coordinates: x = 10.5 gives fx = 10 and reads texel 10 alone,
        // while x = 11 mixes texels 10 and 11 equally.
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // The remainder is taken twice because % keeps the sign in C#: -1 must wrap to size - 1.
        float A(int ix, int iy) => px[((((iy % size) + size) % size) * size + ((ix % size) + size) % size) * 4 + 3];
        return (A(x0, y0) * (1 - tx) + A(x0 + 1, y0) * tx) * (1 - ty) + (A(x0, y0 + 1) * (1 - tx) + A(x0 + 1, y0 + 1) * tx) * ty;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s0 = Side(p, a, b), s1 = Side(p, b, c), s2 = Side(p, c, a);
        // Accepts either winding, and counts points on an edge as inside.
        return (s0 >= 0 && s1 >= 0 && s2 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_triangles_hold_every_sample_that_shows_anything_and_leave_out_the_empty_rest(string name, int size, Vector4 part, float most)
    {
        var px = Make(name, size);
        var cover = RoundCover.Of(px, size, size);
        Assert.NotNull(cover);
        var corners = new Vector2[RoundCover.MaxCorners];
        // Fills the caller's array and returns how many corners were written, three per triangle;
        // entries past n are not read.
        int n = cover!.Triangles(part, corners);
        Assert.True(n > 0 && n % 3 == 0);

        int inside = 0, all = 0;
        // Samples a quarter of a texel apart over the part drawn: the pixel centres of any scale.
        for (float y = part.Y + 0.125f; y < part.Y + part.W; y += 0.25f)
            for (float x = part.X + 0.125f; x < part.X + part.Z; x += 0.25f)
            {
                var p = new Vector2(x, y);
                bool covered = false;
                for (int t = 0; t < n && !covered; t += 3) covered = InTriangle(p, corners[t], corners[t + 1], corners[t + 2]);
                all++;
                // A single uncovered sample with any alpha fails, since leaving it out would
                // change the picture.
                if (covered) inside++;
                else Assert.True(Sample(px, size, x, y) == 0f, $"{name}: the sample at ({x}, {y}) shows alpha {Sample(px, size, x, y)} outside the triangles");
            }
        // The cap sits a little above the true area: a full disc fills about 0.785 of its square,
        // against 0.82 allowed.
        Assert.True(inside <= most * all, $"{name}: the triangles cover {inside / (float)all:P1} of the part drawn");
        // No corner may leave the part drawn, bar rounding, or the triangles would show texels
        // outside the requested rectangle.
        for (int t = 0; t < n; t++)
            Assert.True(corners[t].X >= part.X - 1e-3f && corners[t].X <= part.X + part.Z + 1e-3f && corners[t].Y >= part.Y - 1e-3f && corners[t].Y <= part.Y + part.W + 1e-3f);
    }

    /// <summary>
    /// The last disc has radius 46, but the corner texels' centres are only about 44.5 from the
    /// middle, so its alpha is full everywhere.
    /// </summary>
    public static TheoryData<string, int, int, byte[]> NotRound => new()
    {
        { "opaque square", 64, 64, Enumerable.Repeat((byte)255, 64 * 64 * 4).ToArray() },
        { "all transparent", 64, 64, new byte[64 * 64 * 4] },
        { "wider than tall", 64, 32, Enumerable.Repeat((byte)255, 64 * 32 * 4).ToArray() },
        { "a disc filling its square to the corners", 64, 64, Picture(64, d => Disc(d, 46f)) },
    };

    [Theory]
    [MemberData(nameof(NotRound))]
    public void A_picture_that_is_not_round_or_would_save_little_is_drawn_whole(string name, int width, int height, byte[] px)
    {
        Assert.True(RoundCover.Of(px, width, height) == null, name);
    }
}
