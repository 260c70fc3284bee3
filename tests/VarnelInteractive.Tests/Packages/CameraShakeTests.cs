/*
 * Tests camera shakes frame by frame in a TestWorld: how far the camera strays, how the strength
 * changes and where it ends up. Each test places a camera with the Camera helper, starts a shake
 * with ShakeOnce and then advances frames, reading the pose from the shaker and the progress from
 * the returned shake. The rule behind them all is that the camera returns exactly to its rest
 * pose.
 */
using System.Numerics;
using Kestra.Core;
using Packages.CameraShake;

namespace VarnelInteractive.Tests.Packages;

public class CameraShakeTests
{
    /// <summary>
    /// The tilt of 40 degrees makes the rest rotation something other than the identity, so a reset
    /// to zero would show. One frame runs before the shaker is handed out.
    /// </summary>
    static CameraShaker Camera(TestWorld w, Vector3 at)
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = at;
        cam.Transform.Rotation = Rotations.FromEuler(40, 0, 0);
        var shaker = cam.Add<CameraShaker>();
        w.Frame();
        return shaker;
    }

    [Theory]
    [InlineData(2f, 0.3f, 0.2f, 0.1f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    [InlineData(4f, 0.1f, 0.5f, 0f)]
    public void A_shake_stays_within_its_magnitude_and_ends_on_the_rest_pose_after_fade_in_plus_fade_out(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        using var w = new TestWorld();
        var rest = new Vector3(0, 15, -15);
        var shaker = Camera(w, rest);
        var restRotation = shaker.Transform.Rotation;
        var shake = shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);

        // Each axis may be off by magnitude times influence, so the distance may reach the square
        // root of 3 times that. Using X alone assumes equal influence on all three axes.
        float limit = magnitude * shaker.DefaultPositionInfluence.X * MathF.Sqrt(3) + 1e-4f;
        bool moved = false;
        double duration = fadeIn + fadeOut;
        // One frame short of the end at 60 frames a second: 0.2 + 0.1 s gives 18 - 1 = 17 frames
        // in which the shake must still be running. The three frames after the loop then carry it
        // past the end.
        int frames = (int)Math.Floor(duration * 60) - 1;
        for (int i = 0; i < frames; i++)
        {
            w.Frame();
            float off = Vector3.Distance(shaker.Transform.LocalPosition, rest);
            Assert.True(off <= limit, "offset " + off + " beyond " + limit);
            moved |= off > 1e-4f;
            Assert.False(shake.IsFinished, "finished early at frame " + i);
        }
        Assert.True(moved);
        w.Frames(3);
        Assert.True(shake.IsFinished);
        Assert.Equal(0, shaker.ActiveShakeCount);
        // Compared without tolerance, so any leftover offset, even from rounding, fails the test.
        Assert.Equal(rest, shaker.Transform.LocalPosition);
        Assert.Equal(restRotation, shaker.Transform.LocalRotation);
    }

    /// <summary>
    /// Steps of 0.05 s cut the 0.2 s fade-in into four rises of 0.25 and the 0.1 s fade-out into
    /// two falls of 0.5. The state at full strength, index 3, is left unchecked because it is the
    /// turning point.
    /// </summary>
    [Fact]
    public void Strength_rises_through_the_fade_in_and_falls_through_the_fade_out()
    {
        using var w = new TestWorld(frameStep: 0.05);
        var shaker = Camera(w, Vector3.Zero);
        var shake = shaker.ShakeOnce(2f, 0.3f, 0.2f, 0.1f);
        var seen = new List<(ShakeState, float)>();
        for (int i = 0; i < 7; i++)
        {
            w.Frame();
            seen.Add((shake.State, shake.Strength));
        }
        float[] expected = { 0.25f, 0.5f, 0.75f, 1f, 0.5f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i].Item2, 3);
        Assert.All(seen.Take(3), s => Assert.Equal(ShakeState.FadingIn, s.Item1));
        Assert.Equal(ShakeState.FadingOut, seen[4].Item1);
        Assert.Equal(ShakeState.Finished, seen[5].Item1);
    }

    [Fact]
    public void Overlapping_shakes_add_up_and_the_camera_rests_where_it_was_before_the_first()
    {
        using var w = new TestWorld();
        var rest = new Vector3(1, 2, 3);
        var shaker = Camera(w, rest);
        var a = shaker.ShakeOnce(2f, 0.5f, 0.1f, 0.3f);
        // Six frames, about 0.1 s, so the second shake starts while the camera is displaced.
        // Taking the rest pose again at that moment would make the camera drift.
        w.Frames(6);
        var b = shaker.ShakeOnce(2f, 0.5f, 0.1f, 0.5f);
        Assert.Equal(2, shaker.ActiveShakeCount);
        Assert.Equal(rest, shaker.RestLocalPosition);
        // One second outlasts both: the first takes 0.4 s in all and the second 0.6 s.
        w.Frames(60);
        Assert.True(a.IsFinished && b.IsFinished);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
    }

    /// <summary>
    /// NaN magnitude, negative fades and infinite roughness in turn. The position is compared on
    /// every frame, and the shake must also end so that it does not stay active.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.3f, 0.2f, 0.1f)]
    [InlineData(2f, 0.3f, -1f, -1f)]
    [InlineData(2f, float.PositiveInfinity, 0f, 0f)]
    public void Nonsense_arguments_never_move_the_camera_off_its_rest_pose(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        using var w = new TestWorld();
        var shaker = Camera(w, Vector3.One);
        var shake = shaker.ShakeOnce(magnitude, roughness, fadeIn, fadeOut);
        for (int i = 0; i < 30; i++)
        {
            w.Frame();
            Assert.Equal(Vector3.One, shaker.Transform.LocalPosition);
        }
        Assert.True(shake.IsFinished);
    }

    [Fact]
    public void The_same_seed_shakes_the_same_way()
    {
        // Each run has its own world with seed 42, disposed before the next starts, so the paths
        // match exactly only if the shake draws its randomness from the seeded source.
        Vector3[] Run()
        {
            using var w = new TestWorld(seed: 42);
            var shaker = Camera(w, Vector3.Zero);
            shaker.ShakeOnce(2f, 0.3f, 0.2f, 0.1f);
            var path = new Vector3[10];
            for (int i = 0; i < path.Length; i++) { w.Frame(); path[i] = shaker.Transform.LocalPosition; }
            return path;
        }
        Assert.Equal(Run(), Run());
    }
}
