/*
 * Paints the store's icons pixel by pixel and hands them out as shared textures. A public property
 * reads its Lazy field; the first read runs Paint, which makes a square texture and passes it to
 * one painter, and later reads return the same object. Painters call Shape with a colour and a
 * predicate built by Circle, Ellipse, Box or RoundBox, or written inline. Shapes overwrite what is
 * already there, so the order of calls within a painter is the order of layers from back to front.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;

namespace SheepHerd.Templates;

/// <summary>
/// The store's pictures, painted in code from a few shapes: the items' icons and the coin. Each is
/// made once and shared.
/// </summary>
public static class StoreIcons
{
    const int Size = 128;

    /// <summary>
    /// Lazy keeps the painting off until an icon is wanted and, in its default mode, runs it once
    /// even if several threads ask together. Since the texture is shared, a caller that changes its
    /// pixels changes them for everyone.
    /// </summary>
    static readonly Lazy<Texture> LazyBell = new(() => Paint("golden_bell", PaintBell));
    static readonly Lazy<Texture> LazyHay = new(() => Paint("hay_bales", PaintHay));
    static readonly Lazy<Texture> LazyWhistle = new(() => Paint("sheepdog_whistle", PaintWhistle));
    static readonly Lazy<Texture> LazyFleece = new(() => Paint("golden_fleece", PaintFleece));
    static readonly Lazy<Texture> LazyCoin = new(() => Paint("coin", PaintCoin));
    static readonly Lazy<Texture> LazyGem = new(() => Paint("gem", PaintGem));

    public static Texture GoldenBell => LazyBell.Value;
    public static Texture HayBales => LazyHay.Value;
    public static Texture SheepdogWhistle => LazyWhistle.Value;
    public static Texture GoldenFleece => LazyFleece.Value;
    public static Texture Coin => LazyCoin.Value;

    /// <summary>The premium currency ("Other"), which this title does not sell.</summary>
    public static Texture Gem => LazyGem.Value;

    /// <summary>
    /// Pixels that no shape of the painter covers keep whatever value a new texture starts with.
    /// </summary>
    static Texture Paint(string name, Action<Texture> painter)
    {
        var t = new Texture(Size, Size) { Name = name };
        painter(t);
        return t;
    }

    // Shapes work in 0..1 picture units, y down, as the pixels are stored.
    static void Shape(Texture t, Rgba colour, Func<Vector2, bool> inside)
    {
        // Tests the centre of each pixel, hence the half: x = 0 becomes 0.5 / 128, about 0.004,
        // and x = 127 about 0.996. A pixel is either painted or left alone, with no blending at
        // the edges. Each shape costs 128 * 128 = 16384 tests.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (inside(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size))) t.SetPixel(x, y, colour);
    }

    /// <summary>
    /// Compares squared distances, which gives the same answer without a square root.
    /// </summary>
    static Func<Vector2, bool> Circle(float cx, float cy, float r) => p => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= r * r;

    /// <summary>
    /// Both radii must be above zero, because they are divisors.
    /// </summary>
    static Func<Vector2, bool> Ellipse(float cx, float cy, float rx, float ry) =>
        p => MathF.Pow((p.X - cx) / rx, 2) + MathF.Pow((p.Y - cy) / ry, 2) <= 1f;

    static Func<Vector2, bool> Box(float x0, float y0, float x1, float y1) => p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;

    static Func<Vector2, bool> RoundBox(float x0, float y0, float x1, float y1, float r) => p =>
    {
        // qx and qy say how far the point lies beyond the inner box, which is r smaller on each
        // side; they are 0 within its span. Only in a corner are both positive, and there the
        // circle test rounds it. For the lower hay bale (r = 0.06), point (0.13, 0.51) gives 0.05
        // and 0.05: 0.005 exceeds 0.0036, so it is outside.
        float qx = MathF.Max(MathF.Max(x0 + r - p.X, p.X - (x1 - r)), 0f);
        float qy = MathF.Max(MathF.Max(y0 + r - p.Y, p.Y - (y1 - r)), 0f);
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && qx * qx + qy * qy <= r * r;
    };

    /// <summary>
    /// The gold body's half-width grows from 0.16 at y 0.22 to about 0.34 at y 0.78. Down to y 0.4
    /// it must also lie in a circle of radius 0.2 around (0.5, 0.42), which rounds the top into a
    /// dome.
    /// </summary>
    static void PaintBell(Texture t)
    {
        var gold = new Rgba(0.98f, 0.78f, 0.18f);
        var shade = new Rgba(0.85f, 0.58f, 0.1f);
        var ribbon = new Rgba(0.8f, 0.15f, 0.2f);
        Shape(t, ribbon, Box(0.3f, 0.08f, 0.7f, 0.18f));
        Shape(t, shade, Circle(0.5f, 0.2f, 0.07f));
        // The bell: a dome on a flared skirt.
        Shape(t, gold, p => (p.Y >= 0.22f && p.Y <= 0.78f) && MathF.Abs(p.X - 0.5f) <= 0.16f + (p.Y - 0.22f) * 0.32f
                            && (p.Y > 0.4f || Vector2.DistanceSquared(p, new Vector2(0.5f, 0.42f)) <= 0.2f * 0.2f));
        // Painted after the body to cover its lower edge; the clapper below has the same shade and
        // runs into this rim.
        Shape(t, shade, Box(0.2f, 0.74f, 0.8f, 0.8f));
        Shape(t, shade, Circle(0.5f, 0.86f, 0.08f));
        Shape(t, new Rgba(1f, 0.95f, 0.7f), Ellipse(0.42f, 0.45f, 0.04f, 0.12f));
    }

    static void PaintHay(Texture t)
    {
        var straw = new Rgba(0.95f, 0.82f, 0.36f);
        var dark = new Rgba(0.78f, 0.6f, 0.2f);
        var twine = new Rgba(0.6f, 0.3f, 0.15f);
        Shape(t, straw, RoundBox(0.12f, 0.5f, 0.88f, 0.88f, 0.06f));
        Shape(t, straw, RoundBox(0.26f, 0.16f, 0.74f, 0.5f, 0.06f));
        // Five thin lines from y 0.56 to 0.832, which stay inside the lower bale (0.5 to 0.88).
        for (int i = 0; i < 5; i++)
        {
            float y = 0.56f + i * 0.065f;
            Shape(t, dark, Box(0.16f, y, 0.84f, y + 0.012f));
        }
        for (int i = 0; i < 4; i++)
        {
            float y = 0.22f + i * 0.07f;
            Shape(t, dark, Box(0.3f, y, 0.7f, y + 0.012f));
        }
        // The twine comes last so that it crosses over the straw lines.
        Shape(t, twine, Box(0.34f, 0.5f, 0.38f, 0.88f));
        Shape(t, twine, Box(0.62f, 0.5f, 0.66f, 0.88f));
        Shape(t, twine, Box(0.48f, 0.16f, 0.52f, 0.5f));
    }

    static void PaintWhistle(Texture t)
    {
        var silver = new Rgba(0.78f, 0.8f, 0.84f);
        var shade = new Rgba(0.55f, 0.58f, 0.64f);
        var cord = new Rgba(0.2f, 0.45f, 0.85f);
        // A ring: points within 0.02 of distance 0.2 from the centre. It is cut off at y 0.45, and
        // the silver mouthpiece painted afterwards hides the cut ends.
        Shape(t, cord, p => MathF.Abs(Vector2.Distance(p, new Vector2(0.7f, 0.32f)) - 0.2f) <= 0.02f && p.Y < 0.45f);
        Shape(t, silver, Circle(0.4f, 0.6f, 0.22f));
        Shape(t, silver, Box(0.4f, 0.38f, 0.9f, 0.56f));
        Shape(t, shade, Box(0.66f, 0.38f, 0.74f, 0.47f));
        Shape(t, shade, Circle(0.4f, 0.6f, 0.09f));
        Shape(t, new Rgba(0.95f, 0.96f, 1f), Ellipse(0.32f, 0.5f, 0.05f, 0.03f));
    }

    static void PaintFleece(Texture t)
    {
        var wool = new Rgba(1f, 0.86f, 0.4f);
        var curl = new Rgba(0.9f, 0.68f, 0.2f);
        // Each row holds centre x, centre y and radius.
        float[][] puffs =
        {
            new[] { 0.32f, 0.4f, 0.16f }, new[] { 0.5f, 0.32f, 0.17f }, new[] { 0.68f, 0.4f, 0.16f },
            new[] { 0.26f, 0.6f, 0.16f }, new[] { 0.5f, 0.58f, 0.2f }, new[] { 0.74f, 0.6f, 0.16f },
            new[] { 0.4f, 0.76f, 0.15f }, new[] { 0.6f, 0.76f, 0.15f },
        };
        foreach (var p in puffs) Shape(t, wool, Circle(p[0], p[1], p[2]));
        // A second pass, because the puffs overlap: drawn in one loop, the wool of a later puff
        // would cover the curl of an earlier one. The curl is a thin ring at 0.55 of the radius,
        // so 0.11 for the largest puff.
        foreach (var p in puffs) Shape(t, curl, q => MathF.Abs(Vector2.Distance(q, new Vector2(p[0], p[1])) - p[2] * 0.55f) <= 0.012f);
        Shape(t, new Rgba(1f, 1f, 0.85f), Circle(0.82f, 0.2f, 0.05f));
        Shape(t, new Rgba(1f, 1f, 0.85f), Box(0.81f, 0.1f, 0.83f, 0.3f));
        Shape(t, new Rgba(1f, 1f, 0.85f), Box(0.72f, 0.19f, 0.92f, 0.21f));
    }

    static void PaintCoin(Texture t)
    {
        // The darker disc shows as a rim 0.08 wide around the lighter one painted over it.
        Shape(t, new Rgba(0.85f, 0.6f, 0.08f), Circle(0.5f, 0.5f, 0.46f));
        Shape(t, new Rgba(1f, 0.82f, 0.2f), Circle(0.5f, 0.5f, 0.38f));
        // A sheep's head stamped on the face.
        Shape(t, new Rgba(0.85f, 0.6f, 0.08f), Ellipse(0.5f, 0.52f, 0.16f, 0.2f));
        Shape(t, new Rgba(0.85f, 0.6f, 0.08f), Ellipse(0.3f, 0.42f, 0.08f, 0.04f));
        Shape(t, new Rgba(0.85f, 0.6f, 0.08f), Ellipse(0.7f, 0.42f, 0.08f, 0.04f));
        Shape(t, new Rgba(1f, 0.9f, 0.5f), Circle(0.44f, 0.48f, 0.025f));
        Shape(t, new Rgba(1f, 0.9f, 0.5f), Circle(0.56f, 0.48f, 0.025f));
    }

    static void PaintGem(Texture t)
    {
        // The lower part narrows from half-width 0.42 at y 0.3 to a point at y 0.9. The upper part
        // widens from 0.24 to 0.24 + 0.2 * 0.9 = 0.42, so the two meet without a step.
        Shape(t, new Rgba(0.35f, 0.2f, 0.75f), p => p.Y >= 0.3f && p.Y <= 0.9f && MathF.Abs(p.X - 0.5f) <= 0.42f * (0.9f - p.Y) / 0.6f);
        Shape(t, new Rgba(0.55f, 0.4f, 0.95f), p => p.Y >= 0.1f && p.Y <= 0.3f && MathF.Abs(p.X - 0.5f) <= 0.24f + (p.Y - 0.1f) * 0.9f);
        Shape(t, new Rgba(0.8f, 0.72f, 1f), p => p.Y >= 0.12f && p.Y <= 0.28f && MathF.Abs(p.X - 0.42f) <= 0.06f);
    }
}
