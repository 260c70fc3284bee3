/*
 * Computes an icon as RGBA bytes, four per pixel, row by row from the top. Paint samples each
 * pixel once at its centre in coordinates from 0 to 1, so the shapes scale with size. The helpers
 * return values that are negative inside a shape, and each later shape overwrites the colour of
 * those before it.
 */
using System.Numerics;

namespace Kestra.Raylib;

/// <summary>The window icon, painted in code: a white sheep on a green tile.</summary>
internal static class WindowIcon
{
    public static byte[] Paint(int size)
    {
        var px = new byte[size * size * 4];
        float s = size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / s, (y + 0.5f) / s);
                // Rounded tile.
                float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.14f);
                (float r, float g, float b, float a) c = (0, 0, 0, 0);
                if (tile < 0) c = (0.30f, 0.62f, 0.25f, 1f);
                // Legs, then the fleece (a few overlapping puffs), then the face.
                bool leg = (Math.Abs(p.X - 0.38f) < 0.035f || Math.Abs(p.X - 0.60f) < 0.035f) && p.Y > 0.62f && p.Y < 0.84f;
                if (leg) c = (0.18f, 0.16f, 0.15f, 1f);
                // The smallest of the four values is negative when the point lies in at least one
                // puff, which makes their union. The puffs also hide the tops of the legs.
                float fleece = MathF.Min(MathF.Min(Circle(p, 0.42f, 0.50f, 0.17f), Circle(p, 0.56f, 0.46f, 0.16f)),
                    MathF.Min(Circle(p, 0.50f, 0.60f, 0.15f), Circle(p, 0.34f, 0.58f, 0.12f)));
                if (fleece < 0) c = (0.97f, 0.96f, 0.93f, 1f);
                if (Ellipse(p, new Vector2(0.72f, 0.42f), new Vector2(0.085f, 0.11f)) < 0) c = (0.18f, 0.16f, 0.15f, 1f);
                if (Circle(p, 0.745f, 0.40f, 0.018f) < 0) c = (1f, 1f, 1f, 1f);
                int i = (y * size + x) * 4;
                px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(c.a * 255);
            }
        }
        return px;
    }

    static float Circle(Vector2 p, float cx, float cy, float r) => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        // Scaling by the radii turns the ellipse into a unit circle, so only the sign and zero are
        // meaningful as distances.
        var d = (p - c) / r;
        return d.Length() - 1f;
    }

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        // The half size includes the rounded corners. At the centre of the tile q is -0.32 on both
        // axes, giving -0.32 - 0.14 = -0.46.
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
