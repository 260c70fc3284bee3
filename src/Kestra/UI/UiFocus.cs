using Kestra.Core;
using Kestra.Input;

namespace Kestra.UI;

/// <summary>
/// The keyboard and gamepad side of the UI, one for every screen: one element has the focus, and only an
/// element a pointer press could reach now is ever focused, so the focus stays inside the topmost open
/// dialogue or covering view by the same rule that routes presses. Right after input is read each frame:
/// Tab, the arrows and the d-pad move the focus in reading order (rows top to bottom, each left to right;
/// Shift+Tab, Up, Left go back; both ends wrap), Left/Right move a focused slider instead, Enter, Space
/// and the pad's south button press the focused control, and Escape or the pad's east button press the
/// reachable control marked <see cref="UiSelectable.PressedByBack"/>. A key the focus used is consumed for
/// the rest of the frame. A pointer press moves the focus to what it pressed. When the focused element
/// goes (its dialogue closed) or is covered (a dialogue opened over it), the focus moves to the one marked
/// <see cref="UiSelectable.FocusFirst"/>, else the first in reading order; an element that was covered
/// gets it back once it can be reached again. The ring is drawn only while the latest input came from
/// keys or a pad.
/// </summary>
public sealed class UiFocus
{
    /// <summary>The ring's two bands: one of them stands out by 3:1 or more against any colour behind it.</summary>
    public static readonly Rgba RingLight = new(1f, 0.86f, 0.25f);
    public static readonly Rgba RingDark = new(0.06f, 0.06f, 0.09f);

    /// <summary>Band widths in reference units (1920 x 1080), scaled with the canvas.</summary>
    const float LightBand = 5f, DarkBand = 3f, Gap = 4f;

    /// <summary>Slider steps per range for Left/Right.</summary>
    const int SliderSteps = 10;

    const int MemoryLength = 8;

    /// <summary>
    /// Marks by object name, set by the game for controls built by code it does not own (an SDK's close
    /// button, the system's alert buttons); the element's own properties count as well.
    /// </summary>
    public static readonly HashSet<string> BackNames = new(StringComparer.Ordinal);
    public static readonly HashSet<string> FirstNames = new(StringComparer.Ordinal);
    public static readonly HashSet<string> UnfocusableNames = new(StringComparer.Ordinal);

    readonly UiSystem _ui;
    readonly List<UiSelectable> _candidates = new();
    readonly List<UiSelectable> _covered = new();
    readonly List<(UiSelectable Element, UiBox Box, int Row)> _order = new();
    UiSelectable? _focused;

    internal UiFocus(UiSystem ui) => _ui = ui;

    /// <summary>The focused element, or null (nothing could be reached, or nothing was focused yet).</summary>
    public UiSelectable? Focused => _focused;

    /// <summary>Whether the ring shows: something is focused and the latest input was not the pointer's.</summary>
    public bool RingVisible => _focused != null && InputState.LastDevice != InputDevice.Pointer;

    /// <summary>Focuses <paramref name="element"/> if it can take the focus now; answers whether it did.</summary>
    public bool Set(UiSelectable? element)
    {
        if (element == null) { _focused = null; return true; }
        if (!CanFocus(element)) return false;
        _focused = element;
        return true;
    }

    internal static bool IsFocusable(UiSelectable s) =>
        s.Focusable && !UnfocusableNames.Contains(s.Owner.Name) && s.IsInteractive;

    static bool IsBack(UiSelectable s) => s.PressedByBack || BackNames.Contains(s.Owner.Name);
    static bool IsFirst(UiSelectable s) => s.FocusFirst || FirstNames.Contains(s.Owner.Name);

    bool CanFocus(UiSelectable s) => s.Owner != null && s.Owner.IsLive && IsFocusable(s) && _ui.CanPointerReach(s);

    /// <summary>A pointer press on <paramref name="hit"/>: the focus follows it.</summary>
    internal void Follow(UiSelectable hit)
    {
        if (IsFocusable(hit)) _focused = hit;
    }

    /// <summary>The elements the focus can move between now, in reading order.</summary>
    public IReadOnlyList<UiSelectable> Candidates()
    {
        Collect();
        return _candidates;
    }

