/*
 * Checks how UiFocus moves, presses and shows the keyboard and gamepad focus, using a UiWorld
 * driven frame by frame. Tap queues input changes through Hold, and ApplyPending puts them into
 * InputState during the input phase of the next frame, where real devices would. Tests build
 * buttons, sliders and dialogues, tap controls and then read the focused element, the recorded
 * clicks or the draw list. The name sets in UiFocus are static, so a test that adds a name takes
 * it out again in a finally block. The last part measures the colour contrast of the focus ring.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class FocusTests
{
    static readonly Vector2 Small = new(200, 80);

    /// <summary>
    /// Holds a key (or pad control) for one frame and lets it go the next, as a tap would; held in the
    /// input phase after the frame's edge detection, where a backend or a script holds them.
    /// </summary>
    static void Tap(UiWorld ui, string control, bool shift = false)
    {
        Hold(ui, control, shift, true);
        ui.Frame();
        // The release needs a frame of its own; without it the control would still be down at the
        // next Tap and give no new press.
        Hold(ui, control, shift, false);
        ui.Frame();
    }

    /// <summary>
    /// Changes waiting for the next frame's input phase. The list is static and shared, and
    /// ApplyPending empties it after use.
    /// </summary>
    static readonly List<Action> Pending = new();

    static void Hold(UiWorld ui, string control, bool shift, bool down)
    {
        var feeders = ui.W.World.InputFeeders;
        // Index 1 places it right after the first feeder, so held keys are set after that feeder
        // has run. The Contains check keeps it registered once per world; it works because
        // ApplyPending is a single stored delegate.
        if (!feeders.Contains(ApplyPending)) feeders.Insert(1, ApplyPending);
        if (shift) Pending.Add(() => InputState.HoldKey(Key.LeftShift, down));
        // Names are tried as keys first and then as pad controls, so "Down" is the arrow key and
        // "DpadDown" the pad. A name that is neither makes Enum.Parse throw when the change is
        // applied.
        if (Enum.TryParse<Key>(control, out var key)) Pending.Add(() => InputState.HoldKey(key, down));
        else Pending.Add(() => InputState.HoldGamepad(Enum.Parse<GamepadControl>(control), down));
    }

    static readonly Action<World> ApplyPending = _ =>
    {
        foreach (var a in Pending) a();
        Pending.Clear();
    };

    /// <summary>
    /// Gives an empty string when nothing has the focus, so it can be joined and compared without a
    /// null check.
    /// </summary>
    static string FocusName(UiWorld ui) => ui.System.Focus.Focused?.Owner.Name ?? "";

    // Built out of reading order: two rows of two, then one below, so creation order cannot pass for it.
    static void Grid(SceneObject canvas)
    {
        // Y grows upwards, so the row at 200 is read first and E at -200 last.
        UiBuild.Button(canvas, "D", "", new Vector2(300, 0), Small);
        UiBuild.Button(canvas, "B", "", new Vector2(300, 200), Small);
        UiBuild.Button(canvas, "E", "", new Vector2(0, -200), Small);
        // A little lower than B, still on its row.
        UiBuild.Button(canvas, "A", "", new Vector2(-300, 190), Small);
        UiBuild.Button(canvas, "C", "", new Vector2(-300, 0), Small);
    }

    /// <summary>
    /// The first letter is the focus after the first tap, and five more taps follow. Forward this
    /// wraps from E to A; backward it also starts at A, then wraps to E at once.
    /// </summary>
    [Theory]
    [InlineData("Tab", false, "ABCDEA")]
    [InlineData("Down", false, "ABCDEA")]
    [InlineData("Right", false, "ABCDEA")]
    [InlineData("DpadDown", false, "ABCDEA")]
    [InlineData("Tab", true, "AEDCBA")]
    [InlineData("Up", false, "AEDCBA")]
    [InlineData("DpadLeft", false, "AEDCBA")]
    public void Keys_and_the_pad_move_the_focus_in_reading_order_and_wrap(string control, bool shift, string expected)
    {
        using var ui = new UiWorld();
        Grid(UiBuild.Canvas("Canvas"));
        ui.Frame();
        Assert.Null(ui.System.Focus.Focused); // the pointer has not asked for one

        // The first key only shows the focus, on the first in reading order.
        Tap(ui, control, shift);
        var seen = FocusName(ui);
        for (int i = 0; i < 5; i++) { Tap(ui, control, shift); seen += FocusName(ui); }

        Assert.Equal(expected, seen);
        Assert.True(ui.System.Focus.RingVisible);
    }

    [Fact]
    public void The_focus_stays_in_the_topmost_dialogue_and_comes_back_when_it_closes()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Button(canvas, "Play", "", new Vector2(0, 200), Small);
        var settings = UiBuild.Button(canvas, "Settings", "", new Vector2(0, 0), Small);
        var dialogue = UiBuild.Panel(UiBuild.Canvas("Dialogue", UiLayers.Dialogues), "Dim", Vector2.Zero, Vector2.One, Rgba.Black.WithAlpha(0.5f));
        UiBuild.Button(dialogue, "Yes", "", new Vector2(-300, 0), Small);
        var no = UiBuild.Button(dialogue, "No", "", new Vector2(300, 0), Small);
        // Without this, opening the dialogue would focus Yes, which is further left.
        no.FocusFirst = true;
        no.Clicked.Add(() => dialogue.SetActive(false));
        dialogue.SetActive(false);
        ui.Frame();

        // The first Tab only shows the focus, on Play; the second moves it to Settings.
        Tap(ui, "Tab");
        Tap(ui, "Tab");
        Assert.Equal("Settings", FocusName(ui));

        dialogue.SetActive(true);
        ui.Frame();
        Assert.Equal("No", FocusName(ui)); // its safe answer, not the first in reading order
        var seen = "";
        // From No the focus wraps to Yes, then goes to No and Yes again. Play and Settings lie
        // below the dialogue and must not turn up.
        for (int i = 0; i < 3; i++) { Tap(ui, "Tab"); seen += FocusName(ui) + " "; }
        Assert.Equal("Yes No Yes ", seen);

        // Moves from Yes back to No, so that Enter presses the button that closes the dialogue.
        Tap(ui, "Tab");
        Tap(ui, "Enter"); // No closes the dialogue
        Assert.False(dialogue.ActiveSelf);
        // The focus returns to the element it had before the dialogue opened, not to the first
        // one.
        Assert.Same(settings, ui.System.Focus.Focused);
    }

    /// <summary>
    /// Stands in for game code that reads keys in its frame update, and records the presses that
    /// the UI did not use up.
    /// </summary>
    sealed class GameKeys : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            if (InputState.WasKeyPressed(Key.Space)) Seen.Add("Space");
            if (InputState.WasKeyPressed(Key.Escape)) Seen.Add("Escape");
            if (InputState.WasGamepadPressed(GamepadControl.South)) Seen.Add("South");
        }
    }

    /// <summary>
    /// Enter, Space and South press the focused button, which is Ok as the first in reading order.
    /// Escape and East go to the button marked as the way back.
    /// </summary>
    [Theory]
    [InlineData("Enter", "Ok")]
    [InlineData("Space", "Ok")]
    [InlineData("South", "Ok")]
    [InlineData("Escape", "Close")]
    [InlineData("East", "Close")]
    public void Press_and_back_work_the_dialogue_and_the_game_does_not_see_the_key(string control, string expected)
    {
        using var ui = new UiWorld();
        var clicks = new List<string>();
        var canvas = UiBuild.Canvas("Canvas");
        // The screen's own back control is covered by the dialogue: only the dialogue's may answer.
        var screenBack = UiBuild.Button(canvas, "Quit", "", new Vector2(0, -400), Small);
        screenBack.PressedByBack = true;
        screenBack.Clicked.Add(() => clicks.Add("Quit"));
        var dialogue = UiBuild.Panel(ModalLayer.Root, "Dialog", new Vector2(0.3f, 0.3f), new Vector2(0.7f, 0.7f), Rgba.White);
        UiBuild.Button(dialogue, "Ok", "", new Vector2(-150, 0), Small).Clicked.Add(() => clicks.Add("Ok"));
        var close = UiBuild.Button(dialogue, "Close", "", new Vector2(150, 0), Small);
        close.Clicked.Add(() => clicks.Add("Close"));
        // Marks the button by name, whereas the Quit button above uses its own PressedByBack flag.
        // Both ways count as back controls, so only the dialogue's cover decides which one
        // answers.
        UiFocus.BackNames.Add("Close");
        var game = new SceneObject("Game").Add<GameKeys>();
        try
        {
            ui.Frame();
            Tap(ui, control);
            Assert.Equal(expected, string.Join(",", clicks));
            // A key used by the UI must not reach the game in the same frame; otherwise confirming
            // a dialogue with Space could also act in the game.
            Assert.Empty(game.Seen);
        }
        finally { UiFocus.BackNames.Remove("Close"); }
    }

    [Fact]
    public void Without_anything_to_focus_the_keys_stay_the_games()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var pause = UiBuild.Button(canvas, "PauseGame", "", new Vector2(800, 450), Small);
        // Covers both ways to exclude a button: by name for PauseGame and by its own flag for
        // Stick. With both left out, nothing can take the focus.
        UiFocus.UnfocusableNames.Add("PauseGame");
        var stick = UiBuild.Button(canvas, "Stick", "", new Vector2(-800, -400), Small);
        stick.Focusable = false;
        int pauses = 0;
        pause.Clicked.Add(() => pauses++);
        var game = new SceneObject("Game").Add<GameKeys>();
        try
        {
            ui.Frame();
            Tap(ui, "Space");
            Tap(ui, "Escape");
            Tap(ui, "South");
            // The game must see each key once and in order, since the UI has no use for them.
            Assert.Equal("Space,Escape,South", string.Join(",", game.Seen));
            Assert.Equal(0, pauses);
            Assert.Null(ui.System.Focus.Focused);
        }
        finally { UiFocus.UnfocusableNames.Remove("PauseGame"); }
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_while_up_and_down_move_the_focus()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // The slider runs from 0 to 1 and starts at 0.5. One tap moves it by a tenth of the range,
        // so Right, Right, Left gives 0.6, 0.7, 0.6.
        var music = UiBuild.Slider(canvas, "Music", new Vector2(0, 100), new Vector2(400, 50), 0f, 1f, 0.5f);
        UiBuild.Button(canvas, "Save", "", new Vector2(0, -100), Small);
        var heard = new List<float>();
        music.Changed.Add(heard.Add);
        ui.Frame();

        Tap(ui, "Down"); // shows the focus on the slider
        Tap(ui, "Right");
        Tap(ui, "Right");
        Tap(ui, "DpadLeft");
        // Rounded because adding tenths as floats does not give exact values.
        Assert.Equal(new[] { 0.6f, 0.7f, 0.6f }, heard.Select(v => MathF.Round(v, 3)));
        Assert.Equal("Music", FocusName(ui));

        // Up and Down are not taken by the slider, so the focus can leave it.
        Tap(ui, "Down");
        Assert.Equal("Save", FocusName(ui));
    }

    [Fact]
    public void A_pointer_press_takes_the_focus_and_the_ring_shows_only_after_keys()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Button(canvas, "First", "", new Vector2(0, 200), Small);
        var second = UiBuild.Button(canvas, "Second", "", new Vector2(0, 0), Small);
        UiBuild.Button(canvas, "Third", "", new Vector2(0, -200), Small);
        ui.Frame();

        ui.Click(UiWorld.CentreOf(second));
        Assert.Same(second, ui.System.Focus.Focused);
        // The predicate accepts any band, so this demands an empty list: a pointer press sets the
        // focus without showing the ring.
        Assert.DoesNotContain(RingRects(ui.Draw()), r => true);

        Tap(ui, "Down"); // keys go on from where the pointer left the focus
        Assert.Equal("Third", FocusName(ui));
        var ring = RingRects(ui.Draw());
        var third = ui.System.Focus.Focused!.Get<UiRect>()!.ScreenRect;
        Assert.NotEmpty(ring);
        // Every band lies round the element, none over it.
        Assert.All(ring, r => Assert.True(r.Intersect(third).IsEmpty, r + " covers " + third));

        // Moving the pointer hides the ring again.
        ui.MoveTo(new Vector2(5, 5));
        Assert.Empty(RingRects(ui.Draw()));
    }

    static List<UiBox> RingRects(UiDrawList list)
    {
        var rects = new List<UiBox>();
        foreach (var c in list.Commands)
            if (c.Kind == UiDrawKind.Rect && (c.Color == UiFocus.RingLight || c.Color == UiFocus.RingDark)) rects.Add(c.Rect);
        return rects;
    }

    /// <summary>
    /// Relative luminance as in WCAG: each sRGB channel is made linear and then weighted, which
    /// gives 0 for black and 1 for white.
    /// </summary>
    static double Luminance(Rgba c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    static double Contrast(Rgba a, Rgba b)
    {
        double x = Luminance(a), y = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter and the
        // result is at least 1. White against black gives 1.05 / 0.05 = 21.
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    /// <summary>
    /// Mid greys are the hard cases, as they are far from neither light nor dark. Grey 0.46 has a
    /// luminance of about 0.179, where pure white and pure black both reach a contrast of about
    /// 4.6.
    /// </summary>
    public static TheoryData<float, float, float> Backdrops() => new()
    {
        { 1f, 1f, 1f }, { 0f, 0f, 0f }, { 0.5f, 0.5f, 0.5f }, { 0.46f, 0.46f, 0.46f },
        { 1f, 0.86f, 0.25f }, { 0.06f, 0.06f, 0.09f },    // the ring's own colours as a button's face
        { 0.95f, 0.55f, 0.15f }, { 0.25f, 0.6f, 0.95f }, { 0.45f, 0.75f, 0.35f }, { 0.7f, 0.25f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Backdrops))]
    public void One_band_of_the_ring_stands_out_by_three_to_one_from_any_colour(float r, float g, float b)
    {
        var backdrop = new Rgba(r, g, b);
        // Only the better of the two bands has to stand out, since a light and a dark band are
        // drawn together.
        double best = Math.Max(Contrast(UiFocus.RingLight, backdrop), Contrast(UiFocus.RingDark, backdrop));
        Assert.True(best >= 3.0, "ring against " + backdrop + ": " + best.ToString("0.00"));
        // The bands must also differ from each other, so that the ring can be made out as two
        // lines.
        Assert.True(Contrast(UiFocus.RingLight, UiFocus.RingDark) >= 3.0);
    }
}
