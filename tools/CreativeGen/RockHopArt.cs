/*
 * Paints a sea with drifting wave bands and five rocks, and a frog that hops once per loop. Depth
 * comes from paint order alone: Backdrop lays water, waves, then rocks, and Hero adds the frog
 * from feet to face.
 */
using Kestra.Core;

namespace CreativeGen;

/// <summary>A frog hopping from rock to rock over the sea.</summary>
internal sealed class RockHopArt : PromotedTitle
{
    public override int Project => 102;
    public override string Name => "Rock Hop";
    public override Rgba TitleFace => Hex("#FFD23F");
    public override Rgba TitleOutline => Hex("#0B3C5D");

    public override void Backdrop(Painter p, float k, float t)
    {
        p.Vertical(Hex("#1FB6C9"), Hex("#0A4E8A"));
        for (int i = 0; i < 7; i++)
        {
            float y = (560 + i * 80) * k, shift = Wave(t, i * 0.15f) * 30 * k;
            // The bands reach from -540 to 2460 units, so a drift of 30 either way never bares an
            // end at the picture's sides.
            p.Ellipse(960 * k + shift, y, 1500 * k, 10 * k, new Rgba(1, 1, 1, 0.18f));
        }
        float[] xs = { 220, 620, 1020, 1420, 1780 };
        for (int i = 0; i < xs.Length; i++)
        {
            // Even rocks sit 80 units lower than odd ones, giving a zigzag path.
            float y = (i % 2 == 0 ? 860 : 780) * k;
            p.Ellipse(xs[i] * k, y + 30 * k, 170 * k, 40 * k, new Rgba(0, 0.1f, 0.2f, 0.35f));
            p.Ellipse(xs[i] * k, y, 160 * k, 70 * k, Hex("#7D8A96"));
            p.Ellipse(xs[i] * k - 30 * k, y - 25 * k, 90 * k, 28 * k, Hex("#A7B3BD"));
        }
    }

    public override void Hero(Painter p, float cx, float cy, float size, float t)
    {
        float s = size / 400f;
        // Halving t turns the full wave into one arch: 0 at t = 0, 90 * s at 0.5, and 0 again at
        // 1. It is negative because y grows downwards.
        float hop = -MathF.Abs(Wave(t * 0.5f)) * 90 * s;
        cy += hop;
        var green = Hex("#4CC552");
        var dark = Hex("#2E8B3A");
        p.Ellipse(cx - 120 * s, cy + 110 * s, 80 * s, 34 * s, dark);
        p.Ellipse(cx + 120 * s, cy + 110 * s, 80 * s, 34 * s, dark);
        p.Ellipse(cx, cy + 20 * s, 170 * s, 130 * s, green);
        p.Ellipse(cx, cy + 60 * s, 110 * s, 70 * s, Hex("#C8F08F"));
        foreach (float side in new[] { -1f, 1f })
        {
            // The side factor mirrors the eyes and pushes each pupil outwards.
            float ex = cx + side * 80 * s, ey = cy - 100 * s;
            p.Circle(ex, ey, 58 * s, green);
            p.Circle(ex, ey, 40 * s, Hex("#FFFFFF"));
            p.Circle(ex + side * 6 * s, ey + 4 * s, 20 * s, Hex("#111111"));
        }
        p.Ellipse(cx, cy - 10 * s, 70 * s, 14 * s, Hex("#1F5E27"));
    }
}
