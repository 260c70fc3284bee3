using System.Numerics;

namespace Kestra.Physics;

/// <summary>The physics world's record of one registered collider.</summary>
internal struct ColliderProxy
{
    public Collider? Collider;
    public RigidBody? Body;
    public int BodySlot;
    public ProxyKind Kind;
    public bool Trigger;
    public bool Alive;
    /// <summary>Moved, added or changed since the last step: its pairs must be looked at again.</summary>
    public bool Touched;
    /// <summary>Takes part in the narrow phase this step.</summary>
    public bool Active;
    public int Version;
    public WorldShape Shape;
    public Aabb Box;
    public Vector3 FatMin, FatMax;
}
