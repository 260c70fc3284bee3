namespace Kestra.Core;

/// <summary>
/// Put on the root of an object that <see cref="ObjectPool"/> built; says which template it came from
/// and whether it is in play or parked. A parked object is still live (it waits, inactive, for its next
/// use), so code that asks "is this hazard still there" asks <see cref="ObjectPool.InPlay"/>, not
/// <see cref="SceneObject.IsLive"/>.
/// </summary>
public sealed class PooledObject : Component
{
    public ObjectTemplate Template { get; internal set; } = null!;

    /// <summary>Parked: returned, deactivated and waiting to be taken again.</summary>
    public bool Parked { get; internal set; }

    /// <summary>How many times the object has been put into play (1 for its first use).</summary>
    public int Uses { get; internal set; }

    /// <summary>Returned this frame; parked at its end.</summary>
    internal bool Leaving;
}
