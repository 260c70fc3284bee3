using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// A perspective camera at its object's transform, looking along the transform's forward (+z)
/// with +x to the right of the picture and +y up.
/// </summary>
public sealed class CameraView : Component
{
    const float Rad = MathF.PI / 180f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Rgba ClearColor { get; set; } = new(0.53f, 0.74f, 0.92f);

    /// <summary>The first enabled camera of the current world, or null.</summary>
    public static CameraView? Main => RenderList.Current?.MainCamera;

    protected internal override void OnWake() => Owner.World.GetOrAddSystem<RenderList>();
    protected internal override void OnEnabled() => Owner.World.GetOrAddSystem<RenderList>().Add(this);
    protected internal override void OnDisabled() => Owner.World.GetSystem<RenderList>()?.Remove(this);

    /// <summary>World to camera space: camera space keeps our axes, +z pointing into the picture.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookToLeftHanded(Transform.Position, Transform.Forward, Transform.Up);

    /// <summary>Camera space to clip space for a picture of this width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 1f, 179f) * Rad;
        float near = MathF.Max(1e-4f, Near);
        float far = MathF.Max(near * 1.001f, Far);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, aspect > 0 ? aspect : 1f, near, far);
    }

    /// <summary>
    /// Where a world point lands in a picture of the given size, in pixels from the top-left corner;
    /// null when the point is behind the camera.
    /// </summary>
    public Vector2? WorldToScreen(Vector3 world, float width, float height)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        if (view.Z <= 1e-6f) return null;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(width / height));
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
    }
}
