/*
 * Checks the geometry that MeshBuilder produces: winding, normals, bounds, texture coordinates,
 * colours and the refusal of bad sizes. Parts are added through chained calls, each with an
 * optional placement (at, rotation, scale), and Build turns them into one Mesh. The tests then
 * read that mesh's arrays directly, where three consecutive entries of Indices make a triangle.
 * Corners and AssertClose serve the geometric checks, and AddPart maps the names in ClosedParts to
 * builder calls.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class MeshBuilderTests
{
    static readonly Rgba Wool = new(0.95f, 0.95f, 0.9f);

    /// <summary>
    /// The three scales with negative axes have one or three of them. An odd count turns the shape
    /// inside out, so the builder has to reverse the winding of those triangles to keep their
    /// fronts outside.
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
    /// An unknown name throws, so a typing error in the test data fails instead of passing with an
    /// empty mesh.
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
        // Away from the origin and turned about three axes, so outwards has to be judged from this
        // point and not from zero.
        var at = new Vector3(3f, -1f, 2f);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.2f);
        var mesh = AddPart(new MeshBuilder(), part, at, rotation, scale).Build(part);

        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var cross = Vector3.Cross(b - a, c - a);
            // Triangles that collapse to a line or a point have no facing. The cross product's
            // length is twice the area, so this skips areas below about 5e-7.
            if (cross.LengthSquared() < 1e-12f) continue;
            var centroid = (a + b + c) / 3f;
            // These shapes are convex and enclose the point at, so a front face's cross product
            // must lean away from it.
            Assert.True(Vector3.Dot(cross, centroid - at) > 0, $"{part} triangle {t} faces inwards");
            // The sum stands in for the average normal: only the sign of the dot product matters,
            // so its length needs no correction.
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
        // With this scale the sphere point (0.6, 0.8, 0) moves to (1.2, 0.8, 0). Dividing by the
        // squared scale gives (0.3, 0.8, 0), or about (0.35, 0.94, 0) at unit length, which is
        // steeper than the direction to the point itself.
        var mesh = new MeshBuilder().Sphere(1f, Wool, scale: scale).Build();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            var expected = Vector3.Normalize(p / (scale * scale));
            // A dot product of 0.999 between unit vectors allows an error of about 2.6 degrees.
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"vertex {i}: {mesh.Normals[i]} vs {expected}");
        }
    }

    [Fact]
    public void Merged_parts_keep_their_own_vertices_and_union_their_bounds()
    {
        var b = new MeshBuilder();
        // Body and head are also built alone and unplaced, to supply the counts and bounds that
        // the merged mesh is measured against.
        var body = new MeshBuilder().Sphere(0.5f, Wool, scale: new Vector3(1f, 0.8f, 1.3f)).Build();
        var head = new MeshBuilder().Box(new Vector3(0.3f, 0.3f, 0.35f), Rgba.Black).Build();
        b.Sphere(0.5f, Wool, at: new Vector3(0, 0.6f, 0), scale: new Vector3(1f, 0.8f, 1.3f));
        b.Box(new Vector3(0.3f, 0.3f, 0.35f), Rgba.Black, at: new Vector3(0, 0.8f, 0.75f));
        var sheep = b.Build("sheep");

        Assert.Equal(2, b.PartCount);
        Assert.Equal(body.VertexCount + head.VertexCount, sheep.VertexCount);
        Assert.Equal(body.TriangleCount + head.TriangleCount, sheep.TriangleCount);
        // The head's triangles point at the head's vertices, which carry the head's colour.
        for (int i = body.Indices.Length; i < sheep.Indices.Length; i++)
        {
            // Indices of a later part must be shifted by the number of vertices before it, or the
            // head would be drawn from the body's vertices.
            Assert.InRange((int)sheep.Indices[i], body.VertexCount, sheep.VertexCount - 1);
            Assert.Equal(Rgba.Black, sheep.Colors[sheep.Indices[i]]);
        }
        var expected = body.Bounds.Transformed(Matrix4x4.CreateTranslation(0, 0.6f, 0))
            .Encapsulate(head.Bounds.Transformed(Matrix4x4.CreateTranslation(0, 0.8f, 0.75f)));
        AssertClose(expected.Min, sheep.Bounds.Min);
        AssertClose(expected.Max, sheep.Bounds.Max);
        // Worked by hand, apart from MeshBounds: the body's lowest point is 0.6 - 0.5 * 0.8 = 0.2,
        // and the head's front is 0.75 + 0.35 / 2 = 0.925.
        Assert.Equal(0.2f, sheep.Bounds.Min.Y, 4);
        Assert.Equal(0.925f, sheep.Bounds.Max.Z, 4);
    }

    [Fact]
    public void Placement_scales_then_rotates_then_moves()
    {
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var mesh = new MeshBuilder().Box(new Vector3(2f, 1f, 4f), Wool, at: new Vector3(1f, 2f, 3f), rotation: quarterTurn, scale: new Vector3(1f, 3f, 1f)).Build();
        // The centre lands exactly on the requested point only if the move comes last. Scaling
        // after it, for example, would lift y from 2 to 6.
        AssertClose(new Vector3(1f, 2f, 3f), mesh.Bounds.Center);
        // The size goes from (2, 1, 4) to (2, 3, 4) by the scale, and the quarter turn about y
        // then swaps x and z.
        AssertClose(new Vector3(4f, 3f, 2f), mesh.Bounds.Size);
    }

    [Fact]
    public void Textures_stand_upright_on_quads_and_box_sides()
    {
        // Texture row 0 is the top of the picture; seen from the front +x is to the right.
        var quad = new MeshBuilder().Quad(new Vector2(2f, 1f), Rgba.White).Build();
        for (int i = 0; i < quad.VertexCount; i++)
        {
            Assert.Equal(quad.Positions[i].X > 0 ? 1f : 0f, quad.Uvs[i].X);
            Assert.Equal(quad.Positions[i].Y > 0 ? 0f : 1f, quad.Uvs[i].Y);
        }
        var box = new MeshBuilder().Box(Vector3.One, Rgba.White).Build();
        int sides = 0;
        for (int i = 0; i < box.VertexCount; i++)
        {
            // Skips the top and bottom faces, whose texture has no upright direction. Four sides
            // with four vertices each remain, hence the 16 below.
            if (MathF.Abs(box.Normals[i].Y) > 0.5f) continue;
            sides++;
            Assert.Equal(box.Positions[i].Y > 0 ? 0f : 1f, box.Uvs[i].Y);
        }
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
        // Parts are appended in the order they were added, so the cone's vertices are the last
        // ones.
        int first = merged.VertexCount - part.VertexCount;
        // The tint multiplies each channel: (1, 0.5, 1) by (0.5, 1, 1) gives (0.5, 0.5, 1).
        Assert.Equal(new Rgba(0.5f, 0.5f, 1f), merged.Colors[first]);
        AssertClose(part.Positions[0] + new Vector3(0, 1f, 0), merged.Positions[first]);
    }

    /// <summary>
    /// NaN is listed because it compares false with everything, so a plain check for size &lt;= 0
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_part_sizes_are_refused(float size)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Sphere(size, Wool));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Box(new Vector3(1f, size, 1f), Wool));
        // A negative scale mirrors; only a flat or broken one is refused.
        if (size != -1f) Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder().Plane(Vector2.One, Wool, scale: new Vector3(1f, size, 1f)));
    }

    static (Vector3, Vector3, Vector3) Corners(Mesh m, int t) =>
        (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);

    /// <summary>
    /// A NaN anywhere makes the distance NaN, which is not below the tolerance, so broken vectors
    /// fail too.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