    /// <summary>Keeps the focus on something reachable (late phase, before drawing; and before the keys).</summary>
    internal void Refresh()
    {
        if (_focused != null && CanFocus(_focused)) return;
        if (_focused != null)
        {
            // Covered rather than gone: it gets the focus back when what covers it closes.
            if (_focused.Owner != null && _focused.Owner.IsLive && IsFocusable(_focused)) Remember(_focused);
            _focused = null;
        }
        // Only keys and pads need a focus waiting; the pointer's own presses set it.
        if (InputState.LastDevice != InputDevice.Pointer) _focused = PickDefault();
    }

    /// <summary>The input phase's part: moves, presses and goes back with the keys and the pad.</summary>
    internal void HandleKeys()
    {
        bool shift = InputState.IsKeyDown(Key.LeftShift) || InputState.IsKeyDown(Key.RightShift);
        bool alt = InputState.IsKeyDown(Key.LeftAlt) || InputState.IsKeyDown(Key.RightAlt);
        bool tab = InputState.WasKeyPressed(Key.Tab);
        int move = 0;
        Key? key = null;
        GamepadControl? pad = null;
        if (tab) { move = shift ? -1 : 1; key = Key.Tab; }
        else if (Pressed(Key.Down, GamepadControl.DpadDown, ref key, ref pad)) move = 1;
        else if (Pressed(Key.Up, GamepadControl.DpadUp, ref key, ref pad)) move = -1;
        else if (Pressed(Key.Right, GamepadControl.DpadRight, ref key, ref pad)) move = 2;
        else if (Pressed(Key.Left, GamepadControl.DpadLeft, ref key, ref pad)) move = -2;

        bool submit = false;
        if (!alt && InputState.WasKeyPressed(Key.Enter)) { submit = true; key = Key.Enter; }
        else if (InputState.WasKeyPressed(Key.Space)) { submit = true; key = Key.Space; }
        else if (InputState.WasGamepadPressed(GamepadControl.South)) { submit = true; pad = GamepadControl.South; }

        bool back = false;
        if (InputState.WasKeyPressed(Key.Escape)) { back = true; key = Key.Escape; }
        else if (InputState.WasGamepadPressed(GamepadControl.East)) { back = true; pad = GamepadControl.East; }

        if (move == 0 && !submit && !back) return;

        if (back)
        {
            Collect();
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (!IsBack(_candidates[i]) || _candidates[i] is not UiClickable c) continue;
                _focused = c;
                Consume(key, pad);
                c.Click();
                return;
            }
            return;
        }

        // A focus whose element has gone since still counts as shown: the key acts on its successor.
        bool hadFocus = _focused != null && (InputState.LastDevice != InputDevice.Pointer || CanFocus(_focused));
        Refresh();
        if (_focused == null) return;

        if (submit)
        {
            Consume(key, pad);
            if (_focused is UiClickable clickable) clickable.Click();
            return;
        }

