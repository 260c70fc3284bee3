using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.Time;
using SheepHerd.Models;

namespace SheepHerd.Scenes;

/// <summary>
/// A character's display model in the player selection: the herder on a small grass mound, held in
/// front of the scene's camera and turning slowly. The engine has no render-to-texture, so the model
/// stands in the 3D world and the panel leaves the middle of the screen open for it.
/// </summary>
public sealed class HerderDisplay : Component
{
    public float Distance = 5.6f;
    /// <summary>How far the feet sit below the camera's line of sight.</summary>
    public float Drop = 1.3f;
    public float DegreesPerSecond = 35f;
    /// <summary>The camera's vertical field of view that <see cref="Distance"/> and <see cref="Drop"/> are set for.</summary>
    public const float ReferenceFieldOfView = 48f;

    float _angle;

    /// <summary>A display object for herder <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public static SceneObject Build(SceneObject parent, int index, string name)
    {
        var root = new SceneObject(name, parent);
        root.Add<HerderDisplay>();
        var mound = new SceneObject("Mound", root);
        var moundView = mound.Add<MeshView>();
        moundView.Mesh = MoundMesh.Value;
        moundView.CastsShadow = false;
        var model = new SceneObject("Model", root);
        var view = model.Add<MeshView>();
        view.Mesh = HerderModels.Mesh(index);
        view.CastsShadow = false;
        return root;
    }

    static readonly Lazy<Mesh> MoundMesh = new(() => new MeshBuilder()
        .Cylinder(0.95f, 0.16f, new Rgba(0.36f, 0.62f, 0.25f), new Vector3(0f, -0.08f, 0f), segments: 24)
        .Cylinder(1.02f, 0.1f, new Rgba(0.45f, 0.32f, 0.2f), new Vector3(0f, -0.2f, 0f), segments: 24)
        .Sphere(0.09f, new Rgba(0.98f, 0.9f, 0.3f), new Vector3(0.6f, 0.02f, 0.45f), segments: 6, rings: 4)
        .Sphere(0.07f, new Rgba(0.95f, 0.95f, 1f), new Vector3(-0.55f, 0.02f, 0.5f), segments: 6, rings: 4)
        .Build("HerderMound"));

    protected override void OnEnabled() => Place();

    protected override void OnLateFrame()
    {
        // Real time: the turn goes on whatever the time scale is.
        _angle = (_angle + DegreesPerSecond * GameTime.RealDelta) % 360f;
        Place();
    }

    void Place()
    {
        var camera = CameraView.Main;
        if (camera == null) return;
        var ct = camera.Transform;
        // As large on screen, by the window's shorter side, whatever the camera's field of view and the
        // window's shape (a portrait window's height is its longer side).
        var screen = Kestra.UI.UiSystem.ScreenSize;
        float shape = MathF.Max(1f, screen.Y / screen.X);
        float fit = MathF.Tan(ReferenceFieldOfView * MathF.PI / 360f) / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f)
            * shape;
        // Upright on screen whatever the camera's tilt, turning about the camera's up axis. The feet keep
        // their place in the picture whatever the lens too: a narrower one (the level's camera in a wide
        // window) shows less of the height at that distance, so the drop is not stretched with the distance.
        Transform.Position = ct.Position + ct.Forward * (Distance * fit) - ct.Up * (Drop * shape);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + _angle * MathF.PI / 180f);
        Transform.Rotation = Quaternion.Normalize(ct.Rotation * facing);
    }
}
