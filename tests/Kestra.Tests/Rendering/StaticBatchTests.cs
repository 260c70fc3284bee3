/*
 * Checks how StaticBatch merges the meshes of static views into one world-space mesh. Each test
 * opens a TestWorld, places views with Prop and passes RenderList.Current's views to Update, which
 * returns the merged mesh or null when no view qualifies. Draws then tells whether a view is in
 * the merge, and Builds counts how often it was made. The tests cover the merged geometry, which
 * views are kept out, and what forces a new merge.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class StaticBatchTests
{
    /// <summary>
    /// Places a static view in the current world, so a TestWorld has to be open first. yaw is in
    /// degrees and is converted to radians here.
    /// </summary>
    static MeshView Prop(string name, Mesh mesh, Vector3 at, float yaw = 0f, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        o.Transform.LocalScale = scale ?? Vector3.One;
        var view = o.Add<MeshView>();
        view.Mesh = mesh;
        view.Static = true;
        return view;
    }

    /// <summary>
    /// Makes a new mesh on each call. Views given separate calls can have their meshes changed
    /// independently; the first test shares one mesh on purpose to show both placements.
    /// </summary>
    static Mesh Wedge() => new MeshBuilder().Box(new Vector3(1, 1, 1), Rgba.White)
        .Sphere(0.4f, new Rgba(0.2f, 0.6f, 0.3f), new Vector3(0, 0.8f, 0)).Build("Wedge");

    [Fact]
    public void Merged_triangles_lie_where_each_view_puts_them_with_their_fronts_lit_alike()
    {
        using var w = new TestWorld();
        var mesh = Wedge();
        var a = Prop("A", mesh, new Vector3(3, 0, -2), yaw: 30f);
        var b = Prop("B", mesh, new Vector3(-5, 1, 4), yaw: -70f, scale: new Vector3(2f, 0.5f, 1.5f));

        var merged = new StaticBatch().Update(RenderList.Current!.Views)!;

        Assert.Equal(2 * mesh.VertexCount, merged.VertexCount);
        Assert.Equal(2 * mesh.Indices.Length, merged.Indices.Length);
        int n = mesh.VertexCount;
        // offset is the view's first vertex in the merge: A starts at 0 and B at n, the order they
        // were created in.
        foreach (var (view, offset) in new[] { (a, 0), (b, n) })
        {
            var world = view.WorldMatrix;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                // The same corners in the same order: same winding, so the same faces are culled.
                for (int k = 0; k < 3; k++)
                {
                    // offset / n is 0 for A and 1 for B, which picks the view's block of indices.
                    uint src = mesh.Indices[t + k], dst = merged.Indices[offset / n * mesh.Indices.Length + t + k];
                    Assert.Equal(src + (uint)offset, dst);
                    var expected = Vector3.Transform(mesh.Positions[src], world);
                    Assert.True(Vector3.Distance(expected, merged.Positions[dst]) < 1e-4f);
                    Assert.Equal(mesh.Colors[src], merged.Colors[dst]);
                }
            }
            // A normal stays square to its surface under a stretching scale, and of unit length.
            for (int i = 0; i < n; i++)
            {
                var normal = merged.Normals[offset + i];
                Assert.Equal(1f, normal.Length(), 3);
                // Any direction square to the normal will do. The axis switches to X when the
                // normal is close to Y, since the cross product of parallel vectors vanishes.
                var tangent = Vector3.Cross(mesh.Normals[i], Math.Abs(mesh.Normals[i].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                var worldTangent = Vector3.TransformNormal(tangent, world);
                // Surface directions follow the world matrix but normals do not under uneven
                // scale, so their right angle is the real test. The tolerance grows with the
                // tangent, which is not of unit length.
                Assert.True(MathF.Abs(Vector3.Dot(normal, worldTangent)) < 1e-3f * worldTangent.Length() + 1e-5f);
                // Being square to the surface would also hold for a normal pointing inwards; the
                // sign rules that out.
                Assert.True(Vector3.Dot(normal, Vector3.TransformNormal(mesh.Normals[i], world)) > 0f, "the normal turned over");
            }
        }
    }

    public static TheoryData<string, Action<MeshView>> DrawnOnTheirOwn => new()
    {
        { "not static", v => v.Static = false },
        { "hidden", v => v.Visible = false },
        { "tinted", v => v.Tint = new Rgba(1f, 0.5f, 0.5f) },
        { "see-through tint", v => v.Tint = new Rgba(1f, 1f, 1f, 0.5f) },
        { "textured", v => v.Texture = new Texture(2, 2) },
        { "unlit", v => v.Unlit = true },
        { "a backdrop", v => v.Backdrop = true },
        { "see-through vertex colours", v => v.Mesh = new MeshBuilder().Box(Vector3.One, new Rgba(1, 1, 1, 0.5f)).Build("Glass") },
    };

    [Theory]
    [MemberData(nameof(DrawnOnTheirOwn))]
    public void Only_views_drawn_plainly_are_merged(string why, Action<MeshView> change)
    {
        using var w = new TestWorld();
        var kept = Prop("Kept", Wedge(), Vector3.Zero);
        var other = Prop("Other", Wedge(), new Vector3(4, 0, 0));
        // Applied before the first Update, so this tests what is let in, not what is later
        // removed.
        change(other);
        var batch = new StaticBatch();

        var merged = batch.Update(RenderList.Current!.Views)!;

        Assert.True(batch.Draws(kept));
        Assert.False(batch.Draws(other), why);
        // One qualifying view is enough for a merge, and the vertex count shows that nothing of
        // the other got in.
        Assert.Equal(kept.Mesh!.VertexCount, merged.VertexCount);
    }

    [Fact]
    public void The_merge_is_made_again_only_when_a_member_moves_changes_or_leaves()
    {
        using var w = new TestWorld();
        var a = Prop("A", Wedge(), Vector3.Zero);
        var b = Prop("B", Wedge(), new Vector3(4, 0, 0));
        var batch = new StaticBatch();
        Mesh? Update() => batch.Update(RenderList.Current!.Views);

        var first = Update();
        // With nothing changed the very same mesh comes back, and the build count stays at 1.
        Assert.Same(first, Update());
        Assert.Equal(1, batch.Builds);

        b.Owner.Transform.Position = new Vector3(5, 0, 0);
        var moved = Update()!;
        Assert.NotSame(first, moved);
        Assert.Equal(2, batch.Builds);
        // The box reaches 0.5 from its centre, so B at x = 5 puts the merged edge at 5.5.
        Assert.Equal(5f + a.Mesh!.Bounds.Max.X, moved.Bounds.Max.X, 3);

        // The mesh object stays the same here, so comparing references alone would miss the
        // change.
        b.Mesh!.MarkChanged();
        Update();
        Assert.Equal(3, batch.Builds);

        // An inactive owner takes its view out of the merge, leaving only A's vertices.
        b.Owner.SetActive(false);
        Assert.Equal(a.Mesh.VertexCount, Update()!.VertexCount);
        Assert.False(batch.Draws(b));

        // With the last member gone, Update returns null instead of an empty mesh, and Draws must
        // no longer claim A.
        a.Static = false;
        Assert.Null(Update());
        Assert.False(batch.Draws(a));
    }
}
