using System.Numerics;
using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// An element the pointer can work: buttons, toggles, sliders, or a control of your own (override the
/// pointer hooks). The UI system sends a press to the topmost interactable element under the pointer;
/// the element then gets drags while the pointer is held and a click when it is released over it again.
/// Hover, pressed and disabled tints go on <see cref="TargetGraphic"/>.
/// </summary>
public abstract class UiSelectable : Component
{
    bool _interactable = true;
    UiGraphic? _target;
    bool _targetSet;
    Rgba _normal = Rgba.White, _hover = new(0.96f, 0.96f, 0.96f), _pressed = new(0.78f, 0.78f, 0.78f),
        _disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; RefreshTint(); }
    }

    /// <summary>Enabled, on an active object, and interactable: only then does it react.</summary>
    public bool IsInteractive => _interactable && IsActiveAndEnabled;

    /// <summary>Where the state tints go; the image on the same object unless set.</summary>
    public UiGraphic? TargetGraphic
    {
        get => _targetSet ? _target : Owner?.Get<UiImage>();
        set
        {
            var old = TargetGraphic;
            if (old != null && old != value) old.StateTint = Rgba.White;
            _target = value;
            _targetSet = true;
            RefreshTint();
        }
    }

    public Rgba NormalTint { get => _normal; set { _normal = value; RefreshTint(); } }
    public Rgba HoverTint { get => _hover; set { _hover = value; RefreshTint(); } }
    public Rgba PressedTint { get => _pressed; set { _pressed = value; RefreshTint(); } }
    public Rgba DisabledTint { get => _disabled; set { _disabled = value; RefreshTint(); } }

    /// <summary>Whether keys and pads can move the focus here (the on-screen joystick cannot be worked so).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Takes the focus when its screen or dialogue gets it (a dialogue's safe answer).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Escape and the pad's east button press it while it can be reached (a dialogue's close or back).</summary>
    public bool PressedByBack { get; set; }

    /// <summary>Whether it has the keyboard and gamepad focus (see <see cref="UiFocus"/>).</summary>
    public bool IsFocused => UiSystem.Current?.Focus.Focused == this;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    internal void SetPointerState(bool hovered, bool pressed)
    {
        if (IsHovered == hovered && IsPressed == pressed) return;
        IsHovered = hovered;
        IsPressed = pressed;
        RefreshTint();
    }

    /// <summary>The tint its state calls for now.</summary>
    public Rgba CurrentTint =>
        !_interactable ? _disabled
        : IsPressed && IsHovered ? _pressed
        : IsHovered || IsPressed ? _hover
        : _normal;

    protected void RefreshTint()
    {
        var g = TargetGraphic;
        if (g != null) g.StateTint = CurrentTint;
    }

    protected internal virtual void OnPointerDown(Vector2 screenPosition) { }
    protected internal virtual void OnPointerDrag(Vector2 screenPosition) { }
    protected internal virtual void OnPointerUp(Vector2 screenPosition) { }

    /// <summary>Released over the element that got the press.</summary>
    protected internal virtual void OnPointerClick(Vector2 screenPosition) { }

    protected internal override void OnEnabled() => RefreshTint();

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        RefreshTint();
    }
}
