using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>
/// Two colliders near each other, kept from step to step: it carries the reported state (for enter,
/// stay and exit), the last contact geometry and the impulses that warm-start the next solve.
/// A is always the proxy with the lower id; the normal points from B to A.
/// </summary>
internal struct ContactPair
{
    public int ProxyA, ProxyB;
    public Collider ColliderA, ColliderB;
    public SceneObject? BodyObjectA, BodyObjectB;
    public bool Trigger;
    public bool Touching;
    public bool Visited;
    public bool Overlap;
    public int Constraint;
    public Vector3 Normal, Point, RelativeVelocity;
    /// <summary>Gap at the end of the last step that looked at the pair (negative: overlap).</summary>
    public float Separation;
    public float ImpulseN;
    public Vector3 ImpulseT;
    public float PendingBounce;
}
