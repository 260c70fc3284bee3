using System.Numerics;

namespace Kestra.UI;

/// <summary>
/// A laid-out rectangle on its way down the hierarchy: the box in canvas units, the scale its
/// ancestors' transforms add up to, and the canvas's mapping to window pixels.
/// </summary>
internal readonly struct UiFrame
{
    public UiFrame(UiBox box, Vector2 scale, float pixelsPerUnit, float unitsHeight)
    {
        Box = box;
        Scale = scale;
        PixelsPerUnit = pixelsPerUnit;
        UnitsHeight = unitsHeight;
    }

    public UiBox Box { get; }
    public Vector2 Scale { get; }
    public float PixelsPerUnit { get; }
    public float UnitsHeight { get; }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public UiBox ToScreen(UiBox b) =>
        new(b.X * PixelsPerUnit, (UnitsHeight - b.Y - b.Height) * PixelsPerUnit, b.Width * PixelsPerUnit, b.Height * PixelsPerUnit);

    public UiBox Screen => ToScreen(Box);

    /// <summary>The child frame of a rectangle laid out inside this one.</summary>
    public UiFrame Child(UiRect r, Vector2 ownScale)
    {
        var p = Box;
        var aMin = new Vector2(p.X + p.Width * r.AnchorMin.X, p.Y + p.Height * r.AnchorMin.Y);
        var aMax = new Vector2(p.X + p.Width * r.AnchorMax.X, p.Y + p.Height * r.AnchorMax.Y);
        var min = aMin + r.OffsetMin * Scale;
        var max = aMax + r.OffsetMax * Scale;
        if (ownScale != Vector2.One)
        {
            var pivot = min + (max - min) * r.Pivot;
            min = pivot + (min - pivot) * ownScale;
            max = pivot + (max - pivot) * ownScale;
        }
        var size = Vector2.Max(max - min, Vector2.Zero);
        return new UiFrame(new UiBox(min.X, min.Y, size.X, size.Y), Scale * ownScale, PixelsPerUnit, UnitsHeight);
    }

    /// <summary>The frame of an object: its own rectangle if it has one, else it passes its parent's on.</summary>
    internal static UiFrame Of(Core.SceneObject? o)
    {
        if (o == null) return Canvas.ScreenFrame();
        var canvas = o.Get<Canvas>();
        if (canvas != null) return canvas.RootFrame;
        var parent = Of(o.Parent);
        var rect = o.Get<UiRect>();
        return rect == null ? parent : parent.Child(rect, rect.OwnScale);
    }
}
