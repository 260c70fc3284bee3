using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>
/// Decides whether a backdrop view (<see cref="MeshView.Backdrop"/>) fills the whole picture of a
/// camera, so that the window can clear the frame to its colour instead of drawing it. Filling the
/// screen with a floor is the most expensive draw of a frame under a software renderer, and a clear
/// is nearly free. It holds only for one flat rectangle of one colour that every ray through the
/// picture meets in front of the camera, between the near and far planes, from its front side.
/// </summary>
public static class BackdropFill
{
    /// <summary>
    /// True when <paramref name="view"/> fills the picture of <paramref name="camera"/> at the given
    /// aspect (width over height); then <paramref name="colour"/> is its vertex colour (before tint and
    /// light) and <paramref name="normal"/> its world-space facing, for the window's lighting.
    /// </summary>
    public static bool Fills(MeshView view, CameraView camera, float aspect, out Rgba colour, out Vector3 normal)
    {
        colour = default;
        normal = default;
        var mesh = view.Mesh;
        if (!view.Backdrop || !view.Visible || mesh == null || view.Texture != null || !(view.Tint.A >= 1f)) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        if (!TryFlatRectangle(mesh, corners, out var meshColour)) return false;

        var world = view.WorldMatrix;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++) quad[i] = Vector3.Transform(corners[i], world);
        var n = Vector3.Cross(quad[1] - quad[0], quad[3] - quad[0]);
        if (!(n.LengthSquared() > 1e-12f)) return false;
        n = Vector3.Normalize(n);
        // The mesh's own normals say which side is the front; the corner order may say the other.
        var meshNormal = Vector3.TransformNormal(mesh.Normals[0], world);
        if (Vector3.Dot(n, meshNormal) < 0) n = -n;

        var t = camera.Transform;
        var eye = t.Position;
        // Seen from behind, the pass culls it: nothing of it would be drawn.
        if (!(Vector3.Dot(eye - quad[0], n) > 1e-4f)) return false;

        float near = MathF.Max(1e-3f, camera.Near), far = MathF.Max(near * 1.01f, camera.Far);
        var forward = Vector3.Normalize(t.Forward);
        var up = Vector3.Normalize(t.Up);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        up = Vector3.Cross(forward, right);
        float tanY = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        float tanX = tanY * (aspect > 0 ? aspect : 1f);
        // The picture maps onto the plane projectively: the corners' hits bound every other ray's,
        // and their depths bound every depth seen.
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cy = -1; cy <= 1; cy += 2)
            {
                var dir = forward + right * (cx * tanX) + up * (cy * tanY);
                float towards = Vector3.Dot(dir, n);
                if (!(towards < -1e-6f)) return false;
                float along = Vector3.Dot(quad[0] - eye, n) / towards;
                // dir has unit depth along forward, so along is the hit's depth.
                if (!(along > near) || !(along < far)) return false;
                if (!Inside(eye + dir * along, quad, n)) return false;
            }
        colour = meshColour;
        normal = n;
        return true;
    }

    /// <summary>
    /// The corners (into <paramref name="corners"/>, four, in order round the edge) and colour of a mesh
    /// that is one flat rectangle of one colour and one normal, made of two triangles that meet along a diagonal.
    /// </summary>
    public static bool TryFlatRectangle(Mesh mesh, Span<Vector3> corners, out Rgba colour)
    {
        if (corners.Length < 4) throw new ArgumentException("room for four corners is needed", nameof(corners));
        colour = default;
        if (mesh.VertexCount != 4 || mesh.Indices.Length != 6) return false;
        var p = mesh.Positions;
        for (int i = 1; i < 4; i++)
            if (mesh.Colors[i] != mesh.Colors[0] || Vector3.DistanceSquared(mesh.Normals[i], mesh.Normals[0]) > 1e-8f) return false;
        if (!(mesh.Colors[0].A >= 1f)) return false;

        // The two triangles share an edge; their other corners must lie on opposite sides of it.
        var ix = mesh.Indices;
        int shared = 0;
        Span<int> edge = stackalloc int[2];
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
                if (ix[i] == ix[j] && shared < 2) edge[shared++] = (int)ix[i];
        if (shared != 2) return false;
        int a = -1, b = -1;
        for (int i = 0; i < 3; i++) if (ix[i] != edge[0] && ix[i] != edge[1]) a = (int)ix[i];
        for (int j = 3; j < 6; j++) if (ix[j] != edge[0] && ix[j] != edge[1]) b = (int)ix[j];
        if (a < 0 || b < 0 || a == b) return false;
        var e0 = p[edge[0]];
        var e1 = p[edge[1]];
        var sideA = Vector3.Cross(e1 - e0, p[a] - e0);
        var sideB = Vector3.Cross(e1 - e0, p[b] - e0);
        if (!(Vector3.Dot(sideA, sideB) < 0)) return false;

        // Round the edge: shared corner, one side, other shared corner, other side.
        Span<Vector3> ring = stackalloc Vector3[] { e0, p[a], e1, p[b] };
        var normal = Vector3.Cross(ring[1] - ring[0], ring[3] - ring[0]);
        float area = normal.Length();
        if (!(area > 1e-9f)) return false;
        normal /= area;
        // Flat, and a rectangle: every corner a right angle.
        for (int i = 0; i < 4; i++)
        {
            if (MathF.Abs(Vector3.Dot(ring[i] - ring[0], normal)) > 1e-4f * MathF.Sqrt(area)) return false;
            var u = Vector3.Normalize(ring[(i + 1) % 4] - ring[i]);
            var v = Vector3.Normalize(ring[(i + 3) % 4] - ring[i]);
            if (MathF.Abs(Vector3.Dot(u, v)) > 1e-4f) return false;
        }
        ring.CopyTo(corners);
        colour = mesh.Colors[0];
        return true;
    }

    /// <summary>A point of the plane inside the convex quad (edges in order, either winding).</summary>
    static bool Inside(Vector3 point, ReadOnlySpan<Vector3> quad, Vector3 normal)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var e = quad[(i + 1) % 4] - quad[i];
            float s = Vector3.Dot(Vector3.Cross(e, point - quad[i]), normal);
            int side = s > 0 ? 1 : s < 0 ? -1 : 0;
            if (side == 0) return false;
            if (sign == 0) sign = side;
            else if (side != sign) return false;
        }
        return true;
    }
}
