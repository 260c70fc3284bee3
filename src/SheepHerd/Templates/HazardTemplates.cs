using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;
using Kestra.Resources;
using SheepHerd.Levels;
using SheepHerd.Models;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Templates;

/// <summary>
/// The hazards and the warning marker. A rock is a sphere collider with <see cref="ObjectMovement"/> and
/// no body (the spawner adds one when it lets go); the dynamite carries a solid box to land on, its
/// blast area as a trigger sphere, the stick as child 0 and the blast (hidden) as child 1; the marker is
/// tagged "Warning".
/// </summary>
public static class HazardTemplates
{
    public const string RockPath = "SheepHerd/Hazards/Rock";
    public const string DynamitePath = "SheepHerd/Hazards/Dynamite";
    public const string WarningPath = "SheepHerd/Hazards/Warning";

    /// <summary>Radius of the dynamite's blast area.</summary>
    public const float BlastRadius = 2.5f;

    public static readonly ObjectTemplate[] Rocks =
    {
        new("Rock", () => BuildRock(0)),
        new("Rock", () => BuildRock(1)),
    };

    public static readonly ObjectTemplate Dynamite = new("Dynamite", BuildDynamite);

    public static readonly ObjectTemplate WarningMarker = new("Warning", BuildWarning);

    /// <summary>Puts the templates under their resource paths (the rocks as "…/Rock0", "…/Rock1").</summary>
    public static void Register()
    {
        BlastEffect.Prepare();
        for (int i = 0; i < Rocks.Length; i++) ResourceRegistry.RegisterTemplate(RockPath + i, Rocks[i]);
        ResourceRegistry.RegisterTemplate(DynamitePath, Dynamite);
        ResourceRegistry.RegisterTemplate(WarningPath, WarningMarker);
    }

    static SceneObject BuildRock(int variant)
    {
        var rock = new SceneObject("Rock");
        rock.Add<ObjectMovement>();
        rock.Add<SphereCollider>().Radius = RockModel.Radius;
        var model = new SceneObject("Model", rock);
        model.Add<MeshView>().Mesh = RockModel.Mesh(variant);
        model.Transform.LocalRotation = Rotations.FromEuler(0, variant * 70f, 0);
        return rock;
    }

    static SceneObject BuildDynamite()
    {
        var root = new SceneObject("Dynamite");
        root.Add<DynamiteSpawn>();
        var solid = root.Add<BoxCollider>();
        solid.Size = DynamiteModel.HalfSize * 2f;
        var blast = root.Add<SphereCollider>();
        blast.Radius = BlastRadius;
        blast.IsTrigger = true;

        var stick = new SceneObject("Stick", root);
        stick.Add<MeshView>().Mesh = DynamiteModel.Mesh;
        // Drawn larger than its body, so the stick reads from the camera's height; it still lands on its box.
        stick.Transform.LocalScale = new Vector3(1.8f);

        var effect = new SceneObject("Explosion", root);
        var view = effect.Add<MeshView>();
        view.Mesh = ExplosionModel.Mesh;
        view.Unlit = true;
        view.CastsShadow = false;
        effect.Add<BlastEffect>();
        effect.SetActive(false);

        // Child 2: the blast area on the ground while the fuse burns.
        var ring = new SceneObject("BlastRing", root);
        var ringView = ring.Add<MeshView>();
        ringView.Mesh = BlastRingModel.Mesh;
        ringView.Unlit = true;
        ringView.CastsShadow = false;
        ring.SetActive(false);
        var fuse = root.Add<FuseRing>();
        fuse.Ring = ring;
        fuse.Stick = stick;
        fuse.Radius = BlastRadius;
        return root;
    }

    static SceneObject BuildWarning()
    {
        var root = new SceneObject("Warning") { Tag = GameTags.Warning };
        // The spawner puts the marker one unit deeper than the rock and turned half round; drawn one unit
        // forward in its own frame, the target sits right under the falling rock.
        var mark = new SceneObject("Marker", root);
        mark.Transform.LocalPosition = new Vector3(0, 0.01f, SpawnManager.WarningDepthShift);
        var view = mark.Add<MeshView>();
        view.Mesh = WarningMarkerModel.Mesh;
        view.Unlit = true;
        view.CastsShadow = false;
        mark.Add<MarkerPulse>();
        return root;
    }
}
