using System.Numerics;
using Kestra.Core;

namespace Packages.Steering;

/// <summary>
/// Separation: pushes the agent away from the neighbours its sensor reports, harder the closer they
/// are (inverse square, capped), so a flock spreads out instead of piling up.
/// </summary>
public sealed class KeepApart : Component
{
    Steerer? _steerer;

    /// <summary>Centre distance below which a neighbour pushes.</summary>
    public float SeparationDistance = 1.1f;

    /// <summary>Cap of the summed push, units/s².</summary>
    public float MaxAcceleration = 20f;

    /// <summary>Push at one unit of distance; it grows with the inverse square below that.</summary>
    public float Strength = 3f;

    SteeringBody? _body;

    SteeringBody? Body => _body != null && _body.IsLive ? _body : _body = (_steerer ??= Get<Steerer>())?.Body ?? Get<SteeringBody>();

    /// <summary>Away from what the sensor reports this frame.</summary>
    public Vector3 GetAcceleration(ProximitySensor sensor)
    {
        var me = Body;
        return me == null ? Vector3.Zero : Push(me.Position, sensor.NeighbourPositions);
    }

    public Vector3 GetAcceleration(IReadOnlyList<SteeringBody> neighbours)
    {
        var me = Body;
        if (me == null) return Vector3.Zero;
        var scratch = _scratch ??= new();
        scratch.Clear();
        for (int i = 0; i < neighbours.Count; i++)
            if (neighbours[i] != me) scratch.Add(neighbours[i].Position);
        return Push(me.Position, scratch);
    }

    // Made on the first call: the flock asks with the sensor's positions and never needs it.
    List<Vector3>? _scratch;

    Vector3 Push(Vector3 position, IReadOnlyList<Vector3> others)
    {
        var acc = Vector3.Zero;
        float limit = SeparationDistance * SeparationDistance;
        for (int i = 0; i < others.Count; i++)
        {
            var away = position - others[i];
            away.Y = 0;
            float sq = away.LengthSquared();
            if (sq >= limit || sq < 1e-10f) continue;
            float dist = MathF.Sqrt(sq);
            float push = MathF.Min(Strength / sq, MaxAcceleration);
            acc += away / dist * push;
        }
        float len = acc.Length();
        return len > MaxAcceleration ? acc * (MaxAcceleration / len) : acc;
    }
}
