using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, uv and colour, in the object's own space
/// (+x right, +y up, +z forward). A triangle's front is the side its cross product
/// (b - a) x (c - a) points to; the window backend maps that to whatever its graphics API wants.
/// Backends cache the uploaded copy by <see cref="Id"/> and re-upload when <see cref="Version"/>
/// changes, so one mesh shared by 500 views is uploaded once.
/// </summary>
public sealed class Mesh
{
    static int _nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Rgba[] colors, uint[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(colors);
        ArgumentNullException.ThrowIfNull(indices);
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref _nextId);
        Validate();
        Bounds = ComputeBounds(positions);
        IsOpaque = AllOpaque(colors);
    }

    public int Id { get; }
    public string Name { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Rgba[] Colors { get; }
    public uint[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public MeshBounds Bounds { get; private set; }

    /// <summary>Every vertex colour is fully opaque: drawn untinted and untextured, the mesh needs no blending.</summary>
    public bool IsOpaque { get; private set; }

    /// <summary>True when an index does not fit 16 bits, so a backend with short indices must split the mesh.</summary>
    public bool NeedsWideIndices => Positions.Length > ushort.MaxValue + 1;

    /// <summary>
    /// Cuts the triangles, in order, into pieces of at most <paramref name="maxVertices"/> distinct
    /// vertices each, for graphics APIs whose indices are 16 bits.
    /// </summary>
    public List<MeshPiece> SplitForShortIndices(int maxVertices = ushort.MaxValue + 1)
    {
        if (maxVertices < 3 || maxVertices > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        var pieces = new List<MeshPiece>();
        var remap = new Dictionary<uint, ushort>();
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            uint a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            int fresh = (remap.ContainsKey(a) ? 0 : 1)
                + (b == a || remap.ContainsKey(b) ? 0 : 1)
                + (c == a || c == b || remap.ContainsKey(c) ? 0 : 1);
            if (remap.Count + fresh > maxVertices)
            {
                pieces.Add(new MeshPiece(used.ToArray(), indices.ToArray()));
                remap.Clear(); used.Clear(); indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                uint v = Indices[i + k];
                if (!remap.TryGetValue(v, out ushort local))
                {
                    local = (ushort)used.Count;
                    remap[v] = local;
                    used.Add((int)v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) pieces.Add(new MeshPiece(used.ToArray(), indices.ToArray()));
        return pieces;
    }

    /// <summary>Call after editing the arrays in place: checks them again, refreshes the bounds, bumps the version.</summary>
    public void MarkChanged()
    {
        Validate();
        Bounds = ComputeBounds(Positions);
        IsOpaque = AllOpaque(Colors);
        Version++;
    }

    static bool AllOpaque(Rgba[] colors)
    {
        foreach (var c in colors) if (!(c.A >= 1f)) return false;
        return true;
    }

    void Validate()
    {
        int n = Positions.Length;
        if (Normals.Length != n || Uvs.Length != n || Colors.Length != n)
            throw new ArgumentException($"mesh '{Name}': {n} positions but {Normals.Length} normals, {Uvs.Length} uvs, {Colors.Length} colours");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {Indices.Length} indices is not a whole number of triangles");
        for (int i = 0; i < Indices.Length; i++)
            if (Indices[i] >= (uint)n)
                throw new ArgumentException($"mesh '{Name}': index {Indices[i]} at {i} is past the {n} vertices");
    }

    static MeshBounds ComputeBounds(Vector3[] positions)
    {
        var b = MeshBounds.Empty;
        foreach (var p in positions) b = b.Encapsulate(p);
        return b;
    }

    public override string ToString() => $"mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
