using System.Numerics;

namespace Kestra.Physics;

/// <summary>
/// One contact point between two bodies (or a body and the world) for the velocity solver, with its
/// angular terms worked out once: along a direction d, a body's velocity counts as v.d + w.(r x d),
/// and a unit impulse along d turns it by InvInertia (r x d). Only centred spheres turn, and their
/// normal passes through the centre, so the normal has no angular part.
/// </summary>
internal struct ContactConstraint
{
    public int A, B;          // solver body slots, -1 for the static world
    public int Pair;
    public Vector3 N, T1, T2;
    public Vector3 Rt1A, Rt1B, Rt2A, Rt2B;
    public Vector3 It1A, It1B, It2A, It2B;
    public float Dist;
    public float TargetN;
    public float MassN, MassT1, MassT2;
    public float Friction, Bounce;
    public float ImpulseN, ImpulseT1, ImpulseT2;
    public float ApproachSpeed;
}
