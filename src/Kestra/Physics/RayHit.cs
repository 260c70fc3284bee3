using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>What a ray hit first. Only meaningful when the query answered true.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Owner;
    public RigidBody? Body => Collider.AttachedBody;
}
