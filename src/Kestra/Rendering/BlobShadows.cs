using System.Numerics;
using Kestra.Core;
using Kestra.Physics;

namespace Kestra.Rendering;

/// <summary>
/// Places the dark disc under a shadow-casting view: on the ground straight below its mesh, fading
/// and shrinking with height so that a falling rock's shadow grows as it comes down.
/// </summary>
public static class BlobShadows
{
    /// <summary>Above this height over the ground an object casts no blob.</summary>
    public const float MaxHeight = 8f;
    public const float BaseOpacity = 0.45f;

    /// <summary>Lifted off the ground so the disc does not fight with it for depth.</summary>
    public const float Lift = 0.02f;

    /// <summary>
    /// Ground height below the bottom of an object's mesh, ignoring the object itself: a ray down
    /// through the world's colliders, or the flat ground y = 0 where the world has no physics or
    /// the ray finds nothing. Replaceable for games with other ground.
    /// </summary>
    public static Func<Vector3, SceneObject, float> GroundBelow { get; set; } = RayDown;

    static float RayDown(Vector3 bottom, SceneObject self)
    {
        var physics = self.World.GetSystem<PhysicsWorld>();
        if (physics == null) return 0f;
        // Start a little inside the object so its own collider is skipped by the ray.
        var origin = bottom + new Vector3(0f, 0.05f, 0f);
        float reach = MaxHeight + 0.1f;
        for (int i = 0; i < 3 && reach > 0; i++)
        {
            if (!physics.Raycast(origin, -Vector3.UnitY, reach, out var hit)) break;
            if (!IsPartOf(hit, self)) return hit.Point.Y;
            // Its own lower part (a child collider): look on from just below it.
            reach -= hit.Distance + 0.01f;
            origin = new Vector3(origin.X, hit.Point.Y - 0.01f, origin.Z);
        }
        return 0f;
    }

    /// <summary>The object itself, its children, or the moving body it is drawn for (a static parent does not count).</summary>
    static bool IsPartOf(RayHit hit, SceneObject self)
    {
        var o = hit.Object;
        if (o == self || o.Transform.IsChildOf(self.Transform)) return true;
        var body = hit.Body;
        return body != null && self.Transform.IsChildOf(body.Owner.Transform);
    }

    public static bool TryPlace(MeshView view, out BlobShadowSpot spot)
    {
        spot = default;
        if (!view.CastsShadow || !view.Visible || view.Mesh == null) return false;
        var b = view.WorldBounds;
        if (b.IsEmpty) return false;
        var c = b.Center;
        float bottom = b.Min.Y;
        float ground = GroundBelow(new Vector3(c.X, bottom, c.Z), view.Owner);
        return TryPlace(c, b.Size, bottom, ground, view.ShadowRadius, out spot);
    }

    /// <summary>The disc for a box of the given centre and size whose bottom is at <paramref name="bottom"/>.</summary>
    public static bool TryPlace(Vector3 center, Vector3 size, float bottom, float ground, float radius, out BlobShadowSpot spot)
    {
        spot = default;
        float height = bottom - ground;
        // Sunk into the ground (the ground itself, a buried prop) or too high up: nothing to show.
        if (height < -0.05f || height >= MaxHeight || !float.IsFinite(height)) return false;
        float h = MathF.Max(0f, height) / MaxHeight;
        float r = radius > 0 ? radius : 0.5f * MathF.Max(size.X, size.Z) * 0.95f;
        if (!(r > 1e-3f)) return false;
        spot = new BlobShadowSpot(new Vector3(center.X, ground + Lift, center.Z), r * (1f - 0.35f * h), BaseOpacity * (1f - h));
        return true;
    }
}
