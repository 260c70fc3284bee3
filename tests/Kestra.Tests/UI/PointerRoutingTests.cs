/*
 * Checks which UI element receives a pointer press, a scripted click or a lookup by name, and in
 * what order elements are drawn. Each test opens its own UiWorld, builds a small canvas in code,
 * drives the pointer and then compares recorded clicks, tints or draw commands. UiWorld holds the
 * pointer position and button state, and each Press, Release, MoveTo or Draw runs one frame, so
 * the order of these calls is the order of input frames. UiWorld also sets static UiSystem and
 * InputState values and resets them on Dispose, which is why every test holds it in a using
 * declaration.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Shared by the buttons and sliders here. The offsets in the tests are chosen against this
    /// width of 300 and height of 120 to make elements overlap or stay apart.
    /// </summary>
    static readonly Vector2 Size = new(300, 120);

    /// <summary>
    /// Inactive switches off the whole object, image included, while ComponentDisabled switches off
    /// just the button component. That difference decides whether the press falls through to the
    /// button below.
    /// </summary>
    public enum TopState { Interactable, NotInteractable, Inactive, NotInteractableNotBlocking, ComponentDisabled }

    [Theory]
    [InlineData(TopState.Interactable, "Top")]
    [InlineData(TopState.NotInteractable, "")]           // its image still blocks
    [InlineData(TopState.Inactive, "Bottom")]
    [InlineData(TopState.NotInteractableNotBlocking, "Bottom")]
    [InlineData(TopState.ComponentDisabled, "")]         // the button is off, its image is not
    public void Press_goes_to_the_topmost_interactable_element(TopState state, string expected)
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // Listeners add names to a list instead of setting a flag, so a press that reached both
        // buttons would show up as two names and fail.
        var clicked = new List<string>();
        var bottom = UiBuild.Button(canvas, "Bottom", "", Vector2.Zero, Size);
        // Created second on the same canvas, so it lies above Bottom. The shift of 50 leaves an
        // overlap 250 wide.
        var top = UiBuild.Button(canvas, "Top", "", new Vector2(50, 0), Size);
        bottom.Clicked.Add(() => clicked.Add("Bottom"));
        top.Clicked.Add(() => clicked.Add("Top"));
        // Interactable has no case because a newly built button is already in that state.
        switch (state)
        {
            case TopState.NotInteractable: top.Interactable = false; break;
            case TopState.Inactive: top.Owner.SetActive(false); break;
            // Both settings are needed: with the button off but the image still blocking, the
            // press would stop here, as the NotInteractable row expects.
            case TopState.NotInteractableNotBlocking: top.Interactable = false; top.Get<UiImage>()!.BlocksPointer = false; break;
            case TopState.ComponentDisabled: top.Enabled = false; break;
        }

        // A point inside both rectangles.
        ui.Click(UiWorld.CentreOf(bottom) + new Vector2(40, 0));

        Assert.Equal(expected, string.Join(",", clicked));
    }

    public enum Cover { LabelAbove, PanelAbove, IconInside }

    [Theory]
    [InlineData(Cover.LabelAbove, true)]   // text does not block
    [InlineData(Cover.PanelAbove, false)]  // an image drawn later blocks
    [InlineData(Cover.IconInside, true)]   // an image inside the button hands the press up to it
    public void What_covers_a_button_decides_whether_it_gets_the_press(Cover cover, bool expectClick)
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var button = UiBuild.Button(canvas, "Play", "", Vector2.Zero, Size);
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        // Each cover is built after the button, so it comes later in drawing order. The label and
        // panel are siblings of the button, whereas the icon is its child, and only the child
        // passes the press up.
        switch (cover)
        {
            case Cover.LabelAbove: UiBuild.Label(canvas, "Caption", "Over the button", 40); break;
            // Anchors from zero to one stretch the panel over the whole canvas. Its alpha of 0.2
            // shows that a nearly transparent image still blocks.
            case Cover.PanelAbove: UiBuild.Panel(canvas, "Veil", Vector2.Zero, Vector2.One, Rgba.Black.WithAlpha(0.2f)); break;
            // The 60 x 60 icon sits at the middle of the button, exactly where the press lands, so
            // the icon is hit before the button's own image.
            case Cover.IconInside: UiBuild.Image(button.Owner, "Icon", null, Vector2.Zero, new Vector2(60, 60)); break;
        }

        ui.Click(UiWorld.CentreOf(button));

        Assert.Equal(expectClick ? 1 : 0, clicks);
    }

    [Theory]
    [InlineData("A", "A", "A")]
    [InlineData("A", "B", "")]       // released over another button
    [InlineData("A", "outside", "")] // dragged off
    [InlineData("outside", "A", "")] // pressed elsewhere, released over A
    public void A_click_needs_press_and_release_over_the_same_button(string pressAt, string releaseAt, string expected)
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // With centres 800 apart and a width of 300, the two buttons have a gap of 500 between
        // them, so no point can belong to both.
        var a = UiBuild.Button(canvas, "A", "", new Vector2(-400, 0), Size);
        var b = UiBuild.Button(canvas, "B", "", new Vector2(400, 0), Size);
        var clicked = new List<string>();
        a.Clicked.Add(() => clicked.Add("A"));
        b.Clicked.Add(() => clicked.Add("B"));
        // Any name other than A or B maps to a point near the window's corner, clear of both
        // buttons.
        Vector2 At(string n) => n switch { "A" => UiWorld.CentreOf(a), "B" => UiWorld.CentreOf(b), _ => new Vector2(5, 5) };

        // Press and release are separate frames, and the pointer jumps between them with no move
        // in between, so the result depends on these two points alone.
        ui.Press(At(pressAt));
        ui.Release(At(releaseAt));

        Assert.Equal(expected, string.Join(",", clicked));
    }

    [Fact]
    public void Canvas_sort_order_beats_creation_order_for_hits_and_drawing()
    {
        using var ui = new UiWorld();
        // The canvas with the higher sort order is created first on purpose. If creation order
        // decided, Low would lie on top and both assertions would fail.
        var high = UiBuild.Canvas("High", sortOrder: 5);
        var low = UiBuild.Canvas("Low", sortOrder: 0);
        var onHigh = UiBuild.Button(high, "OnHigh", "", Vector2.Zero, Size, colour: Rgba.Red);
        var onLow = UiBuild.Button(low, "OnLow", "", Vector2.Zero, Size, colour: Rgba.Blue);
        var clicked = new List<string>();
        onHigh.Clicked.Add(() => clicked.Add("High"));
        onLow.Clicked.Add(() => clicked.Add("Low"));

        ui.Click(UiWorld.CentreOf(onHigh));
        var list = ui.Draw();

        Assert.Equal("High", string.Join(",", clicked));
        // Commands run from back to front, so the lower canvas comes first. Exactly two entries
        // are expected, which also means that a button with empty text adds no text command.
        Assert.Equal("Blue,Red", string.Join(",", list.Commands.ToArray().Select(c => c.Color.R > c.Color.B ? "Red" : "Blue")));
    }

    [Fact]
    public void Drawing_goes_parents_first_then_children_in_sibling_order_and_skips_inactive()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // The red byte serves as an identity number for each panel, read back from the draw list
        // below. The hidden panel's 9 must not appear there.
        var parent = UiBuild.Panel(canvas, "Parent", Vector2.Zero, Vector2.One, Rgba.FromBytes(1, 0, 0));
        var first = UiBuild.Panel(parent, "First", Vector2.Zero, Vector2.One, Rgba.FromBytes(2, 0, 0));
        UiBuild.Panel(first, "Grandchild", Vector2.Zero, Vector2.One, Rgba.FromBytes(3, 0, 0));
        UiBuild.Panel(parent, "Hidden", Vector2.Zero, Vector2.One, Rgba.FromBytes(9, 0, 0)).SetActive(false);
        UiBuild.Panel(parent, "Second", Vector2.Zero, Vector2.One, Rgba.FromBytes(4, 0, 0));
        UiBuild.Panel(canvas, "Sibling", Vector2.Zero, Vector2.One, Rgba.FromBytes(5, 0, 0));
        // Inactive siblings count in the index. The order First, Hidden, Second becomes Hidden,
        // Second, First, and Grandchild moves along with First, which gives 1, 4, 2, 3, 5.
        first.Transform.SetSiblingIndex(2); // now after "Second"

        var order = ui.Draw().Commands.ToArray().Select(c => (int)c.Color.ToBytes().R).ToArray();

        Assert.Equal(new[] { 1, 4, 2, 3, 5 }, order);
    }

    [Fact]
    public void Hover_and_press_tint_the_button_image_and_reach_the_draw_list()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // White leaves a multiplied tint unchanged, so the colour in the draw list can be compared
        // directly with PressedTint.
        var button = UiBuild.Button(canvas, "Play", "", Vector2.Zero, Size, colour: Rgba.White);
        button.HoverTint = new Rgba(0.9f, 0.9f, 0.9f);
        button.PressedTint = new Rgba(0.5f, 0.5f, 0.5f);
        var image = button.Get<UiImage>()!;
        var centre = UiWorld.CentreOf(button);

        ui.MoveTo(centre);
        Assert.Equal(button.HoverTint, image.StateTint);
        ui.Press(centre);
        // Draw runs another frame, but UiWorld still holds the button down at the same point, so
        // the pressed state lasts into the draw list.
        Assert.Equal(button.PressedTint, ui.Draw()[0].Color);
        // Releasing away from the button ends the press and the hover together. Over the button,
        // the hover tint would be expected instead of the normal one.
        ui.Release(new Vector2(1, 1));
        Assert.Equal(button.NormalTint, image.StateTint);
        button.Interactable = false;
        // No frame runs after Interactable changes, so the tint has to be updated by the property
        // change itself, not by the next pointer pass.
        Assert.Equal(button.DisabledTint, image.StateTint);
    }

    [Fact]
    public void Click_from_code_obeys_interactable_and_activity_and_a_failing_listener_does_not_stop_the_rest()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var button = UiBuild.Button(canvas, "Play", "Play", Vector2.Zero, Size);
        var calls = new List<int>();
        button.Clicked.Add(() => calls.Add(1));
        // Placed between two working listeners, so that the 3 in the list proves the calls went on
        // after the exception.
        button.Clicked.Add(() => throw new InvalidOperationException("boom"));
        button.Clicked.Add(() => calls.Add(3));

        // The result is true although a listener threw. The exception does not reach the caller;
        // it is counted in the world's FailureCount instead.
        Assert.True(button.Click());
        Assert.Equal(new[] { 1, 3 }, calls);
        Assert.Equal(1, ui.W.World.FailureCount);

        button.Interactable = false;
        Assert.False(button.Click());
        // Interactable is restored before the object is deactivated, so each refusal has just one
        // possible cause.
        button.Interactable = true;
        button.Owner.SetActive(false);
        Assert.False(button.Click());
        button.Owner.SetActive(true);
        button.Clicked.Clear();
        // With no listeners left, Click still returns true: the result tells whether the button
        // accepted the click, not whether anything handled it. The count stays at 2.
        Assert.True(button.Click());
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void FindClickable_answers_only_active_interactable_buttons_and_toggles_modal_layer_first()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // Side by side, so that none covers another.
        var below = UiBuild.Button(canvas, "Ok", "", new Vector2(-600, 300), Size);
        var hidden = UiBuild.Button(canvas, "Hidden", "", new Vector2(-200, 300), Size);
        hidden.Owner.SetActive(false);
        var off = UiBuild.Button(canvas, "Off", "", new Vector2(200, 300), Size);
        off.Interactable = false;
        var toggle = UiBuild.Toggle(canvas, "Sound", "Sound", new Vector2(600, 300), Size);
        UiBuild.Slider(canvas, "Volume", new Vector2(0, -300), Size);

        // No frame is run before or between these lookups, so they must answer from the current
        // state of the objects.
        Assert.Same(below, UiSystem.FindClickable("Ok"));
        Assert.Same(toggle, UiSystem.FindClickable("Sound"));
        Assert.Null(UiSystem.FindClickable("Hidden"));
        Assert.Null(UiSystem.FindClickable("Off"));
        // The slider exists and is in view, but a lookup for something to click does not return
        // it.
        Assert.Null(UiSystem.FindClickable("Volume"));
        Assert.Null(UiSystem.FindClickable("Nobody"));

        // An open dialog answers for its own "Ok"; the one under it is out of the pointer's reach.
        var dialog = UiBuild.Panel(ModalLayer.Root, "Dialog", new Vector2(0.4f, 0.4f), new Vector2(0.6f, 0.6f), Rgba.Black);
        var onTop = UiBuild.Button(dialog, "Ok", "", Vector2.Zero, Size);
        Assert.Same(onTop, UiSystem.FindClickable("Ok"));
        Assert.Null(UiSystem.FindClickable("Sound"));
        // Deactivating the dialog is enough to give the elements below back; it need not be
        // destroyed.
        dialog.SetActive(false);
        Assert.Same(below, UiSystem.FindClickable("Ok"));
        Assert.Same(toggle, UiSystem.FindClickable("Sound"));
    }

    public enum Over
    {
        Nothing, LabelAbove, ModalDialogElsewhere, ModalDialogClosed, BackdropAbove, SameSizePanelAbove, HalfCoveredByPanel,
        OpaqueFadeCover, ClearFadeCover, OffScreen, NotInteractable,
    }

    /// <summary>
    /// Each row is checked four ways: CanReach, a scripted click, a scripted slide and, where
    /// possible, a real press. Scripted input must not reach anything that a player could not.
    /// </summary>
    [Theory]
    [InlineData(Over.Nothing, true)]
    [InlineData(Over.LabelAbove, true)]              // text does not take presses
    [InlineData(Over.ModalDialogElsewhere, false)]   // an open modal layer blocks the whole screen, not just its card
    [InlineData(Over.ModalDialogClosed, true)]
    [InlineData(Over.BackdropAbove, false)]          // a dialog's dimmed backdrop on the same canvas
    [InlineData(Over.SameSizePanelAbove, false)]
    [InlineData(Over.HalfCoveredByPanel, true)]      // the uncovered half can still be pressed
    [InlineData(Over.OpaqueFadeCover, false)]        // a higher canvas whose cover blocks
    [InlineData(Over.ClearFadeCover, true)]          // the same cover, told to let presses through
    [InlineData(Over.OffScreen, false)]
    [InlineData(Over.NotInteractable, false)]
    public void A_scripted_click_or_drag_reaches_only_what_a_pointer_press_reaches(Over over, bool reachable)
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var play = UiBuild.Button(canvas, "Play", "", Vector2.Zero, Size);
        // Placed 200 below Play. With a height of 120 the two are 80 apart, so neither covers the
        // other and each needs its own card in the covering cases.
        var volume = UiBuild.Slider(canvas, "Volume", new Vector2(0, -200), Size);
        int clicks = 0;
        play.Clicked.Add(() => clicks++);
        switch (over)
        {
            case Over.LabelAbove: UiBuild.Label(canvas, "Caption", "Over everything", 40); break;
            case Over.ModalDialogElsewhere:
            case Over.ModalDialogClosed:
                // The card fills just one corner of the screen, far from both controls at the
                // middle.
                var dialog = UiBuild.Panel(ModalLayer.Root, "Dialog", new Vector2(0.8f, 0.8f), Vector2.One, Rgba.White);
                UiBuild.Button(dialog, "Ok", "", Vector2.Zero, Size);
                if (over == Over.ModalDialogClosed) dialog.SetActive(false);
                break;
            case Over.BackdropAbove: UiBuild.Panel(canvas, "Backdrop", Vector2.Zero, Vector2.One, Rgba.Black.WithAlpha(0.5f)); break;
            case Over.SameSizePanelAbove:
                UiBuild.Rect(canvas, "Card", Vector2.Zero, Size).Add<UiImage>();
                UiBuild.Rect(canvas, "Card", new Vector2(0, -200), Size).Add<UiImage>();
                break;
            case Over.HalfCoveredByPanel:
                // Shifted by half the width, the card covers x from 0 to 300 while the button
                // spans -150 to 150, so the left half stays free.
                UiBuild.Rect(canvas, "Card", new Vector2(Size.X / 2, 0), Size).Add<UiImage>();
                UiBuild.Rect(canvas, "Card", new Vector2(Size.X / 2, -200), Size).Add<UiImage>();
                break;
            case Over.OpaqueFadeCover:
            case Over.ClearFadeCover:
                var fader = UiBuild.Canvas("Fader", sortOrder: 100);
                UiBuild.Panel(fader, "Cover", Vector2.Zero, Vector2.One, Rgba.Black).Get<UiImage>()!.BlocksPointer = over == Over.OpaqueFadeCover;
                break;
            case Over.OffScreen:
                // Half the screen is 960 wide, and at an offset of 3000 even the near edge of the
                // button, at 2850, lies beyond it.
                play.Get<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(3000, 0), Size);
                volume.Get<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(3000, -200), Size);
                break;
            case Over.NotInteractable:
                play.Interactable = false;
                volume.Interactable = false;
                break;
        }

        Assert.Equal(reachable, UiSystem.CanReach(play));
        Assert.Equal(reachable, ScriptTargets.Click("Play"));
        Assert.Equal(reachable ? 1 : 0, clicks);
        Assert.Equal(reachable, ScriptTargets.Slide("Volume", 0.25f));
        // A refused slide must leave the value at its starting 0, not just return false.
        Assert.Equal(reachable ? 0.25f : 0f, volume.Value);
        // The half cover's edge runs through the button's centre, so a press there would not test
        // the free half. The off-screen button has no centre inside the window.
        if (over is Over.HalfCoveredByPanel or Over.OffScreen) return;
        // Where the whole button is in view, a real press at its centre agrees.
        ui.Click(UiWorld.CentreOf(play));
        // The scripted click and the real one add up to 2 when the button is reachable. Otherwise
        // neither may count.
        Assert.Equal(reachable ? 2 : 0, clicks);
    }
}
