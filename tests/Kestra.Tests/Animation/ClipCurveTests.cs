using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using static Kestra.Tests.Animation.AnimationFixtures;

namespace Kestra.Tests.Animation;

public class ClipCurveTests
{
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
        int bindsA = 0, bindsB = 0;
        float a = -1, b = -1, extra = -1;
        var clipA = new AnimationClip("a", 1f, loop: true)
            .AddCurve(ValueCurve.Constant(1f), _ => { bindsA++; return v => a = v; });
        var clipB = new AnimationClip("b", 1f, loop: true)
            .AddCurve(ValueCurve.Constant(2f), _ => { bindsB++; return v => b = v; });
        var g = new AnimationGraph();
        var stateA = g.AddState("A", clipA);
        var stateB = g.AddState("B", clipB);
        g.AddTransition(stateA, stateB).WhenBool("b", true);
        g.AddTransition(stateB, stateA).WhenBool("b", false);
        var (_, anim, _) = Animated(g);

        void Switch(bool toB) { anim.SetBool("b", toB); w.Frames(2); }
        w.Frames(2);
        for (int i = 0; i < 3; i++) { Switch(true); Switch(false); }
        Assert.Equal((1, 1), (bindsA, bindsB));
        Assert.Equal((1f, 2f), (a, b));

        // A clip changed while it plays binds anew, and that new binding is the one kept.
        clipA.AddCurve(ValueCurve.Constant(7f), v => extra = v);
        w.Frames(2);
        Assert.Equal((2, 7f), (bindsA, extra));
        Switch(true);
        Switch(false);
        Assert.Equal((2, 1), (bindsA, bindsB));
    }

    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
