using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;

namespace Packages.TouchInput;

/// <summary>
/// The on-screen joystick for the mouse: a round base with a knob. Press inside the base and drag;
/// the knob follows the pointer up to the base's rim and the axes "Horizontal" and "Vertical" give the
/// knob's offset from the centre over the radius (right and up positive, length at most 1). Releasing
/// puts the knob back and the axes to 0. The keyboard and a gamepad keep working beside it: the input
/// state takes the strongest source.
/// </summary>
public sealed class VirtualJoystick : UiSelectable, TouchInputFeed.IControl
{
    Vector2 _axes;
    bool _dirty;

    /// <summary>Offsets shorter than this fraction of the radius count as none.</summary>
    public float DeadZone = 0.08f;

    /// <summary>The knob image (a child of the base), moved to show the deflection.</summary>
    public UiRect? Knob;

    public VirtualJoystick() { Focusable = false; }

    public Vector2 Axes => _axes;

    public bool IsDragging { get; private set; }

    /// <summary>
    /// Axes for a pointer at <paramref name="pointer"/> over a base centred on <paramref name="centre"/>
    /// (window pixels, y down) of radius <paramref name="radius"/> pixels: the offset over the radius, y
    /// flipped so up is positive, clamped to length 1; inside the dead zone it is zero.
    /// </summary>
    public static Vector2 AxesFor(Vector2 pointer, Vector2 centre, float radius, float deadZone)
    {
        if (!(radius > 0)) return Vector2.Zero;
        var offset = (pointer - centre) / radius;
        offset.Y = -offset.Y;
        float len = offset.Length();
        if (!float.IsFinite(len) || len < deadZone) return Vector2.Zero;
        return len > 1f ? offset / len : offset;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        TouchInputFeed.Register(this, Owner.World);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Release();
        // The feeder will not run for a disabled control: zero the axes now.
        InputState.SetSourceAxis(TouchControls.HorizontalAxis, 0f);
        InputState.SetSourceAxis(TouchControls.VerticalAxis, 0f);
        TouchInputFeed.Unregister(this);
    }

    protected override void OnPointerDown(Vector2 screenPosition)
    {
        IsDragging = true;
        Track(screenPosition);
    }

    protected override void OnPointerDrag(Vector2 screenPosition)
    {
        if (IsDragging) Track(screenPosition);
    }

    protected override void OnPointerUp(Vector2 screenPosition) => Release();

    void Track(Vector2 pointer)
    {
        var rect = Get<UiRect>();
        if (rect == null) return;
        var screen = rect.ScreenRect;
        float radius = MathF.Min(screen.Width, screen.Height) * 0.5f;
        SetAxes(AxesFor(pointer, screen.Center, radius, DeadZone));
        // The knob moves in canvas units (y up) by the same fraction of the base's size.
        if (Knob != null)
        {
            float canvasRadius = MathF.Min(rect.CanvasRect.Width, rect.CanvasRect.Height) * 0.5f;
            Knob.AnchoredPosition = _axes * canvasRadius;
        }
    }

    void Release()
    {
        IsDragging = false;
        SetAxes(Vector2.Zero);
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
    }

    void SetAxes(Vector2 axes)
    {
        if (axes == _axes) return;
        _axes = axes;
        _dirty = true;
    }

    void TouchInputFeed.IControl.Feed()
    {
        if (!_dirty) return;
        _dirty = false;
        InputState.SetSourceAxis(TouchControls.HorizontalAxis, _axes.X);
        InputState.SetSourceAxis(TouchControls.VerticalAxis, _axes.Y);
    }

    /// <summary>
    /// A joystick named <paramref name="name"/> of <paramref name="diameter"/> reference units at an
    /// anchor of <paramref name="parent"/>: a translucent base and a child "Knob".
    /// </summary>
    public static VirtualJoystick Build(SceneObject parent, string name, Vector2 position, float diameter, Vector2? anchor = null) =>
        parent.World.Build(() =>
        {
            var baseImage = UiBuild.Image(parent, name, CircleSprite.Disc(256), position, new Vector2(diameter, diameter), new Rgba(1f, 1f, 1f, 0.28f), anchor);
            UiBuild.Image(baseImage.Owner, "Rim", CircleSprite.Ring(256, 10), Vector2.Zero, new Vector2(diameter, diameter), new Rgba(1f, 1f, 1f, 0.7f));
            var knob = UiBuild.Image(baseImage.Owner, "Knob", CircleSprite.Disc(128), Vector2.Zero, new Vector2(diameter * 0.42f, diameter * 0.42f), new Rgba(1f, 1f, 1f, 0.85f));
            knob.BlocksPointer = false;
            var stick = baseImage.Owner.Add<VirtualJoystick>();
            stick.Knob = knob.Get<UiRect>();
            stick.HoverTint = Rgba.White;
            stick.PressedTint = new Rgba(0.85f, 0.92f, 1f);
            return stick;
        });
}
