/*
 * Paints a field whose fence grows with t, and a swinging hammer as the hero. Program calls
 * Backdrop first and Hero second on one Painter, so the hammer lands on top. Both work from their
 * arguments alone and keep nothing between frames.
 */
using Kestra.Core;

namespace CreativeGen;

/// <summary>A wooden fence going up post by post at sunset. Its server record carries no sentence.</summary>
internal sealed class FenceBuilderArt : PromotedTitle
{
    public override int Project => 104;
    public override string Name => "Fence Builder";
    public override Rgba TitleFace => Hex("#FFE2A8");
    public override Rgba TitleOutline => Hex("#6B3410");

    public override void Backdrop(Painter p, float k, float t)
    {
        p.Vertical(Hex("#FF9A5A"), Hex("#FFD37A"));
        p.Circle(1500 * k, 640 * k, 170 * k, Hex("#FFF1B0"));
        p.Rect(0, 760 * k, p.Width, p.Height, Hex("#7BB249"));
        p.Rect(0, 760 * k, p.Width, 22 * k, Hex("#5E9636"));
        // With t running, the posts go up one after another; a still picture shows the whole fence.
        int posts = 9;
        // The two extra steps let the finished fence stand before the loop ends: t = 0.1875 gives
        // (int)2.06 = 2 posts, and 9 are reached near t = 0.82.
        int shown = t <= 0f ? posts : Math.Clamp((int)(t * (posts + 2)), 0, posts);
        for (int i = 0; i < shown; i++)
        {
            float x = (120 + i * 210) * k;
            p.RoundRect(x, 560 * k, 60 * k, 260 * k, 10 * k, Hex("#A0622D"));
            p.Polygon([(x, 560 * k), (x + 30 * k, 520 * k), (x + 60 * k, 560 * k)], Hex("#A0622D"));
        }
        // Rails need two posts to span, and end at the last shown post's right edge: 120 + 8 * 210
        // + 60 = 1860 for nine.
        if (shown > 1)
        {
            float right = (120 + (shown - 1) * 210 + 60) * k;
            p.Rect(120 * k, 610 * k, right - 120 * k, 34 * k, Hex("#C47E3F"));
            p.Rect(120 * k, 700 * k, right - 120 * k, 34 * k, Hex("#C47E3F"));
        }
    }

    public override void Hero(Painter p, float cx, float cy, float size, float t)
    {
        float s = size / 400f;
        float swing = Wave(t) * 0.35f;
        // R turns points around (cx, cy) by one shared angle, so handle and head stay joined.
        float cos = MathF.Cos(swing - 0.6f), sin = MathF.Sin(swing - 0.6f);
        (float, float) R(float x, float y) => (cx + x * cos - y * sin, cy + x * sin + y * cos);
        p.Polygon([R(-22 * s, -40 * s), R(22 * s, -40 * s), R(22 * s, 190 * s), R(-22 * s, 190 * s)], Hex("#B5703A"));
        p.Polygon([R(-110 * s, -120 * s), R(90 * s, -120 * s), R(110 * s, -40 * s), R(-110 * s, -40 * s)], Hex("#6E7C87"));
        p.Polygon([R(-110 * s, -120 * s), R(90 * s, -120 * s), R(96 * s, -98 * s), R(-110 * s, -98 * s)], Hex("#9BA9B4"));
    }
}
