using System.Numerics;

namespace Kestra.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = CheckSize(value, _radius, "radius"); ShapeDirty = true; }
    }

    internal override WorldShape BuildShape()
    {
        WorldFrame(out var c, out _, out var scale);
        return WorldShape.Sphere(c, _radius * PhysicsMath.MaxAbs(scale));
    }
}
