using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>An event found during a step, delivered once the step has moved everything.</summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public bool Trigger;
    /// <summary>No listener on either side when it was queued.</summary>
    public bool Unheard;
    public Collider A, B;
    public SceneObject? BodyObjectA, BodyObjectB;
    public Vector3 Point, Normal, RelativeVelocity;
}
