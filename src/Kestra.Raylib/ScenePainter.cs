using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Kestra.Raylib;

/// <summary>
/// Draws the 3D world of a frame: the main camera's view of every visible mesh, one plain draw call
/// per mesh piece, then the blob shadows in one batch.
/// <para>
/// Our world is left-handed (+z forward, +x right on screen); the window library is right-handed.
/// Every position going out is mirrored in z (model matrices, camera, light), which keeps the
/// picture the right way round but turns triangle winding over on screen, so the pass culls the
/// library's front faces instead of its back faces.
/// </para>
/// <para>
/// Under a software renderer each draw call costs tens of microseconds, mostly in state changes, so
/// the mesh loop binds a program only when it changes (untextured meshes, nearly all, use one that
/// samples nothing) and per mesh only sets its matrices (and its tint or texture when they change)
/// before drawing; meshes outside the view are skipped, and opaque meshes are drawn without blending.
/// A backdrop floor that fills the picture is not drawn at all: the frame is cleared to its lit colour
/// (filling the screen with a floor is the dearest draw of a frame under a software renderer).
/// </para>
/// </summary>
internal sealed unsafe class ScenePainter : IDisposable
{
    const int MaxMaterialMaps = 12;
    const int CullFront = 0, CullBack = 1;

    readonly LitShader _shader = new();
    readonly MeshCache _meshes = new();
    readonly TextureCache _textures;
    readonly Shader _drawShader;
    readonly PassProgram _plain, _textured;
    RlMaterial _material;
    readonly Texture2D _whiteTexture;
    readonly Texture2D _blob;
    readonly Vector4[] _planes = new Vector4[6];
    MeshView? _clearedBackdrop;
    readonly StaticBatch _static = new();

    public ScenePainter(TextureCache textures)
    {
        _textures = textures;
        _whiteTexture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Without our shader the library's default one still draws colours and textures, unlit.
        if (_shader.Valid)
        {
            _plain = new PassProgram(_shader.Plain);
            _textured = new PassProgram(_shader.Textured);
            _drawShader = _shader.Textured.Shader;
        }
        else
        {
            _drawShader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            _plain = _textured = new PassProgram(_drawShader);
        }
        // Our own maps array, so that the fallback material owns nothing the library would try to free.
        var maps = (MaterialMap*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(MaxMaterialMaps * sizeof(MaterialMap)));
        maps[(int)MaterialMapIndex.Diffuse].Texture = _whiteTexture;
        maps[(int)MaterialMapIndex.Diffuse].Color = RlColor.White;
        _material = new RlMaterial { Shader = _drawShader, Maps = maps };
        _blob = MakeBlobTexture(64);
        if (!_shader.Valid) Kestra.Platform.Log.Warning("Window: the lighting shader did not compile; meshes are drawn unlit");
    }

