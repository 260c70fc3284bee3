/*
 * Drives sliders and toggles in two ways: with a simulated pointer through UiWorld, and by setting
 * their values from code. Listeners on Changed collect what is reported, so a test can compare the
 * exact sequence of events with the final value. The visible parts (fill, handle, checkmark) are
 * checked as well, since they must follow the value even when no event is sent.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Dragging_a_slider_follows_the_pointer_clamps_and_reports_each_change_once()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        // 400 wide at the centre: window x 760..1160.
        var slider = UiBuild.Slider(canvas, "Music", Vector2.Zero, new Vector2(400, 40));
        var seen = new List<float>();
        slider.Changed.Add(seen.Add);
        float y = UiWorld.CentreOf(slider).Y;

        // The value is (x - 760) / 400: 860 gives 0.25, 960 gives 0.5, and 1500 gives 1.85, which
        // is clamped to 1.
        ui.Press(new Vector2(860, y));
        ui.MoveTo(new Vector2(960, y));
        ui.Frame();                         // held still: no new value
        ui.MoveTo(new Vector2(1500, y));    // past the end
        ui.Release(new Vector2(1500, y));
        ui.Click(new Vector2(5, 5));        // elsewhere: no change

        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, seen);
        Assert.Equal(1f, slider.Value);
        // The fill's right anchor and the handle's anchor hold the value as a fraction of the
        // range. With a range of 0 to 1 that equals the value itself.
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X);
    }

    [Fact]
    public void Pressing_a_slider_on_its_handle_child_still_drags_it()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var slider = UiBuild.Slider(canvas, "Sfx", Vector2.Zero, new Vector2(400, 40), 0, 10, 5, wholeNumbers: true);
        var handle = slider.HandleRect!.ScreenRect.Center;

        ui.Press(handle + new Vector2(37, 0)); // 5 + 37/40 = 5.925 -> 6
        // The pointer is let go back at the old handle centre, which stands for 5, yet the value
        // stays 6: letting go does not set a value.
        ui.Release(handle);

        Assert.Equal(6f, slider.Value);
        // The handle is hit first, but the slider that owns it counts as the hovered element.
        Assert.Same(slider, ui.System.HoveredElement);
    }

    /// <summary>
    /// Each case starts at 0 and the listener is added after that, so a result of 0 means no event.
    /// NaN is ignored and leaves the current value.
    /// </summary>
    [Theory]
    // min, max, whole, set, expected, fires
    [InlineData(0f, 1f, false, 0.4f, 0.4f, true)]
    [InlineData(0f, 1f, false, 0f, 0f, false)]      // unchanged: silent
    [InlineData(0f, 1f, false, 7f, 1f, true)]       // clamped
    [InlineData(0f, 1f, false, -3f, 0f, false)]     // clamped onto the current value
    [InlineData(0f, 10f, true, 2.6f, 3f, true)]     // rounded
    [InlineData(0f, 10f, true, 0.4f, 0f, false)]    // rounds onto the current value
    [InlineData(0f, 1f, false, float.NaN, 0f, false)]
    public void Setting_a_slider_value_clamps_rounds_and_notifies_only_on_change(float min, float max, bool whole, float set, float expected, bool fires)
    {
        using var ui = new UiWorld();
        var slider = UiBuild.Slider(UiBuild.Canvas("Canvas"), "S", Vector2.Zero, new Vector2(400, 40), min, max, 0f, wholeNumbers: whole);
        int fired = 0;
        slider.Changed.Add(_ => fired++);

        slider.Value = set;

        Assert.Equal(expected, slider.Value);
        Assert.Equal(fires ? 1 : 0, fired);
    }

    [Fact]
    public void SetValueAsDrag_notifies_while_interactable_and_is_refused_otherwise_while_silent_sets_never_notify()
    {
        using var ui = new UiWorld();
        var slider = UiBuild.Slider(UiBuild.Canvas("Canvas"), "S", Vector2.Zero, new Vector2(400, 40));
        var seen = new List<float>();
        slider.Changed.Add(seen.Add);

        Assert.True(slider.SetValueAsDrag(0.3f));
        // Sends no event but still moves the fill, as the last check shows.
        slider.SetValueWithoutNotify(0.9f);
        slider.Interactable = false;
        // A refused drag returns false and leaves 0.9 in place.
        Assert.False(slider.SetValueAsDrag(0.1f));

        Assert.Equal(new[] { 0.3f }, seen);
        Assert.Equal(0.9f, slider.Value);
        Assert.Equal(0.9f, slider.FillRect!.AnchorMax.X, 0.0001f);
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_checkmark_and_reports_changes()
    {
        using var ui = new UiWorld();
        var toggle = UiBuild.Toggle(UiBuild.Canvas("Canvas"), "Consent", "I agree", Vector2.Zero, new Vector2(400, 60));
        var seen = new List<bool>();
        toggle.Changed.Add(seen.Add);
        var checkmark = toggle.Checkmark!;
        Assert.False(checkmark.ActiveSelf);

        ui.Click(UiWorld.CentreOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.True(checkmark.ActiveSelf);

        toggle.IsOn = true;                 // no change, no event
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(checkmark.ActiveSelf);
        toggle.Interactable = false;
        // A disabled toggle must ignore both the pointer and a direct Click call, which reports
        // this by returning false.
        ui.Click(UiWorld.CentreOf(toggle));
        Assert.False(toggle.Click());

        // The first click alone is reported; the silent set and the refused clicks add nothing.
        Assert.Equal(new[] { true }, seen);
        Assert.False(toggle.IsOn);
    }
}
