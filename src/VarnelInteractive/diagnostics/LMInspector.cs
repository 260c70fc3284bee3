using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The ad inspector: F4 opens it above the game, its dialogues and the ads; F4 or Escape closes it. While
/// open it holds the game at the pause time scale with the music paused, as the kit's dialogues do, and
/// takes every press. It only reads the layers' views; the one thing it does to them is a forced show
/// from the Networks page. Closed, it is nothing but two key tests a frame: its view is built on opening
/// and destroyed on closing.
/// </summary>
public sealed class LMInspector : IWorldSystem
{
    public const string RootName = "AdInspector";
    public const string CloseButton = "InspectorClose";
    public const string ExportButton = "InspectorExport";
    public const string UpButton = "InspectorUp";
    public const string DownButton = "InspectorDown";
    public const string TopButton = "InspectorTop";
    public const string ForceNetworkButton = "InspectorForceNetwork";
    public const string ForceKindButton = "InspectorForceKind";
    public const string ForcePlacementButton = "InspectorForcePlacement";
    public const string ForceShowButton = "InspectorForceShow";
    public const string StatusName = "InspectorStatus";

    /// <summary>Above the full-screen ads and the fade, so it can be read while one is up.</summary>
    public const int SortOrder = UiLayers.Tools;
    // Rows of a page on screen: 24 in a landscape window, more where a portrait window has the height.
    const int MinRows = 24, MaxRows = 60;
    const float RowHeight = 30f;
    // Tall enough for a 48-pixel press at the smallest scale the canvas takes (a 1280 x 720 window).
    const float ButtonHeight = 76f;
    const double RefreshSeconds = 0.5;

    static readonly AdTypes[] ForceKinds = { AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.REWARDED, AdTypes.NATIVE };

    SceneObject? _root;
    readonly UiText?[] _rows = new UiText?[MaxRows];
    int _rowCount = MinRows;
    UiText? _title, _status;
    SceneObject? _forcePanel;
    readonly Dictionary<LMInspectorPage, UiButton> _tabs = new();
    List<string> _lines = new();
    int _scroll;
    double _refreshAt;
    float _scaleBefore, _scaleSet;
    bool _pausedMusic;
    LMNetwork _forceNetwork = LMNetworkTable.Rows[0].Network;
    int _forceKind = 1;
    PlacementNames _forcePlacement = PlacementNames.MainMenu;

    public bool RunsWhileSuspended => true;

    public bool IsOpen => SceneObject.Live(_root);

    public LMInspectorPage Page { get; private set; } = LMInspectorPage.Requests;

    /// <summary>The lines the current page shows, markup included (tests).</summary>
    public IReadOnlyList<string> PageLines => _lines;

    /// <summary>Where the last export button press wrote to, if it did.</summary>
    public string? LastExport { get; private set; }

    public static string ButtonName(LMInspectorPage page) => "Inspector" + page;

    /// <summary>Writes what the pages would show now to the file (the run-end export); false when it could not.</summary>
    public static bool ExportNow(string path) => LMInspectorExport.WriteFile(LMInspectorSnapshot.Take(), path);

    /// <summary>The current world's inspector, if the app registered it (it joins the mediation core's world).</summary>
    public static LMInspector? Current => World.HasCurrent ? World.Current.GetSystem<LMInspector>() : null;

    /// <summary>True while the inspector is open: the game's own keys (Escape, F2) must leave it alone.</summary>
    public static bool HoldsKeys => Current?.IsOpen ?? false;

    public void LateFrame()
    {
        if (InputState.WasKeyPressed(Key.F4))
        {
            if (IsOpen) Close(); else Open();
            return;
        }
        if (!IsOpen) return;
        if (InputState.WasKeyPressed(Key.Escape)) { Close(); return; }
        float wheel = InputState.Wheel;
        if (wheel != 0) Scroll(wheel > 0 ? -3 : 3);
        if (GameTime.RealSinceStart >= _refreshAt) Refresh();
    }

    public void SceneUnloading() { }

    // ------------------------------------------------------------------ open and close

    public void Open()
    {
        if (IsOpen || !World.HasCurrent) return;
        // Held like the kit's dialogues hold it; a slower scale already in force (another dialogue) stays.
        _scaleBefore = GameTime.Scale;
        _scaleSet = Math.Min(_scaleBefore, ORVSettings.GetPauseTimeScale());
        GameTime.Scale = _scaleSet;
        var music = ORV_SFXController.Instance?.BGAudioSource;
        _pausedMusic = music != null && music.IsLive && music.IsPlaying;
        if (_pausedMusic) ORV_SFXController.Instance!.PauseMusicLoop();
        _root = Build();
        Refresh();
        Log.Info("Ad inspector opened on " + Page);
    }

