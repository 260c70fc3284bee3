using System.Numerics;

namespace Kestra.Physics;

/// <summary>
/// A capsule along the object's local y axis. <see cref="Height"/> is the full height, caps included;
/// a height below twice the radius leaves a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = CheckSize(value, _radius, "radius"); ShapeDirty = true; }
    }

    public float Height
    {
        get => _height;
        set { _height = CheckSize(value, _height, "height"); ShapeDirty = true; }
    }

    internal override WorldShape BuildShape()
    {
        WorldFrame(out var c, out var rotation, out var scale);
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float half = MathF.Max(0f, _height * MathF.Abs(scale.Y) * 0.5f - r);
        var axis = Vector3.Transform(Vector3.UnitY, rotation) * half;
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}
