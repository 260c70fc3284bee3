using System.Numerics;

namespace Kestra.UI;

/// <summary>
/// Shapes of partial fills, in window pixels (y down). Backends use <see cref="RadialFan"/> to turn a
/// radial-fill command into triangles; linear fills are already plain rectangles in the draw list.
/// </summary>
public static class UiGeometry
{
    /// <summary>Centre, start, up to four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The pie of <paramref name="rect"/> covering <paramref name="amount"/> of a full turn, as a triangle
    /// fan: points[0] is the centre, the rest run along the edge from the start to the end of the sweep
    /// (clockwise on screen when <paramref name="clockwise"/>). Draw triangles (0, i, i + 1). The sweep's
    /// angle is measured as if the rectangle were square, so a quarter always ends mid-edge.
    /// Answers the number of points written: 0 for an empty fill.
    /// </summary>
    public static int RadialFan(UiBox rect, float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        if (points.Length < MaxRadialPoints) throw new ArgumentException("room for " + MaxRadialPoints + " points is needed", nameof(points));
        if (!(amount > 0) || rect.IsEmpty) return 0;
        amount = MathF.Min(amount, 1f);
        // Screen y points down, so growing angles turn clockwise on screen.
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI * 0.5f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float sign = clockwise ? 1f : -1f;
        float sweep = amount * MathF.Tau;
        var c = rect.Center;
        var half = rect.Size * 0.5f;
        int n = 0;
        points[n++] = c;
        points[n++] = Edge(c, half, start);
        // The origin sits mid-edge, so corners come every quarter turn starting one eighth in.
        for (int k = 0; k < 4; k++)
        {
            float offset = MathF.PI * 0.25f + k * MathF.PI * 0.5f;
            if (offset >= sweep - 1e-5f) break;
            points[n++] = Edge(c, half, start + sign * offset);
        }
        points[n++] = Edge(c, half, start + sign * sweep);
        return n;
    }

    static Vector2 Edge(Vector2 c, Vector2 half, float angle)
    {
        float x = MathF.Cos(angle), y = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        // Snap tiny float noise so corners and mid-edges land exactly on the rectangle.
        x = Snap(x / m); y = Snap(y / m);
        return new Vector2(c.X + x * half.X, c.Y + y * half.Y);
    }

    static float Snap(float v)
    {
        if (MathF.Abs(v) < 1e-5f) return 0f;
        if (MathF.Abs(v - 1f) < 1e-5f) return 1f;
        if (MathF.Abs(v + 1f) < 1e-5f) return -1f;
        return v;
    }

    /// <summary>Maps a point of <paramref name="rect"/> to the matching texture coordinate of <paramref name="uv"/>.</summary>
    public static Vector2 UvAt(Vector2 point, UiBox rect, UiBox uv)
    {
        float tx = rect.Width > 0 ? (point.X - rect.X) / rect.Width : 0f;
        float ty = rect.Height > 0 ? (point.Y - rect.Y) / rect.Height : 0f;
        return new Vector2(uv.X + tx * uv.Width, uv.Y + ty * uv.Height);
    }

    /// <summary>
    /// The part of a window-pixel rectangle (and of its texture coordinates) that a horizontal or vertical
    /// fill of <paramref name="amount"/> shows.
    /// </summary>
    public static (UiBox Rect, UiBox Uv) LinearFill(UiBox rect, UiBox uv, float amount, FillMethod method, FillOrigin origin)
    {
        float a = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = rect.Width * a, uw = uv.Width * a;
            return origin == FillOrigin.Right
                ? (new UiBox(rect.XMax - w, rect.Y, w, rect.Height), new UiBox(uv.XMax - uw, uv.Y, uw, uv.Height))
                : (new UiBox(rect.X, rect.Y, w, rect.Height), new UiBox(uv.X, uv.Y, uw, uv.Height));
        }
        if (method == FillMethod.Vertical)
        {
            float h = rect.Height * a, uh = uv.Height * a;
            return origin == FillOrigin.Top
                ? (new UiBox(rect.X, rect.Y, rect.Width, h), new UiBox(uv.X, uv.Y, uv.Width, uh))
                : (new UiBox(rect.X, rect.YMax - h, rect.Width, h), new UiBox(uv.X, uv.YMax - uh, uv.Width, uh));
        }
        return (rect, uv);
    }
}
