/*
 * Checks where BlobShadows puts the round shadow under an object and how strong it is. The first
 * test calls the TryPlace overload that takes plain numbers, so the fade can be checked without a
 * scene. The others go through the overload that takes a MeshView, which finds the ground itself:
 * a collider below if there is one, otherwise flat ground at height 0.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class BlobShadowsTests
{
    /// <summary>
    /// Opacity falls linearly to nothing at 8 units: a height of 4 leaves (8 - 4) / 8 = half, 7.9
    /// leaves 0.1 / 8. At exactly 8, or with the bottom below the ground, no disc is placed.
    /// </summary>
    [Theory]
    // bottom above ground, expected: shown, opacity
    [InlineData(0f, true, BlobShadows.BaseOpacity)]
    [InlineData(4f, true, BlobShadows.BaseOpacity * 0.5f)]
    [InlineData(7.9f, true, BlobShadows.BaseOpacity * (0.1f / 8f))]
    [InlineData(8f, false, 0f)]
    [InlineData(-0.5f, false, 0f)]
    public void The_disc_fades_with_height_and_vanishes_when_buried(float height, bool shown, float opacity)
    {
        const float ground = 1.5f;
        bool placed = BlobShadows.TryPlace(new Vector3(2f, ground + height + 0.5f, -3f), new Vector3(1f, 1f, 2f), ground + height, ground, 0f, out var spot);
        Assert.Equal(shown, placed);
        if (!shown) return;
        Assert.Equal(opacity, spot.Opacity, 4);
        Assert.Equal(new Vector3(2f, ground + BlobShadows.Lift, -3f), spot.Center);
        Assert.True(spot.Radius <= 0.95f + 1e-5f && spot.Radius > 0.6f);
    }

    [Fact]
    public void A_view_casts_below_its_mesh_unless_told_not_to()
    {
        using var w = new TestWorld();
        var o = new SceneObject("Rock");
        o.Transform.Position = new Vector3(1f, 3f, 1f);
        var view = o.Add<MeshView>();
        view.Mesh = new MeshBuilder().Sphere(0.5f, Rgba.Grey).Build();

        Assert.True(BlobShadows.TryPlace(view, out var spot));
        Assert.Equal(1f, spot.Center.X, 4);
        // The sphere's bottom is at 3 - 0.5 = 2.5, high enough for the fade to show.
        Assert.True(spot.Opacity < BlobShadows.BaseOpacity);

        view.CastsShadow = false;
        Assert.False(BlobShadows.TryPlace(view, out _));
    }

    [Fact]
    public void With_colliders_the_disc_lies_on_what_is_below_not_on_the_object_itself()
    {
        using var w = new TestWorld();
        var table = new SceneObject("Table");
        table.Transform.Position = new Vector3(0f, 2f, 0f);
        table.Add<BoxCollider>().Size = new Vector3(4f, 1f, 4f);

        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0.5f, 5f, 0f);
        ball.Add<SphereCollider>().Radius = 0.5f;
        // Without gravity the ball keeps its height through the frame below.
        ball.Add<RigidBody>().UseGravity = false;
        // The mesh hangs on a child, as models on a physics body usually do.
        var model = new SceneObject("Model", ball);
        var view = model.Add<MeshView>();
        view.Mesh = new MeshBuilder().Sphere(0.5f, Rgba.White).Build();
        w.Frame();

        Assert.True(BlobShadows.TryPlace(view, out var spot));
        // The table's top is at 2 + 0.5 = 2.5. A ray stopped by the ball's own sphere would give a
        // height near 5 instead.
        Assert.Equal(2.5f + BlobShadows.Lift, spot.Center.Y, 3);

        // Off the table's edge the ray finds nothing and the flat ground takes over.
        ball.Transform.Position = new Vector3(10f, 5f, 0f);
        // No frame runs after the move, so the placement must read the parent's new position at
        // the time of the call.
        Assert.True(BlobShadows.TryPlace(view, out spot));
        Assert.Equal(BlobShadows.Lift, spot.Center.Y, 3);
    }
}