    public void Close()
    {
        if (!IsOpen) return;
        // Hidden at once so its buttons can no longer be found; destroyed at the frame's end.
        _root!.SetActive(false);
        SceneObject.Destroy(_root);
        _root = null;
        _tabs.Clear();
        _forcePanel = null;
        // Someone else changed the scale meanwhile (a dialogue closed behind us): theirs stands.
        if (GameTime.Scale == _scaleSet) GameTime.Scale = _scaleBefore;
        if (_pausedMusic) ORV_SFXController.Instance?.ResumMusicLoop();
        _pausedMusic = false;
        Log.Info("Ad inspector closed");
    }

    public void Show(LMInspectorPage page)
    {
        Page = page;
        _scroll = 0;
        Refresh();
    }

    void Scroll(int by)
    {
        int max = Math.Max(0, _lines.Count - _rowCount);
        _scroll = Math.Clamp(_scroll + by, 0, max);
        Draw();
    }

    void Refresh()
    {
        _refreshAt = GameTime.RealSinceStart + RefreshSeconds;
        if (!IsOpen) return;
        _lines = LMInspectorPages.Lines(LMInspectorSnapshot.Take(), Page);
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, _lines.Count - _rowCount));
        Draw();
    }

    void Draw()
    {
        if (!IsOpen) return;
        for (int i = 0; i < _rowCount; i++)
        {
            var row = _rows[i];
            if (row != null) row.Text = _scroll + i < _lines.Count ? _lines[_scroll + i] : "";
        }
        if (_title != null)
        {
            string range = _lines.Count <= _rowCount ? "" : "   lines " + (_scroll + 1).ToString(CultureInfo.InvariantCulture) + "-"
                + Math.Min(_lines.Count, _scroll + _rowCount).ToString(CultureInfo.InvariantCulture) + " of " + _lines.Count.ToString(CultureInfo.InvariantCulture);
            _title.Text = "AD INSPECTOR  -  " + LMInspectorPages.Title(Page) + range;
        }
        foreach (var (page, button) in _tabs)
            if (button.Owner.Get<UiImage>() is { } image) image.Color = page == Page ? new Rgba(0.25f, 0.45f, 0.75f) : new Rgba(0.22f, 0.24f, 0.30f);
        _forcePanel?.SetActive(Page == LMInspectorPage.Networks);
        if (_forcePanel != null) ForceLabels();
    }

    // ------------------------------------------------------------------ buttons

    void Export()
    {
        string name = "inspector-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
        string path = Path.Combine(AppInfo.DataFolder, name);
        bool ok = LMInspectorExport.WriteFile(LMInspectorSnapshot.Take(), path);
        if (ok) LastExport = path;
        SetStatus(ok ? "Exported to " + path : "The export could not be written (see the log).");
    }

    void ForceShow()
    {
        var core = Lumora.Instance;
        var kind = ForceKinds[_forceKind];
        if (core == null || !core.IsLive || !core.IsInitialized)
        {
            SetStatus("The mediation layer has not started: nothing can be forced yet.");
            return;
        }
        // The ad must be seen: the inspector steps aside first (and lets the game go as it was).
        Close();
        core.ForceShow(_forceNetwork, kind, _forcePlacement);
    }

    void SetStatus(string text)
    {
        if (_status != null) _status.Text = LMInspectorPages.Esc(text);
    }

    void ForceLabels()
    {
        Label(ForceNetworkButton, "Network: " + LMNetworkTable.NameOf(_forceNetwork));
        Label(ForceKindButton, "Kind: " + ForceKinds[_forceKind]);
        Label(ForcePlacementButton, "Placement: " + _forcePlacement);
    }

    void Label(string button, string text)
    {
        var label = _forcePanel?.Transform.Find(button + "/Label")?.Owner.Get<UiText>();
        if (label != null) label.Text = text;
    }

    static LMNetwork NextNetwork(LMNetwork value)
    {
        var rows = LMNetworkTable.Rows;
        int i = 0;
        while (i < rows.Count && rows[i].Network != value) i++;
        return rows[i >= rows.Count ? 0 : (i + 1) % rows.Count].Network;
    }

    static T Next<T>(T value) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        return all[(i + 1) % all.Length];
    }

    // ------------------------------------------------------------------ view

    SceneObject Build() => World.Current.Build(() =>
    {
        var root = new SceneObject(RootName);
        var canvas = root.Add<Canvas>();
        canvas.IsModalLayer = true;
        canvas.Exclusive = true;
        canvas.SortOrder = SortOrder;
        root.KeepAcrossSceneLoads();
        // Sized by the window's shorter side, so a portrait window keeps readable rows; the header and the
        // forced-show controls then wrap into more rows of the narrower canvas.
        canvas.ScaleMode = CanvasScaleMode.FitTurned;
        float width = canvas.Size.X;
        bool narrow = width < 1700f;
        var back = UiBuild.Panel(root, "InspectorBackdrop", Vector2.Zero, Vector2.One, new Rgba(0.06f, 0.07f, 0.09f, 0.985f));

        _title = UiBuild.Label(back, "InspectorTitle", "", 34f, new Rgba(1f, 1f, 1f), TextAlignment.TopLeft, new Vector2(0f, 1f), new Vector2(1f, 1f));
        if (narrow) Place(_title.Owner, new Vector2(30f, -150f), new Vector2(-30f, -100f));
        else Place(_title.Owner, new Vector2(30f, -64f), new Vector2(-720f, -14f));
        _title.RichText = false;
        _title.Bold = true;
        _title.Wrap = false;
        _title.ClipToRect = true;
        var hint = UiBuild.Label(back, "InspectorHint", "F4 or Escape closes", 24f, new Rgba(0.66f, 0.69f, 0.74f), TextAlignment.TopRight, new Vector2(0f, 1f), new Vector2(1f, 1f));
        Place(hint.Owner, new Vector2(30f, -58f), new Vector2(-440f, -20f));
        hint.RichText = false;
        var close = Button(back, CloseButton, "Close", new Vector2(-30f, -12f), new Vector2(150f, ButtonHeight), new Vector2(1f, 1f));
        close.Clicked.Add(Close);

        var tabs = new Flow(30f, narrow ? -162f : -100f, width - 30f, -(ButtonHeight + 12f), 30f, 12f);
        foreach (var page in Enum.GetValues<LMInspectorPage>())
        {
            string text = LMInspectorPages.Title(page);
            float w = 50f + text.Length * 15f;
            // Placed by their top-left corners (the pivot follows the anchor).
            var tab = Button(back, ButtonName(page), text, tabs.Next(w), new Vector2(w, ButtonHeight), new Vector2(0f, 1f));
            var p = page;
            tab.Clicked.Add(() => Show(p));
            _tabs[page] = tab;
        }
        var export = Button(back, ExportButton, "Export JSON", new Vector2(-200f, -12f), new Vector2(220f, ButtonHeight), new Vector2(1f, 1f));
        export.Clicked.Add(Export);

        float rowsTop = tabs.Y - ButtonHeight - 14f;
        var up = Button(back, UpButton, "Up", new Vector2(-24f, rowsTop - 10f), new Vector2(110f, 80f), new Vector2(1f, 1f));
        up.Clicked.Add(() => Scroll(-(_rowCount - 2)));
        var top2 = Button(back, TopButton, "Top", new Vector2(-24f, rowsTop - 100f), new Vector2(110f, 80f), new Vector2(1f, 1f));
        top2.Clicked.Add(() => { _scroll = 0; Draw(); });
        var down = Button(back, DownButton, "Down", new Vector2(-24f, rowsTop - 190f), new Vector2(110f, 80f), new Vector2(1f, 1f));
        down.Clicked.Add(() => Scroll(_rowCount - 2));

        // The Networks page's forced show: one kind of one network at one placement, past its sequence.
        // Laid out from its top row down, then lifted to sit above the status line.
        var force = UiBuild.Group(back, "InspectorForce", new Vector2(0f, 0f), new Vector2(1f, 0f));
        var flow = new Flow(280f, 0f, width - 30f, -(ButtonHeight + 10f), 30f, 20f);
        var at = new List<(SceneObject Item, Vector2 Position)>();
        var fn = Button(force, ForceNetworkButton, "Network", Vector2.Zero, new Vector2(360f, ButtonHeight), new Vector2(0f, 0f));
        at.Add((fn.Owner, flow.Next(360f)));
        fn.Clicked.Add(() => { _forceNetwork = NextNetwork(_forceNetwork); ForceLabels(); });
        var fk = Button(force, ForceKindButton, "Kind", Vector2.Zero, new Vector2(340f, ButtonHeight), new Vector2(0f, 0f));
        at.Add((fk.Owner, flow.Next(340f)));
        fk.Clicked.Add(() => { _forceKind = (_forceKind + 1) % ForceKinds.Length; ForceLabels(); });
        var fp = Button(force, ForcePlacementButton, "Placement", Vector2.Zero, new Vector2(440f, ButtonHeight), new Vector2(0f, 0f));
        at.Add((fp.Owner, flow.Next(440f)));
        fp.Clicked.Add(() => { _forcePlacement = Next(_forcePlacement); ForceLabels(); });
        var show = Button(force, ForceShowButton, "Show it", Vector2.Zero, new Vector2(200f, ButtonHeight), new Vector2(0f, 0f), new Rgba(0.55f, 0.35f, 0.1f));
        at.Add((show.Owner, flow.Next(200f)));
        show.Clicked.Add(ForceShow);
        float height = -flow.Y + ButtonHeight;
        var fr = force.Get<UiRect>()!;
        fr.OffsetMin = new Vector2(0f, 76f);
        fr.OffsetMax = new Vector2(0f, 76f + height);
        // Button positions are their bottom-left corners from the panel's bottom edge.
        foreach (var (item, position) in at) item.Get<UiRect>()!.AnchoredPosition = new Vector2(position.X, height + position.Y - ButtonHeight);
        var forceTitle = UiBuild.Label(force, "InspectorForceTitle", "Force a network:", 26f, new Rgba(1f, 0.85f, 0.3f), TextAlignment.Left, new Vector2(0f, 1f), new Vector2(0f, 1f));
        Place(forceTitle.Owner, new Vector2(30f, -ButtonHeight), new Vector2(260f, 0f));
        forceTitle.RichText = false;
        _forcePanel = force;

        // As many rows as fit above the forced show and the status line, at least the landscape's.
        _rowCount = Math.Clamp((int)((canvas.Size.Y + rowsTop - fr.OffsetMax.Y - 10f) / RowHeight), MinRows, MaxRows);
        Array.Clear(_rows);
        for (int i = 0; i < _rowCount; i++)
        {
            var row = UiBuild.Label(back, "Line" + i.ToString(CultureInfo.InvariantCulture), "", 25f, new Rgba(0.93f, 0.94f, 0.96f), TextAlignment.TopLeft, new Vector2(0f, 1f), new Vector2(1f, 1f));
            float top = rowsTop - i * RowHeight;
            // Rows stop short of the scroll buttons at the right.
            Place(row.Owner, new Vector2(30f, top - RowHeight), new Vector2(-140f, top));
            row.Wrap = false;
            row.ClipToRect = true;
            _rows[i] = row;
        }

        _status = UiBuild.Label(back, StatusName, "", 24f, new Rgba(0.66f, 0.69f, 0.74f), TextAlignment.Left, new Vector2(0f, 0f), new Vector2(1f, 0f));
        Place(_status.Owner, new Vector2(30f, 14f), new Vector2(-30f, 60f));
        _status.RichText = false;
        _status.Wrap = false;
        return root;
    });

    static UiButton Button(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Vector2 anchor, Rgba? colour = null)
    {
        var b = UiBuild.Button(parent, name, text, position, size, anchor, colour ?? new Rgba(0.22f, 0.24f, 0.30f), 26f);
        if (b.Owner.Transform.Find("Label")?.Owner.Get<UiText>() is { } label)
        {
            label.Color = new Rgba(1f, 1f, 1f);
            label.RichText = false;
        }
        return b;
    }

    /// <summary>Places items of a row left to right and starts a new row below when one would pass the right edge.</summary>
    sealed class Flow(float left, float top, float right, float step, float start, float gap)
    {
        float _x = left;

        /// <summary>The current row's top (canvas units from the top edge, negative downwards).</summary>
        public float Y { get; private set; } = top;

        public Vector2 Next(float width)
        {
            if (_x > start && _x + width > right)
            {
                _x = start;
                Y += step;
            }
            var at = new Vector2(_x, Y);
            _x += width + gap;
            return at;
        }
    }

    static void Place(SceneObject o, Vector2 offsetMin, Vector2 offsetMax)
    {
        var r = o.Get<UiRect>()!;
        r.OffsetMin = offsetMin;
        r.OffsetMax = offsetMax;
    }
}
