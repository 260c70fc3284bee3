/*
 * Supplies the player characters as object templates that differ only in name and mesh.
 * Registration publishes each template under a resource path, and instantiating one runs the
 * builder with that herder's index. The builder assembles the movement, steering and control
 * components on a root object and hangs the mesh on a child. One animation graph, built once, is
 * shared by the herders and poses that child by name, leaving the root's own transform to the
 * movement code.
 */
using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;
using Kestra.Resources;
using Packages.Steering;
using SheepHerd.Models;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Templates;

/// <summary>
/// The three herders, "Sam", "Fern" and "Gus": a <see cref="PlayerController"/> tagged "Player" with a
/// character mover, a steering component and an animation controller ("is_in_air", "run", "death" and
/// a state "Attack_1") that moves the child "Body" holding the merged mesh.
/// </summary>
public static class HerderTemplates
{
    public const string PathPrefix = "SheepHerd/Herders/";

    /// <summary>
    /// Position here is the herder's index into both the names and the meshes, so the orders must
    /// stay in step. The lambdas matter too: Graph is initialised after this field and would still
    /// be null if Build ran here.
    /// </summary>
    public static readonly ObjectTemplate[] All =
    {
        new(HerderModels.Names[0], () => Build(0)),
        new(HerderModels.Names[1], () => Build(1)),
        new(HerderModels.Names[2], () => Build(2)),
    };

    public static void Register()
    {
        for (int i = 0; i < All.Length; i++) ResourceRegistry.RegisterTemplate(PathPrefix + HerderModels.Names[i], All[i]);
    }

    /// <summary>One graph for every herder; each controller keeps its own state.</summary>
    public static readonly AnimationGraph Graph = BuildGraph();

    static SceneObject Build(int index)
    {
        var root = new SceneObject(HerderModels.Names[index]) { Tag = GameTags.Player };
        var mover = root.Add<CharacterMover>();
        mover.Radius = HerderModels.Radius;
        mover.Height = HerderModels.Height;
        // Half the height up, so the mover's shape starts at the root's origin and the origin lies
        // at the feet.
        mover.Center = new Vector3(0, HerderModels.Height * 0.5f, 0);
        root.Add<AnimationController>().Graph = Graph;
        root.Add<Steerer>();
        root.Add<PlayerController>();
        // The name must stay "Body", since the clips' curves find their target by it.
        var body = new SceneObject("Body", root);
        body.Add<MeshView>().Mesh = HerderModels.Mesh(index);
        return root;
    }

    static AnimationGraph BuildGraph()
    {
        var g = new AnimationGraph();
        g.AddBool("is_in_air").AddBool("run").AddTrigger("death");

        var idle = g.AddState("Idle", new AnimationClip("Idle", 2f, loop: true)
            .AddTransformCurve("Body", TransformChannel.ScaleY, ValueCurve.Linear((0f, 1f), (1f, 1.02f), (2f, 1f))));
        // Two bobs, peaking at 0.1 and 0.3 s, go with one side-to-side roll. Each curve ends on
        // its starting value, so the cycle loops smoothly.
        var run = g.AddState("Run", new AnimationClip("Run", 0.4f, loop: true)
            .AddTransformCurve("Body", TransformChannel.PositionY, ValueCurve.Linear((0f, 0f), (0.1f, 0.09f), (0.2f, 0f), (0.3f, 0.09f), (0.4f, 0f)))
            .AddTransformCurve("Body", TransformChannel.RotationX, ValueCurve.Constant(8f))
            .AddTransformCurve("Body", TransformChannel.RotationZ, ValueCurve.Linear((0f, -4f), (0.2f, 4f), (0.4f, -4f))));
        var air = g.AddState("InAir", new AnimationClip("InAir", 0.3f, loop: true)
            .AddTransformCurve("Body", TransformChannel.RotationX, ValueCurve.Constant(-6f)));
        // Tips over to -88 degrees by 0.5 s, rebounds to -80 and settles at -86. It does not loop.
        var death = g.AddState("Death", new AnimationClip("Death", 0.8f)
            .AddTransformCurve("Body", TransformChannel.RotationX, ValueCurve.Linear((0f, 0f), (0.5f, -88f), (0.65f, -80f), (0.8f, -86f)))
            .AddTransformCurve("Body", TransformChannel.PositionY, ValueCurve.Linear((0f, 0f), (0.5f, 0.25f))));
        var attack = g.AddState("Attack_1", new AnimationClip("Attack_1", 0.5f)
            .AddTransformCurve("Body", TransformChannel.RotationY, ValueCurve.Linear((0f, 0f), (0.25f, 40f), (0.5f, 0f))));

        g.AddTransition(idle, run).WhenBool("run", true);
        g.AddTransition(run, idle).WhenBool("run", false);
        g.AddTransition(idle, air).WhenBool("is_in_air", true);
        g.AddTransition(run, air).WhenBool("is_in_air", true);
        // Landing leads to Idle even when "run" is still set; the idle-to-run transition then
        // picks the run up again.
        g.AddTransition(air, idle).WhenBool("is_in_air", false);
        // No transition leads into Attack_1, so it has to be entered by state name; it returns to
        // Idle after its 0.5 s.
        g.AddTransition(attack, idle).AfterClipEnds();
        // Reachable from any state, and with no transition out the herder stays down.
        g.AddAnyStateTransition(death).WhenTrigger("death");
        return g;
    }
}
