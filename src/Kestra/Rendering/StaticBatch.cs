using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// The views marked <see cref="MeshView.Static"/> that a window would draw alike (visible, opaque,
/// untextured, untinted, lit) merged into one mesh in world space, so that they cost one draw call
/// instead of one each: under a software renderer every call has a price of its own, whatever it draws.
/// The merged mesh is made again only when the set of such views, one of their meshes or one of
/// their places changes; a frame in which nothing changed allocates nothing. Each view stays in the
/// scene as it was (blob shadows, bounds, picking); only its drawing is taken over.
/// </summary>
public sealed class StaticBatch
{
    readonly List<MeshView> _members = new();
    readonly List<Snapshot> _built = new();
    readonly HashSet<MeshView> _memberSet = new();

    readonly record struct Snapshot(MeshView View, Mesh Mesh, int Version, Matrix4x4 World);

    /// <summary>The merged mesh of the last <see cref="Update"/>; null when no view qualified.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>How many times the merged mesh was made (a figure for tests and the stats overlay).</summary>
    public int Builds { get; private set; }

    /// <summary>True for a view whose drawing the merged mesh takes over this frame.</summary>
    public bool Draws(MeshView view) => Mesh != null && _memberSet.Contains(view);

    /// <summary>Whether a view can be merged: static, shown, drawn with the plain lit program and no blending.</summary>
    public static bool Qualifies(MeshView view)
    {
        var mesh = view.Mesh;
        if (!view.Static || !view.Visible || view.Backdrop || view.Unlit || view.Texture != null || mesh == null) return false;
        return view.Tint == Rgba.White && mesh.TriangleCount > 0 && mesh.IsOpaque;
    }

    /// <summary>Takes this frame's views; answers the merged mesh (null when no view qualifies).</summary>
    public Mesh? Update(IReadOnlyList<MeshView> views)
    {
        _members.Clear();
        for (int i = 0; i < views.Count; i++)
            if (Qualifies(views[i])) _members.Add(views[i]);
        if (!SameAsBuilt()) Build();
        return Mesh;
    }

    bool SameAsBuilt()
    {
        if (_members.Count != _built.Count) return false;
        for (int i = 0; i < _members.Count; i++)
        {
            var v = _members[i];
            var b = _built[i];
            if (!ReferenceEquals(v, b.View) || !ReferenceEquals(v.Mesh, b.Mesh) || v.Mesh!.Version != b.Version || v.WorldMatrix != b.World)
                return false;
        }
        return true;
    }

    void Build()
    {
        _built.Clear();
        _memberSet.Clear();
        if (_members.Count == 0)
        {
            Mesh = null;
            return;
        }
        int vertices = 0, indices = 0;
        foreach (var v in _members)
        {
            vertices += v.Mesh!.VertexCount;
            indices += v.Mesh.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Rgba[vertices];
        var ix = new uint[indices];
        int vo = 0, io = 0;
        foreach (var v in _members)
        {
            var mesh = v.Mesh!;
            var world = v.WorldMatrix;
            // Normals go through the inverse transpose, as the lighting does with a view's own matrix.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions[vo + i] = Vector3.Transform(mesh.Positions[i], world);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[vo + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : n;
            }
            Array.Copy(mesh.Uvs, 0, uvs, vo, mesh.VertexCount);
            Array.Copy(mesh.Colors, 0, colors, vo, mesh.VertexCount);
            // Transformed here or by the card, a triangle lands on the same screen corners: same winding.
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t++) ix[io + t] = (uint)(src[t] + vo);
            vo += mesh.VertexCount;
            io += src.Length;
            _built.Add(new Snapshot(v, mesh, mesh.Version, world));
            _memberSet.Add(v);
        }
        Mesh = new Mesh("Static scenery", positions, normals, uvs, colors, ix);
        Builds++;
    }
}
