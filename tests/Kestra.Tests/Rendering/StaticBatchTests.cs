using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class StaticBatchTests
{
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
        foreach (var (view, offset) in new[] { (a, 0), (b, n) })
        {
            var world = view.WorldMatrix;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                // The same corners in the same order: same winding, so the same faces are culled.
                for (int k = 0; k < 3; k++)
                {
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
                var tangent = Vector3.Cross(mesh.Normals[i], Math.Abs(mesh.Normals[i].Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
                var worldTangent = Vector3.TransformNormal(tangent, world);
                Assert.True(MathF.Abs(Vector3.Dot(normal, worldTangent)) < 1e-3f * worldTangent.Length() + 1e-5f);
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
        change(other);
        var batch = new StaticBatch();

        var merged = batch.Update(RenderList.Current!.Views)!;

        Assert.True(batch.Draws(kept));
        Assert.False(batch.Draws(other), why);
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
        Assert.Same(first, Update());
        Assert.Equal(1, batch.Builds);

        b.Owner.Transform.Position = new Vector3(5, 0, 0);
        var moved = Update()!;
        Assert.NotSame(first, moved);
        Assert.Equal(2, batch.Builds);
        Assert.Equal(5f + a.Mesh!.Bounds.Max.X, moved.Bounds.Max.X, 3);

        b.Mesh!.MarkChanged();
        Update();
        Assert.Equal(3, batch.Builds);

        b.Owner.SetActive(false);
        Assert.Equal(a.Mesh.VertexCount, Update()!.VertexCount);
        Assert.False(batch.Draws(b));

        a.Static = false;
        Assert.Null(Update());
        Assert.False(batch.Draws(a));
    }

    static readonly Rgba Meadow = new(0.36f, 0.58f, 0.25f);

    /// <summary>A level backdrop floor 40 units wide just under the ground, as the level's meadow.</summary>
    static MeshView Floor(float y = -0.02f)
    {
        var o = new SceneObject("Meadow");
        var view = o.Add<MeshView>();
        view.Mesh = new MeshBuilder().Plane(new Vector2(40f, 40f), Meadow, new Vector3(0f, y, 0f)).Build("Meadow");
        view.CastsShadow = false;
        view.Backdrop = true;
        return view;
    }

    static Mesh Cube() => new MeshBuilder().Box(Vector3.One, Rgba.White).Build("Cube");

    static Vector3 FaceNormal(Mesh m, int firstIndex)
    {
        var p = m.Positions;
        uint a = m.Indices[firstIndex], b = m.Indices[firstIndex + 1], c = m.Indices[firstIndex + 2];
        return Vector3.Cross(p[b] - p[a], p[c] - p[a]);
    }

    [Fact]
    public void A_static_props_shadow_on_the_floor_is_baked_darkened_as_its_blob_and_its_neighbours_blobs_would_darken_the_floor()
    {
        using var w = new TestWorld();
        var floor = Floor();
        var a = Prop("A", Cube(), new Vector3(0f, 0.5f, 0f));
        // Close enough that the middle of B's blob covers the edge of A's.
        var b = Prop("B", Cube(), new Vector3(0.7f, 0.5f, 0f));
        var batch = new StaticBatch();

        var merged = batch.Update(RenderList.Current!.Views)!;

        Assert.True(batch.DrawsShadowOf(a) && batch.DrawsShadowOf(b));
        Assert.True(BlobShadows.TryPlace(a, out var spot));
        int cube = a.Mesh!.VertexCount, disc = (merged.VertexCount - 2 * cube) / 2;
        int centre = 2 * cube;
        Rgba Scaled(float k) => new(Meadow.R * k, Meadow.G * k, Meadow.B * k);
        static void Near(Rgba want, Rgba got) => Assert.True(MathF.Abs(want.R - got.R) + MathF.Abs(want.G - got.G) + MathF.Abs(want.B - got.B) < 1e-4f, want + " against " + got);

        Assert.True(Vector3.Distance(spot.Center, merged.Positions[centre]) < 1e-5f);
        Near(Scaled(1f - spot.Opacity), merged.Colors[centre]);
        for (int i = centre; i < centre + 2 * disc; i++) Assert.Equal(Vector3.UnitY, merged.Normals[i]);
        // The edge of A's disc: untouched floor colour, but under B's solid core on B's side.
        int edge = centre + disc - 16;
        for (int k = 0; k < 16; k++)
        {
            var p = merged.Positions[edge + k];
            Assert.Equal(spot.Radius, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(spot.Center.X, spot.Center.Z)), 4);
            float fromB = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(0.7f, 0f)) / spot.Radius;
            Near(Scaled(1f - spot.Opacity * StaticBatch.BlobAlpha(fromB)), merged.Colors[edge + k]);
        }
        Near(Scaled(1f - spot.Opacity), merged.Colors[edge]);
        // Every disc triangle faces up as the floor's do, so the pass culls none of them.
        float floorFacing = FaceNormal(floor.Mesh!, 0).Y;
        for (int t = 2 * a.Mesh.Indices.Length; t < merged.Indices.Length; t += 3)
            Assert.True(FaceNormal(merged, t).Y * floorFacing > 0f, "disc triangle " + t + " turned over");
    }

    public static TheoryData<string, Action<MeshView, MeshView>> BlobsKept => new()
    {
        { "over a flat member", (_, _) => Prop("Field", new MeshBuilder().Plane(new Vector2(4f, 4f), Meadow).Build("Field"), Vector3.Zero).CastsShadow = false },
        { "no backdrop", (floor, _) => floor.Backdrop = false },
        { "a tilted floor", (floor, _) => floor.Owner.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f) },
        { "a textured floor", (floor, _) => floor.Texture = new Texture(2, 2) },
        { "over the floor's edge", (_, prop) => prop.Owner.Transform.Position = new Vector3(19.9f, 0.5f, 0f) },
        { "far above the floor", (floor, _) => floor.Owner.Transform.Position = new Vector3(0f, -0.5f, 0f) },
        { "no shadow", (_, prop) => prop.CastsShadow = false },
    };

    [Theory]
    [MemberData(nameof(BlobsKept))]
    public void A_shadow_stays_a_blob_where_a_disc_would_not_lie_on_the_floor_alone(string why, Action<MeshView, MeshView> change)
    {
        using var w = new TestWorld();
        var floor = Floor();
        var prop = Prop("Prop", Cube(), new Vector3(0f, 0.5f, 0f));
        change(floor, prop);
        var batch = new StaticBatch();

        var merged = batch.Update(RenderList.Current!.Views)!;

        Assert.False(batch.DrawsShadowOf(prop), why);
        Assert.Equal(RenderList.Current!.Views.Where(batch.Draws).Sum(v => v.Mesh!.VertexCount), merged.VertexCount);
    }
}
