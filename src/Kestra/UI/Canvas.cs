using System.Numerics;
using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// The root of a screen's UI. It always covers the whole window; its size in reference units is the
/// window size divided by <see cref="Scale"/> (with <see cref="CanvasScaleMode.FitInside"/>, the default,
/// scale = min(width / 1920, height / 1080), so a 16:9 window is exactly 1920 x 1080 units and a wider
/// one gains units at the sides). Canvases draw in order of <see cref="SortOrder"/> (the bands are in
/// <see cref="UiLayers"/>), then creation.
/// </summary>
public sealed class Canvas : Component
{
    float _refW = 1920f, _refH = 1080f;
    UiSystem? _system;

    public float ReferenceWidth { get => _refW; set => _refW = value > 0 && float.IsFinite(value) ? value : 1920f; }
    public float ReferenceHeight { get => _refH; set => _refH = value > 0 && float.IsFinite(value) ? value : 1080f; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.FitInside;
    public int SortOrder { get; set; }

    /// <summary>
    /// A dialog layer: while it has an active child, a press anywhere reaches nothing below it (it is
    /// drawn by its sort order like any canvas).
    /// </summary>
    public bool IsModalLayer { get; set; }

    /// <summary>
    /// A view that covers everything (a full-screen ad): while it has an active child, neither a press
    /// nor a script's click reaches any canvas beneath it, dialogs included.
    /// </summary>
    public bool Exclusive { get; set; }

    internal int CreationIndex { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => ScaleFor(UiSystem.ScreenSize, _refW, _refH, ScaleMode);

    /// <summary>The canvas's extent in reference units (the whole window).</summary>
    public Vector2 Size => UiSystem.ScreenSize / Scale;

    /// <summary>Canvas units to window pixels for a rectangle of this canvas.</summary>
    public UiBox ToScreen(UiBox canvasRect) => RootFrame.ToScreen(canvasRect);

    /// <summary>Window pixels to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        float s = Scale;
        return new Vector2(screen.X / s, Size.Y - screen.Y / s);
    }

    internal UiFrame RootFrame
    {
        get
        {
            float s = Scale;
            var size = UiSystem.ScreenSize / s;
            return new UiFrame(new UiBox(0, 0, size.X, size.Y), Vector2.One, s, size.Y);
        }
    }

    /// <summary>Window pixels per reference unit for a window and reference size.</summary>
    public static float ScaleFor(Vector2 screen, float refW, float refH, CanvasScaleMode mode)
    {
        if (mode == CanvasScaleMode.FitTurned && (screen.Y > screen.X) != (refH > refW)) (refW, refH) = (refH, refW);
        float s = mode == CanvasScaleMode.MatchHeight ? screen.Y / refH : MathF.Min(screen.X / refW, screen.Y / refH);
        return s > 0 && float.IsFinite(s) ? s : 1f;
    }

    /// <summary>The frame for UI that is under no canvas: the window at the default reference size.</summary>
    internal static UiFrame ScreenFrame()
    {
        float s = ScaleFor(UiSystem.ScreenSize, 1920f, 1080f, CanvasScaleMode.FitInside);
        var size = UiSystem.ScreenSize / s;
        return new UiFrame(new UiBox(0, 0, size.X, size.Y), Vector2.One, s, size.Y);
    }

    protected internal override void OnWake()
    {
        _system = Owner.World.GetOrAddSystem<UiSystem>();
        _system.Register(this);
    }

    protected internal override void OnRemoved()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
