using System.Numerics;

namespace Kestra.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> picked by dragging along the slider's
/// rectangle (or <see cref="TrackRect"/>). The value is always clamped, and rounded with
/// <see cref="WholeNumbers"/>. <see cref="Changed"/> fires only when the value actually changes, whether a
/// drag, <see cref="SetValueAsDrag"/>, the <see cref="Value"/> setter or a new range changed it;
/// <see cref="SetValueWithoutNotify"/> moves it silently (for loading saved settings into a screen).
/// </summary>
public sealed class UiSlider : UiSelectable
{
    float _min, _max = 1f, _value;
    bool _whole;
    SliderDirection _direction;
    UiRect? _fill, _handle;

    public UiSlider() { Changed = new UiEvent<float>(this); }

    public UiEvent<float> Changed { get; }

    public float Min { get => _min; set { if (!float.IsFinite(value)) return; _min = value; Set(_value, true); } }
    public float Max { get => _max; set { if (!float.IsFinite(value)) return; _max = value; Set(_value, true); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set { if (float.IsFinite(value)) Set(_min + (_max - _min) * Math.Clamp(value, 0f, 1f), true); }
    }

    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>Stretched along the slider's axis up to the value.</summary>
    public UiRect? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>Placed on the slider's axis at the value.</summary>
    public UiRect? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    /// <summary>The rectangle the pointer's position maps onto; the slider's own rectangle when null.</summary>
    public UiRect? TrackRect { get; set; }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    /// <summary>
    /// Sets the value as a drag to it would (listeners fire on a change); refused, answering false, while
    /// the slider is not active and interactable.
    /// </summary>
    public bool SetValueAsDrag(float value)
    {
        if (!IsInteractive) return false;
        Set(value, true);
        return true;
    }

    void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        if (_whole)
        {
            float wlo = MathF.Ceiling(lo), whi = MathF.Floor(hi);
            v = wlo <= whi ? Math.Clamp(MathF.Round(v), wlo, whi) : lo;
        }
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) Changed.Invoke(v);
    }

    protected internal override void OnWake() => UpdateVisuals();

    protected internal override void OnPointerDown(Vector2 screenPosition) => DragTo(screenPosition);
    protected internal override void OnPointerDrag(Vector2 screenPosition) => DragTo(screenPosition);

    void DragTo(Vector2 p)
    {
        var track = (TrackRect ?? Get<UiRect>())?.ScreenRect;
        if (track is not { } r || r.IsEmpty) return;
        float t = _direction switch
        {
            SliderDirection.RightToLeft => (r.XMax - p.X) / r.Width,
            SliderDirection.BottomToTop => (r.YMax - p.Y) / r.Height,
            SliderDirection.TopToBottom => (p.Y - r.Y) / r.Height,
            _ => (p.X - r.X) / r.Width,
        };
        float value = _min + (_max - _min) * Math.Clamp(t, 0f, 1f);
        if (PointerDeferral.Slide is { } defer) defer(this, value);
        else Set(value, true);
    }

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Canvas units grow upwards, so top-to-bottom is the reversed vertical case.
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (_fill != null)
        {
            float a = reversed ? 1f - t : 0f, b = reversed ? 1f : t;
            _fill.AnchorMin = vertical ? _fill.AnchorMin with { Y = a } : _fill.AnchorMin with { X = a };
            _fill.AnchorMax = vertical ? _fill.AnchorMax with { Y = b } : _fill.AnchorMax with { X = b };
        }
        if (_handle != null)
        {
            float at = reversed ? 1f - t : t;
            _handle.AnchorMin = vertical ? _handle.AnchorMin with { Y = at } : _handle.AnchorMin with { X = at };
            _handle.AnchorMax = vertical ? _handle.AnchorMax with { Y = at } : _handle.AnchorMax with { X = at };
        }
    }
}
