using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Time;

namespace Packages.Steering;

/// <summary>
/// An agent that steering moves: its position, velocity and facing. On an object with a
/// <see cref="RigidBody"/> the velocity is the body's; without one the agent keeps its own velocity and
/// moves its transform by it every physics step. Agents steer on the ground plane: setting the velocity
/// changes x and z and leaves y to gravity unless <see cref="Planar"/> is cleared.
/// Every enabled agent is listed in the world's <see cref="SteeringGrid"/>, which is what sensors see.
/// </summary>
public sealed class SteeringBody : Component
{
    RigidBody? _body;
    Vector3 _velocity;
    SteeringGrid? _grid;
    internal int GridIndex = -1;

    /// <summary>Size of the agent, as sensors measure it.</summary>
    public float Radius = 0.5f;

    /// <summary>Steer x and z only and keep the body's vertical speed.</summary>
    public bool Planar = true;

    /// <summary>The body on the same object, if it has one (also one added after the agent woke).</summary>
    public RigidBody? RigidBody
    {
        get
        {
            if (_body != null && !_body.IsLive) _body = null;
            return _body ??= Get<RigidBody>();
        }
    }

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 Forward => Transform.Forward;

    public Vector3 Velocity
    {
        get
        {
            var body = RigidBody;
            return body != null ? body.Velocity : _velocity;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            var body = RigidBody;
            if (body != null)
            {
                if (Planar) value.Y = body.Velocity.Y;
                body.Velocity = value;
            }
            else
            {
                if (Planar) value.Y = _velocity.Y;
                _velocity = value;
            }
        }
    }

    protected override void OnWake()
    {
        _body = Get<RigidBody>();
        _grid = Owner.World.GetOrAddSystem<SteeringGrid>();
    }

    protected override void OnEnabled() => (_grid ??= Owner.World.GetOrAddSystem<SteeringGrid>()).Add(this);

    protected override void OnDisabled() => _grid?.Remove(this);

    protected override void OnPhysicsStep()
    {
        if (RigidBody != null) return;
        if (_velocity.LengthSquared() > 0) Transform.Position += _velocity * GameTime.Delta;
    }
}
