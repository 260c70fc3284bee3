/*
 * Checks what runs on the clocks: waits in routines, fixed physics steps, delayed and repeating
 * calls, and the frame in which a routine resumes. Small components record when their hooks,
 * routines or calls ran, while a TestWorld is moved on, often with a chosen frame step so that the
 * expected times can be worked out by hand. Accumulator_table needs no world and drives a
 * StepAccumulator directly.
 */
using System.Collections;
using Kestra.Core;
using Kestra.Routines;
using Kestra.Time;

namespace Kestra.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Waiter : Component
    {
        /// <summary>
        /// Both start at -1 for not yet done and are written in real seconds, so the two waits can
        /// be compared on one clock.
        /// </summary>
        public double GameDoneAt = -1, RealDoneAt = -1;
        protected internal override void OnBegin()
        {
            StartRoutine(Game());
            StartRoutine(Real());
        }
        IEnumerator Game() { yield return new WaitGameSeconds(1f); GameDoneAt = GameTime.RealSinceStart; }
        IEnumerator Real() { yield return new WaitRealSeconds(1f); RealDoneAt = GameTime.RealSinceStart; }
    }

    [Fact]
    public void Time_scale_stretches_game_waits_but_not_real_waits()
    {
        using var w = new TestWorld(frameStep: 0.05);
        // At this scale one game second takes 100 real ones: the game wait is still open after 99
        // s and ends within the next 2, while the real wait ends after about 1 s. It is set before
        // the component exists, so both waits start under it.
        GameTime.Scale = 0.01f;
        var c = new SceneObject("w").Add<Waiter>();
        w.Seconds(99);
        Assert.Equal(-1, c.GameDoneAt);
        w.Seconds(2);
        Assert.InRange(c.GameDoneAt, 99.9, 100.2);
        Assert.InRange(c.RealDoneAt, 0.99, 1.11);
    }

    sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnPhysicsStep() { Steps++; SeenDelta = GameTime.Delta; }
    }

    /// <summary>
    /// The expected count is game time divided by 0.02. Sixty frames of 1/60 s at scale 0.5 make
    /// 0.5 s, thus 25 steps; ten frames of 0.1 s need 5 steps each, thus 50.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 60, 1.0 / 60, 50)]
    [InlineData(0.5f, 60, 1.0 / 60, 25)]
    [InlineData(1.0f, 10, 0.1, 50)]
    [InlineData(0.0f, 60, 1.0 / 60, 0)]
    public void Fixed_steps_follow_game_time(float scale, int frames, double frameStep, int expectedSteps)
    {
        using var w = new TestWorld(frameStep);
        GameTime.Scale = scale;
        var c = new SceneObject("s").Add<StepCounter>();
        w.Frames(frames);
        // One step fewer is accepted, since the summed frame times may fall just short of the last
        // step through rounding.
        Assert.InRange(c.Steps, expectedSteps - 1, expectedSteps);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.SeenDelta);
    }

    [Theory]
    // time added per call, calls, steps taken in total, leftover
    [InlineData(0.02, 1, 1, 0.0)]
    [InlineData(0.01, 3, 1, 0.01)]
    [InlineData(0.05, 1, 2, 0.01)]
    [InlineData(1.0, 1, 8, 0.02)] // capped at 8 a frame, backlog dropped to one step
    public void Accumulator_table(double add, int calls, int steps, double leftover)
    {
        // Steps of 0.02 s, at most 8 of them. Adding 0.05 gives two steps and leaves 0.01; adding
        // 0.01 three times gives one step, at the second call, and leaves 0.01.
        var acc = new StepAccumulator(0.02, 8);
        int taken = 0;
        for (int i = 0; i < calls; i++)
        {
            acc.Add(add);
            while (acc.TryStep()) taken++;
        }
        Assert.Equal(steps, taken);
        Assert.Equal(leftover, acc.Banked, 6);
    }

    sealed class Repeater : Component
    {
        public List<double> Fired = new();
        public void SetUp(float first, float interval) => CallRepeating(() => Fired.Add(GameTime.SinceStart), first, interval);
        public void Tick() => Fired.Add(GameTime.SinceStart);
    }

    [Fact]
    public void Repeating_call_with_no_first_delay_fires_at_once_then_every_interval()
    {
        using var w = new TestWorld(frameStep: 0.1);
        var r = new SceneObject("r").Add<Repeater>();
        r.SetUp(0, 1);
        Assert.Single(r.Fired); // in the frame it was set up, before any frame ran
        w.Seconds(3.05);
        Assert.Equal(4, r.Fired.Count);
        Assert.Equal(new[] { 0.0, 1.0, 2.0, 3.0 }, r.Fired.Select(x => Math.Round(x, 1)));
    }

    [Fact]
    public void Calls_by_operation_name_can_be_cancelled_by_name()
    {
        using var w = new TestWorld(frameStep: 0.1);
        var r = new SceneObject("r").Add<Repeater>();
        r.CallRepeating(nameof(Repeater.Tick), 0.5f, 0.5f);
        r.CallLater(() => r.Fired.Add(-1), 0.25f);
        w.Seconds(1.05);
        Assert.Equal(3, r.Fired.Count); // -1 at 0.25, ticks at 0.5 and 1.0
        Assert.True(r.IsCallPending(nameof(Repeater.Tick)));
        r.CancelCalls(nameof(Repeater.Tick));
        // Asked without a name, this covers all calls of the component: the lambda was spent at
        // 0.25 and Tick has just been cancelled, so nothing is left.
        Assert.False(r.IsCallPending());
        w.Seconds(2);
        Assert.Equal(3, r.Fired.Count);
    }

    [Fact]
    public void Spent_and_cancelled_calls_never_fire_again_when_their_entries_are_reused()
    {
        using var w = new TestWorld(frameStep: 0.1);
        var r = new SceneObject("r").Add<Repeater>();
        r.CallLater(() => r.Fired.Add(1), 0.1f);
        r.CallLater(() => r.Fired.Add(2), 5f);
        // The two calls end in different ways: the first fires at 0.1 and is spent, the second is
        // cancelled while it waits for 5 s.
        w.Seconds(0.25);
        r.CancelCalls();
        w.Frame();
        // Both entries are spent now; the new calls take them over and only the new actions run, once.
        r.CallLater(() => r.Fired.Add(3), 0.1f);
        r.CallRepeating(() => r.Fired.Add(4), 0.2f, 10f);
        // Runs past 5 s, where the cancelled call would have added its 2, but stops short of the
        // repeater's second firing ten seconds after its first.
        w.Seconds(6);
        Assert.Equal(new[] { 1.0, 3.0, 4.0 }, r.Fired);
    }

    sealed class Seq : Component
    {
        public List<string> Steps = new();
        public bool Gate;
        protected internal override void OnBegin() => StartRoutine(Run());
        IEnumerator Run()
        {
            Steps.Add("start:" + GameTime.FrameCount);
            yield return null;
            Steps.Add("next:" + GameTime.FrameCount);
            yield return new WaitUntilTrue(() => Gate);
            Steps.Add("gate:" + GameTime.FrameCount);
            yield return Inner();
            Steps.Add("after-inner:" + GameTime.FrameCount);
        }
        IEnumerator Inner() { Steps.Add("inner:" + GameTime.FrameCount); yield return null; }
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_and_resumes_frame_by_frame()
    {
        using var w = new TestWorld();
        var s = new SceneObject("s").Add<Seq>();
        // Frame 1 runs to the first yield, frame 2 resumes after it and frame 3 finds the gate
        // closed. The gate opens before frame 4, which passes it and enters Inner without a frame
        // between. Inner's own yield costs one frame, and Run goes on in frame 5 as soon as Inner
        // ends.
        w.Frames(3);
        s.Gate = true;
        w.Frames(3);
        Assert.Equal(new[] { "start:1", "next:2", "gate:4", "inner:4", "after-inner:5" }, s.Steps);
    }
}
