/*
 * Checks that suspending a world freezes its game side, and that a paused mixdown is silent
 * without losing its place. The first test runs a Counter and a rigid body, takes a snapshot,
 * suspends the world through a holder object and compares before and after the release. The second
 * sets the pause flag by hand and mixes straight into a buffer.
 */
using System.Collections;
using Kestra.Audio;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Routines;

namespace Kestra.Tests.Core;

public class SuspendTests
{
    sealed class Counter : Component
    {
        public int Frames, Steps, Late, Suspended, Resumed, RoutineTicks, Calls;
        protected internal override void OnBegin()
        {
            StartRoutine(Tick());
            CallRepeating(() => Calls++, 0.1f, 0.1f);
        }
        IEnumerator Tick() { while (true) { RoutineTicks++; yield return null; } }
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnPhysicsStep() => Steps++;
        protected internal override void OnLateFrame() => Late++;
        protected internal override void OnAppSuspended() => Suspended++;
        protected internal override void OnAppResumed() => Resumed++;
    }

    [Fact]
    public void A_suspended_world_runs_no_hooks_routines_calls_physics_or_game_time_and_resumes_as_it_was()
    {
        using var w = new TestWorld();
        var c = new SceneObject("Probe").Add<Counter>();
        var body = new SceneObject("Ball").Add<RigidBody>();
        body.Owner.Add<SphereCollider>();
        w.World.Clock.Scale = 0.5f;
        w.Frames(10);
        var holder = new object();
        w.World.RequestSuspend(holder);
        Assert.False(w.World.IsSuspended); // at the next frame boundary
        // Taken after the request but before the next frame, so equality later also shows that no
        // last frame of game work slipped in.
        var before = (c.Frames, c.Steps, c.Late, c.RoutineTicks, c.Calls, w.World.Clock.GameSinceStart, body.Owner.Transform.Position);
        w.Frames(60);
        Assert.True(w.World.IsSuspended);
        Assert.True(AudioMixdown.Paused);
        Assert.Equal(before, (c.Frames, c.Steps, c.Late, c.RoutineTicks, c.Calls, w.World.Clock.GameSinceStart, body.Owner.Transform.Position));
        Assert.Equal((1, 0), (c.Suspended, c.Resumed));
        w.World.ReleaseSuspend(holder);
        w.Frames(10);
        Assert.False(w.World.IsSuspended);
        Assert.False(AudioMixdown.Paused);
        Assert.Equal((1, 1), (c.Suspended, c.Resumed));
        Assert.Equal(0.5f, w.World.Clock.Scale);
        // The first frame after the release counts too, so resuming costs no frame.
        Assert.Equal(before.Frames + 10, c.Frames);
        // Calls may be unchanged: ten frames of 1/60 s at half scale are about 0.083 s of game
        // time, less than the 0.1 s interval.
        Assert.True(c.RoutineTicks > before.RoutineTicks && c.Calls >= before.Calls);
        Assert.True(w.World.Clock.GameSinceStart > before.Item6);
    }

    [Fact]
    public void The_mixdown_gives_silence_and_keeps_its_place_while_paused()
    {
        using var w = new TestWorld();
        var source = new SceneObject("Tune").Add<AudioSource>();
        // A tenth of a second of sound, 4800 samples, so the clip cannot run out within a buffer
        // of 256.
        source.Clip = new AudioClip("tone", 48000, 1, Enumerable.Range(0, 4800).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray());
        source.Play();
        var buffer = new float[256];
        // The flag is static and would silence later tests, hence the finally that clears it even
        // when an assertion fails.
        AudioMixdown.Paused = true;
        try
        {
            float at = source.Time;
            AudioMixdown.Mix(buffer, 48000);
            Assert.All(buffer, v => Assert.Equal(0f, v));
            Assert.Equal(at, source.Time);
            Assert.True(source.IsPlaying);
        }
        finally { AudioMixdown.Paused = false; }
        AudioMixdown.Mix(buffer, 48000);
        Assert.Contains(buffer, v => v != 0f);
    }
}
