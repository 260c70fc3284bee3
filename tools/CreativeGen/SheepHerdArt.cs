/*
 * Paints a sunny hill scene that ignores t, and a sheep whose body bobs once per loop. Since only
 * Hero moves, the video's motion comes entirely from the bob offset. Shapes are layered back to
 * front, so changing the order of calls changes what is hidden.
 */
using Kestra.Core;

namespace CreativeGen;

/// <summary>This game itself, for the titles that promote it: a sheep on rolling hills.</summary>
internal sealed class SheepHerdArt : PromotedTitle
{
    public override int Project => 101;
    public override string Name => "Sheep Herd";
    public override Rgba TitleFace => Hex("#FFFFFF");
    public override Rgba TitleOutline => Hex("#2F6B2A");

    public override void Backdrop(Painter p, float k, float t)
    {
        p.Vertical(Hex("#7EC8F2"), Hex("#DFF3FF"));
        p.Glow(1600 * k, 180 * k, 420 * k, Hex("#FFF6C8"));
        p.Circle(1600 * k, 180 * k, 90 * k, Hex("#FFE66B"));
        // The hill centres lie below the 1080-unit picture, so only their crests show, at 630, 640
        // and 820 units; the nearest is painted last.
        p.Ellipse(300 * k, 1150 * k, 1100 * k, 520 * k, Hex("#6FBF4A"));
        p.Ellipse(1600 * k, 1200 * k, 1200 * k, 560 * k, Hex("#58A83A"));
        p.Ellipse(960 * k, 1300 * k, 1500 * k, 480 * k, Hex("#4C9A33"));
        for (int i = 0; i < 5; i++)
            p.Ellipse((250 + i * 360) * k, (380 + (i % 2) * 40) * k, 110 * k, 40 * k, new Rgba(1, 1, 1, 0.85f));
    }

    public override void Hero(Painter p, float cx, float cy, float size, float t)
    {
        float s = size / 400f;
        float bob = Wave(t) * 10 * s;
        var wool = Hex("#FFFFFF");
        var shade = Hex("#E4E4E4");
        var dark = Hex("#3A3A3A");
        // Legs leave out bob so the feet stay planted. The body, painted afterwards, overlaps
        // their tops enough to hide the joint even at its highest.
        for (int i = 0; i < 4; i++) p.RoundRect(cx + (-110 + i * 66) * s, cy + 80 * s, 26 * s, 110 * s, 12 * s, dark);
        p.Ellipse(cx, cy + 10 * s + bob, 190 * s, 130 * s, shade);
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.PI * 2f;
            p.Circle(cx + MathF.Cos(a) * 150 * s, cy + bob + MathF.Sin(a) * 95 * s, 62 * s, wool);
        }
        p.Ellipse(cx, cy + bob, 170 * s, 115 * s, wool);
        // Everything on the head is placed from hx and hy, so it inherits the bob through hy.
        float hx = cx + 175 * s, hy = cy - 40 * s + bob;
        p.Ellipse(hx, hy, 70 * s, 85 * s, dark);
        p.Ellipse(hx - 60 * s, hy - 40 * s, 40 * s, 18 * s, dark);
        p.Ellipse(hx + 60 * s, hy - 40 * s, 40 * s, 18 * s, dark);
        p.Circle(hx - 24 * s, hy - 15 * s, 16 * s, Hex("#FFFFFF"));
        p.Circle(hx + 24 * s, hy - 15 * s, 16 * s, Hex("#FFFFFF"));
        // Both pupils shift 2 right and 3 down from their eyes, so they look the same way.
        p.Circle(hx - 22 * s, hy - 12 * s, 8 * s, Hex("#111111"));
        p.Circle(hx + 26 * s, hy - 12 * s, 8 * s, Hex("#111111"));
        p.Circle(hx, hy - 70 * s, 40 * s, wool);
    }
}