    public MeshCache Meshes => _meshes;
    public int DrawCalls { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Takes down what the next <see cref="Draw"/> draws (the frame of a draw-list request), else null.</summary>
    public DrawListRecorder? Recorder { get; set; }

    static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The light the shader is given: the main sun or a soft default (world directions, not mirrored).</summary>
    static void Light(RenderList list, out Vector3 direction, out Vector3 colour, out Vector3 ambient)
    {
        var sun = list.MainSun;
        if (sun != null)
        {
            var c = sun.Color; var a = sun.Ambient;
            direction = sun.Direction;
            colour = new Vector3(c.R, c.G, c.B) * sun.Intensity;
            ambient = new Vector3(a.R, a.G, a.B);
            return;
        }
        direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        colour = new Vector3(0.6f);
        ambient = new Vector3(0.55f);
    }

    /// <summary>
    /// The colour to clear this frame to, called before <see cref="Draw"/>: the lit colour of a backdrop
    /// that fills the camera's picture (that frame's mesh pass then leaves it out), else the camera's
    /// clear colour; null without a camera.
    /// </summary>
    public RlColor? Background(RenderList? list, int width, int height)
    {
        _clearedBackdrop = null;
        var cam = list?.MainCamera;
        if (list == null || cam == null) return null;
        float aspect = height > 0 ? (float)width / height : 1f;
        var views = list.Views;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            if (!v.Backdrop || !BackdropFill.Fills(v, cam, aspect, out var colour, out var normal)) continue;
            _clearedBackdrop = v;
            return LitAsTheShaderDoes(colour, v.Tint, normal, v.Unlit || !_shader.Valid, list);
        }
        var (r, g, b, a) = cam.ClearColor.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>What the mesh pass makes of a vertex colour (sent as bytes), a tint and a world normal: the bytes it writes.</summary>
    static RlColor LitAsTheShaderDoes(Rgba vertex, Rgba tint, Vector3 normal, bool unlit, RenderList list)
    {
        Light(list, out var direction, out var sun, out var ambient);
        var (vr, vg, vb, _) = vertex.ToBytes();
        // The mirror the pass applies to normals and light alike leaves their dot product as it is.
        var light = unlit ? Vector3.One : ambient + sun * MathF.Max(Vector3.Dot(normal, -direction), 0f);
        var c = new Vector3(tint.R * (vr / 255f), tint.G * (vg / 255f), tint.B * (vb / 255f)) * light;
        static byte Byte(float x) => (byte)MathF.Round(Math.Clamp(x, 0f, 1f) * 255f);
        return new RlColor(Byte(c.X), Byte(c.Y), Byte(c.Z), (byte)255);
    }

    /// <summary>Draws the world as the main camera sees it; answers false when there is no camera.</summary>
    public bool Draw(RenderList? list, int width, int height)
    {
        DrawCalls = 0;
        Culled = 0;
        _meshes.BeginFrame();
        var cam = list?.MainCamera;
        if (list == null || cam == null)
        {
            _clearedBackdrop = null;
            return false;
        }
        var t = cam.Transform;
        var pos = t.Position;
        var camera = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.Forward),
            Up = Mirror(t.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(1e-3, cam.Near), Math.Max(cam.Near * 1.01, cam.Far));
        Raylib_cs.Raylib.BeginMode3D(camera);
        Light(list, out var sunDirection, out var sunColour, out var ambient);
        Recorder?.Begin3D(camera, Math.Max(1e-3, cam.Near), Math.Max(cam.Near * 1.01, cam.Far), sunDirection, sunColour, ambient);
        // The library's matrices are column-vector ones; ours are row-vector, hence the transposes.
        var viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        FrustumPlanes(viewProjection, _planes);

        _shader.SetLight(Mirror(sunDirection), sunColour, ambient);
        _shader.Plain.BeginFrame();
        _shader.Textured.BeginFrame();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        Recorder?.State(DrawOp.CullFace, false);
        DrawMeshes(list.Views, viewProjection);
        Rlgl.SetCullFace(CullBack);
        Recorder?.State(DrawOp.CullFace, true);

        DrawShadows(list.Views);
        Raylib_cs.Raylib.EndMode3D();
        Recorder?.End3D();
        _clearedBackdrop = null;
        return true;
    }

    /// <summary>What the mesh loop has set on the card so far in this pass.</summary>
    struct PassState
    {
        public PassProgram? Bound;
        public bool Blending;
        public uint BoundTexture;
        public Rgba LastTint;
    }

    void DrawMeshes(IReadOnlyList<MeshView> views, Matrix4x4 viewProjection)
    {
        var state = new PassState { Blending = true, BoundTexture = uint.MaxValue, LastTint = new Rgba(-1f, -1f, -1f, -1f) };
        Rlgl.ActiveTextureSlot(0);
        // Static scenery first, in one call: opaque, so its place in the order changes nothing drawn.
        var merged = _static.Update(views);
        if (merged != null) DrawMesh(ref state, merged, Matrix4x4.Identity, Rgba.White, null, unlit: false, viewProjection);
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            var mesh = v.Mesh;
            if (!v.Visible || mesh == null || v == _clearedBackdrop || _static.Draws(v)) continue;
            var world = v.WorldMatrix;
            if (!InView(mesh.Bounds.Transformed(world)))
            {
                Culled++;
                continue;
            }
            DrawMesh(ref state, mesh, world, v.Tint, v.Texture != null ? _textures.GetOrWhite(v, _whiteTexture) : null, v.Unlit, viewProjection);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (!state.Blending)
        {
            Rlgl.EnableColorBlend();
            Recorder?.State(DrawOp.Blend, true);
        }
    }

