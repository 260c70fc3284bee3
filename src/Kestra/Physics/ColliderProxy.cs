using System.Numerics;

namespace Kestra.Physics;

/// <summary>The physics world's record of one registered collider.</summary>
internal struct ColliderProxy
{
    public Collider? Collider;
    public RigidBody? Body;
    // Copies of what the narrow phase and the events read of the collider and its body, so that a step
    // over a crowd stays in this array instead of visiting every collider object in sweep order.
    /// <summary>The object of <see cref="Body"/>, null without one.</summary>
    public Core.SceneObject? BodyOwner;
    public float Friction, Bounciness;
    /// <summary>Neither the collider's object nor its body's has a contact or trigger listener (as of <see cref="ListenerVersion"/>).</summary>
    public bool Unheard;
    public int ListenerVersion;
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
