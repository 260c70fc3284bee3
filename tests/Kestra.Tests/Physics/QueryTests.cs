/*
 * Tests raycasts and sphere overlaps against colliders placed by code, without advancing the
 * world, so the queries must work from current transforms. Row lays four shapes along the x axis,
 * and the ray and overlap tests share its positions, so moving one shape changes expected numbers
 * in several places. Invalid input is expected to yield an empty answer and a log entry instead of
 * an exception.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;
using static Kestra.Tests.Physics.PhysicsScene;

namespace Kestra.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x: a trigger at x=2, a sphere at x=5, a box at x=8 (turned 30 degrees about y), a capsule at x=11.</summary>
    static void Row()
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(2, 0, 0);
        // The radius is left at its default, 0.5, which the expected distances rely on: the zone's
        // near side is at x = 1.5 and the sphere's at 4.5.
        zone.Add<SphereCollider>().IsTrigger = true;
        new SceneObject("Sphere").Transform.Position = new Vector3(5, 0, 0);
        SceneObject.FindByName("Sphere")!.Add<SphereCollider>();
        var box = Wall("Box", new Vector3(8, 0, 0), Vector3.One);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6);
        var capsule = new SceneObject("Capsule");
        capsule.Transform.Position = new Vector3(11, 0, 0);
        capsule.Add<CapsuleCollider>();
    }

    [Theory]
    // origin x, direction x, max distance, include triggers, expected object ("" = no hit), distance, normal x and z
    [InlineData(0f, 1f, 100f, false, "Sphere", 4.5f, -1f, 0f)]
    [InlineData(0f, 1f, 100f, true, "Zone", 1.5f, -1f, 0f)]
    [InlineData(0f, 1f, 4f, false, "", 0f, 0f, 0f)]
    // starts inside the sphere, which is skipped; meets the turned box's face 0.5 / cos 30 before its centre
    [InlineData(5f, 1f, 100f, false, "Box", 2.42265f, -0.86603f, 0.5f)]
    [InlineData(14f, -1f, 100f, false, "Capsule", 2.5f, 1f, 0f)]
    [InlineData(6f, -1f, 100f, false, "Sphere", 0.5f, 1f, 0f)]
    public void Raycast_answers_the_nearest_hit(float ox, float dx, float max, bool triggers, string expected, float distance, float nx, float nz)
    {
        using var w = new TestWorld();
        Row();
        // The direction has length 3 on purpose: distances and the maximum must be in metres, not
        // in multiples of the vector. With a maximum of 4 the sphere at 4.5 must be missed, though
        // a scaled limit would reach 12. The full name is needed because plain Physics would
        // resolve to the namespace Kestra.Tests.Physics here.
        bool hit = Kestra.Physics.Physics.Raycast(new Vector3(ox, 0, 0), new Vector3(dx * 3, 0, 0), max, out var h, triggers);

        Assert.Equal(expected != "", hit);
        // For a miss, the distance and normal in the data row are fillers and are not compared.
        if (!hit) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(ox + dx * distance, 0, 0), h.Point, new ApproxVector(1e-3f));
        Assert.Equal(new Vector3(nx, 0, nz), h.Normal, new ApproxVector(1e-3f));
    }

    [Fact]
    public void Queries_see_colliders_moved_by_code_before_any_step()
    {
        using var w = new TestWorld();
        var wall = Wall("Wall", new Vector3(0, 0, 3), Vector3.One);
        // The wall was created at z = 3 and no step follows the move. The ray must find the near
        // face at 10 - 0.5, and the old place must be empty.
        wall.Transform.Position = new Vector3(0, 0, 10);

        Assert.True(Kestra.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        Assert.Empty(Kestra.Physics.Physics.OverlapSphere(new Vector3(0, 0, 3), 1));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_of_every_shape_and_fills_a_buffer()
    {
        using var w = new TestWorld();
        Row();
        var m = new SceneObject("Herder").Add<CharacterMover>();
        m.Transform.Position = new Vector3(5, 0, 3);

        // The sphere's surface is 1.0 m from this centre, just inside the 1.01 radius, and the
        // turned box is about 0.84 m away. Sphere is expected first although it is farther, so the
        // order is not by distance.
        var found = Kestra.Physics.Physics.OverlapSphere(new Vector3(6.5f, 0, 0), 1.01f).Select(c => c.Owner.Name).ToArray();
        Assert.Equal(new[] { "Sphere", "Box" }, found);
        // The query sphere lies wholly inside the zone without reaching its surface, and that
        // counts as an overlap.
        Assert.Equal(new[] { "Zone" }, Kestra.Physics.Physics.OverlapSphere(new Vector3(2, 0, 0), 0.1f, includeTriggers: true).Select(c => c.Owner.Name));
        Assert.Empty(Kestra.Physics.Physics.OverlapSphere(new Vector3(2, 0, 0), 0.1f));
        // The capsule's axis is 0.8 m away, less than the two 0.5 radii together, while the sphere
        // at z = 0 is 2.2 m away and out of reach.
        Assert.Equal("Herder", Assert.Single(Kestra.Physics.Physics.OverlapSphere(new Vector3(5, 0, 2.2f), 0.5f)).Owner.Name);

        // Room for one of the two colliders found above: the call returns the number written, not
        // the number that overlap.
        var buffer = new Collider[1];
        Assert.Equal(1, Kestra.Physics.Physics.OverlapSphereNonAlloc(new Vector3(6.5f, 0, 0), 1.01f, buffer));
        Assert.Equal("Sphere", buffer[0].Owner.Name);
        Assert.Equal(0, Kestra.Physics.Physics.OverlapSphereNonAlloc(new Vector3(float.NaN, 0, 0), 1, buffer));
        Assert.True(Log.Contains("OverlapSphere: ignoring"));
    }

    [Fact]
    public void Invalid_rays_answer_no_hit_and_are_logged()
    {
        using var w = new TestWorld();
        Row();
        // A zero vector has no direction to normalise, and the NaN origin would spoil every
        // distance. Row provides shapes that a ray along x could otherwise hit.
        Assert.False(Kestra.Physics.Physics.Raycast(Vector3.Zero, Vector3.Zero, 100, out _));
        Assert.False(Kestra.Physics.Physics.Raycast(new Vector3(float.NaN), Vector3.UnitX, 100, out _));
        Assert.True(Log.Contains("Raycast: ignoring"));
    }
}
