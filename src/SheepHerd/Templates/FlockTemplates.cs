using System.Numerics;
using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;
using Packages.Steering;
using SheepHerd.Levels;
using SheepHerd.Models;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Templates;

/// <summary>
/// Flocks: each group is a leader that stays put (<see cref="MoveLeader"/>, no body, never hurt) with
/// its sheep around it in rows, each sheep following its place beside the leader
/// (<see cref="OffsetPursuitUnit"/>). A sheep is tagged "sheep" and carries a rigid body, a sphere
/// collider, its animation controller on its first child ("die" and a run cycle) and a child
/// "SeparationSensor" as its near sensor.
/// </summary>
public static class FlockTemplates
{
    /// <summary>Distance between neighbouring places of a group.</summary>
    public const float Spacing = 1.5f;

    /// <summary>Which way a resting flock looks: towards -z, where the camera and the herder are.</summary>
    public static readonly Quaternion Facing = Rotations.FromEuler(0f, 180f, 0f);

    /// <summary>A group of <paramref name="Count"/> sheep around a leader at <paramref name="Centre"/>, <paramref name="Columns"/> abreast.</summary>
    public readonly record struct Group(Vector3 Centre, int Count, int Columns);

    /// <summary>One graph for every sheep's model: a bobbing run cycle and "die" (flung up legs-up, shrinking away).</summary>
    public static readonly AnimationGraph SheepGraph = BuildSheepGraph();

    /// <summary>A flock template: the groups where they are given, in world space.</summary>
    public static ObjectTemplate Flock(string name, params Group[] groups) => new(name, () => BuildFlock(name, groups));

