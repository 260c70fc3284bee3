/*
 * Checks the geometry and the child lists of Transform, with Y up, +Z forward and angles in
 * degrees. The tests place objects in a TestWorld, turn, scale or reparent them, and compare the
 * resulting world values within a small tolerance. The last test needs no world, since it only
 * converts between Euler angles and quaternions.
 */
using System.Numerics;
using Kestra.Core;

namespace Kestra.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Rotations go through float trigonometry, so exact equality would fail on rounding alone.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Yaw_of_ninety_degrees_turns_forward_to_the_right()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        // A positive yaw carries +Z to +X, and with it the right axis from +X to -Z.
        o.Transform.Rotate(Vector3.UnitY, 90);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        Near(new Vector3(0, 90, 0), o.Transform.EulerAngles);
    }

    [Fact]
    public void Child_world_values_follow_the_parent_and_survive_reparenting()
    {
        using var w = new TestWorld();
        var parent = new SceneObject("p");
        parent.Transform.Position = new(5, 0, 0);
        parent.Transform.Rotate(Vector3.UnitY, 90);
        parent.Transform.LocalScale = new(2, 2, 2);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new(0, 0, 1);
        // Scale comes first, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw
        // turns it to (2, 0, 0), and the parent at (5, 0, 0) makes it (7, 0, 0).
        Near(new(7, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        // Keeping the world values means rewriting the local ones. With no parent left, the scale
        // of 2 once inherited has to show up in LocalScale.
        child.Transform.SetParent(null, keepWorld: true);
        Near(new(7, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new(2, 2, 2), child.Transform.LocalScale);
    }

    [Fact]
    public void A_leaf_gains_loses_and_orders_children_and_a_move_reaches_them()
    {
        using var w = new TestWorld();
        var leaf = new SceneObject("leaf").Transform;
        Assert.Equal(0, leaf.ChildCount);
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.Find("a"));
        leaf.Position = new(1, 0, 0); // moving a leaf touches no children

        var a = new SceneObject("a", leaf.Owner).Transform;
        var b = new SceneObject("b", leaf.Owner).Transform;
        // Children keep creation order until told otherwise; putting b first pushes a to index 1.
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { b, a }, leaf.Children);
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(a, leaf.Find("a"));

        int before = a.Version;
        leaf.Position = new(2, 0, 0);
        // Moving the parent must change the child's Version too, although nothing was set on the
        // child itself.
        Assert.NotEqual(before, a.Version);
        Near(new Vector3(2, 0, 0), a.Position);

        a.SetParent(null);
        // b goes straight from leaf to a, so it has to leave the old parent's list as it enters
        // the new one.
        b.SetParent(a);
        Assert.Equal(new[] { b }, a.Children);
        Assert.Empty(leaf.Children);
        Assert.Null(leaf.Find("b"));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var w = new TestWorld();
        var o = new SceneObject("o");
        o.Transform.Position = new(1, 1, 1);
        // The target lies five units along -Z, a half turn from the default forward, and the up
        // axis must not flip with it.
        o.Transform.LookAt(new Vector3(1, 1, -4));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        var target = new Vector3(4, 5, 1);
        // Here the direction also climbs: (3, 4, 0) has length 5, so forward becomes (0.6, 0.8,
        // 0).
        o.Transform.LookAt(target);
        Near(Vector3.Normalize(target - o.Transform.Position), o.Transform.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 170, 5)]
    [InlineData(0, 270, 90)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.FromEuler(x, y, z);
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // The rotations are compared, not the angles, because different angles can describe one
        // rotation: a yaw of 270 is the same as -90.
        Assert.True(Rotations.Angle(q, back) < 0.1f, $"{Rotations.ToEuler(q)} -> {Rotations.Angle(q, back)}");
    }
}
