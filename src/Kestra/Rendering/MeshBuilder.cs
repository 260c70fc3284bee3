using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// Bakes primitive parts (box, sphere, cylinder, capsule, cone, plane, quad, other meshes) into one
/// mesh. Each part has its own placement (offset, rotation, scale, applied as scale, then rotation,
/// then offset) and vertex colour. A sheep or a herder built this way is one mesh and one draw call.
/// Round parts are centred on their placement with their axis along y.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Rgba> _colors = new();
    readonly List<uint> _indices = new();
    readonly List<PartRange> _parts = new();

    /// <summary>Where one part's vertices and indices lie, and whether it is a closed convex solid.</summary>
    readonly record struct PartRange(int VertexStart, int VertexEnd, int IndexStart, int IndexEnd, bool Solid);

    // Placement of the part being written.
    Matrix4x4 _place = Matrix4x4.Identity;
    Matrix4x4 _normalPlace = Matrix4x4.Identity;
    bool _mirrored;
    Rgba _color = Rgba.White;
    int _partBase;
    int _partIndexBase;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;
    public int PartCount { get; private set; }

    public MeshBuilder Clear()
    {
        _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
        _parts.Clear();
        PartCount = 0;
        return this;
    }

    /// <summary>An axis-aligned box of the given full size, centred on its placement.</summary>
    public MeshBuilder Box(Vector3 size, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size)); RequirePositive(size.Z, nameof(size));
        Begin(color, at, rotation, scale);
        var h = size * 0.5f;
        // (normal, up, right) as seen from outside, with up x right = normal: the corner order below
        // then faces outwards and textures stand upright on the sides.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h);
        Face(-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, h);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h);
        Face(-Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX, h);
        Face(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, h);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h);
        return End(solid: true);
    }

    /// <summary>A latitude-longitude sphere; the defaults keep it low-poly.</summary>
    public MeshBuilder Sphere(float radius, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null, int segments = 10, int rings = 6)
    {
        RequirePositive(radius, nameof(radius));
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        Begin(color, at, rotation, scale);
        Span<(float Theta, float Y)> rows = rings + 1 <= 64 ? stackalloc (float, float)[rings + 1] : new (float, float)[rings + 1];
        for (int i = 0; i <= rings; i++) rows[i] = (MathF.PI * i / rings, 0f);
        Rings(rows, radius, segments);
        return End(solid: true);
    }

    /// <summary>A capped cylinder of the given full height.</summary>
    public MeshBuilder Cylinder(float radius, float height, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null, int segments = 12)
    {
        RequirePositive(radius, nameof(radius)); RequirePositive(height, nameof(height));
        segments = Math.Max(3, segments);
        Begin(color, at, rotation, scale);
        float hy = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            float u = (float)j / segments;
            Vertex(n * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            Vertex(n * radius + new Vector3(0, hy, 0), n, new Vector2(u, 0));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = 2 * j, b = a + 1, c = a + 2, d = a + 3;
            Triangle(a, b, c);
            Triangle(c, b, d);
        }
        Cap(radius, hy, up: true, segments);
        Cap(radius, -hy, up: false, segments);
        return End(solid: true);
    }

    /// <summary>A capsule of the given full height (caps included, at least twice the radius), axis y.</summary>
    public MeshBuilder Capsule(float radius, float height, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null, int segments = 12, int capRings = 3)
    {
        RequirePositive(radius, nameof(radius));
        height = MathF.Max(height, 2f * radius);
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        Begin(color, at, rotation, scale);
        float c = height * 0.5f - radius;
        int n = 2 * capRings + 2;
        Span<(float Theta, float Y)> rows = n <= 64 ? stackalloc (float, float)[n] : new (float, float)[n];
        for (int i = 0; i <= capRings; i++) rows[i] = (MathF.PI * 0.5f * i / capRings, c);
        for (int i = 0; i <= capRings; i++) rows[capRings + 1 + i] = (MathF.PI * 0.5f * (1f + (float)i / capRings), -c);
        Rings(rows, radius, segments);
        return End(solid: true);
    }

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public MeshBuilder Cone(float radius, float height, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null, int segments = 12)
    {
        RequirePositive(radius, nameof(radius)); RequirePositive(height, nameof(height));
        segments = Math.Max(3, segments);
        Begin(color, at, rotation, scale);
        float hy = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float mid = 2f * MathF.PI * (j + 0.5f) / segments;
            var ring = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            // Slant normal: perpendicular to the side line from the rim to the tip.
            var n = Vector3.Normalize(new Vector3(ring.X * height, radius, ring.Z * height));
            var nTip = Vector3.Normalize(new Vector3(MathF.Cos(mid) * height, radius, MathF.Sin(mid) * height));
            float u = (float)j / segments;
            Vertex(ring * radius + new Vector3(0, -hy, 0), n, new Vector2(u, 1));
            Vertex(new Vector3(0, hy, 0), nTip, new Vector2(u + 0.5f / segments, 0));
        }
        for (int j = 0; j < segments; j++) Triangle(2 * j, 2 * j + 1, 2 * j + 2);
        Cap(radius, -hy, up: false, segments);
        return End(solid: true);
    }

    /// <summary>A flat rectangle in the xz plane facing +y (ground, fields).</summary>
    public MeshBuilder Plane(Vector2 size, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size));
        Begin(color, at, rotation, scale);
        // Seen from above with +z away: the texture's top edge lies along +z.
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, new Vector3(size.X * 0.5f, 0, size.Y * 0.5f), atOrigin: true);
        return End();
    }

    /// <summary>A flat rectangle in the xy plane facing -z, towards a camera that looks along +z.</summary>
    public MeshBuilder Quad(Vector2 size, Rgba color, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        RequirePositive(size.X, nameof(size)); RequirePositive(size.Y, nameof(size));
        Begin(color, at, rotation, scale);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, new Vector3(size.X * 0.5f, size.Y * 0.5f, 0), atOrigin: true);
        return End();
    }

    /// <summary>Bakes another mesh in, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Rgba? tint = null, Vector3 at = default, Quaternion? rotation = null, Vector3? scale = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Begin(Rgba.White, at, rotation, scale);
        var t = tint ?? Rgba.White;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _color = mesh.Colors[i] * t;
            Vertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i]);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3) Triangle((int)idx[i], (int)idx[i + 1], (int)idx[i + 2]);
        return End();
    }

    /// <summary>The merged mesh. The builder keeps its parts, so it can go on to build a variant.</summary>
    public Mesh Build(string name = "Mesh") =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray());

    /// <summary>
    /// The merged mesh without the triangles that lie wholly inside another closed part (a ball sunk in
    /// a body, a trunk's top in its crown): from outside they can never be seen, so the picture is the
    /// same with fewer triangles to draw. Every vertex is kept, so the bounds are those of <see cref="Build"/>.
    /// </summary>
    public Mesh BuildVisible(string name = "Mesh")
    {
        var keep = new List<uint>(_indices.Count);
        var planes = new List<Plane>[_parts.Count];
        for (int p = 0; p < _parts.Count; p++)
        {
            var part = _parts[p];
            for (int i = part.IndexStart; i + 2 < part.IndexEnd; i += 3)
            {
                var a = _positions[(int)_indices[i]];
                var b = _positions[(int)_indices[i + 1]];
                var c = _positions[(int)_indices[i + 2]];
                bool hidden = false;
                for (int q = 0; q < _parts.Count && !hidden; q++)
                {
                    if (q == p || !_parts[q].Solid) continue;
                    var faces = planes[q] ??= FacePlanes(_parts[q]);
                    hidden = Inside(faces, a) && Inside(faces, b) && Inside(faces, c);
                }
                if (hidden) continue;
                keep.Add(_indices[i]); keep.Add(_indices[i + 1]); keep.Add(_indices[i + 2]);
            }
        }
        return new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), keep.ToArray());
    }

    /// <summary>The planes of a solid part's faces, normals outwards (away from its middle).</summary>
    List<Plane> FacePlanes(PartRange part)
    {
        var middle = Vector3.Zero;
        for (int v = part.VertexStart; v < part.VertexEnd; v++) middle += _positions[v];
        middle /= Math.Max(1, part.VertexEnd - part.VertexStart);
        var planes = new List<Plane>();
        for (int i = part.IndexStart; i + 2 < part.IndexEnd; i += 3)
        {
            var a = _positions[(int)_indices[i]];
            var n = Vector3.Cross(_positions[(int)_indices[i + 1]] - a, _positions[(int)_indices[i + 2]] - a);
            float len = n.Length();
            if (!(len > 1e-12f)) continue;
            n /= len;
            if (Vector3.Dot(n, middle - a) > 0) n = -n;
            planes.Add(new Plane(n, -Vector3.Dot(n, a)));
        }
        return planes;
    }

    /// <summary>Strictly inside every face plane, by more than a hair, so that no touching face counts as hidden.</summary>
    static bool Inside(List<Plane> planes, Vector3 p)
    {
        const float Margin = 1e-4f;
        if (planes.Count < 4) return false;
        foreach (var plane in planes)
            if (Vector3.Dot(plane.Normal, p) + plane.D > -Margin) return false;
        return true;
    }

    // ------------------------------------------------------------------ parts

    void Begin(Rgba color, Vector3 at, Quaternion? rotation, Vector3? scale)
    {
        var s = scale ?? Vector3.One;
        if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || !float.IsFinite(s.Z) || s.X == 0 || s.Y == 0 || s.Z == 0)
            throw new ArgumentOutOfRangeException(nameof(scale), s, "a part's scale must be finite and non-zero on every axis");
        var r = rotation.HasValue ? Quaternion.Normalize(rotation.Value) : Quaternion.Identity;
        _place = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(at);
        Matrix4x4.Invert(_place, out var inv);
        _normalPlace = Matrix4x4.Transpose(inv);
        // A mirroring scale turns triangles inside out; swap two corners to keep fronts outside.
        _mirrored = s.X * s.Y * s.Z < 0;
        _color = color;
        _partBase = _positions.Count;
        _partIndexBase = _indices.Count;
    }

    /// <summary>Closes the part; <paramref name="solid"/> when it is a closed convex solid (box, sphere, cylinder, capsule, cone).</summary>
    MeshBuilder End(bool solid = false)
    {
        _parts.Add(new PartRange(_partBase, _positions.Count, _partIndexBase, _indices.Count, solid));
        PartCount++;
        return this;
    }

    void Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _positions.Add(Vector3.Transform(p, _place));
        var tn = Vector3.TransformNormal(n, _normalPlace);
        float len = tn.Length();
        _normals.Add(len > 1e-12f ? tn / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(_color);
    }

    void Triangle(int a, int b, int c)
    {
        if (_mirrored) (b, c) = (c, b);
        _indices.Add((uint)(_partBase + a));
        _indices.Add((uint)(_partBase + b));
        _indices.Add((uint)(_partBase + c));
    }

    /// <summary>
    /// One box face around c = normal * half: bottom-left, top-left, top-right, bottom-right as seen
    /// from outside, texture row 0 at the top.
    /// </summary>
    void Face(Vector3 normal, Vector3 up, Vector3 right, Vector3 half, bool atOrigin = false)
    {
        int b = _positions.Count - _partBase;
        var c = atOrigin ? Vector3.Zero : normal * Vector3.Dot(Vector3.Abs(normal), half);
        var du = up * Vector3.Dot(Vector3.Abs(up), half);
        var dv = right * Vector3.Dot(Vector3.Abs(right), half);
        Vertex(c - du - dv, normal, new Vector2(0, 1));
        Vertex(c + du - dv, normal, new Vector2(0, 0));
        Vertex(c + du + dv, normal, new Vector2(1, 0));
        Vertex(c - du + dv, normal, new Vector2(1, 1));
        Triangle(b, b + 1, b + 2);
        Triangle(b, b + 2, b + 3);
    }

    /// <summary>
    /// Rows of a surface of revolution, top to bottom: each row sits at polar angle Theta on a
    /// sphere of the radius, lifted by Y. Spheres use one row per ring; capsules repeat the equator
    /// at two heights, which makes the straight side.
    /// </summary>
    void Rings(ReadOnlySpan<(float Theta, float Y)> rows, float radius, int segments)
    {
        int stride = segments + 1;
        int start = _positions.Count - _partBase;
        for (int i = 0; i < rows.Length; i++)
        {
            var (theta, y) = rows[i];
            float st = MathF.Sin(theta), ct = MathF.Cos(theta);
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(st * MathF.Cos(phi), ct, st * MathF.Sin(phi));
                Vertex(n * radius + new Vector3(0, y, 0), n, new Vector2((float)j / segments, (float)i / (rows.Length - 1)));
            }
        }
        for (int i = 0; i < rows.Length - 1; i++)
        {
            bool topPole = MathF.Sin(rows[i].Theta) < 1e-6f;
            bool bottomPole = MathF.Sin(rows[i + 1].Theta) < 1e-6f;
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * stride + j, c = a + 1, b = a + stride, d = b + 1;
                if (!topPole) Triangle(a, c, d);
                if (!bottomPole) Triangle(a, d, b);
            }
        }
    }

    void Cap(float radius, float y, bool up, int segments)
    {
        int center = _positions.Count - _partBase;
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            Vertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            int p = center + 1 + j, q = p + 1;
            if (up) Triangle(center, q, p);
            else Triangle(center, p, q);
        }
    }

    static void RequirePositive(float value, string name)
    {
        if (!(value > 0) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(name, value, "must be a positive finite number");
    }
}
