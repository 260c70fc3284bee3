using System.Numerics;
using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Physics;

/// <summary>
/// A solid shape or a trigger volume on a scene object. It belongs to the nearest <see cref="RigidBody"/>
/// on its object or above it; without one it is static and simply follows its transform (code may move
/// it). Disabling the component, deactivating or destroying its object takes it out of the world, and
/// its contacts end with an exit at the next step.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;
    bool _isTrigger;
    float _friction = 0.6f;
    float _bounciness;

    internal int ProxyId = -1;
    internal PhysicsWorld? Sim;
    internal bool ShapeDirty;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Reject("centre", value.ToString()); return; }
            _center = value;
            ShapeDirty = true;
        }
    }

    /// <summary>Triggers do not push anything; they report overlaps to trigger listeners instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // A solid pair and a trigger pair are different things: end the old ones, start afresh.
            if (ProxyId >= 0 && Sim != null) { Sim.RemoveCollider(this); Sim.AddCollider(this); }
        }
    }

    /// <summary>Coulomb friction coefficient; a pair uses the geometric mean of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set { if (float.IsFinite(value) && value >= 0) _friction = value; else Reject("friction", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>0 (no bounce) to 1 (keeps its speed); a pair uses the larger of its two colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { if (float.IsFinite(value)) _bounciness = Math.Clamp(value, 0f, 1f); else Reject("bounciness", value.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (ProxyId >= 0 && Sim != null) return Sim.BodyOf(ProxyId);
            return this is CharacterMover || Owner == null ? null : Owner.GetInParents<RigidBody>();
        }
    }

    /// <summary>World-space bounds of the shape as it is placed now.</summary>
    public Aabb Bounds => BuildShape().Bounds();

    /// <summary>The shape in world space, from the transform as it is now.</summary>
    internal abstract WorldShape BuildShape();

    internal void WorldFrame(out Vector3 center, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        if (t.Parent == null)
        {
            rotation = t.LocalRotation;
            scale = t.LocalScale;
            center = t.LocalPosition + Vector3.Transform(_center * scale, rotation);
        }
        else
        {
            rotation = t.Rotation;
            scale = t.LossyScale;
            center = t.TransformPoint(_center);
        }
    }

    protected internal sealed override void OnWake() => Owner.World.GetOrAddSystem<PhysicsWorld>();

    protected internal sealed override void OnEnabled()
    {
        Sim = Owner.World.GetOrAddSystem<PhysicsWorld>();
        Sim.AddCollider(this);
    }

    protected internal sealed override void OnDisabled() => Sim?.RemoveCollider(this);

    /// <summary>Keeps a size-like value positive and finite; anything else is logged and ignored.</summary>
    internal float CheckSize(float value, float current, string what)
    {
        if (float.IsFinite(value) && value >= 0) return value;
        Reject(what, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return current;
    }

    internal void Reject(string what, string value) =>
        Log.Warning(GetType().Name + " on '" + (Owner?.Name ?? "?") + "': " + what + " " + value + " is not valid, keeping the previous value");
}
