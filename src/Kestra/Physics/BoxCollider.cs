using System.Numerics;

namespace Kestra.Physics;

/// <summary>A box turned with its object; <see cref="Size"/> is the full edge lengths before scale.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!PhysicsMath.IsFinite(value) || value.X < 0 || value.Y < 0 || value.Z < 0) { Reject("size", value.ToString()); return; }
            _size = value;
            ShapeDirty = true;
        }
    }

    internal override WorldShape BuildShape()
    {
        WorldFrame(out var c, out var rotation, out var scale);
        return WorldShape.Box(c, rotation, _size * 0.5f * Vector3.Abs(scale));
    }
}