        Consume(key, pad);
        // The first key after the pointer only shows where the focus is.
        if (!hadFocus) return;
        if (_focused is UiSlider slider && (move == 2 || move == -2))
        {
            float step = slider.WholeNumbers ? 1f : (slider.Max - slider.Min) / SliderSteps;
            slider.SetValueAsDrag(slider.Value + (move > 0 ? step : -step));
            return;
        }
        Collect();
        int at = _candidates.IndexOf(_focused);
        if (_candidates.Count == 0) return;
        int dir = move > 0 ? 1 : -1;
        int next = at < 0 ? 0 : (at + dir + _candidates.Count) % _candidates.Count;
        _focused = _candidates[next];
    }

    static bool Pressed(Key k, GamepadControl p, ref Key? key, ref GamepadControl? pad)
    {
        if (InputState.WasKeyPressed(k)) { key = k; return true; }
        if (InputState.WasGamepadPressed(p)) { pad = p; return true; }
        return false;
    }

    static void Consume(Key? key, GamepadControl? pad)
    {
        if (key is { } k) InputState.Consume(k);
        if (pad is { } p) InputState.Consume(p);
    }

    void Remember(UiSelectable s)
    {
        _covered.Remove(s);
        _covered.Add(s);
        if (_covered.Count > MemoryLength) _covered.RemoveAt(0);
    }

    UiSelectable? PickDefault()
    {
        Collect();
        if (_candidates.Count == 0) return null;
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var s = _covered[i];
            if (s.Owner == null || !s.Owner.IsLive || !s.Owner.IsActiveInHierarchy) { _covered.RemoveAt(i); continue; }
            if (_candidates.Contains(s)) { _covered.RemoveAt(i); return s; }
        }
        for (int i = 0; i < _candidates.Count; i++)
            if (IsFirst(_candidates[i])) return _candidates[i];
        return _candidates[0];
    }

    // ------------------------------------------------------------------ reading order

    void Collect()
    {
        _candidates.Clear();
        _order.Clear();
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Owner, true);
            // Nothing beneath an open dialogue layer or covering view can be reached.
            if ((c.Exclusive || c.IsModalLayer) && HasActiveChild(c)) break;
        }
        if (_order.Count == 0) return;
        _order.Sort(static (a, b) => a.Box.Center.Y != b.Box.Center.Y ? a.Box.Center.Y.CompareTo(b.Box.Center.Y) : a.Box.X.CompareTo(b.Box.X));
        // A row is what lies level with its first element (centres within half its height).
        int row = 0;
        float rowY = _order[0].Box.Center.Y, rowHalf = _order[0].Box.Height * 0.5f;
        for (int i = 0; i < _order.Count; i++)
        {
            var e = _order[i];
            if (e.Box.Center.Y - rowY > rowHalf) { row++; rowY = e.Box.Center.Y; rowHalf = e.Box.Height * 0.5f; }
            _order[i] = e with { Row = row };
        }
        _order.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Box.X != b.Box.X ? a.Box.X.CompareTo(b.Box.X) : a.Box.Y.CompareTo(b.Box.Y));
        for (int i = 0; i < _order.Count; i++) _candidates.Add(_order[i].Element);
    }

    static bool HasActiveChild(Canvas c)
    {
        var kids = c.Owner.Transform.Children;
        for (int k = 0; k < kids.Count; k++)
            if (kids[k].Owner.IsActiveInHierarchy) return true;
        return false;
    }

    void Walk(SceneObject o, bool isRoot)
    {
        if (!o.IsActiveInHierarchy) return;
        if (!isRoot && o.Get<Canvas>() != null) return; // its own turn
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiSelectable s || !IsFocusable(s)) continue;
            if (!_ui.CanPointerReach(s)) continue;
            var rect = s.Get<UiRect>();
            if (rect == null) continue;
            _order.Add((s, rect.ScreenRect, 0));
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, false);
    }

    // ------------------------------------------------------------------ ring

    /// <summary>The canvas whose drawing the ring follows (the focused element's), or null when no ring shows.</summary>
    internal Canvas? RingCanvas()
    {
        if (!RingVisible) return null;
        for (var o = _focused!.Owner; o != null; o = o.Parent)
        {
            var c = o.Get<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A dark band outside a light one outside a dark one, around the focused element.</summary>
    internal void EmitRing(UiDrawList list, Canvas canvas)
    {
        var rect = _focused?.Get<UiRect>();
        if (rect == null) return;
        float s = canvas.Scale;
        var box = rect.ScreenRect;
        float gap = MathF.Max(1f, Gap * s), light = MathF.Max(2f, LightBand * s), dark = MathF.Max(1f, DarkBand * s);
        var inner = Grow(box, gap);
        Frame(list, inner, dark, RingDark);
        var mid = Grow(inner, dark);
        Frame(list, mid, light, RingLight);
        Frame(list, Grow(mid, light), dark, RingDark);
    }

    static UiBox Grow(UiBox b, float by) => new(b.X - by, b.Y - by, b.Width + 2 * by, b.Height + 2 * by);

    // Four strips lying just outside the box.
    static void Frame(UiDrawList list, UiBox b, float w, Rgba colour)
    {
        list.AddRect(new UiBox(b.X - w, b.Y - w, b.Width + 2 * w, w), colour);
        list.AddRect(new UiBox(b.X - w, b.YMax, b.Width + 2 * w, w), colour);
        list.AddRect(new UiBox(b.X - w, b.Y, w, b.Height), colour);
        list.AddRect(new UiBox(b.XMax, b.Y, w, b.Height), colour);
    }
}
