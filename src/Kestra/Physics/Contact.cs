using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>
/// One contact as its receiver sees it. <see cref="Normal"/> points from the other collider towards the
/// receiver (the way the receiver is pushed); <see cref="RelativeVelocity"/> is the receiver's velocity
/// minus the other's at the contact, taken before the step resolved it, so its length is the impact speed.
/// </summary>
public readonly record struct Contact(
    Collider Other,
    SceneObject OtherObject,
    string OtherTag,
    Vector3 Point,
    Vector3 Normal,
    Vector3 RelativeVelocity)
{
    /// <summary>The body the other collider belongs to, if any.</summary>
    public RigidBody? OtherBody => Other.AttachedBody;
}
