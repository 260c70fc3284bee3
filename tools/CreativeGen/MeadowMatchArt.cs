/*
 * Paints a board of flower tiles and one large flower as the hero, both through the shared Flower
 * helper. Neither method reads t, so the art is the same at any moment.
 */
using Kestra.Core;

namespace CreativeGen;

/// <summary>A match-three board of flower tiles. Ships no video.</summary>
internal sealed class MeadowMatchArt : PromotedTitle
{
    static readonly string[] Petals = { "#FF6FA5", "#FFB627", "#8E7CFF", "#3CCF91", "#FF5E5B" };

    public override int Project => 103;
    public override string Name => "Meadow Match";
    public override Rgba TitleFace => Hex("#FFF4FA");
    public override Rgba TitleOutline => Hex("#6A2C91");
    public override bool HasVideo => false;

    public override void Backdrop(Painter p, float k, float t)
    {
        p.Vertical(Hex("#C59BFF"), Hex("#FF9AC8"));
        p.Glow(960 * k, 540 * k, 900 * k, new Rgba(1, 1, 1, 0.35f));
        float tile = 150 * k, gap = 18 * k;
        int cols = 10, rows = 4;
        // Centres the board: 10 * 150 + 9 * 18 = 1662 units wide, so it starts at 129. Four rows
        // from 500 reach 1154, so a 1080-unit picture cuts the last row.
        float left = 960 * k - (cols * tile + (cols - 1) * gap) / 2, top = 500 * k;
        p.RoundRect(left - 30 * k, top - 30 * k, cols * tile + (cols - 1) * gap + 60 * k, rows * tile + (rows - 1) * gap + 60 * k, 40 * k,
            new Rgba(0.3f, 0.1f, 0.45f, 0.45f));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                float x = left + c * (tile + gap), y = top + r * (tile + gap);
                p.RoundRect(x, y, tile, tile, 26 * k, new Rgba(1, 1, 1, 0.9f));
                // Side neighbours differ by 7 or 8 and vertical ones by 3, none a multiple of 5,
                // so touching tiles never match. Recheck this if the number of petal colours
                // changes.
                Flower(p, x + tile / 2, y + tile / 2, tile * 0.36f, Hex(Petals[(r * 3 + c * 7 + c / 3) % Petals.Length]));
            }
    }

    public override void Hero(Painter p, float cx, float cy, float size, float t) => Flower(p, cx, cy, size * 0.42f, Hex(Petals[0]));

    static void Flower(Painter p, float cx, float cy, float r, Rgba petal)
    {
        for (int i = 0; i < 6; i++)
        {
            // Petal centres at 0.55 r plus a radius of 0.45 r reach exactly r, which keeps the
            // flower inside its tile.
            float a = i / 6f * MathF.PI * 2f;
            p.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.45f, petal);
        }
        p.Circle(cx, cy, r * 0.38f, Hex("#FFE066"));
        p.Circle(cx - r * 0.1f, cy - r * 0.1f, r * 0.14f, new Rgba(1, 1, 1, 0.7f));
    }
}
