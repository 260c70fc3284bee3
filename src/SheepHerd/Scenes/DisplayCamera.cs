using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Scenes;

/// <summary>
/// A camera for the player selection that only takes over when the scene has none of its own, so
/// the display model is seen either way. It looks at an empty sky far from the field.
/// </summary>
public sealed class DisplayCamera : Component
{
    CameraView? _camera;

    public static SceneObject Build(SceneObject parent)
    {
        var o = new SceneObject("DisplayCamera", parent);
        var camera = o.Add<CameraView>();
        camera.FieldOfView = 50f;
        camera.ClearColor = new Rgba(0.55f, 0.76f, 0.93f);
        o.Add<DisplayCamera>();
        o.Transform.Position = new System.Numerics.Vector3(0f, 500f, -2000f);
        return o;
    }

    protected override void OnEnabled()
    {
        _camera = Get<CameraView>();
        if (_camera == null) return;
        _camera.Enabled = false;
        var list = RenderList.Current;
        bool another = false;
        if (list != null)
            foreach (var c in list.Cameras)
                if (c != _camera && c.IsActiveAndEnabled) { another = true; break; }
        _camera.Enabled = !another;
    }

    protected override void OnDisabled()
    {
        if (_camera != null) _camera.Enabled = false;
    }
}
