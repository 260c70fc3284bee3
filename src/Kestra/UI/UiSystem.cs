using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Time;

namespace Kestra.UI;

/// <summary>
/// The UI's part of the frame, added to a world by its first canvas. In the late phase it routes the
/// pointer (hover, press, drag, release and click) and then, when a backend wants it, rebuilds
/// <see cref="DrawList"/>: canvases in order (SortOrder, then creation; see <see cref="UiLayers"/>), each
/// drawn parents before children and siblings in order. Inactive objects are neither drawn nor hit. An
/// open modal layer or covering view takes every press meant for the canvases below it.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    static Vector2 _screenSize = new(1920f, 1080f);
    static ITextMeasurer _measurer = HeadlessTextMeasurer.Instance;

    readonly List<Canvas> _canvases = new();
    int _nextCanvasIndex;
    UiSelectable? _hovered, _pressed;
    Vector2 _lastPointer = new(float.NaN, float.NaN);

    /// <summary>Window size in pixels; the backend keeps it current (headless: 1920 x 1080).</summary>
    public static Vector2 ScreenSize
    {
        get => _screenSize;
        set => _screenSize = new Vector2(
            float.IsFinite(value.X) && value.X >= 1f ? value.X : 1f,
            float.IsFinite(value.Y) && value.Y >= 1f ? value.Y : 1f);
    }

    /// <summary>Set by the window backend from its font; null restores the headless estimate.</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? HeadlessTextMeasurer.Instance;
    }

    /// <summary>Only a backend that draws needs the list; headless runs skip building it.</summary>
    public static bool DrawListWanted { get; set; }

    /// <summary>The current world's UI system, if it has any canvas yet.</summary>
    public static UiSystem? Current => World.HasCurrent ? World.Current.GetSystem<UiSystem>() : null;

    /// <summary>
    /// The button or toggle named <paramref name="name"/> that a pointer press could reach now (see
    /// <see cref="CanPointerReach"/>), searching every canvas from the top, or null.
    /// </summary>
    public static UiClickable? FindClickable(string name) => Current?.FindClickableIn(name);

    /// <summary>
    /// Whether a press of the pointer could reach <paramref name="element"/> now: it is interactive and some
    /// point of it on screen hit-tests to it, so nothing above takes or blocks the press there (an open
    /// modal layer, a dialog's backdrop, a fade's cover). Pointer routing and scripts decide alike.
    /// </summary>
    public static bool CanReach(UiSelectable? element) => element != null && (Current?.CanPointerReach(element) ?? false);

    /// <summary>Whether the pointer is over something of the UI that takes or blocks presses (or a modal layer is open).</summary>
    public static bool IsPointerOverUi => Current?.IsOverUi(InputState.PointerPosition) ?? false;

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiFocus Focus { get; }

    public UiSystem() => Focus = new UiFocus(this);

    /// <summary>Rebuilt each frame while <see cref="DrawListWanted"/>.</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Registered canvases in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True while a modal-layer canvas has an active child (a dialog is open).</summary>
    public bool IsModalOpen
    {
        get
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                if (!c.IsModalLayer || !c.IsActiveAndEnabled) continue;
                var kids = c.Owner.Transform.Children;
                for (int k = 0; k < kids.Count; k++)
                    if (kids[k].Owner.IsActiveInHierarchy) return true;
            }
            return false;
        }
    }

    /// <summary>The element that has the pointer's press, if any.</summary>
    public UiSelectable? PressedElement => _pressed;
    public UiSelectable? HoveredElement => _hovered;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.CreationIndex = _nextCanvasIndex++;
        _canvases.Add(c);
        SortCanvases();
        // The focus takes its keys right after input is read, before game code sees them.
        if (!_keysHooked) { _keysHooked = true; c.Owner.World.InputFeeders.Add(_ => { SortCanvases(); Focus.HandleKeys(); }); }
    }

    bool _keysHooked;

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void LateFrame()
    {
        SortCanvases();
        RoutePointer();
        Focus.Refresh();
        if (DrawListWanted) BuildDrawList();
    }

    /// <summary>A covering view (a full-screen ad) is worked through the UI while the game is suspended.</summary>
    public bool RunsWhileSuspended => true;

    public void SceneUnloading()
    {
        _hovered = null;
        _pressed = null;
    }

    // ------------------------------------------------------------------ order

    static int Compare(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder ? -1 : 1;
        return a.CreationIndex.CompareTo(b.CreationIndex);
    }

    // Insertion sort: a handful of canvases, usually already in order, and no allocation.
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    // ------------------------------------------------------------------ pointer

    void RoutePointer()
    {
        var pos = InputState.PointerPosition;
        bool pressed = InputState.WasPointerPressed(PointerButton.Left);
        bool released = InputState.WasPointerReleased(PointerButton.Left);
        bool down = InputState.IsPointerDown(PointerButton.Left);
        bool moved = pos != _lastPointer;
        _lastPointer = pos;

        if (_pressed != null && (!_pressed.IsInteractive || (!down && !released))) SetPressed(null);
        if (_hovered != null && !_hovered.IsInteractive) SetHovered(null);
        // Headless and idle, the hover state has nobody to show it to.
        if (!pressed && !released && !down && !moved && !DrawListWanted) return;

        var hit = HitTest(pos, out _);
        SetHovered(hit);
        if (pressed)
        {
            SetPressed(hit);
            if (hit != null) { Focus.Follow(hit); Send(hit, Signal.Down, pos); }
        }
        else if (down && _pressed != null && moved)
        {
            Send(_pressed, Signal.Drag, pos);
        }
        if (released && _pressed != null)
        {
            var p = _pressed;
            SetPressed(null);
            Send(p, Signal.Up, pos);
            if (hit == p && p.IsInteractive) Send(p, Signal.Click, pos);
        }
    }

    enum Signal { Down, Drag, Up, Click }

    static void Send(UiSelectable s, Signal signal, Vector2 pos)
    {
        try
        {
            switch (signal)
            {
                case Signal.Down: s.OnPointerDown(pos); break;
                case Signal.Drag: s.OnPointerDrag(pos); break;
                case Signal.Up: s.OnPointerUp(pos); break;
                default: s.OnPointerClick(pos); break;
            }
        }
        catch (Exception e) { UiFailures.Report(s, e); }
    }

    void SetHovered(UiSelectable? s)
    {
        if (_hovered == s) return;
        var old = _hovered;
        _hovered = s;
        old?.SetPointerState(false, old == _pressed);
        s?.SetPointerState(true, s == _pressed);
    }

    void SetPressed(UiSelectable? s)
    {
        if (_pressed == s) return;
        var old = _pressed;
        _pressed = s;
        old?.SetPointerState(old == _hovered, false);
        s?.SetPointerState(s == _hovered, true);
    }

    internal bool IsOverUi(Vector2 pos)
    {
        HitTest(pos, out bool over);
        return over;
    }

    /// <summary>
    /// The element a press at <paramref name="pos"/> (window pixels) goes to, or null. <paramref name="overUi"/>
    /// tells whether something took or blocked it.
    /// </summary>
    public UiSelectable? HitTest(Vector2 pos, out bool overUi)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var hitObj = HitNode(c.Owner, c.RootFrame, true, pos);
            if (hitObj == null)
            {
                // An open dialog layer or covering view holds the whole screen, not just its card; what
                // lies above it (a clear fade, a tool) still gets its turn first.
                if ((c.Exclusive || c.IsModalLayer) && HasActiveChild(c)) { overUi = true; return null; }
                continue;
            }
            overUi = true;
            // A blocking child (an icon on a button) hands the press to the nearest selectable above it.
            for (var o = hitObj; o != null; o = o == c.Owner ? null : o.Parent)
            {
                var s = FirstSelectable(o);
                if (s != null) return s.Interactable ? s : null;
            }
            return null;
        }
        overUi = false;
        return null;
    }

    static SceneObject? HitNode(SceneObject o, in UiFrame parent, bool isRoot, Vector2 pos)
    {
        if (!o.IsActiveInHierarchy) return null;
        var frame = isRoot ? parent : FrameOf(o, parent);
        var children = o.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Owner;
            if (child.Get<Canvas>() != null) continue;
            var hit = HitNode(child, frame, false, pos);
            if (hit != null) return hit;
        }
        if (!frame.Screen.Contains(pos)) return null;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is UiGraphic { BlocksPointer: true } g && g.IsActiveAndEnabled) return o;
            if (comp is UiSelectable s && s.IsInteractive) return o;
        }
        return null;
    }

    static UiSelectable? FirstSelectable(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiSelectable s && s.IsActiveAndEnabled) return s;
        return null;
    }

    static UiFrame FrameOf(SceneObject o, in UiFrame parent)
    {
        var r = o.Get<UiRect>();
        return r == null ? parent : parent.Child(r, r.OwnScale);
    }

    // ------------------------------------------------------------------ reach

    /// <summary>Points tried across an element, per side: its centre first, then a grid over it.</summary>
    const int ReachGrid = 5;

    /// <inheritdoc cref="CanReach"/>
    public bool CanPointerReach(UiSelectable element)
    {
        if (!element.IsInteractive || element.Owner.World != World.Current) return false;
        var rect = element.Get<UiRect>();
        if (rect == null) return false;
        var box = rect.ScreenRect.Intersect(new UiBox(0, 0, ScreenSize.X, ScreenSize.Y));
        if (box.IsEmpty) return false;
        if (HitTest(box.Center, out _) == element) return true;
        // Partly covered: any uncovered spot will do, as a player would aim for it.
        for (int y = 0; y < ReachGrid; y++)
            for (int x = 0; x < ReachGrid; x++)
            {
                var p = new Vector2(box.X + box.Width * (x + 0.5f) / ReachGrid, box.Y + box.Height * (y + 0.5f) / ReachGrid);
                if (HitTest(p, out _) == element) return true;
            }
        return false;
    }

    // ------------------------------------------------------------------ finding by name

    UiClickable? FindClickableIn(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var found = FindIn(c.Owner, name);
            if (found != null) return found;
            // A script reaches only what a press could: nothing beneath a view that covers everything.
            if (c.Exclusive && HasActiveChild(c)) return null;
        }
        return null;
    }

    static bool HasActiveChild(Canvas c)
    {
        var kids = c.Owner.Transform.Children;
        for (int k = 0; k < kids.Count; k++)
            if (kids[k].Owner.IsActiveInHierarchy) return true;
        return false;
    }

    // Depth first in sibling order; a namesake that cannot be reached leaves the search to the next one.
    UiClickable? FindIn(SceneObject o, string name)
    {
        if (!o.IsActiveInHierarchy) return null;
        if (o.Name == name)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UiClickable k && CanPointerReach(k)) return k;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].Owner, name);
            if (found != null) return found;
        }
        return null;
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Rebuilds <see cref="DrawList"/> now (the late phase does it each frame while wanted).</summary>
    public void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        list.Frame = World.HasCurrent ? GameTime.FrameCount : -1;
        var ringOver = Focus.RingCanvas();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            DrawNode(list, c.Owner, c.RootFrame, true);
            if (c == ringOver) Focus.EmitRing(list, c);
        }
    }

    static void DrawNode(UiDrawList list, SceneObject o, in UiFrame parent, bool isRoot)
    {
        if (!o.IsActiveInHierarchy) return;
        var frame = isRoot ? parent : FrameOf(o, parent);
        var comps = o.Components;
        UiBox screen = default;
        bool haveScreen = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            if (!haveScreen) { screen = frame.Screen; haveScreen = true; }
            try { g.Emit(list, frame, screen); }
            catch (Exception e) { UiFailures.Report(g, e); }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.Get<Canvas>() != null) continue; // drawn in its own turn
            DrawNode(list, child, frame, false);
        }
    }
}
