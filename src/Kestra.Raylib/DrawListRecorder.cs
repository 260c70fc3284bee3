using System.Numerics;
using Kestra.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestra.Raylib;

/// <summary>
/// Takes down one frame as the painters draw it, for bench/Baseline to draw again with the window
/// library's plainest calls. Each mesh is kept as drawn, one copy per draw, with the lighting of the
/// game's vertex stage worked into its vertex colours (per vertex, as the shader does it), so that
/// the copy needs no light; text is kept as the glyph quads the library's text call draws.
/// </summary>
internal sealed unsafe class DrawListRecorder
{
    readonly DrawListFile _file = new();
    readonly Dictionary<uint, int> _textures = new();
    Vector3 _sunDirection, _sunColour, _ambient;

    public DrawListFile File => _file;

    void Add(DrawOp op, int index = 0, int texture = -1, RlColor color = default, float[]? data = null, Matrix4x4 matrix = default) =>
        _file.Steps.Add(new DrawStep { Op = op, Index = index, Texture = texture, Color = Pack(color), Matrix = matrix, Data = data ?? Array.Empty<float>() });

    static uint Pack(RlColor c) => DrawListFile.Pack(c.R, c.G, c.B, c.A);

    public void Clear(RlColor color) => Add(DrawOp.Clear, color: color);

    /// <summary>The world's camera (as sent to the library, mirrored) and its light (world directions, not mirrored).</summary>
    public void Begin3D(Camera3D camera, double near, double far, Vector3 sunDirection, Vector3 sunColour, Vector3 ambient)
    {
        _sunDirection = sunDirection; _sunColour = sunColour; _ambient = ambient;
        var p = camera.Position; var t = camera.Target; var u = camera.Up;
        Add(DrawOp.Begin3D, data: new[] { p.X, p.Y, p.Z, t.X, t.Y, t.Z, u.X, u.Y, u.Z, camera.FovY, (float)near, (float)far });
    }

    public void End3D() => Add(DrawOp.End3D);

    public void State(DrawOp op, bool on) => Add(op, index: on ? 1 : 0);

    /// <summary>One mesh draw: <paramref name="world"/> lights the normals, <paramref name="model"/> is what the card was given.</summary>
    public void Mesh(Kestra.Rendering.Mesh mesh, Matrix4x4 world, Matrix4x4 model, Rgba tint, Texture2D? texture, bool unlit)
    {
        if (mesh.TriangleCount == 0) return;
        int tex = texture is { } t ? TextureIndex(t) : -1;
        if (!mesh.NeedsWideIndices)
        {
            Add(DrawOp.Mesh, LitCopy(mesh, null, null, world, tint, unlit), tex, matrix: model);
            return;
        }
        foreach (var piece in mesh.SplitForShortIndices())
            Add(DrawOp.Mesh, LitCopy(mesh, piece.Vertices, piece.Indices, world, tint, unlit), tex, matrix: model);
    }

    int LitCopy(Kestra.Rendering.Mesh mesh, int[]? vertices, ushort[]? indices, Matrix4x4 world, Rgba tint, bool unlit)
    {
        int n = vertices?.Length ?? mesh.VertexCount;
        var copy = new DrawListMesh { Positions = new Vector3[n], Colors = new uint[n], Uvs = new Vector2[n] };
        // Normals go through the inverse transpose, as in the shader; the mirror leaves the dot product alone.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < n; i++)
        {
            int src = vertices == null ? i : vertices[i];
            copy.Positions[i] = mesh.Positions[src];
            copy.Uvs[i] = mesh.Uvs[src];
            var (vr, vg, vb, va) = mesh.Colors[src].ToBytes();
            var normal = Vector3.TransformNormal(mesh.Normals[src], normalMatrix);
            normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal;
            var light = unlit ? Vector3.One : _ambient + _sunColour * MathF.Max(Vector3.Dot(normal, -_sunDirection), 0f);
            var c = new Vector3(tint.R * (vr / 255f), tint.G * (vg / 255f), tint.B * (vb / 255f)) * light;
            copy.Colors[i] = DrawListFile.Pack(Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(tint.A * (va / 255f)));
        }
        if (indices != null) copy.Indices = (ushort[])indices.Clone();
        else
        {
            copy.Indices = new ushort[mesh.Indices.Length];
            for (int i = 0; i < copy.Indices.Length; i++) copy.Indices[i] = (ushort)mesh.Indices[i];
        }
        _file.Meshes.Add(copy);
        return _file.Meshes.Count - 1;
    }

