/*
 * Tests how a frame's real duration and the time scale become game time. One test reads both
 * deltas from inside a frame hook through a probe component; the other compares running totals
 * before and after a scale that must stop the game.
 */
using Kestra.Core;
using Kestra.Time;

namespace Kestra.Tests.Core;

public class FrameTimeTests
{
    sealed class DeltaProbe : Component
    {
        /// <summary>
        /// No frame gives -1, so a hook that did not run shows up as a wrong value.
        /// </summary>
        public float Delta = -1, RealDelta = -1;
        protected internal override void OnFrame() { Delta = GameTime.Delta; RealDelta = GameTime.RealDelta; }
    }

    [Theory]
    [InlineData(1.0 / 60, 1f)]
    [InlineData(1.0 / 30, 1f)]
    [InlineData(0.05, 0.5f)]
    public void A_frames_delta_is_its_real_time_times_the_scale_not_the_physics_step(double frameStep, float scale)
    {
        using var w = new TestWorld(frameStep);
        GameTime.Scale = scale;
        var probe = new SceneObject("p").Add<DeltaProbe>();
        w.Frames(3);
        // A 0.05 s frame at half scale gives a Delta of 0.025 and a RealDelta of 0.05.
        Assert.Equal((float)(frameStep * scale), probe.Delta, 6);
        Assert.Equal((float)frameStep, probe.RealDelta, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_scale_stops_game_time_and_never_runs_it_backwards(float scale)
    {
        using var w = new TestWorld();
        w.Frames(6);
        double before = GameTime.SinceStart;

        GameTime.Scale = scale;
        w.Seconds(1);

        Assert.Equal(0f, GameTime.Scale);
        Assert.Equal(before, GameTime.SinceStart);
        Assert.Equal(66 / 60.0, GameTime.RealSinceStart, 6); // real time goes on
    }
}