    /// <summary>Places of a group's sheep in the leader's frame: rows of <paramref name="columns"/>, the last row centred.</summary>
    public static Vector3[] Places(int count, int columns)
    {
        count = Math.Max(0, count);
        columns = Math.Max(1, columns);
        var places = new Vector3[count];
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, count - row * columns);
            float x = (col - (inRow - 1) * 0.5f) * Spacing;
            float z = ((rows - 1) * 0.5f - row) * Spacing;
            places[i] = new Vector3(x, 0, z);
        }
        return places;
    }

    static SceneObject BuildFlock(string name, Group[] groups)
    {
        // The leaders and sheep are top-level objects placed in world space: every sheep reads its own and
        // its leader's position many times a frame, and a top-level position is a plain field while a
        // child's is a matrix product. The template's root marks the flock.
        var root = new SceneObject(name);
        var flock = new List<SceneObject>();
        var follows = new List<(SteeringBody Leader, Vector3 Place)>();
        int n = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            var leader = new SceneObject(name + " Leader " + g);
            leader.Transform.Position = groups[g].Centre;
            // Turned towards the camera, so the flock shows its faces rather than its tails.
            leader.Transform.Rotation = Facing;
            leader.Add<MoveLeader>();
            var leaderBody = leader.Add<SteeringBody>();
            leaderBody.Radius = 0f;
            foreach (var place in Places(groups[g].Count, groups[g].Columns))
            {
                var sheep = new SceneObject("Sheep " + n++) { Tag = GameTags.Sheep };
                sheep.Transform.Position = groups[g].Centre + Vector3.Transform(place, Facing);
                sheep.Transform.Rotation = Facing;
                flock.Add(sheep);
                follows.Add((leaderBody, place));
            }
        }
        AddSheepParts(flock, follows);
        return root;
    }

    /// <summary>
    /// Makes every sheep of <paramref name="flock"/> complete. The parts are added kind by kind across
    /// the flock rather than sheep by sheep, so that each kind lies together in memory: the frame walks
    /// one kind of part of every sheep after another (bodies, then followers, then animations), and a
    /// flock of thousands would otherwise fetch a new stretch of memory for every part of every sheep.
    /// Each sheep ends up with the same parts in the same order either way.
    /// </summary>
    static void AddSheepParts(List<SceneObject> flock, List<(SteeringBody Leader, Vector3 Place)> follows)
    {
        foreach (var sheep in flock)
        {
            var body = sheep.Add<RigidBody>();
            body.Mass = 1f;
            body.Drag = 1f;
            body.FreezeRotation = true;
        }
        foreach (var sheep in flock)
        {
            var collider = sheep.Add<SphereCollider>();
            collider.Radius = SheepModel.ColliderRadius;
            collider.Center = new Vector3(0, SheepModel.ColliderRadius, 0);
            // Steering sets the speed; ground friction would only eat the flee push.
            collider.Friction = 0f;
        }
        foreach (var sheep in flock) sheep.Add<SteeringBody>().Radius = SheepModel.ColliderRadius;
        foreach (var sheep in flock)
        {
            var steer = sheep.Add<Steerer>();
            steer.MaxVelocity = 2.5f;
            steer.MaxAcceleration = 8f;
            steer.TurnSpeed = 360f;
        }
        foreach (var sheep in flock) sheep.Add<FollowAtOffset>();
        foreach (var sheep in flock)
        {
            var apart = sheep.Add<KeepApart>();
            apart.SeparationDistance = 1.05f;
            apart.Strength = 2f;
            apart.MaxAcceleration = 14f;
        }
        for (int i = 0; i < flock.Count; i++)
        {
            var follow = flock[i].Add<OffsetPursuitUnit>();
            follow.target = follows[i].Leader;
            follow.offset = follows[i].Place;
        }
        foreach (var sheep in flock) sheep.Add<Sheep>();
        foreach (var sheep in flock) sheep.Add<SheepGait>();

        // The model is the first child: its controller is the one the sheep finds.
        var models = new SceneObject[flock.Count];
        for (int i = 0; i < flock.Count; i++) models[i] = new SceneObject("Model", flock[i]);
        foreach (var model in models) model.Add<MeshView>().Mesh = SheepModel.FieldMesh;
        foreach (var model in models) model.Add<AnimationController>().Graph = SheepGraph;

        var sensors = new SceneObject[flock.Count];
        for (int i = 0; i < flock.Count; i++)
        {
            sensors[i] = new SceneObject("SeparationSensor", flock[i]);
            sensors[i].Transform.LocalPosition = new Vector3(0, SheepModel.ColliderRadius, 0);
        }
        foreach (var sensor in sensors) sensor.Add<ProximitySensor>().Radius = 1.2f;
    }

    static AnimationGraph BuildSheepGraph()
    {
        var g = new AnimationGraph();
        g.AddBool("die");
        var run = g.AddState("Run", new AnimationClip("Run", 0.5f, loop: true)
            .AddTransformCurve("", TransformChannel.PositionY, ValueCurve.Linear((0f, 0f), (0.125f, 0.07f), (0.25f, 0f), (0.375f, 0.07f), (0.5f, 0f)))
            .AddTransformCurve("", TransformChannel.RotationX, ValueCurve.Linear((0f, 0f), (0.125f, -4f), (0.25f, 0f), (0.375f, 4f), (0.5f, 0f))));
        // Flung up out from under the rock, legs in the air, and gone by the time the sheep is removed (1 s).
        var die = g.AddState("Die", new AnimationClip("Die", 1f)
            .AddTransformCurve("", TransformChannel.PositionY, ValueCurve.Linear((0f, 0f), (0.25f, 1.7f), (0.6f, 1.95f), (1f, 2.2f)))
            .AddTransformCurve("", TransformChannel.RotationZ, ValueCurve.Linear((0f, 0f), (0.3f, 180f), (1f, 180f)))
            .AddTransformCurve("", TransformChannel.RotationY, ValueCurve.Linear((0f, 0f), (1f, 90f)))
            .AddTransformCurve("", TransformChannel.ScaleUniform, ValueCurve.Linear((0f, 1f), (0.65f, 1f), (1f, 0.15f))));
        g.AddTransition(run, die).WhenBool("die", true);
        return g;
    }
}
