/*
 * Paints a slope with moving streaks and a ball of yarn turning in place. Both motions return to
 * their starting state at t = 1, so the animation loops without a jump.
 */
using Kestra.Core;

namespace CreativeGen;

/// <summary>A ball of yarn rolling downhill. Ships an icon and a video but no interstitial picture, so it is never eligible.</summary>
internal sealed class WoolRushArt : PromotedTitle
{
    public override int Project => 105;
    public override string Name => "Wool Rush";
    public override Rgba TitleFace => Hex("#FFFFFF");
    public override Rgba TitleOutline => Hex("#C2185B");
    public override bool HasInterstitial => false;

    public override void Backdrop(Painter p, float k, float t)
    {
        p.Vertical(Hex("#9BE7FF"), Hex("#FFD1E8"));
        p.Polygon([(0, 700 * k), (p.Width, 900 * k), (p.Width, p.Height), (0, p.Height)], Hex("#F48FB1"));
        for (int i = 0; i < 12; i++)
        {
            // Twelve streaks 170 apart fill the 2040 wrap exactly, and a loop moves them two
            // spacings, 340. They wrap from 1980 to -60, out of sight for a radius of 40.
            float x = ((i * 170 + t * 340) % 2040 - 60) * k;
            // Dividing by k returns to reference units, where the streaks drop 200 per 1920 like
            // the hill's edge.
            p.Ellipse(x, (715 + x / k * 200 / 1920) * k + 10 * k, 40 * k, 8 * k, new Rgba(1, 1, 1, 0.5f));
        }
    }

    public override void Hero(Painter p, float cx, float cy, float size, float t)
    {
        float r = size * 0.45f;
        float spin = t * MathF.PI * 2f;
        p.Circle(cx, cy, r, Hex("#EC407A"));
        for (int i = 0; i < 5; i++)
        {
            // Only the strands' centres orbit; the ellipses themselves stay level.
            float a = spin + i * 0.63f;
            float ox = MathF.Cos(a) * r * 0.25f, oy = MathF.Sin(a) * r * 0.25f;
            p.Ellipse(cx + ox, cy + oy, r * 0.82f, r * (0.15f + 0.1f * i), new Rgba(1f, 0.6f, 0.75f, 0.55f));
        }
        p.Circle(cx - r * 0.35f, cy - r * 0.35f, r * 0.18f, new Rgba(1, 1, 1, 0.5f));
        p.Polygon([(cx + r * 0.7f, cy + r * 0.7f), (cx + r * 1.6f, cy + r * 0.95f), (cx + r * 1.6f, cy + r * 1.02f), (cx + r * 0.68f, cy + r * 0.8f)],
            Hex("#EC407A"));
    }
}
