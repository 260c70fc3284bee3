using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using static Kestra.Tests.Animation.AnimationFixtures;

namespace Kestra.Tests.Animation;

public class ClipCurveTests
{
    /// <summary>
    /// Sorted, the keys are (0, 0), (0.5, 1), (1, 1), (1, 0.2) and (2, 1). At 1.5 the curve is
    /// halfway from 0.2 to 1, which gives 0.6.
    /// </summary>
    public static TheoryData<float, float> RampWithStep => new()
    {
        { -1f, 0f },   // held before the first key
        { 0.25f, 0.5f },
        { 0.5f, 1f },
        { 0.75f, 1f }, // flat between equal keys
        { 1f, 0.2f },  // two keys at one time: a step, the later key wins from there on
        { 1.5f, 0.6f },
        { 9f, 1f },    // held after the last key
    };

    [Theory]
    [MemberData(nameof(RampWithStep))]
    public void Keyframes_are_joined_by_straight_lines(float time, float expected)
    {
        // Authored out of order on purpose: keys are sorted by time, ties keep their order.
        var curve = ValueCurve.Linear((1f, 1f), (0f, 0f), (0.5f, 1f), (1f, 0.2f), (2f, 1f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Keys_that_are_not_finite_are_left_out()
    {
        var curve = ValueCurve.Linear((float.NaN, 5f), (1f, 1f), (0.5f, float.PositiveInfinity), (0f, 0f), (float.NegativeInfinity, 3f));
        Assert.Equal(new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) }, curve.Keys);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
    }

    [Fact]
    public void A_curve_drives_its_setter_over_clip_time_and_holds_the_last_value()
    {
        using var w = new TestWorld();
        float alpha = -1, doubled = -1;
        var g = new AnimationGraph();
        g.AddState("FadeOut", new AnimationClip("FadeOut", 0.5f)
            .AddCurve(ValueCurve.Linear((0f, 0f), (0.5f, 1f)), v => alpha = v)
            .AddCurve(ValueCurve.FromFunction(t => t * 2), v => doubled = v));
        Animated(g);

        w.Frame();
        Assert.Equal(0f, alpha);
        w.Frames(15);
        Assert.Equal(0.5f, alpha, 4);
        Assert.Equal(0.5f, doubled, 4);
        w.Frames(60);
        Assert.Equal(1f, alpha, 4);
        Assert.Equal(1f, doubled, 4); // sampled at the clip's end, not beyond
    }

    [Fact]
    public void A_shared_clip_bobs_each_copys_child_and_the_rest_pose_comes_back_when_the_state_ends()
    {
        using var w = new TestWorld();
        var run = new AnimationClip("run", 1f, loop: true)
            .AddTransformCurve("Body", TransformChannel.PositionY, ValueCurve.Linear((0f, 0f), (0.5f, 0.2f), (1f, 0f)))
            .AddTransformCurve("Body", TransformChannel.RotationZ, ValueCurve.Constant(10f));
        var g = new AnimationGraph();
        var idle = g.AddState("Idle");
        var running = g.AddState("Run", run);
        g.AddTransition(idle, running).WhenBool("run", true);
        g.AddTransition(running, idle).WhenBool("run", false);

        Transform MakeSheep(string name, out AnimationController anim)
        {
            var root = new SceneObject(name);
            var body = new SceneObject("Body", root);
            body.Transform.LocalPosition = new Vector3(1, 0.5f, 2);
            anim = root.Add<AnimationController>();
            anim.Graph = g;
            return body.Transform;
        }
        var bodyA = MakeSheep("SheepA", out var animA);
        var bodyB = MakeSheep("SheepB", out _);

        animA.SetBool("run", true);
        w.Frame();           // enters Run at time 0
        w.Frames(15);        // a quarter pass
        Assert.Equal(new Vector3(1, 0.1f, 2), bodyA.LocalPosition, new Vec3Near(1e-4f));
        Assert.Equal(10f, bodyA.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1, 0.5f, 2), bodyB.LocalPosition); // the other copy is untouched

        animA.SetBool("run", false);
        w.Frame();
        Assert.Equal(new Vector3(1, 0.5f, 2), bodyA.LocalPosition, new Vec3Near(1e-5f));
        Assert.Equal(Quaternion.Identity, bodyA.LocalRotation);
    }

    [Fact]
    public void Each_clip_binds_once_per_controller_across_switches_and_again_only_when_it_changes()
    {
        using var w = new TestWorld();
        var binds = new int[3];
        var values = new float[3];
        float extra = -1;
        var g = new AnimationGraph();
        var clips = new AnimationClip[3];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            clips[i] = new AnimationClip("c" + i, 1f, loop: true)
                .AddCurve(ValueCurve.Constant(k + 1), _ => { binds[k]++; return v => values[k] = v; });
            g.AddState("S" + i, clips[i]);
        }
        var (_, anim, _) = Animated(g);

        // Two clips in turn (a sheep's run and death), then all three, so that every place a binding is kept is used.
        void Play(params int[] states) { foreach (int s in states) { anim.Play("S" + s); w.Frames(2); } }
        Play(0, 1, 0, 1, 0);
        Assert.Equal(new[] { 1, 1, 0 }, binds);
        Play(2, 1, 0, 2, 0, 1, 2);
        Assert.Equal(new[] { 1, 1, 1 }, binds);
        Assert.Equal(new[] { 1f, 2f, 3f }, values);

        // A clip changed while it plays binds anew, and that new binding is the one kept.
        clips[2].AddCurve(ValueCurve.Constant(7f), v => extra = v);
        w.Frames(2);
        Assert.Equal((2, 7f), (binds[2], extra));
        Play(0, 2, 1, 0, 2);
        Assert.Equal(new[] { 1, 1, 2 }, binds);
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must not get different hashes, so they share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
