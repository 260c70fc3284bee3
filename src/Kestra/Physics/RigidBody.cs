using System.Numerics;
using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Physics;

/// <summary>
/// Makes its object move under gravity, forces and contacts. The colliders on the object and on its
/// children move with it.
/// <para>
/// Integration, once per physics step of length dt (semi-implicit Euler):
/// <c>v += (gravity + force / Mass) * dt + impulse / Mass + velocityChange</c>, then linear drag
/// <c>v *= 1 / (1 + Drag * dt)</c>, then contacts adjust v, then <c>position += v * dt</c>.
/// Angular velocity decays the same way with <see cref="AngularDrag"/>.
/// </para>
/// <para>
/// Contacts turn a body only when its one solid collider is a sphere centred on it (rolling); other shapes slide and
/// turn only by code (<see cref="AngularVelocity"/>, the transform). Frozen axes are world axes.
/// A body that stays nearly still for half a second sleeps until something touches, pushes or moves it.
/// </para>
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _kinematic;
    BodyConstraints _constraints;

    internal Vector3 V, W;
    internal bool HasPending;

    // Pushes and kinematic moves, kept apart and made on first use: most bodies of a crowd never get
    // either, and the step then walks bodies half the size.
    sealed class Requests
    {
        public Vector3 Force, Acceleration, Impulse, VelocityChange;
        public Vector3? MoveTarget;
        public Quaternion? RotateTarget;
        public Vector3 KinematicVelocity;
    }

    Requests? _requests;
    Requests Made => _requests ??= new Requests();

    internal Vector3 PendingForce => _requests?.Force ?? default;
    internal Vector3 PendingAcceleration => _requests?.Acceleration ?? default;
    internal Vector3 PendingImpulse => _requests?.Impulse ?? default;
    internal Vector3 PendingVelocityChange => _requests?.VelocityChange ?? default;

    internal Vector3? MoveTarget
    {
        get => _requests?.MoveTarget;
        set { if (_requests != null || value != null) Made.MoveTarget = value; }
    }

    internal Quaternion? RotateTarget
    {
        get => _requests?.RotateTarget;
        set { if (_requests != null || value != null) Made.RotateTarget = value; }
    }

    internal Vector3 KinematicVelocity
    {
        get => _requests?.KinematicVelocity ?? default;
        set { if (_requests != null || value != default) Made.KinematicVelocity = value; }
    }
    internal int Slot = -1;
    internal PhysicsWorld? Sim;
    internal bool Awake = true;
    internal float SleepTimer;
    internal int SeenVersion = -1;
    internal int SolidCount;
    internal float RollRadius;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (float.IsFinite(value) && value > 0) _mass = value;
            else Reject("mass", value);
        }
    }

    /// <summary>Linear drag per second: each step velocity is divided by (1 + Drag * dt).</summary>
    public float Drag
    {
        get => _drag;
        set { if (float.IsFinite(value) && value >= 0) _drag = value; else Reject("drag", value); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { if (float.IsFinite(value) && value >= 0) _angularDrag = value; else Reject("angular drag", value); }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies ignore gravity, forces and contacts; code moves them (<see cref="MovePosition"/>).</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            V = W = Vector3.Zero;
            MoveTarget = null;
            RotateTarget = null;
            ClearPending();
            WakeUp();
        }
    }

    public BodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; WakeUp(); }
    }

    public bool FreezeRotationX { get => Has(BodyConstraints.FreezeRotationX); set => SetFlag(BodyConstraints.FreezeRotationX, value); }
    public bool FreezeRotationY { get => Has(BodyConstraints.FreezeRotationY); set => SetFlag(BodyConstraints.FreezeRotationY, value); }
    public bool FreezeRotationZ { get => Has(BodyConstraints.FreezeRotationZ); set => SetFlag(BodyConstraints.FreezeRotationZ, value); }

    /// <summary>True when rotation is frozen about all three axes; setting it freezes or frees all three.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => SetFlag(BodyConstraints.FreezeRotation, value);
    }

    /// <summary>When false the body never sleeps.</summary>
    public bool CanSleep { get; set; } = true;

    public bool IsSleeping => !Awake;

    /// <summary>Metres per second. For a kinematic body: its motion during the last step.</summary>
    public Vector3 Velocity
    {
        get => _kinematic ? KinematicVelocity : V;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Reject("velocity", value); return; }
            if (_kinematic) return;
            if (!Awake && value == Vector3.Zero) return;
            V = value;
            WakeUp();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _kinematic ? Vector3.Zero : W;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Reject("angular velocity", value); return; }
            if (_kinematic) return;
            if (!Awake && value == Vector3.Zero) return;
            W = value;
            WakeUp();
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Adds a push that takes effect at the next physics step (see <see cref="ForceKind"/>).</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (!PhysicsMath.IsFinite(force)) { Reject("force", force); return; }
        if (_kinematic || force == Vector3.Zero) return;
        var r = Made;
        switch (kind)
        {
            case ForceKind.Force: r.Force += force; break;
            case ForceKind.Impulse: r.Impulse += force; break;
            case ForceKind.VelocityChange: r.VelocityChange += force; break;
            default: r.Acceleration += force; break;
        }
        HasPending = true;
        WakeUp();
    }

    /// <summary>
    /// Kinematic: moves there during the next step, pushing dynamic bodies on the way.
    /// Dynamic: puts the body there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsMath.IsFinite(position)) { Reject("position", position); return; }
        if (_kinematic) MoveTarget = position;
        else Transform.Position = position;
        WakeUp();
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsMath.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Log.Warning(Describe() + ": ignoring an invalid rotation"); return; }
        if (_kinematic) RotateTarget = Quaternion.Normalize(rotation);
        else Transform.Rotation = rotation;
        WakeUp();
    }

    /// <summary>Stops the body and drops pushes not yet applied: a reused object starts as still as a new one.</summary>
    public void ResetMotion()
    {
        V = W = KinematicVelocity = Vector3.Zero;
        MoveTarget = null;
        RotateTarget = null;
        ClearPending();
        WakeUp();
    }

    public void WakeUp()
    {
        Awake = true;
        SleepTimer = 0f;
    }

    /// <summary>Puts the body to sleep now; it wakes on the next push, move or contact with a moving body.</summary>
    public void Sleep()
    {
        if (_kinematic) return;
        Awake = false;
        V = W = Vector3.Zero;
    }

    internal void ClearPending()
    {
        if (_requests is { } r) r.Force = r.Acceleration = r.Impulse = r.VelocityChange = Vector3.Zero;
        HasPending = false;
    }

    bool Has(BodyConstraints flag) => (_constraints & flag) == flag;

    void SetFlag(BodyConstraints flag, bool on) => Constraints = on ? _constraints | flag : _constraints & ~flag;

    string Describe() => "RigidBody on '" + (Owner?.Name ?? "?") + "'";

    void Reject(string what, float value) =>
        Log.Warning(Describe() + ": " + what + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is not valid, keeping the previous value");

    void Reject(string what, Vector3 value) => Log.Warning(Describe() + ": ignoring " + what + " " + value);

    protected internal override void OnWake() => Owner.World.GetOrAddSystem<PhysicsWorld>();

    protected internal override void OnEnabled()
    {
        Sim = Owner.World.GetOrAddSystem<PhysicsWorld>();
        Sim.AddBody(this);
    }

    protected internal override void OnDisabled() => Sim?.RemoveBody(this);
}
