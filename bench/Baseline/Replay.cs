/*
 * Plays back one recorded frame as a list of drawing steps. The constructor uploads the recorded
 * meshes and textures once, in file order, so a step's mesh and texture numbers index the arrays
 * directly. Draw then walks the steps in sequence; each sets render state, draws a mesh at once,
 * or queues shapes in the library's batch through Shapes and Corner. Construction, drawing and
 * Dispose need the window's graphics context to be open, and Dispose ends the use of the uploaded
 * resources.
 */
using System.Numerics;
using Kestra.Raylib;
using Raylib_cs;

namespace Baseline;

/// <summary>
/// Draws a frame the game recorded (script action draw-list) with the window library's plainest calls:
/// one mesh call per mesh with a program that only passes the recorded (already lit) vertex colour on,
/// immediate-mode quads and triangles, the library's rectangle and texture calls for the UI and its text.
/// </summary>
sealed unsafe class Replay : IDisposable
{
    /// <summary>
    /// The library finds these inputs and the mvp uniform by its default names, so renaming one
    /// here would leave it unbound.
    /// </summary>
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    readonly DrawListFile _file;
    readonly Mesh[] _meshes;
    readonly Texture2D[] _textures;
    Material _plain, _textured;

    public Replay(DrawListFile file)
    {
        _file = file;
        _meshes = new Mesh[file.Meshes.Count];
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = Upload(file.Meshes[i]);
        _textures = new Texture2D[file.Textures.Count];
        for (int i = 0; i < _textures.Length; i++) _textures[i] = Upload(file.Textures[i]);
        _plain = Raylib.LoadMaterialDefault();
        // Only untextured meshes use this program; textured ones keep the default shader, which
        // multiplies the texel by the vertex colour.
        _plain.Shader = Raylib.LoadShaderFromMemory(VertexSource, PlainFragment);
        _textured = Raylib.LoadMaterialDefault();
    }

    public int Steps => _file.Steps.Count;