    /// <summary>One mesh at one place: the program, blending, texture and tint only when they change, then its matrices and its draw.</summary>
    void DrawMesh(ref PassState state, Kestra.Rendering.Mesh mesh, Matrix4x4 world, Rgba tint, Texture2D? texture, bool unlit, Matrix4x4 viewProjection)
    {
        var parts = _meshes.Get(mesh).Parts;
        if (parts.Length == 0) return;

        // Blending reads back every pixel it writes; an opaque mesh has nothing to blend with.
        bool blend = !mesh.IsOpaque || tint.A < 1f || texture != null;
        if (blend != state.Blending)
        {
            Rlgl.DrawRenderBatchActive();
            if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
            state.Blending = blend;
            Recorder?.State(DrawOp.Blend, blend);
        }

        var program = texture != null ? _textured : _plain;
        if (program != state.Bound)
        {
            state.Bound = program;
            Rlgl.EnableShader(program.Id);
            int slot = 0;
            if (program.Texture >= 0) Rlgl.SetUniform(program.Texture, &slot, (int)ShaderUniformDataType.Int, 1);
            // Uniforms belong to a program: the tint is set afresh after a switch.
            state.LastTint = new Rgba(-1f, -1f, -1f, -1f);
        }
        uint textureId = (texture ?? _whiteTexture).Id;
        if (textureId != state.BoundTexture)
        {
            Rlgl.EnableTexture(textureId);
            state.BoundTexture = textureId;
        }
        if (tint != state.LastTint)
        {
            state.LastTint = tint;
            var c = new Vector4(tint.R, tint.G, tint.B, tint.A);
            if (program.Color >= 0) Rlgl.SetUniform(program.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        program.Lit?.SetUnlit(unlit);

        var model = MirrorZ(world);
        Recorder?.Mesh(mesh, world, model, tint, texture, unlit);
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(model * viewProjection));
        if (program.Normal >= 0)
        {
            // Inverse transpose of the model matrix, in the library's layout: just the inverse of ours.
            Matrix4x4.Invert(model, out var inverse);
            Rlgl.SetUniformMatrix(program.Normal, inverse);
        }
        for (int p = 0; p < parts.Length; p++)
        {
            if (Rlgl.EnableVertexArray(parts[p].VaoId))
                Rlgl.DrawVertexArrayElements(0, parts[p].TriangleCount * 3, null);
            else
                DrawWithoutVertexArrays(parts[p], tint, texture ?? _whiteTexture, model, program);
            DrawCalls++;
        }
    }

    /// <summary>Old drivers without vertex array objects: the library's own mesh call sets everything up.</summary>
    void DrawWithoutVertexArrays(Raylib_cs.Mesh part, Rgba tint, Texture2D texture, Matrix4x4 model, PassProgram program)
    {
        var (r, g, b, a) = tint.ToBytes();
        _material.Shader = program.Shader;
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new RlColor(r, g, b, a);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        Raylib_cs.Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(model));
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _whiteTexture;
        Rlgl.EnableShader(program.Id);
    }

    /// <summary>Our world matrix followed by the z mirror (row-vector convention).</summary>
    static Matrix4x4 MirrorZ(Matrix4x4 w)
    {
        w.M13 = -w.M13; w.M23 = -w.M23; w.M33 = -w.M33; w.M43 = -w.M43;
        return w;
    }

    /// <summary>Clip planes (inside where dot(plane.xyz, p) + plane.w >= 0) of a row-vector view-projection, GL depth range.</summary>
    static void FrustumPlanes(Matrix4x4 m, Vector4[] planes)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            planes[i] = len > 1e-12f ? p / len : p;
        }
    }

    /// <summary>A world-space box against the view (tested as its bounding sphere, mirrored like everything else).</summary>
    bool InView(MeshBounds b)
    {
        if (b.IsEmpty) return false;
        return SphereInView(Mirror(b.Center), b.Extents.Length());
    }

    bool SphereInView(Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }

    void DrawShadows(IReadOnlyList<MeshView> views)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Recorder?.State(DrawOp.DepthMask, false);
        Recorder?.State(DrawOp.Culling, false);
        Rlgl.SetTexture(_blob.Id);
        for (int i = 0; i < views.Count; i++)
        {
            if (!BlobShadows.TryPlace(views[i], out var s)) continue;
            var c = Mirror(s.Center);
            float r = s.Radius;
            if (!SphereInView(c, r)) continue;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(s.Opacity * 255f, 0f, 255f));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r, c.Y, c.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r, c.Y, c.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r, c.Y, c.Z - r);
            Rlgl.End();
            if (Recorder != null)
            {
                float a = Math.Clamp(s.Opacity * 255f, 0f, 255f);
                Recorder.Shapes(DrawOp.Quads, _blob, new[]
                {
                    c.X - r, c.Y, c.Z - r, 0, 0, 0, 0, 0, a,
                    c.X - r, c.Y, c.Z + r, 0, 1, 0, 0, 0, a,
                    c.X + r, c.Y, c.Z + r, 1, 1, 0, 0, 0, a,
                    c.X + r, c.Y, c.Z - r, 1, 0, 0, 0, 0, a,
                });
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Recorder?.State(DrawOp.Culling, true);
        Recorder?.State(DrawOp.DepthMask, true);
    }

    static Texture2D MakeBlobTexture(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid core, soft rim.
                float a = Math.Clamp((1f - d) / 0.45f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib_cs.Raylib.UnloadTexture(_blob);
        System.Runtime.InteropServices.NativeMemory.Free(_material.Maps);
        _material.Maps = null;
        _shader.Dispose();
    }
}
