using Kestra.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kestra.Raylib;

/// <summary>
/// Our meshes on the graphics card, by mesh id: uploaded on first use and again when the mesh's
/// version moves; meshes nobody drew for a while are freed. Meshes whose indices do not fit 16
/// bits are cut into pieces that do.
/// </summary>
internal sealed unsafe class MeshCache : GpuCache<MeshCache.Entry>
{
    internal sealed class Entry : Slot
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();
    }

    protected override void Release(Entry entry) => Unload(entry);

    /// <summary>The uploaded mesh (usually one piece), uploading it first when needed.</summary>
    public Entry Get(Mesh mesh)
    {
        if (!Entries.TryGetValue(mesh.Id, out var e))
        {
            e = new Entry { Version = mesh.Version, Parts = Upload(mesh) };
            Entries[mesh.Id] = e;
        }
        else if (e.Version != mesh.Version)
        {
            Unload(e);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
        }
        MarkUsed(e);
        return e;
    }

    static RlMesh[] Upload(Mesh mesh)
    {
        if (mesh.TriangleCount == 0) return Array.Empty<RlMesh>();
        if (!mesh.NeedsWideIndices) return new[] { UploadPart(mesh, null, null) };
        var pieces = mesh.SplitForShortIndices();
        var parts = new RlMesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) parts[i] = UploadPart(mesh, pieces[i].Vertices, pieces[i].Indices);
        return parts;
    }

    /// <summary>The whole mesh (no piece given) or one piece of it, as one uploaded mesh.</summary>
    static RlMesh UploadPart(Mesh mesh, int[]? vertices, ushort[]? indices)
    {
        int vc = vertices?.Length ?? mesh.VertexCount;
        int ic = indices?.Length ?? mesh.Indices.Length;
        var m = new RlMesh(vc, ic / 3);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        for (int i = 0; i < vc; i++)
        {
            int src = vertices == null ? i : vertices[i];
            var p = mesh.Positions[src];
            var n = mesh.Normals[src];
            var uv = mesh.Uvs[src];
            var (r, g, b, a) = mesh.Colors[src].ToBytes();
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < ic; i++) m.Indices[i] = indices != null ? indices[i] : (ushort)mesh.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The card has its copy and draws from it alone: the one in our memory would only sit there.
        FreeCpuCopy(ref m);
        return m;
    }

    static void FreeCpuCopy(ref RlMesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib_cs.Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib_cs.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib_cs.Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib_cs.Raylib.MemFree(m.Indices); m.Indices = null;
    }

    static void Unload(Entry e)
    {
        foreach (var p in e.Parts) Raylib_cs.Raylib.UnloadMesh(p);
        e.Parts = Array.Empty<RlMesh>();
    }
}
