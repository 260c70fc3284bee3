using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// The views marked <see cref="MeshView.Static"/> that a window would draw alike (visible, opaque,
/// untextured, untinted, lit) merged into one mesh in world space, so that they cost one draw call
/// instead of one each: under a software renderer every call has a price of its own, whatever it draws.
/// The merged mesh is made again only when the set of such views, one of their meshes or one of
/// their places changes; a frame in which nothing changed allocates nothing. Each view stays in the
/// scene as it was (bounds, picking); only its drawing is taken over.
/// <para>
/// A member's blob shadow that falls on the backdrop floor (<see cref="MeshView.Backdrop"/>, one flat
/// rectangle of one colour) and on no other flat member is baked in too, as an opaque disc in the
/// floor's colour darkened as the blended blob would darken it, with the blob's soft rim in its vertex
/// colours; overlapping discs carry each other's darkening. Blending reads back every pixel it writes
/// and the blob samples a texture, so an opaque disc in the one merged call is the cheaper picture of
/// the same thing. Shadows of moving views stay blobs.
/// </para>
/// </summary>
public sealed class StaticBatch
{
    readonly List<MeshView> _members = new();
    readonly List<Snapshot> _built = new();
    readonly HashSet<MeshView> _memberSet = new();
    readonly HashSet<MeshView> _baked = new();
    readonly List<(Vector3 Centre, float Radius, float Opacity)> _spots = new();
    Snapshot? _floorBuilt;
    MeshView? _floor;

    readonly record struct Snapshot(MeshView View, Mesh Mesh, int Version, Matrix4x4 World, Rgba Tint = default);

    /// <summary>Rings of a baked disc: the blob's solid core, then its rim in this many bands.</summary>
    const int RimBands = 3;
    const int DiscSegments = 16;
    /// <summary>Where the blob's rim begins, as a fraction of its radius (its texture: solid core, soft rim).</summary>
    public const float RimStart = 0.55f;

    /// <summary>The merged mesh of the last <see cref="Update"/>; null when no view qualified.</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>How many times the merged mesh was made (a figure for tests and the stats overlay).</summary>
    public int Builds { get; private set; }

    /// <summary>True for a view whose drawing the merged mesh takes over this frame.</summary>
    public bool Draws(MeshView view) => Mesh != null && _memberSet.Contains(view);

    /// <summary>True for a view whose blob shadow the merged mesh draws this frame.</summary>
    public bool DrawsShadowOf(MeshView view) => Mesh != null && _baked.Contains(view);