    static Mesh Upload(DrawListMesh d)
    {
        // Three indices make a triangle, so 4 positions with 6 indices give 2 triangles. The
        // allocations below take their sizes from these two counts.
        var m = new Mesh(d.Positions.Length, d.Indices.Length / 3);
        m.AllocVertices(); m.AllocTexCoords(); m.AllocColors(); m.AllocIndices();
        // The native arrays are flat: vertex 2 fills Vertices 6 to 8, TexCoords 4 and 5, and
        // Colors 8 to 11. Uvs and Colors need an entry for each position.
        for (int i = 0; i < d.Positions.Length; i++)
        {
            m.Vertices[i * 3] = d.Positions[i].X; m.Vertices[i * 3 + 1] = d.Positions[i].Y; m.Vertices[i * 3 + 2] = d.Positions[i].Z;
            m.TexCoords[i * 2] = d.Uvs[i].X; m.TexCoords[i * 2 + 1] = d.Uvs[i].Y;
            var (r, g, b, a) = DrawListFile.Unpack(d.Colors[i]);
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < d.Indices.Length; i++) m.Indices[i] = d.Indices[i];
        // Passed by reference because the upload writes the GPU buffer ids into the struct, which
        // must happen before it is returned by value. False asks for static buffers, as the
        // vertices do not change afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static Texture2D Upload(DrawListTexture t)
    {
        // The pixels are pinned only while the library copies them to the GPU. The image borrows
        // managed memory, so it must not be unloaded; the array has to hold Width x Height x 4
        // bytes.
        fixed (byte* p = t.Pixels)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (t.Bilinear) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    static Color ToColor(uint c)
    {
        var (r, g, b, a) = DrawListFile.Unpack(c);
        return new Color(r, g, b, a);
    }

    /// <summary>The whole recorded frame, between the window's begin and end of drawing.</summary>
    public void Draw()
    {
        var steps = _file.Steps;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            var d = s.Data;
            switch (s.Op)
            {
                case DrawOp.Clear:
                    FrameClear.Clear(ToColor(s.Color));
                    break;
                case DrawOp.Begin3D:
                    // The clip planes go first because BeginMode3D builds its projection from
                    // them.
                    Rlgl.SetClipPlanes(d[10], d[11]);
                    Raylib.BeginMode3D(new Camera3D
                    {
                        Position = new Vector3(d[0], d[1], d[2]),
                        Target = new Vector3(d[3], d[4], d[5]),
                        Up = new Vector3(d[6], d[7], d[8]),
                        FovY = d[9],
                        Projection = CameraProjection.Perspective,
                    });
                    break;
                case DrawOp.End3D:
                    Raylib.EndMode3D();
                    break;
                case DrawOp.Mesh:
                    // A negative texture number selects the plain program. The transpose moves the
                    // translation from the fourth row, where System.Numerics keeps it, to the
                    // fourth column, where the library reads it.
                    if (s.Texture < 0) Raylib.DrawMesh(_meshes[s.Index], _plain, Matrix4x4.Transpose(s.Matrix));
                    else
                    {
                        _textured.Maps[(int)MaterialMapIndex.Diffuse].Texture = _textures[s.Texture];
                        Raylib.DrawMesh(_meshes[s.Index], _textured, Matrix4x4.Transpose(s.Matrix));
                    }
                    break;
                case DrawOp.Blend:
                    // Queued shapes are drawn with the state in force when the batch is flushed,
                    // so flushing first keeps earlier shapes under the old setting. The same holds
                    // for the depth mask and culling steps below.
                    Rlgl.DrawRenderBatchActive();
                    if (s.Index != 0) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                    break;
                case DrawOp.DepthMask:
                    Rlgl.DrawRenderBatchActive();
                    if (s.Index != 0) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case DrawOp.Culling:
                    Rlgl.DrawRenderBatchActive();
                    if (s.Index != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                    break;
                case DrawOp.CullFace:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetCullFace(s.Index);
                    break;
                case DrawOp.Quads:
                    Shapes(DrawMode.Quads, 4, s.Texture, d);
                    break;
                case DrawOp.Triangles:
                    Shapes(DrawMode.Triangles, 3, s.Texture, d);
                    break;
                case DrawOp.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(d[0], d[1], d[2], d[3]), ToColor(s.Color));
                    break;
                case DrawOp.Image:
                    // The first four numbers are the source rectangle in the texture, the next
                    // four the destination on screen; the zero origin makes the destination's x
                    // and y its top left corner.
                    Raylib.DrawTexturePro(_textures[s.Texture], new Rectangle(d[0], d[1], d[2], d[3]), new Rectangle(d[4], d[5], d[6], d[7]), Vector2.Zero, 0f, ToColor(s.Color));
                    break;
                case DrawOp.Scissor:
                    Raylib.BeginScissorMode((int)d[0], (int)d[1], (int)d[2], (int)d[3]);
                    break;
                case DrawOp.EndScissor:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    /// <summary>Quads as the game's shadow pass draws them (one texture binding, a begin and end each); triangles as one begin and end.</summary>
    void Shapes(DrawMode mode, int corners, int texture, float[] d)
    {
        // A corner is x, y, z, u, v, then red, green, blue and alpha.
        const int Floats = 9;
        int count = d.Length / Floats;
        // The default texture is plain white, so untextured shapes show their vertex colour
        // unchanged.
        uint id = texture >= 0 ? _textures[texture].Id : Rlgl.GetTextureIdDefault();
        if (mode == DrawMode.Quads)
        {
            Rlgl.SetTexture(id);
            // An incomplete last quad is skipped: with 10 corners, quads start at 0 and 4, and the
            // last 2 corners are not drawn.
            for (int first = 0; first + corners <= count; first += corners)
            {
                // Any flush for lack of room has to come before Begin, so that a quad's corners
                // stay together.
                Rlgl.CheckRenderBatchLimit(corners);
                Rlgl.Begin(mode);
                for (int k = first; k < first + corners; k++) Corner(d, k * Floats, flat: false);
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            return;
        }
        Rlgl.CheckRenderBatchLimit(count);
        // A change of draw mode opens a batch entry with the default texture, and a change of texture
        // one that keeps the mode a flushed batch left in it (quads): the texture goes before and after.
        Rlgl.SetTexture(id);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(id);
        for (int k = 0; k < count; k++) Corner(d, k * Floats, flat: true);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(float[] d, int o, bool flat)
    {
        // Colour and texture coordinate are current state that the vertex call captures, so they
        // must precede it. Channels are stored as floats on a 0 to 255 scale, and the cast drops
        // fractions.
        Rlgl.Color4ub((byte)d[o + 5], (byte)d[o + 6], (byte)d[o + 7], (byte)d[o + 8]);
        Rlgl.TexCoord2f(d[o + 3], d[o + 4]);
        // The UI's shapes are flat, at the depth the library gives 2D drawing.
        if (flat) Rlgl.Vertex2f(d[o], d[o + 1]);
        else Rlgl.Vertex3f(d[o], d[o + 1], d[o + 2]);
    }

    public void Dispose()
    {
        // Unloading a mesh releases its GPU buffers and also the native arrays allocated in
        // Upload.
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        Raylib.UnloadShader(_plain.Shader);
    }
}
