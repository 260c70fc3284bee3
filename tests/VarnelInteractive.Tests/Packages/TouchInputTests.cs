/*
 * Tests the on-screen joystick and jump button by playing a pointer, key or gamepad into a
 * headless world. Controls registers a feeder that copies a FakePointer into InputState at the
 * start of each frame; the UI then routes the press, and the controls feed their virtual axis or
 * button in the next frame's input phase. That is why a change to the pointer is followed by two
 * frames before an axis or button is checked. InputState and UiSystem are static, so each test
 * builds its own TestWorld and sets up the input anew.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;
using Packages.TouchInput;

namespace VarnelInteractive.Tests.Packages;

public class TouchInputTests
{
    /// <summary>
    /// The radius is 100 and the dead zone 0.08 of it. An offset of 5 is 0.05 and gives zero, while
    /// an offset of 50 gives exactly 0.5, so values outside the dead zone are not rescaled. The
    /// offset (200, -200) is cut to length 1, which makes both parts 0.7071.
    /// </summary>
    [Theory]
    [InlineData(500, 500, 0, 0)]      // centre
    [InlineData(600, 500, 1, 0)]      // right rim
    [InlineData(500, 450, 0, 0.5f)]   // half-way up (screen y grows down)
    [InlineData(300, 500, -1, 0)]     // beyond the left rim: clamped
    [InlineData(700, 300, 0.7071f, 0.7071f)] // far up-right: length 1
    [InlineData(505, 500, 0, 0)]      // inside the dead zone
    public void Axes_are_the_knob_offset_over_the_radius_with_up_positive(float px, float py, float ex, float ey)
    {
        var axes = VirtualJoystick.AxesFor(new Vector2(px, py), new Vector2(500, 500), 100f, 0.08f);
        Assert.Equal(ex, axes.X, 3);
        Assert.Equal(ey, axes.Y, 3);
    }

    /// <summary>Plays the backend: each frame's input phase starts afresh and then reads this pointer.</summary>
    sealed class FakePointer
    {
        /// <summary>
        /// The feeder reads these fields anew each frame, so a change takes effect at the next
        /// frame and lasts until it is changed again.
        /// </summary>
        public Vector2 At;
        public bool Down;
        public Key? Key;
        public GamepadControl? Pad;
    }

    /// <summary>A canvas at the reference size with the joystick and the jump button.</summary>
    static (VirtualJoystick Stick, JumpButton Jump) Controls(TestWorld w, FakePointer pointer)
    {
        UiSystem.ScreenSize = new Vector2(1920, 1080);
        w.World.InputFeeders.Add(_ =>
        {
            // BeginFrame must come before the values are set. The key and gamepad lines below only
            // ever press, so setting Key or Pad to null depends on this fresh start to let go.
            InputState.BeginFrame();
            InputState.PointerPosition = pointer.At;
            InputState.SetPointerButton(PointerButton.Left, pointer.Down);
            if (pointer.Key is { } key) InputState.SetKey(key, true);
            if (pointer.Pad is { } pad) InputState.SetGamepadControl(pad, true);
        });
        var canvas = UiBuild.Canvas("HUD");
        var stick = VirtualJoystick.Build(canvas, "Joystick", new Vector2(250, 250), 300, Vector2.Zero);
        var jump = JumpButton.Build(canvas, "JumpButton", new Vector2(-250, 250), 200, new Vector2(1, 0));
        // The tests read ScreenRect straight after this returns, so one frame is run first to lay
        // the canvas out.
        w.Frame();
        return (stick, jump);
    }

    static void Pointer(FakePointer p, Vector2 at, bool down)
    {
        p.At = at;
        p.Down = down;
    }

    [Fact]
    public void Dragging_the_knob_feeds_the_axes_and_releasing_it_zeroes_them()
    {
        using var w = new TestWorld();
        var p = new FakePointer();
        var (stick, _) = Controls(w, p);
        var centre = stick.Get<UiRect>()!.ScreenRect.Center;
        float radius = stick.Get<UiRect>()!.ScreenRect.Width / 2;

        // The press has to land on the joystick before the pointer moves away; the drag then goes
        // on although the pointer is outside its rectangle.
        Pointer(p, centre, true);
        w.Frame();
        // Twice the radius to the right would be an axis of 2, so the expected value of 1 also
        // checks the clamp.
        Pointer(p, centre + new Vector2(radius * 2, 0), true);
        w.Frame();
        w.Frame();
        Assert.True(stick.IsDragging);
        Assert.Equal(1f, InputState.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, InputState.GetAxis("Vertical"), 3);
        Assert.Equal(1f, TouchControls.GetAxis("Horizontal"), 3);
        Assert.NotEqual(Vector2.Zero, stick.Knob!.AnchoredPosition);

        Pointer(p, centre + new Vector2(radius * 2, 0), false);
        w.Frame();
        w.Frame();
        Assert.False(stick.IsDragging);
        Assert.Equal(0f, InputState.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, stick.Knob.AnchoredPosition);
    }

    [Fact]
    public void The_jump_button_is_a_fresh_press_then_held_and_leaves_a_scripted_jump_alone()
    {
        using var w = new TestWorld();
        var p = new FakePointer();
        var (_, jump) = Controls(w, p);
        var at = jump.Get<UiRect>()!.ScreenRect.Center;
        Pointer(p, at, true);
        w.Frame(); // the UI routes the press late in this frame
        w.Frame(); // fed in this frame's input phase
        Assert.True(TouchControls.GetButton("Jump"));
        // The down edge lasts for one frame only: on the next frame the button is still held, but
        // no longer newly pressed.
        Assert.True(TouchControls.GetButtonDown("Jump"));
        w.Frame();
        Assert.True(TouchControls.GetButton("Jump"));
        Assert.False(TouchControls.GetButtonDown("Jump"));
        Pointer(p, at, false);
        w.Frame();
        w.Frame();
        Assert.False(TouchControls.GetButton("Jump"));

        // The pointer is up here, so an idle jump button that wrote false each frame would wipe
        // out this scripted press.
        InputState.SetVirtualButton("Jump", true);
        w.Frames(3);
        Assert.True(TouchControls.GetButton("Jump"));
    }

    [Fact]
    public void Hiding_the_joystick_mid_drag_lets_go_of_the_axes()
    {
        using var w = new TestWorld();
        var p = new FakePointer();
        var (stick, _) = Controls(w, p);
        var rect = stick.Get<UiRect>()!.ScreenRect;
        Pointer(p, rect.Center, true);
        w.Frame();
        // The rectangle's height is twice the radius, and smaller screen y is further up, so this
        // drag clamps to a vertical axis of 1.
        Pointer(p, rect.Center - new Vector2(0, rect.Height), true);
        w.Frame();
        w.Frame();
        Assert.Equal(1f, InputState.GetAxis("Vertical"), 3);
        stick.Owner.SetActive(false);
        // No frame runs between hiding the joystick and this check, so the axis must be let go
        // during the deactivation itself.
        Assert.Equal(0f, InputState.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("gamepad")]
    public void A_key_or_a_gamepad_hides_the_touch_controls_and_lets_go_and_the_pointer_brings_them_back(string device)
    {
        using var w = new TestWorld();
        var p = new FakePointer();
        var (stick, jump) = Controls(w, p);
        // The component sits on the parent, which is not in its own Controls list, so it is not
        // switched off along with the controls it has to bring back.
        stick.Owner.Parent!.Add<TouchControlsShown>().Controls = new[] { stick.Owner, jump.Owner };
        var rect = stick.Get<UiRect>()!.ScreenRect;
        Pointer(p, rect.Center, true);
        w.Frame();
        Pointer(p, rect.Center + new Vector2(rect.Width, 0), true);
        w.Frames(2);
        Assert.Equal(1f, InputState.GetAxis("Horizontal"), 3);

        // The pointer stays pressed and still at the right while the key or button arrives, so
        // hiding must also end a drag in progress.
        if (device == "key") p.Key = Key.W; else p.Pad = GamepadControl.South;
        w.Frames(2);
        Assert.False(stick.Owner.ActiveSelf);
        Assert.False(jump.Owner.ActiveSelf);
        Assert.Equal(0f, TouchControls.GetAxis("Horizontal"));

        // Held on, the key or button keeps them hidden; the pointer's next move brings them back.
        w.Frames(3);
        Assert.False(stick.Owner.ActiveSelf);
        p.Key = null;
        p.Pad = null;
        // The key and the gamepad are released first; the pointer then both moves and lets go, so
        // the controls return without a new drag.
        Pointer(p, rect.Center, false);
        w.Frames(2);
        Assert.True(stick.Owner.ActiveSelf);
        Assert.True(jump.Owner.ActiveSelf);
    }
}
