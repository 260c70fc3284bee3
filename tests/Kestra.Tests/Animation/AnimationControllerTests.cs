/*
 * Checks how an animation controller picks states, plays clip events and handles its parameters,
 * by stepping a simulated game frame by frame. Each scenario opens a TestWorld first, builds a
 * graph and passes it to Animated, which returns the object, its controller and a recorder of
 * event calls. Parameters are set between frames and take effect in the next one, so a test steps
 * a frame before it reads the new state. Timing is asserted as whole frames counted from
 * GameTime.FrameCount in the frame of entry, at 60 frames a second.
 */
using Kestra.Animation;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;
using static Kestra.Tests.Animation.AnimationFixtures;

namespace Kestra.Tests.Animation;

public class AnimationControllerTests
{
    [Fact]
    public void Trigger_enters_the_state_and_each_clip_event_fires_once_on_its_frame()
    {
        using var w = new TestWorld();
        var (_, anim, rec) = Animated(AttackGraph());
        w.Frames(3);
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetTrigger("attack");
        w.Frame();
        // The frame that consumes the trigger is the clip's time zero, so an event at 0.25 s is
        // due exactly 15 frames after this number.
        long entered = GameTime.FrameCount;
        Assert.Equal("Attack_1", anim.CurrentState);
        // The hash covers the layer name, a dot and the state name; hashing "Attack_1" alone would
        // not match.
        Assert.Equal(AnimationController.HashOf("Base Layer.Attack_1"), anim.CurrentStateHash);
        Assert.False(anim.IsTriggerSet("attack"));

        w.Frames(30);
        // 0.25 s and 0.5 s at 60 frames a second; the event on the last frame fires as the clip reaches its end.
        Assert.Equal(new[] { entered + 15 }, rec.FramesOf("OnHit"));
        Assert.Equal(new[] { entered + 30 }, rec.FramesOf("OnAttackEnd"));
        Assert.Equal("Idle", anim.CurrentState); // left in the frame the clip ended
        // Two more seconds in Idle show that leaving the state neither replays nor delays an
        // event.
        w.Frames(120);
        Assert.Equal(1, rec.CountOf("OnHit"));
        Assert.Equal(1, rec.CountOf("OnAttackEnd"));
    }

    /// <summary>
    /// The expected frame is the clip length divided by the time added per frame. At scale 0.5 a
    /// frame adds 1/120 s, so 0.5 s takes 60 frames. With real time the scale of 0.01 is ignored
    /// and 30 frames remain; scaled time would need 3000.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0f, 30)]
    [InlineData(false, 0.5f, 60)]
    [InlineData(true, 0.01f, 30)] // the fader: real time, while the game is paused
    public void Last_frame_event_of_a_non_looping_clip_fires_exactly_once_at_its_end(bool realTime, float timeScale, int expectedFrame)
    {
        using var w = new TestWorld();
        var g = new AnimationGraph();
        var idle = g.AddState("Idle");
        var fade = g.AddState("FadeOut", new AnimationClip("FadeOut", 0.5f).AddEvent(0.5f, "OnFadeCompleted"));
        g.AddTransition(idle, fade).WhenTrigger("FadeOut");
        var (_, anim, rec) = Animated(g, "Fader");
        anim.UseRealTime = realTime;
        GameTime.Scale = timeScale;
        w.Frame();

        anim.SetTrigger("FadeOut");
        w.Frame();
        long entered = GameTime.FrameCount;
        // Stops one frame short of the end, so an event that fires early is caught here and one
        // that fires late is caught after the next frame.
        w.Frames(expectedFrame - 1);
        Assert.Empty(rec.Calls);
        w.Frame();
        Assert.Equal(new[] { entered + expectedFrame }, rec.FramesOf("OnFadeCompleted"));

        w.Frames(200);
        Assert.Equal(1, rec.CountOf("OnFadeCompleted"));
        // No transition leads out of FadeOut, so the state stays current after its clip ends. Its
        // time keeps running too, which is why the normalized time passes 1 without firing the
        // last event again.
        Assert.Equal("FadeOut", anim.CurrentState);
        Assert.True(anim.NormalizedTime > 1);
    }

