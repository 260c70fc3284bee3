using System.Numerics;

namespace Kestra.Raylib;

/// <summary>What one step of a recorded frame does.</summary>
internal enum DrawOp : byte
{
    /// <summary>Clear colour, depth and stencil to <see cref="DrawStep.Color"/>.</summary>
    Clear,
    /// <summary>Start the world: <see cref="DrawStep.Data"/> is position, target, up, field of view, near, far.</summary>
    Begin3D,
    End3D,
    /// <summary>Mesh <see cref="DrawStep.Index"/> with model matrix <see cref="DrawStep.Matrix"/> (row-vector) and texture <see cref="DrawStep.Texture"/> (-1: none).</summary>
    Mesh,
    /// <summary>Colour blending on (<see cref="DrawStep.Index"/> 1) or off.</summary>
    Blend,
    /// <summary>Depth writes on (1) or off.</summary>
    DepthMask,
    /// <summary>Face culling on (1) or off.</summary>
    Culling,
    /// <summary>Which faces culling removes: 0 front, 1 back.</summary>
    CullFace,
    /// <summary>Quads of texture <see cref="DrawStep.Texture"/> (-1: none); <see cref="DrawStep.Data"/> holds x, y, z, u, v, r, g, b, a a corner.</summary>
    Quads,
    /// <summary>Triangles, laid out as <see cref="Quads"/>.</summary>
    Triangles,
    /// <summary>A flat rectangle: x, y, width, height.</summary>
    Rect,
    /// <summary>Part of texture <see cref="DrawStep.Texture"/>: source x, y, w, h then destination x, y, w, h.</summary>
    Image,
    /// <summary>Only this rectangle is drawn from here: x, y, width, height.</summary>
    Scissor,
    EndScissor,
}

internal struct DrawStep
{
    public DrawOp Op;
    public int Index;
    public int Texture;
    public uint Color;
    public Matrix4x4 Matrix;
    public float[] Data;
}

/// <summary>A mesh as the frame drew it: model-space positions, colours already lit, texture coordinates, 16-bit indices.</summary>
internal sealed class DrawListMesh
{
    public Vector3[] Positions = Array.Empty<Vector3>();
    public uint[] Colors = Array.Empty<uint>();
    public Vector2[] Uvs = Array.Empty<Vector2>();
    public ushort[] Indices = Array.Empty<ushort>();
}

internal sealed class DrawListTexture
{
    public int Width, Height;
    public bool Bilinear;
    /// <summary>RGBA, 8 bits a channel, rows from the top.</summary>
    public byte[] Pixels = Array.Empty<byte>();
}

/// <summary>
/// One frame's drawing as plain steps (meshes with their lit vertices, textures as pixels, the UI's
/// quads and text as glyph quads), so that a bare program can draw the same picture with the window
/// library's plainest calls. Colours are RGBA packed with red in the low byte.
/// </summary>
internal sealed class DrawListFile
{
    const uint Magic = 0x4C574452; // "RDWL"
    const int FormatVersion = 1;

    public int Width, Height;
    public List<DrawListMesh> Meshes { get; } = new();
    public List<DrawListTexture> Textures { get; } = new();
    public List<DrawStep> Steps { get; } = new();

    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | g << 8 | b << 16 | a << 24);

    public static (byte R, byte G, byte B, byte A) Unpack(uint c) => ((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(Magic); w.Write(FormatVersion); w.Write(Width); w.Write(Height);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Positions.Length);
            for (int i = 0; i < m.Positions.Length; i++)
            {
                w.Write(m.Positions[i].X); w.Write(m.Positions[i].Y); w.Write(m.Positions[i].Z);
                w.Write(m.Colors[i]); w.Write(m.Uvs[i].X); w.Write(m.Uvs[i].Y);
            }
            w.Write(m.Indices.Length);
            foreach (var i in m.Indices) w.Write(i);
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width); w.Write(t.Height); w.Write(t.Bilinear); w.Write(t.Pixels);
        }
        w.Write(Steps.Count);
        foreach (var s in Steps)
        {
            w.Write((byte)s.Op); w.Write(s.Index); w.Write(s.Texture); w.Write(s.Color);
            var m = s.Matrix;
            foreach (var f in new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }) w.Write(f);
            var data = s.Data ?? Array.Empty<float>();
            w.Write(data.Length);
            foreach (var f in data) w.Write(f);
        }
    }

    /// <summary>Reads a file <see cref="Write"/> made; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static DrawListFile Read(Stream stream)
    {
        using var r = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        try
        {
            if (r.ReadUInt32() != Magic) throw new InvalidDataException("not a draw list");
            int version = r.ReadInt32();
            if (version != FormatVersion) throw new InvalidDataException("draw list version " + version + ", expected " + FormatVersion);
            var f = new DrawListFile { Width = r.ReadInt32(), Height = r.ReadInt32() };
            int meshes = Count(r);
            for (int k = 0; k < meshes; k++)
            {
                int n = Count(r);
                var m = new DrawListMesh { Positions = new Vector3[n], Colors = new uint[n], Uvs = new Vector2[n] };
                for (int i = 0; i < n; i++)
                {
                    m.Positions[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                    m.Colors[i] = r.ReadUInt32();
                    m.Uvs[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                }
                m.Indices = new ushort[Count(r)];
                for (int i = 0; i < m.Indices.Length; i++)
                {
                    m.Indices[i] = r.ReadUInt16();
                    if (m.Indices[i] >= n) throw new InvalidDataException("index out of range in mesh " + k);
                }
                f.Meshes.Add(m);
            }
            int textures = Count(r);
            for (int k = 0; k < textures; k++)
            {
                var t = new DrawListTexture { Width = Count(r), Height = Count(r), Bilinear = r.ReadBoolean() };
                t.Pixels = r.ReadBytes(checked(t.Width * t.Height * 4));
                if (t.Pixels.Length != t.Width * t.Height * 4) throw new EndOfStreamException();
                f.Textures.Add(t);
            }
            int steps = Count(r);
            for (int k = 0; k < steps; k++)
            {
                var s = new DrawStep { Op = (DrawOp)r.ReadByte(), Index = r.ReadInt32(), Texture = r.ReadInt32(), Color = r.ReadUInt32() };
                if (!Enum.IsDefined(s.Op)) throw new InvalidDataException("unknown step " + (int)s.Op);
                var v = new float[16];
                for (int i = 0; i < 16; i++) v[i] = r.ReadSingle();
                s.Matrix = new Matrix4x4(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13], v[14], v[15]);
                s.Data = new float[Count(r)];
                for (int i = 0; i < s.Data.Length; i++) s.Data[i] = r.ReadSingle();
                if (s.Op == DrawOp.Mesh && (uint)s.Index >= (uint)f.Meshes.Count) throw new InvalidDataException("step " + k + " names mesh " + s.Index);
                if (s.Texture >= f.Textures.Count) throw new InvalidDataException("step " + k + " names texture " + s.Texture);
                f.Steps.Add(s);
            }
            return f;
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the draw list ends early");
        }
    }

    static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 1 << 26) throw new InvalidDataException("bad count " + n);
        return n;
    }
}
