using System.Numerics;

namespace Kestra.UI;

/// <summary>
/// An axis-aligned rectangle: corner (X, Y) and size. In canvas units Y grows upwards and (X, Y) is the
/// bottom-left corner; in window pixels Y grows downwards and (X, Y) is the top-left corner.
/// </summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public static readonly UiBox Unit = new(0, 0, 1, 1);

    public static UiBox FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool IsEmpty => !(Width > 0) || !(Height > 0);

    /// <summary>Min edges inside, max edges outside, so neighbours sharing an edge never both answer.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
