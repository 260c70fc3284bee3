/*
 * Checks Mesh and MeshBounds as data: edits in place, validation of the arrays, transformed bounds
 * and splitting into pieces small enough for short indices. Meshes come from MeshBuilder where a
 * valid one is needed and from the Mesh constructor where the arrays themselves are under test.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Editing_in_place_refreshes_bounds_and_version()
    {
        var mesh = new MeshBuilder().Quad(new Vector2(2f, 2f), Rgba.White).Build();
        int version = mesh.Version;
        // The quad reached only y = 1. The write goes straight into the mesh's own array, and
        // MarkChanged then brings the bounds and version up to date.
        mesh.Positions[0] = new Vector3(0, 5f, 0);
        mesh.MarkChanged();
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(5f, mesh.Bounds.Max.Y);
    }

    /// <summary>
    /// One fault per row: a normal too few, an index count that is not a multiple of three, and
    /// index 3 where only 0 to 2 exist.
    /// </summary>
    public static TheoryData<int, int, int, uint> BrokenArrays => new()
    {
        // positions, normals, indices count, largest index
        { 3, 2, 3, 2 },
        { 3, 3, 4, 2 },
        { 3, 3, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenArrays))]
    public void Inconsistent_arrays_are_refused(int positions, int normals, int indexCount, uint largest)
    {
        var idx = new uint[indexCount];
        idx[^1] = largest;
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[positions], new Vector3[normals],
            new Vector2[positions], new Rgba[positions], idx));
    }

    [Fact]
    public void Rotated_bounds_grow_to_hold_the_corners()
    {
        var box = new MeshBounds(new Vector3(-1f), new Vector3(1f));
        var turned = box.Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5f, 0, 0));
        Assert.Equal(5f, turned.Center.X, 4);
        // A square of half-width 1 turned by 45 degrees reaches out to its corners, at the square
        // root of 2, while y is untouched by a turn about y.
        Assert.Equal(MathF.Sqrt(2f), turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Y, 4);
        Assert.True(MeshBounds.Empty.Transformed(Matrix4x4.Identity).IsEmpty);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(3)]
    [InlineData(65536)]
    public void Splitting_for_short_indices_keeps_every_triangle_within_the_limit(int limit)
    {
        // A strip of quads plus a few triangles that reuse far-away vertices.
        var b = new MeshBuilder();
        for (int i = 0; i < 20; i++) b.Quad(Vector2.One, Rgba.White, at: new Vector3(i, 0, 0));
        var strip = b.Build();
        var idx = strip.Indices.Concat(new uint[] { 0, 40, 79, 5, 5, 6 }).ToArray();
        var mesh = new Mesh("strip", strip.Positions, strip.Normals, strip.Uvs, strip.Colors, idx);

        var pieces = mesh.SplitForShortIndices(limit);

        var rebuilt = new List<uint>();
        foreach (var p in pieces)
        {
            Assert.InRange(p.Vertices.Length, 1, limit);
            Assert.Equal(p.Vertices.Length, p.Vertices.Distinct().Count());
            // A piece's indices count within its own Vertices list, which leads back to the vertex
            // numbers of the whole mesh.
            rebuilt.AddRange(p.Indices.Select(i => (uint)p.Vertices[i]));
        }
        // Equality in sequence means that no triangle is lost, reordered or rewound, including the
        // degenerate 5, 5, 6.
        Assert.Equal(idx, rebuilt);
        if (limit >= mesh.VertexCount) Assert.Single(pieces);
        // With room for three vertices, two neighbouring triangles never fit together, so each
        // becomes a piece.
        if (limit == 3) Assert.Equal(idx.Length / 3, pieces.Count);
    }
}
