using System.Numerics;
using Kestra.Core;

namespace Packages.Steering;

/// <summary>
/// Offset pursuit: keeps the agent at a place given in a leader's own frame (to its right, behind it),
/// aiming at where that place will be once the agent gets there, as long as that is no more than
/// <see cref="MaxPrediction"/> seconds ahead.
/// </summary>
public sealed class FollowAtOffset : Component
{
    Steerer? _steerer;

    /// <summary>Longest look-ahead along the leader's movement, seconds.</summary>
    public float MaxPrediction = 1f;

    Steerer? Steerer => _steerer != null && _steerer.IsLive ? _steerer : _steerer = Get<Steerer>();

    /// <summary>The acceleration towards <paramref name="offset"/> in the leader's frame; the aimed-at point comes out.</summary>
    public Vector3 GetAcceleration(SteeringBody leader, Vector3 offset, out Vector3 targetPosition)
    {
        var steerer = Steerer;
        var me = steerer?.Body;
        var place = leader.Position + Vector3.Transform(offset, leader.Rotation);
        if (steerer == null || me == null)
        {
            targetPosition = place;
            return Vector3.Zero;
        }
        var gap = place - me.Position;
        gap.Y = 0;
        float distance = gap.Length();
        var myVelocity = me.Velocity;
        myVelocity.Y = 0;
        float speed = myVelocity.Length();
        // Time to get there at the current speed, capped so a slow agent does not aim far ahead.
        float prediction = speed <= distance / MathF.Max(1e-4f, MaxPrediction) ? MaxPrediction : distance / speed;
        var leaderVelocity = leader.Velocity;
        leaderVelocity.Y = 0;
        targetPosition = place + leaderVelocity * prediction;
        return steerer.Arrive(targetPosition);
    }

    public Vector3 GetAcceleration(SteeringBody leader, Vector3 offset) => GetAcceleration(leader, offset, out _);
}
