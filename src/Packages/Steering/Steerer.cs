using System.Numerics;
using Kestra.Core;
using Kestra.Time;

namespace Packages.Steering;

/// <summary>
/// The steering component: turns accelerations into the agent's velocity with a speed cap, makes the
/// basic accelerations (seek, arrive) and turns the agent to face where it goes or a given rotation.
/// Accelerations are in units/s²; the frame's game time (the fixed step inside a physics step) scales them.
/// </summary>
public sealed class Steerer : Component
{
    SteeringBody? _body;

    /// <summary>Speed cap of <see cref="Steer"/>, units/s.</summary>
    public float MaxVelocity = 3.5f;

    /// <summary>Largest acceleration <see cref="Seek(Vector3)"/> and <see cref="Arrive"/> ask for.</summary>
    public float MaxAcceleration = 10f;

    /// <summary>Degrees a second when facing.</summary>
    public float TurnSpeed = 540f;

    /// <summary>Arrive: inside this distance the agent wants to stand still.</summary>
    public float TargetRadius = 0.05f;

    /// <summary>Arrive: inside this distance it slows down in proportion.</summary>
    public float SlowRadius = 1.5f;

    /// <summary>Arrive: how quickly it matches the speed it wants, in seconds.</summary>
    public float TimeToTarget = 0.12f;

    /// <summary>Below this speed the agent keeps its facing (no spinning on the spot).</summary>
    public float FacingSpeedThreshold = 0.05f;

    /// <summary>The agent body of the same object, or null when it has none.</summary>
    public SteeringBody? Body => _body != null && !_body.IsLive ? null : _body ??= Get<SteeringBody>();

    /// <summary>velocity += acceleration × frame time, then the speed is capped at <see cref="MaxVelocity"/>.</summary>
    public void Steer(Vector3 linearAcceleration)
    {
        var body = Body;
        if (body == null) return;
        var v = body.Velocity + linearAcceleration * GameTime.Delta;
        body.Velocity = Cap(v, MaxVelocity, body.Planar);
    }

    /// <summary>Full acceleration towards a point on the ground plane.</summary>
    public Vector3 Seek(Vector3 target) => Seek(target, MaxAcceleration);

    public Vector3 Seek(Vector3 target, float maxSeekAcceleration)
    {
        var body = Body;
        if (body == null) return Vector3.Zero;
        var d = Flat(target - body.Position);
        float len = d.Length();
        return len > 1e-6f ? d / len * maxSeekAcceleration : Vector3.Zero;
    }

    /// <summary>Towards a point, slowing down near it and braking to a stop on it.</summary>
    public Vector3 Arrive(Vector3 target)
    {
        var body = Body;
        if (body == null) return Vector3.Zero;
        var d = Flat(target - body.Position);
        float dist = d.Length();
        var desired = Vector3.Zero;
        if (dist > TargetRadius)
        {
            float speed = dist >= SlowRadius ? MaxVelocity : MaxVelocity * dist / SlowRadius;
            desired = d / dist * speed;
        }
        var acc = (desired - Flat(body.Velocity)) / MathF.Max(1e-3f, TimeToTarget);
        return Cap(acc, MaxAcceleration, true);
    }

    /// <summary>Turns towards the direction of movement; standing agents keep their facing.</summary>
    public void FaceMovement()
    {
        var body = Body;
        if (body == null) return;
        var v = Flat(body.Velocity);
        if (v.LengthSquared() < FacingSpeedThreshold * FacingSpeedThreshold) return;
        FaceRotation(Rotations.LookRotation(v));
    }

    /// <summary>Turns towards a rotation at <see cref="TurnSpeed"/>.</summary>
    public void FaceRotation(Quaternion target)
    {
        var t = Transform;
        var now = t.Rotation;
        var next = Rotations.RotateTowards(now, target, TurnSpeed * GameTime.Delta);
        // A resting agent already faces the way it should; leaving its transform alone spares the
        // renderers and the physics a change to pick up.
        if (next != now) t.Rotation = next;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static Vector3 Cap(Vector3 v, float max, bool planar)
    {
        if (planar)
        {
            var flat = Flat(v);
            float sq = flat.LengthSquared();
            if (sq <= max * max) return v;
            flat *= max / MathF.Sqrt(sq);
            return new Vector3(flat.X, v.Y, flat.Z);
        }
        float s = v.LengthSquared();
        return s <= max * max ? v : v * (max / MathF.Sqrt(s));
    }
}
