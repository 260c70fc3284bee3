using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;
using Packages.CameraShake;
using SheepHerd.Models;
using SheepHerd.Templates;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Scenes;

/// <summary>
/// The pasture the level is played on: a fenced field (ground tagged "Ground", side walls with
/// <see cref="SideCollider"/>) in a meadow with trees and a barn, the camera looking over it from the
/// herder's side, the sun, the rock drop points over the middle of the field, the dynamite throw points
/// along its edges and the three herders (hidden until the level picks one).
/// </summary>
public static class Field
{
    /// <summary>Half the field's width (x) and depth (z).</summary>
    public const float HalfWidth = 10f;
    public const float HalfDepth = 7f;

    /// <summary>Where the herder starts: near the camera, clear of every drop point.</summary>
    public static readonly Vector3 HerderStart = new(0f, 0f, -5.5f);

    /// <summary>Rocks hang this high, so their warning markers (20.35 lower) lie on the grass.</summary>
    public const float DropHeight = SpawnManager.WarningDrop + 0.02f;

    public static readonly float[] DropColumns = { -6f, -3f, 0f, 3f, 6f };
    public static readonly float[] DropRows = { -3.5f, -0.5f, 2.5f, 5f };

    /// <summary>The parts the level's controllers are wired to.</summary>
    public sealed record Parts(
        SceneObject Root,
        CameraView Camera,
        SceneObject[] DropPoints,
        SceneObject[] ThrowPoints,
        SceneObject[] Herders);

    public static Parts Build() => World.Current.Build(() =>
    {
        HazardTemplates.Register();
        HerderTemplates.Register();
        var root = new SceneObject("Field");

        var camera = BuildCamera(root);
        var sun = new SceneObject("Sun", root);
        sun.Transform.Rotation = Rotations.FromEuler(55f, -35f, 0f);
        var light = sun.Add<SunLight>();
        light.Ambient = new Rgba(0.45f, 0.48f, 0.55f);

        BuildGround(root);
        BuildWalls(root);
        BuildScenery(root);

        var drops = new List<SceneObject>();
        foreach (float z in DropRows)
            foreach (float x in DropColumns)
            {
                var p = new SceneObject("RockDropPoint " + drops.Count, root);
                p.Transform.Position = new Vector3(x, DropHeight, z);
                p.Transform.Rotation = Rotations.FromEuler(0f, drops.Count * 37f, 0f);
                drops.Add(p);
            }

        var throws = new List<SceneObject>();
        void Throw(Vector3 at, float yaw)
        {
            var p = new SceneObject("DynamiteThrowPoint " + throws.Count, root);
            p.Transform.Position = at;
            // Aimed into the field and 40 degrees up, so the stick arcs in over the fence.
            p.Transform.Rotation = Rotations.FromEuler(-40f, yaw, 0f);
            throws.Add(p);
        }
        Throw(new Vector3(-HalfWidth + 0.6f, 1.2f, -2f), 90f);
        Throw(new Vector3(-HalfWidth + 0.6f, 1.2f, 3f), 90f);
        Throw(new Vector3(HalfWidth - 0.6f, 1.2f, -2f), -90f);
        Throw(new Vector3(HalfWidth - 0.6f, 1.2f, 3f), -90f);
        Throw(new Vector3(-4f, 1.2f, HalfDepth - 0.6f), 180f);
        Throw(new Vector3(4f, 1.2f, HalfDepth - 0.6f), 180f);

        var herders = new SceneObject[HerderTemplates.All.Length];
        for (int i = 0; i < herders.Length; i++)
        {
            var h = SceneObject.Create(HerderTemplates.All[i], HerderStart, Quaternion.Identity, root.Transform);
            h.SetActive(false);
            herders[i] = h;
        }
        return new Parts(root, camera, drops.ToArray(), throws.ToArray(), herders);
    });

    static CameraView BuildCamera(SceneObject root)
    {
        var o = new SceneObject("Main Camera", root);
        // Behind the herder's side of the field, looking down steeply enough that the rocks' hanging
        // places cost the field little of the picture; the framing sets the distance for the window.
        o.Transform.Position = new Vector3(0f, 14f, -8f);
        o.Transform.LookAt(new Vector3(0f, 0f, 0.1f));
        var view = o.Add<CameraView>();
        view.FieldOfView = 40f;
        view.ClearColor = new Rgba(0.62f, 0.8f, 0.95f);
        o.Add<CameraShaker>();
        // The picture holds the whole fence and every rock's hanging place, so a rock is seen from its warning on.
        var points = new List<Vector3>();
        foreach (float x in new[] { -HalfWidth, HalfWidth })
            foreach (float z in new[] { -HalfDepth, HalfDepth })
                foreach (float y in new[] { 0f, FenceModel.Height })
                    points.Add(new Vector3(x, y, z));
        foreach (float z in DropRows)
            foreach (float x in DropColumns)
                points.Add(new Vector3(x, DropHeight + RockModel.Radius, z));
        o.Add<FieldFraming>().Points = points.ToArray();
        return view;
    }

