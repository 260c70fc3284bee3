using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>Game-facing entry to the current world's physics: gravity and queries.</summary>
public static class Physics
{
    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    public static PhysicsWorld World => Core.World.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>Acceleration of every body that uses gravity, metres per second squared.</summary>
    public static Vector3 Gravity
    {
        get => Core.World.HasCurrent ? World.Gravity : DefaultGravity;
        set
        {
            if (!PhysicsMath.IsFinite(value)) { Kestra.Platform.Log.Warning("Physics: ignoring gravity " + value); return; }
            World.Gravity = value;
        }
    }

    /// <summary>The nearest collider hit by a ray; a ray starting inside a collider does not hit that one. Triggers only when asked.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, out hit, includeTriggers);

    /// <summary>Colliders overlapping or touching a sphere. Triggers only when asked.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, includeTriggers);

    /// <summary>As <see cref="OverlapSphere"/>, into a buffer the caller keeps; answers the count written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, bool includeTriggers = false) =>
        World.OverlapSphereNonAlloc(center, radius, results, includeTriggers);
}
