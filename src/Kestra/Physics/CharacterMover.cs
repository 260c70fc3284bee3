using System.Numerics;
using Kestra.Platform;
using Kestra.Time;

namespace Kestra.Physics;

/// <summary>
/// Moves a character by code, not by forces: <see cref="Move"/> slides along what it runs into and never
/// passes through statics or bodies. Its upright capsule is a collider of its own, so bodies hit it
/// (both sides get contact events) and trigger volumes see it; it raises no contact events against
/// statics. Disabling the component takes the capsule out of the world, after which Move just translates.
/// The trigger flag is ignored: the capsule is always solid.
/// </summary>
public sealed class CharacterMover : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    float _stepOffset = 0.3f;
    float _slopeLimit = 45f;

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(0.01f, CheckSize(value, _radius, "radius")); ShapeDirty = true; }
    }

    /// <summary>Full height, caps included.</summary>
    public float Height
    {
        get => _height;
        set { _height = CheckSize(value, _height, "height"); ShapeDirty = true; }
    }

    /// <summary>Obstacles whose top is at most this far above the feet are stepped onto.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = CheckSize(value, _stepOffset, "step offset");
    }

    /// <summary>Steepest ground, in degrees, that counts as floor; steeper faces act as walls.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(CheckSize(value, _slopeLimit, "slope limit"), 0f, 90f);
    }

    /// <summary>True when the last Move was blocked below.</summary>
    public bool IsGrounded { get; private set; }

    public MoveFlags LastFlags { get; private set; }

    /// <summary>Distance actually covered by the last Move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Moves by <paramref name="displacement"/> (world space), sliding along whatever blocks the way,
    /// and answers which sides were blocked.
    /// </summary>
    public MoveFlags Move(Vector3 displacement)
    {
        if (!PhysicsMath.IsFinite(displacement))
        {
            Log.Warning("CharacterMover on '" + Owner.Name + "': ignoring a move by " + displacement);
            return MoveFlags.None;
        }
        var start = Transform.Position;
        MoveFlags flags;
        if (ProxyId >= 0 && Sim != null && IsActiveAndEnabled) flags = Sim.MoveCharacter(this, displacement);
        else
        {
            Transform.Position = start + displacement;
            flags = MoveFlags.None;
        }
        LastFlags = flags;
        IsGrounded = (flags & MoveFlags.Below) != 0;
        float dt = GameTime.Delta;
        Velocity = dt > 0 ? (Transform.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Capsule measures in world units and the offset of its middle from the object's position.</summary>
    internal void Capsule(out float radius, out float halfSegment, out Vector3 offset)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var rotation = t.Rotation;
        radius = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        halfSegment = MathF.Max(0f, _height * MathF.Abs(scale.Y) * 0.5f - radius);
        offset = Vector3.Transform(Center * scale, rotation);
    }

    internal static WorldShape CapsuleAt(Vector3 middle, float radius, float halfSegment) =>
        WorldShape.Capsule(middle - Vector3.UnitY * halfSegment, middle + Vector3.UnitY * halfSegment, radius);

    internal override WorldShape BuildShape()
    {
        Capsule(out float r, out float half, out var offset);
        return CapsuleAt(Transform.Position + offset, r, half);
    }
}