    /// <summary>The blob's opacity at a fraction <paramref name="d"/> of its radius from the centre, as its texture has it.</summary>
    public static float BlobAlpha(float d)
    {
        float a = Math.Clamp((1f - d) / (1f - RimStart), 0f, 1f);
        return a * a * (3f - 2f * a);
    }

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
        _floor = null;
        for (int i = 0; i < views.Count; i++)
        {
            if (Qualifies(views[i])) _members.Add(views[i]);
            else if (_floor == null && views[i].Backdrop && views[i].Visible && views[i].Mesh != null) _floor = views[i];
        }
        if (!SameAsBuilt()) Build();
        return Mesh;
    }

    bool SameAsBuilt()
    {
        if (_members.Count != _built.Count) return false;
        var f = _floor;
        if (f == null ? _floorBuilt != null : _floorBuilt is not { } fb
            || !ReferenceEquals(f, fb.View) || !ReferenceEquals(f.Mesh, fb.Mesh) || f.Mesh!.Version != fb.Version || f.WorldMatrix != fb.World || f.Tint != fb.Tint)
            return false;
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
        _baked.Clear();
        _spots.Clear();
        _floorBuilt = _floor is { Mesh: { } fm } floorView ? new Snapshot(floorView, fm, fm.Version, floorView.WorldMatrix, floorView.Tint) : null;
        if (_members.Count == 0)
        {
            Mesh = null;
            return;
        }
        bool flatFloor = FloorPlane(out float floorY, out var floorColour, out var floorNormal, out var floorArea);
        if (flatFloor)
            foreach (var v in _members)
                if (BlobShadows.TryPlace(v, out var spot) && OnFloorAlone(v, spot, floorY, floorArea))
                {
                    _baked.Add(v);
                    _spots.Add((spot.Center, spot.Radius, spot.Opacity));
                }
        int discVertices = 1 + DiscSegments * (RimBands + 1), discIndices = 3 * DiscSegments * (1 + 2 * RimBands);
        int vertices = _spots.Count * discVertices, indices = _spots.Count * discIndices;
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
        foreach (var (centre, radius, _) in _spots)
        {
            int first = vo;
            // Centre, then rings from the rim's start out to the edge, where the floor shows unshaded.
            Disc(centre, 0f, 0f);
            for (int ring = 0; ring <= RimBands; ring++)
            {
                float d = RimStart + (1f - RimStart) * ring / RimBands;
                for (int k = 0; k < DiscSegments; k++) Disc(centre, d * radius, 2f * MathF.PI * k / DiscSegments);
            }
            // Wound as the blob's quad faces: up, seen from above.
            for (int k = 0; k < DiscSegments; k++)
            {
                int k1 = (k + 1) % DiscSegments;
                Triangle(first, first + 1 + k1, first + 1 + k);
                for (int ring = 0; ring < RimBands; ring++)
                {
                    int inner = first + 1 + ring * DiscSegments, outer = inner + DiscSegments;
                    Triangle(inner + k, inner + k1, outer + k1);
                    Triangle(inner + k, outer + k1, outer + k);
                }
            }
        }
        Mesh = new Mesh("Static scenery", positions, normals, uvs, colors, ix);
        Builds++;

        void Disc(Vector3 centre, float r, float angle)
        {
            var p = centre + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            positions[vo] = p;
            normals[vo] = floorNormal;
            uvs[vo] = Vector2.Zero;
            colors[vo] = Darkened(floorColour, p);
            vo++;
        }

        void Triangle(int a, int b, int c)
        {
            ix[io++] = (uint)a; ix[io++] = (uint)b; ix[io++] = (uint)c;
        }
    }

    /// <summary>The floor's colour under every baked blob that reaches this point, as blending each over it would leave it.</summary>
    Rgba Darkened(Rgba floor, Vector3 p)
    {
        float keep = 1f;
        foreach (var (centre, radius, opacity) in _spots)
        {
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) / radius;
            keep *= 1f - opacity * BlobAlpha(d);
        }
        return new Rgba(floor.R * keep, floor.G * keep, floor.B * keep, 1f);
    }

    /// <summary>The backdrop floor as one level rectangle of one colour (tinted), facing up: its height, colour, normal and extent.</summary>
    bool FloorPlane(out float y, out Rgba colour, out Vector3 normal, out MeshBounds area)
    {
        y = 0; colour = default; normal = Vector3.UnitY; area = MeshBounds.Empty;
        var f = _floor;
        if (f?.Mesh == null || f.Texture != null || !(f.Tint.A >= 1f)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        if (!BackdropFill.TryFlatRectangle(f.Mesh, corners, out var c)) return false;
        var world = f.WorldMatrix;
        Matrix4x4.Invert(world, out var inverse);
        var n = Vector3.TransformNormal(f.Mesh.Normals[0], Matrix4x4.Transpose(inverse));
        if (!(n.LengthSquared() > 0f)) return false;
        n = Vector3.Normalize(n);
        if (n.Y < 0.9999f) return false;
        area = f.WorldBounds;
        if (area.Size.Y > 1e-3f) return false;
        y = area.Center.Y;
        colour = new Rgba(c.R * f.Tint.R, c.G * f.Tint.G, c.B * f.Tint.B, 1f);
        normal = n;
        return true;
    }

    /// <summary>
    /// Whether a blob lies over the floor alone: just above it, inside it, and over no other flat member
    /// (the field's patches), whose colour the disc would cover. Members that stand up out of the floor
    /// show through the disc where they show through the blob.
    /// </summary>
    bool OnFloorAlone(MeshView caster, BlobShadowSpot spot, float floorY, MeshBounds floor)
    {
        float above = spot.Center.Y - floorY;
        if (!(above > 0f) || above > 0.1f) return false;
        var c = spot.Center;
        float r = spot.Radius;
        if (c.X - r < floor.Min.X || c.X + r > floor.Max.X || c.Z - r < floor.Min.Z || c.Z + r > floor.Max.Z) return false;
        foreach (var v in _members)
        {
            if (v == caster) continue;
            var b = v.WorldBounds;
            if (b.Size.Y > 1e-3f || b.Max.Y > spot.Center.Y) continue;
            if (c.X + r > b.Min.X && c.X - r < b.Max.X && c.Z + r > b.Min.Z && c.Z - r < b.Max.Z) return false;
        }
        return true;
    }
}
