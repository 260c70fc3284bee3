/*
 * Builds small meshes with MeshBuilder and checks the finished positions, normals, indices,
 * colours and bounds. The first class covers winding, normals, merging, placement, texture
 * coordinates, tints and refused sizes, measuring the built mesh against values worked out by hand
 * or from separately built parts. The second class builds each model twice from one builder, with
 * Build and BuildVisible, and shoots the same rays at both meshes to show that no dropped triangle
 * was the nearest hit. Tests make their own builders, so no mesh state passes between them.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Rgba Wool = new(0.95f, 0.95f, 0.9f);

    /// <summary>
    /// The mirrored cases have an odd number of negative factors, so the product is negative: -1 *
    /// -2 * -0.5 = -1. Such a scale reverses the winding of a triangle unless its corners are
    /// reordered to make up for it.
    /// </summary>
    public static TheoryData<string, Vector3> ClosedParts => new()
    {
        { "box", Vector3.One },
        { "sphere", Vector3.One },
        { "cylinder", Vector3.One },
        { "capsule", Vector3.One },
        { "cone", Vector3.One },
        // Squashed, stretched and mirrored placements must keep fronts outside.
        { "sphere", new Vector3(2f, 0.5f, 1f) },
        { "capsule", new Vector3(1f, 1f, -1f) },
        { "box", new Vector3(-1f, -2f, -0.5f) },
        { "cone", new Vector3(-1f, 1f, 1f) },
    };

    /// <summary>
    /// Turns a case name into the matching builder call, with fixed sizes per shape. The outward
    /// check relies on these shapes being convex with at inside them; a new shape that breaks
    /// either needs another test.
    /// </summary>
    static MeshBuilder AddPart(MeshBuilder b, string part, Vector3 at, Quaternion? rotation, Vector3 scale) => part switch
    {
        "box" => b.Box(new Vector3(1f, 0.6f, 1.4f), Wool, at, rotation, scale),
        "sphere" => b.Sphere(0.5f, Wool, at, rotation, scale),
        "cylinder" => b.Cylinder(0.4f, 1.2f, Wool, at, rotation, scale),
        "capsule" => b.Capsule(0.3f, 1.5f, Wool, at, rotation, scale),
        "cone" => b.Cone(0.5f, 1f, Wool, at, rotation, scale),
        _ => throw new ArgumentException(part),
    };

    [Theory]
    [MemberData(nameof(ClosedParts))]
    public void Closed_parts_face_outwards_and_agree_with_their_normals(string part, Vector3 scale)
    {
        // Off the origin, so that outwards has to be judged from the part's own position.
        var at = new Vector3(3f, -1f, 2f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var mesh = AddPart(new MeshBuilder(), part, at, rotation, scale).Build(part);

        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var cross = Vector3.Cross(b - a, c - a);
            // Slivers with a cross product shorter than 1e-6, an area below 5e-7, have no
            // dependable facing and are passed over.
            if (cross.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            // The cross product points to the side from which the corners run anticlockwise. In a
            // convex part holding at, the line from at to the triangle's centroid leaves through
            // the front, so the dot product must be positive.
            Assert.True(Vector3.Dot(cross, centroid - at) > 0, $"{part} triangle {t} faces inwards");
            // The sum is left unnormalised because only the sign of its dot product with the face
            // direction is used.
            var n = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(cross, n) > 0, $"{part} triangle {t} disagrees with its vertex normals");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Scaled_sphere_normals_follow_the_stretched_surface()
    {
        // An ellipsoid's normal at p is the gradient of x²/a² + y²/b² + z²/c², not the stretched sphere normal.
        var scale = new Vector3(2f, 1f, 0.5f);
        var mesh = new MeshBuilder().Sphere(1f, Wool, scale: scale).Build();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // With radius 1 the semi-axes equal the scale, so the gradient is 2p / scale² and
            // Normalize drops the 2. The unit point (0.6, 0.8, 0) lands on (1.2, 0.8, 0), divides
            // to (0.3, 0.8, 0) and gives about (0.351, 0.936, 0).
            var expected = Vector3.Normalize(p / (scale * scale));
            // A cosine of 0.999 allows about 2.6 degrees of error.
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"vertex {i}: {mesh.Normals[i]} vs {expected}");
        }
    }

    [Fact]
    public void Merged_parts_keep_their_own_vertices_and_union_their_bounds()
    {
        var b = new MeshBuilder();
        // The same two parts built alone, unmoved, supply the counts and bounds that the merged
        // mesh is measured against.
        var body = new MeshBuilder().Sphere(0.5f, Wool, scale: new Vector3(1f, 0.8f, 1.3f)).Build();
        var head = new MeshBuilder().Box(new Vector3(0.3f, 0.3f, 0.35f), Rgba.Black).Build();
        // The returned builder is ignored: the call adds to b itself, so the box below joins the
        // same mesh. Sphere first, box second is the order the index loop further down depends on.
        b.Sphere(0.5f, Wool, at: new Vector3(0, 0.6f, 0), scale: new Vector3(1f, 0.8f, 1.3f));
        b.Box(new Vector3(0.3f, 0.3f, 0.35f), Rgba.Black, at: new Vector3(0, 0.8f, 0.75f));
        var sheep = b.Build("sheep");

        Assert.Equal(2, b.PartCount);
        Assert.Equal(body.VertexCount + head.VertexCount, sheep.VertexCount);
        Assert.Equal(body.TriangleCount + head.TriangleCount, sheep.TriangleCount);
        // The head's triangles point at the head's vertices, which carry the head's colour.
        for (int i = body.Indices.Length; i < sheep.Indices.Length; i++)
        {
            // Past the body's indices come the head's, which must be shifted by the body's vertex
            // count. Unshifted ones would start at 0 and draw the head with body vertices.
            Assert.InRange((int)sheep.Indices[i], body.VertexCount, sheep.VertexCount - 1);
            Assert.Equal(Rgba.Black, sheep.Colors[sheep.Indices[i]]);
        }
        // The scale is already baked into body, so only the translations are applied before the
        // two boxes are joined.
        var expected = body.Bounds.Transformed(Matrix4x4.CreateTranslation(0, 0.6f, 0))
            .Encapsulate(head.Bounds.Transformed(Matrix4x4.CreateTranslation(0, 0.8f, 0.75f)));
        AssertClose(expected.Min, sheep.Bounds.Min);
        AssertClose(expected.Max, sheep.Bounds.Max);
        // The body's lowest point: 0.6 - 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, sheep.Bounds.Min.Y, 4);
        // The head's front: 0.75 + 0.35 / 2 = 0.925, beyond the body's 0.5 * 1.3 = 0.65.
        Assert.Equal(0.925f, sheep.Bounds.Max.Z, 4);
    }

    [Fact]
    public void Placement_scales_then_rotates_then_moves()
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Scaling makes the box (2, 3, 4) and the quarter turn about Y swaps X and Z, giving (4,
        // 3, 2). The centre stays at (1, 2, 3) because the move comes last; turning after moving
        // would carry it to (3, 2, -1).
        var mesh = new MeshBuilder().Box(new Vector3(2f, 1f, 4f), Wool, at: new Vector3(1f, 2f, 3f), rotation: quarterTurn, scale: new Vector3(1f, 3f, 1f)).Build();
        AssertClose(new Vector3(1f, 2f, 3f), mesh.Bounds.Center);
        AssertClose(new Vector3(4f, 3f, 2f), mesh.Bounds.Size);
    }

    [Fact]
    public void Textures_stand_upright_on_quads_and_box_sides()
    {
        // Texture row 0 is the top of the picture; seen from the front +x is to the right.
        var quad = new MeshBuilder().Quad(new Vector2(2f, 1f), Rgba.White).Build();
        for (int i = 0; i < quad.VertexCount; i++)
        {
            // The quad is centred on the origin, so the sign of a coordinate tells which edge a
            // vertex is on. Exact equality holds the corners to 0 and 1.
            Assert.Equal(quad.Positions[i].X > 0 ? 1f : 0f, quad.Uvs[i].X);
            Assert.Equal(quad.Positions[i].Y > 0 ? 0f : 1f, quad.Uvs[i].Y);
        }
        var box = new MeshBuilder().Box(Vector3.One, Rgba.White).Build();
        int sides = 0;
        for (int i = 0; i < box.VertexCount; i++)
        {
            // Top and bottom faces have normals along Y and no upright direction, so they are left
            // out.
            if (MathF.Abs(box.Normals[i].Y) > 0.5f) continue;
            sides++;
            Assert.Equal(box.Positions[i].Y > 0 ? 0f : 1f, box.Uvs[i].Y);
        }
        // Four sides with four vertices each, unshared between faces as their normals differ. The
        // count also keeps the loop from passing by skipping everything.
        Assert.Equal(16, sides);
    }

    [Fact]
    public void Adding_a_mesh_bakes_it_in_with_a_tint()
    {
        var part = new MeshBuilder().Cone(0.2f, 0.5f, new Rgba(1f, 0.5f, 1f)).Build();
        var merged = new MeshBuilder()
            .Box(Vector3.One, Wool)
            .Add(part, tint: new Rgba(0.5f, 1f, 1f), at: new Vector3(0, 1f, 0))
            .Build();
        // Parts are appended in call order, so the added cone occupies the last vertices.
        int first = merged.VertexCount - part.VertexCount;
        // Tint and vertex colour multiply per channel: (1 * 0.5, 0.5 * 1, 1 * 1) = (0.5, 0.5, 1).
        Assert.Equal(new Rgba(0.5f, 0.5f, 1f), merged.Colors[first]);
        AssertClose(part.Positions[0] + new Vector3(0, 1f, 0), merged.Positions[first]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_part_sizes_are_refused(float size)
    {
        // The exception must come from the part call itself, as Build is not reached. NaN is its
        // own case because a test such as size <= 0 is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Sphere(size, Wool));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Box(new Vector3(1f, size, 1f), Wool));
        // A negative scale mirrors; only a flat or broken one is refused.
        if (size != -1f) Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Plane(Vector2.One, Wool, scale: new Vector3(1f, size, 1f)));
    }

    /// <summary>
    /// Triangle t owns the three consecutive indices from t * 3, in winding order.
    /// </summary>
    static (Vector3, Vector3, Vector3) Corners(Mesh m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);

    /// <summary>
    /// A NaN distance makes the comparison false, so broken vectors fail here too.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

public class MeshBuilderVisibleTests
{
    /// <summary>
    /// The two colours differ so that a ray reaching the wrong part shows up even at nearly the
    /// same depth.
    /// </summary>
    static readonly Rgba Wool = new(0.95f, 0.95f, 0.92f), Skin = new(0.2f, 0.18f, 0.2f);

    /// <summary>Parts sunk wholly, partly and not at all into one another, as a sheep's wool and legs or a tree's crown and trunk are.</summary>
    public static TheoryData<string, Func<MeshBuilder>, int> Models => new()
    {
        // name, parts, triangles hidden at least
        { "ball sunk in a body", () => new MeshBuilder().Sphere(0.5f, Wool).Sphere(0.2f, Skin, new Vector3(0.1f, 0.05f, 0f), segments: 6, rings: 4), 24 },
        { "puffs on a stretched body", () => new MeshBuilder()
            .Sphere(0.42f, Wool, new Vector3(0, 0.6f, 0), scale: new Vector3(1f, 0.85f, 1.25f), segments: 10, rings: 5)
            .Sphere(0.24f, Wool, new Vector3(0.22f, 0.8f, 0.2f), segments: 6, rings: 4)
            .Sphere(0.25f, Wool, new Vector3(0.05f, 0.86f, -0.18f), segments: 6, rings: 4)
            .Cylinder(0.06f, 0.42f, Skin, new Vector3(0.18f, 0.21f, 0.3f), segments: 6), 10 },
        { "trunk in a crown, turned and mirrored", () => new MeshBuilder()
            .Cylinder(0.2f, 1.6f, Skin, new Vector3(0, 0.8f, 0), segments: 7)
            .Sphere(1.2f, Wool, new Vector3(0, 2.3f, 0), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f), new Vector3(-1f, 1f, 1f), segments: 10, rings: 7)
            .Cone(0.75f, 1.3f, Wool, new Vector3(0, 3.35f, 0), segments: 10), 12 },
        { "boxes apart and touching", () => new MeshBuilder().Box(Vector3.One, Wool).Box(Vector3.One, Skin, new Vector3(1f, 0f, 0f)).Box(new Vector3(0.5f), Skin, new Vector3(3f, 0f, 0f)), 0 },
        { "a plane hides nothing", () => new MeshBuilder().Plane(new Vector2(4f, 4f), Wool).Sphere(0.3f, Skin, new Vector3(0f, -0.5f, 0f)), 0 },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Dropping_the_hidden_triangles_leaves_every_ray_from_outside_hitting_the_same_face_colour_at_the_same_depth(string name, Func<MeshBuilder> parts, int hiddenAtLeast)
    {
        var builder = parts();
        // Both meshes come from the same builder, so building once must leave its parts in place
        // for the second build.
        var whole = builder.Build(name);
        var visible = builder.BuildVisible(name);
        Assert.True(whole.TriangleCount - visible.TriangleCount >= hiddenAtLeast, $"{name}: {whole.TriangleCount} -> {visible.TriangleCount}");
        // Only indices may be dropped. Vertices keep their places, including those no longer used.
        Assert.Equal(whole.Positions, visible.Positions);

        // The fixed seed repeats the same rays on each run, so a reported ray number can be looked
        // up again.
        var rng = new Random(7);
        var centre = (whole.Bounds.Min + whole.Bounds.Max) * 0.5f;
        float reach = (whole.Bounds.Max - whole.Bounds.Min).Length();
        for (int r = 0; r < 4000; r++)
        {
            // From a point on a sphere round the model towards a point within its bounds.
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            // The start is two box diagonals from the centre, while the box reaches only half a
            // diagonal, so each ray begins outside.
            var from = centre + dir * reach * 2f;
            // One random number serves all three axes, which puts the target on the diagonal from
            // Min to Max.
            var to = Vector3.Lerp(whole.Bounds.Min, whole.Bounds.Max, (float)rng.NextDouble());
            var ray = Vector3.Normalize(to - from);
            var a = Nearest(whole, from, ray);
            var b = Nearest(visible, from, ray);
            // The equality test comes first for rays that miss both meshes: infinity minus
            // infinity is NaN, which would fail the tolerance check.
            Assert.True((a.Distance == b.Distance || MathF.Abs(a.Distance - b.Distance) < 1e-4f) && a.Colour == b.Colour, $"{name}: ray {r} meets {a} in the whole mesh and {b} without the hidden triangles");
        }
    }

    /// <summary>The nearest triangle a ray meets (both sides, as depth decides before culling matters): its distance and first corner's colour.</summary>
    static (float Distance, Rgba Colour) Nearest(Mesh mesh, Vector3 from, Vector3 dir)
    {
        // A miss returns infinity with the default colour, so two misses compare as equal.
        float best = float.PositiveInfinity;
        Rgba colour = default;
        var ix = mesh.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3)
        {
            Vector3 a = mesh.Positions[ix[i]], b = mesh.Positions[ix[i + 1]], c = mesh.Positions[ix[i + 2]];
            var e1 = b - a; var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            // A determinant near zero means the ray runs along the triangle's plane or the
            // triangle has no area; dividing by it would give useless numbers.
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = from - a;
            float u = Vector3.Dot(s, p) / det;
            // u and v are weights along e1 and e2. The hit is inside when neither is negative and
            // their sum is at most 1.
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(dir, q) / det;
            if (v < 0 || u + v > 1) continue;
            float t = Vector3.Dot(e2, q) / det;
            // dir has unit length, so t is a distance. Hits behind the start are dropped, and on
            // an exact tie the earlier triangle wins.
            if (t > 0 && t < best) { best = t; colour = mesh.Colors[ix[i]]; }
        }
        return (best, colour);
    }
}
