using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;

namespace Packages.TouchInput;

/// <summary>
/// The on-screen jump button: held while the pointer is pressed on it, feeding the button "Jump"
/// (a press shows up as a fresh press in the next frame's input, as Space would).
/// </summary>
public sealed class JumpButton : UiSelectable, TouchInputFeed.IControl
{
    bool _held;
    bool _changed;

    public JumpButton() { Focusable = false; }

    public bool IsHeld => _held;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        TouchInputFeed.Register(this, Owner.World);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_held) InputState.SetVirtualButton(TouchControls.JumpButtonName, false);
        _held = false;
        _changed = false;
        TouchInputFeed.Unregister(this);
    }

    protected override void OnPointerDown(Vector2 screenPosition) => Set(true);

    protected override void OnPointerUp(Vector2 screenPosition) => Set(false);

    void Set(bool held)
    {
        if (held == _held) return;
        _held = held;
        _changed = true;
    }

    // Only changes are written, so a script holding "Jump" is not released by an idle button.
    void TouchInputFeed.IControl.Feed()
    {
        if (!_changed) return;
        _changed = false;
        InputState.SetVirtualButton(TouchControls.JumpButtonName, _held);
    }

    /// <summary>A round button named <paramref name="name"/> with the label "JUMP".</summary>
    public static JumpButton Build(SceneObject parent, string name, Vector2 position, float diameter, Vector2? anchor = null) =>
        parent.World.Build(() =>
        {
            var image = UiBuild.Image(parent, name, CircleSprite.Disc(256), position, new Vector2(diameter, diameter), new Rgba(1f, 1f, 1f, 0.3f), anchor);
            UiBuild.Image(image.Owner, "Rim", CircleSprite.Ring(256, 10), Vector2.Zero, new Vector2(diameter, diameter), new Rgba(1f, 1f, 1f, 0.75f)).BlocksPointer = false;
            var label = UiBuild.Label(image.Owner, "Label", "JUMP", diameter * 0.22f, Rgba.White);
            label.Bold = true;
            var button = image.Owner.Add<JumpButton>();
            button.HoverTint = Rgba.White;
            button.PressedTint = new Rgba(0.7f, 0.85f, 1f);
            return button;
        });
}