    [Fact]
    public void Looping_clip_fires_its_events_once_per_pass()
    {
        using var w = new TestWorld();
        var g = new AnimationGraph();
        g.AddState("Run", new AnimationClip("Run", 0.5f, loop: true).AddEvent(0f, "OnLoopStart").AddEvent(0.25f, "OnLoopMiddle"));
        var (_, anim, rec) = Animated(g);

        // The first state added is entered in this frame, and its event at time 0 fires in the
        // same frame, which is why the expected list begins with the entry frame itself.
        w.Frame(); // entry
        long entered = GameTime.FrameCount;
        w.Frames(60);
        Assert.Equal(new[] { entered, entered + 30, entered + 60 }, rec.FramesOf("OnLoopStart"));
        Assert.Equal(new[] { entered + 15, entered + 45 }, rec.FramesOf("OnLoopMiddle"));
        // Normalized time counts passes and does not wrap: 60 frames are 1 s, or two passes of a
        // 0.5 s clip.
        Assert.Equal(2f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void Bool_transitions_follow_the_value_and_a_held_bool_does_not_restart_the_state()
    {
        using var w = new TestWorld();
        var g = new AnimationGraph();
        var idle = g.AddState("Idle", new AnimationClip("Idle", 1, true));
        var run = g.AddState("Run", new AnimationClip("Run", 0.4f, true));
        var dead = g.AddState("Dead", new AnimationClip("Dead", 1));
        g.AddTransition(idle, run).WhenBool("run", true);
        g.AddTransition(run, idle).WhenBool("run", false);
        // This transition is also open to Dead itself while "die" stays true, so the controller
        // must not take it into the state it is already in.
        g.AddAnyStateTransition(dead).WhenBool("die", true);
        var (_, anim, _) = Animated(g);
        w.Frames(2);

        anim.SetBool("run", true);
        w.Frame();
        Assert.Equal("Run", anim.CurrentState);
        w.Frames(10);
        Assert.Equal("Run", anim.CurrentState);
        Assert.True(anim.GetBool("run"));

        anim.SetBool("run", false);
        w.Frame();
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetBool("die", true);
        w.Frame();
        Assert.Equal("Dead", anim.CurrentState);
        w.Frames(30);
        Assert.Equal("Dead", anim.CurrentState);
        // 30 frames at 1/60 s give 0.5 s; re-entering the state would keep setting this time back
        // to the start.
        Assert.Equal(0.5f, anim.StateTime, 3); // entered once, not re-entered every frame
    }

    [Fact]
    public void An_unused_trigger_stays_set_until_a_transition_consumes_it_or_it_is_reset()
    {
        using var w = new TestWorld();
        var g = new AnimationGraph();
        // A is added first and so is the starting state. It has no way out, which leaves "go" with
        // nothing to consume it until B is played.
        g.AddState("A");
        var b = g.AddState("B");
        var c = g.AddState("C");
        g.AddTransition(b, c).WhenTrigger("go");
        // No transition uses "spare", so it has to be declared by hand, and only a reset can clear
        // it.
        g.AddTrigger("spare");
        var (_, anim, _) = Animated(g);

        anim.SetTrigger("go");
        anim.SetTrigger("spare");
        w.Frames(10);
        Assert.Equal("A", anim.CurrentState);
        Assert.True(anim.IsTriggerSet("go"));

        anim.Play("B");
        // One frame is enough to leave B, because the trigger set ten frames earlier is still
        // waiting.
        w.Frame();
        Assert.Equal("C", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("go"));
        Assert.True(anim.IsTriggerSet("spare"));
        anim.ResetTrigger("spare");
        Assert.False(anim.IsTriggerSet("spare"));
    }

    [Fact]
    public void Parameters_that_do_not_exist_or_have_another_kind_warn_once_per_name_and_change_nothing()
    {
        using var w = new TestWorld();
        var g = new AnimationGraph().AddBool("run").AddFloat("speed", 2f).AddInt("lives", 3);
        g.AddState("Idle");
        var (_, anim, _) = Animated(g);

        for (int i = 0; i < 3; i++)
        {
            anim.SetBool("runn", true);
            anim.SetTrigger("runn");
            anim.SetFloat("run", 5f);    // a bool, not a float
        }
        anim.SetInt("lives", 2);

        // Nine bad calls give two warnings, one for "runn" and one for "run". The two different
        // setters used on "runn" share a single warning.
        Assert.Equal(2, Log.Captured.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(Log.Captured, l => l.Text.Contains("'runn' does not exist"));
        Assert.False(anim.GetBool("run"));
        Assert.Equal(2f, anim.GetFloat("speed"));
        Assert.Equal(2, anim.GetInt("lives"));
        // A bad parameter name is only logged; it does not count as a failure in the world.
        Assert.Equal(0, w.World.FailureCount);
    }

    [Theory]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void HashOf_is_Fnv1a32(string text, uint expected)
    {
        // HashOf returns a signed int, while these expected values have the top bit set. The
        // unchecked cast keeps the bits, so 0xE40C292C becomes -468965076.
        Assert.Equal(unchecked((int)expected), AnimationController.HashOf(text));
    }

    [Fact]
    public void Events_reach_every_component_of_the_object_and_a_missing_receiver_is_reported_once()
    {
        using var w = new TestWorld();
        var g = new AnimationGraph();
        g.AddState("Swing", new AnimationClip("Swing", 0.1f, true).AddEvent(0.05f, "OnHit").AddEvent(0.05f, "Nobody"));
        var (obj, _, rec) = Animated(g);
        var second = obj.Add<EventRecorder>();

        // The first frame enters the state, leaving 29 frames of playback. The clip lasts 6 frames
        // with its events on the third, so they fall at 3, 9, 15, 21 and 27: five times.
        w.Frames(30);
        Assert.Equal(5, rec.CountOf("OnHit"));
        Assert.Equal(5, second.CountOf("OnHit"));
        // "Nobody" comes due as often as "OnHit", yet only one log entry may mention it.
        Assert.Single(Log.Captured, l => l.Text.Contains("Nobody"));
    }
}