    static void BuildGround(SceneObject root)
    {
        var ground = new SceneObject("Ground", root) { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        // Wider than the fences, so anything thrown over them still lands on "Ground".
        box.Size = new Vector3(80f, 1f, 80f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        var field = ground.Add<MeshView>();
        field.Mesh = GroundModel.Field((int)(HalfWidth * 2), (int)(HalfDepth * 2));
        field.CastsShadow = false;
        field.Static = true;

        var meadow = new SceneObject("Meadow", root);
        var view = meadow.Add<MeshView>();
        view.Mesh = GroundModel.Meadow(90f);
        view.CastsShadow = false;
        // Nothing is ever seen below it: where it fills the picture the window clears to its colour.
        view.Backdrop = true;
        var flowers = new SceneObject("Flowers", root);
        var fv = flowers.Add<MeshView>();
        fv.Mesh = GroundModel.Flowers(HalfWidth, HalfDepth, 22f, 140, distant: true);
        fv.CastsShadow = false;
        fv.Static = true;
    }

    static void BuildWalls(SceneObject root)
    {
        // Invisible walls just outside the fences keep the flock on the field.
        void Wall(string name, Vector3 at, Vector3 size)
        {
            var w = new SceneObject(name, root);
            w.Transform.Position = at;
            w.Add<BoxCollider>().Size = size;
            w.Add<SideCollider>();
        }
        float t = 0.6f, h = 2.5f;
        Wall("SideWall West", new Vector3(-HalfWidth - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, HalfDepth * 2 + 2 * t));
        Wall("SideWall East", new Vector3(HalfWidth + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, HalfDepth * 2 + 2 * t));
        Wall("SideWall North", new Vector3(0f, h * 0.5f, HalfDepth + t * 0.5f), new Vector3(HalfWidth * 2, h, t));
        Wall("SideWall South", new Vector3(0f, h * 0.5f, -HalfDepth - t * 0.5f), new Vector3(HalfWidth * 2, h, t));

        void Fence(string name, Vector3 at, float yaw, int length)
        {
            var f = new SceneObject(name, root);
            f.Transform.Position = at;
            f.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            var view = f.Add<MeshView>();
            view.Mesh = FenceModel.Mesh(length);
            view.CastsShadow = false;
            view.Static = true;
        }
        int width = (int)(HalfWidth * 2), depth = (int)(HalfDepth * 2);
        Fence("Fence North", new Vector3(0f, 0f, HalfDepth), 0f, width);
        Fence("Fence South", new Vector3(0f, 0f, -HalfDepth), 180f, width);
        Fence("Fence West", new Vector3(-HalfWidth, 0f, 0f), 90f, depth);
        Fence("Fence East", new Vector3(HalfWidth, 0f, 0f), -90f, depth);
    }

    static void BuildScenery(SceneObject root)
    {
        void Prop(string name, Mesh mesh, Vector3 at, float yaw, float scale = 1f)
        {
            var o = new SceneObject(name, root);
            o.Transform.Position = at;
            o.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
            o.Transform.LocalScale = new Vector3(scale);
            // Scenery never moves: the window draws it all in one call, each prop keeping its own shadow.
            var view = o.Add<MeshView>();
            view.Mesh = mesh;
            view.Static = true;
        }
        Prop("Barn", BarnModel.Mesh, new Vector3(-7f, 0f, 12.5f), 15f);
        var trees = new (float X, float Z, int Kind, float Scale)[]
        {
            (-13.5f, 9f, 0, 1.2f), (-15f, 3f, 1, 1.1f), (-14f, -4f, 0, 1f), (-16f, -9f, 1, 1.2f),
            (13.5f, 8.5f, 1, 1.2f), (15f, 2f, 0, 1.3f), (14f, -5f, 1, 1f), (16.5f, -10f, 0, 1.1f),
            (2f, 12f, 0, 1.4f), (6f, 13.5f, 1, 1.2f), (10f, 11.5f, 0, 1.1f), (-2f, 15f, 1, 1.3f),
            (-11f, 14f, 0, 1.2f), (12.5f, 15f, 1, 1.4f),
        };
        for (int i = 0; i < trees.Length; i++)
        {
            var t = trees[i];
            Prop("Tree " + i, TreeModel.Mesh(t.Kind), new Vector3(t.X, 0f, t.Z), i * 47f, t.Scale);
        }
    }
}