    static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);

    /// <summary>Quads or triangles of one texture (null: the library's white one); <paramref name="data"/> laid out as <see cref="DrawOp.Quads"/> says.</summary>
    public void Shapes(DrawOp op, Texture2D? texture, float[] data)
    {
        int tex = texture is { } t ? TextureIndex(t) : -1;
        var steps = _file.Steps;
        // Quads in a row share one texture binding, as the shadow pass draws them.
        if (op == DrawOp.Quads && steps.Count > 0 && steps[^1].Op == op && steps[^1].Texture == tex)
        {
            var last = steps[^1];
            last.Data = [.. last.Data, .. data];
            steps[^1] = last;
            return;
        }
        Add(op, texture: tex, data: data);
    }

    public void Rect(Rectangle r, RlColor color) => Add(DrawOp.Rect, color: color, data: new[] { r.X, r.Y, r.Width, r.Height });

    public void Image(Texture2D texture, Rectangle source, Rectangle dest, RlColor color) =>
        Add(DrawOp.Image, texture: TextureIndex(texture), color: color, data: new[] { source.X, source.Y, source.Width, source.Height, dest.X, dest.Y, dest.Width, dest.Height });

    public void Scissor(int x, int y, int width, int height) => Add(DrawOp.Scissor, data: new float[] { x, y, width, height });

    public void EndScissor() => Add(DrawOp.EndScissor);

    /// <summary>The glyph quads the library's text call draws for this text (its layout: advance, spacing, line gap, glyph padding).</summary>
    public void Text(Font font, string text, Vector2 position, float fontSize, float spacing, RlColor color)
    {
        const float LineSpacing = 2f; // the library's default gap between lines
        float scale = fontSize / font.BaseSize;
        float x = 0, y = 0;
        float pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            int g = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
            if (codepoint == '\n')
            {
                y += fontSize + LineSpacing;
                x = 0;
                continue;
            }
            var glyph = font.Glyphs[g];
            var rec = font.Recs[g];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var dest = new Rectangle(position.X + x + glyph.OffsetX * scale - pad * scale, position.Y + y + glyph.OffsetY * scale - pad * scale,
                    (rec.Width + 2f * pad) * scale, (rec.Height + 2f * pad) * scale);
                var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                Image(font.Texture, source, dest, color);
            }
            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    /// <summary>The code point at <paramref name="i"/>, moving <paramref name="i"/> past a surrogate pair.</summary>
    static int NextCodepoint(string s, ref int i)
    {
        if (!char.IsHighSurrogate(s[i]) || i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return s[i];
        i++;
        return char.ConvertToUtf32(s[i - 1], s[i]);
    }

    int TextureIndex(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out int index)) return index;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var t = new DrawListTexture { Width = image.Width, Height = image.Height, Bilinear = true, Pixels = new byte[image.Width * image.Height * 4] };
            new ReadOnlySpan<byte>(image.Data, t.Pixels.Length).CopyTo(t.Pixels);
            _file.Textures.Add(t);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
        index = _file.Textures.Count - 1;
        _textures[texture.Id] = index;
        return index;
    }

    public void Save(string path, int width, int height)
    {
        _file.Width = width;
        _file.Height = height;
        var ms = new MemoryStream();
        _file.Write(ms);
        Kestra.Platform.AtomicFile.WriteAllBytes(path, ms.ToArray());
    }
}
