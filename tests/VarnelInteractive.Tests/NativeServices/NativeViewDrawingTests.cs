/*
 * Checks native-style views as they appear in the UI: which buttons can be found by name, how
 * pointer clicks reach them, and that the game below is blocked meanwhile. NativeUI holds the
 * queue of views, UiSystem.FindClickable looks up what may be clicked now, and a TestWorld frame
 * lets the modal layer and pointer input catch up. The queue is static, so it is emptied before
 * and after each test.
 */
using Kestra.Input;
using Kestra.UI;
using Packages.NativeServices;

namespace VarnelInteractive.Tests.NativeServices;

/// <summary>The views on the modal layer: found and clicked by name, by pointer, blocking what is below.</summary>
public sealed class NativeViewDrawingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world exists when the queue is
    /// emptied.
    /// </summary>
    readonly TestWorld _w = new();

    public NativeViewDrawingTests() => NativeUI.DismissAll();

    public void Dispose()
    {
        // Views are dismissed while the world they are drawn in still exists.
        NativeUI.DismissAll();
        _w.Dispose();
    }

    [Fact]
    public void Buttons_are_clickable_by_name_one_view_at_a_time_and_the_layer_closes_after()
    {
        string? answer = null;
        NativeUI.ShowAlert("Confirm your purchase", "Buy?", new[] { "Purchase", "Cancel" }, a => answer = a);
        NativeUI.ShowAlert("Item Purchased", "Done", "Ok");
        _w.Frame();
        Assert.True(ModalLayer.IsOpen);
        Assert.Null(UiSystem.FindClickable("Ok")); // the second alert waits

        Assert.True(UiSystem.FindClickable("Purchase")!.Click());
        Assert.Equal("Purchase", answer);
        Assert.Null(UiSystem.FindClickable("Cancel")); // gone at once, not at the frame's end
        // The second alert is found without a frame in between, so closing the first brings up the
        // next at once. Only the closing of the layer is checked after a frame.
        Assert.True(UiSystem.FindClickable("Ok")!.Click());
        _w.Frame();
        Assert.False(ModalLayer.IsOpen);
    }

    [Fact]
    public void A_pointer_click_answers_and_presses_below_do_not_get_through()
    {
        var canvas = UiBuild.Canvas("Game");
        int gameClicks = 0;
        // Covers a whole 1920 by 1080 screen, so a click that slips past the sheet would land on
        // it wherever it falls.
        var under = UiBuild.Button(canvas, "Behind", "Behind", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1920, 1080));
        under.Clicked.Add(() => gameClicks++);
        ShareResult? result = null;
        NativeUI.ShowShareSheet(new ShareSheet { Text = "t", Url = "https://example.org" }, r => result = r);
        _w.Frame();

        // A click takes two frames, one with the button down and one with it up. The feeders are
        // replaced each time, otherwise the earlier one would keep setting the opposite button
        // state.
        void ClickAt(System.Numerics.Vector2 p)
        {
            InputState.PointerPosition = p;
            _w.World.InputFeeders.Clear();
            _w.World.InputFeeders.Add(_ => { InputState.BeginFrame(); InputState.SetPointerButton(PointerButton.Left, true); });
            _w.Frame();
            _w.World.InputFeeders.Clear();
            _w.World.InputFeeders.Add(_ => { InputState.BeginFrame(); InputState.SetPointerButton(PointerButton.Left, false); });
            _w.Frame();
        }

        ClickAt(new System.Numerics.Vector2(30, 30)); // the backdrop, over the game's button
        Assert.Equal(0, gameClicks);
        // A press on the backdrop neither reaches the game nor closes the sheet, so there is no
        // result yet.
        Assert.Null(result);

        var copy = UiSystem.FindClickable(ShareSheetView.CopyButton)!;
        var r = copy.Owner.Get<UiRect>()!.ScreenRect;
        // The centre is taken from the laid-out rectangle, so the test does not depend on where
        // the sheet places its button.
        ClickAt(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Assert.Equal(ShareResult.Shared, result);
        Assert.Equal(0, gameClicks);
    }

    [Fact]
    public void Rating_stars_redraw_and_submit_becomes_clickable()
    {
        int? stars = null;
        NativeUI.RequestReview(s => stars = s);
        // Submit cannot be found until a star is picked. No frame runs in this test, so the
        // buttons have to follow the view's state directly.
        Assert.Null(UiSystem.FindClickable(RatingView.SubmitButton));
        Assert.True(UiSystem.FindClickable(RatingView.StarName(5))!.Click());
        Assert.True(UiSystem.FindClickable(RatingView.SubmitButton)!.Click());
        Assert.Equal(5, stars);
    }

    public enum View { Alert, ShareSheet, RatingPrompt }

    // What a script's "click NAME" does.
    static bool ScriptClick(string name) => UiSystem.FindClickable(name)?.Click() ?? false;

    /// <summary>
    /// Each row names a view and the button that dismisses it, so the same blocking rule is checked
    /// for all three kinds.
    /// </summary>
    [Theory]
    [InlineData(View.Alert, "Ok")]
    [InlineData(View.ShareSheet, ShareSheetView.CloseButton)]
    [InlineData(View.RatingPrompt, RatingView.NotNowButton)]
    public void While_a_view_is_up_a_script_cannot_click_the_game_below_it(View view, string answer)
    {
        var canvas = UiBuild.Canvas("Game");
        int gameClicks = 0;
        UiBuild.Button(canvas, "PlayGame", "Play", new System.Numerics.Vector2(-700, 400), new System.Numerics.Vector2(200, 100))
            .Clicked.Add(() => gameClicks++);
        switch (view)
        {
            case View.Alert: NativeUI.ShowAlert("Item Purchased", "Done", "Ok"); break;
            case View.ShareSheet: NativeUI.ShowShareSheet(new ShareSheet { Text = "t", Url = "https://example.org" }, _ => { }); break;
            default: NativeUI.RequestReview(_ => { }); break;
        }
        _w.Frame();

        Assert.False(ScriptClick("PlayGame"));
        Assert.True(ScriptClick(answer));
        // The same name that was refused a moment ago works once the view is answered. The final
        // count of one proves that the refused attempt did not reach the button.
        Assert.True(ScriptClick("PlayGame"));
        Assert.Equal(1, gameClicks);
    }
}
