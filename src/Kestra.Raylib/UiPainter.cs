using System.Numerics;
using Kestra.Core;
using Kestra.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestra.Raylib;

/// <summary>Draws the UI draw list over the world: rectangles, textured quads, radial fills and text.</summary>
internal sealed unsafe class UiPainter
{
    readonly TextureCache _textures;
    readonly Utf8Scratch _scratch = new();
    readonly Vector2[] _fan = new Vector2[UiGeometry.MaxRadialPoints];
    readonly Vector2[] _corners = new Vector2[RoundCover.MaxCorners];
    readonly Dictionary<int, (int Version, RoundCover? Cover)> _covers = new();

    // Smaller round pictures are drawn as quads: their empty corners cost less than the extra triangles.
    const float MinRoundArea = 64f * 64f;
    const int MaxRoundSide = 512, MaxCovers = 256;
    Font _font;
    bool _systemFont;

    public UiPainter(TextureCache textures, Font font, bool systemFont)
    {
        _textures = textures;
        _font = font;
        _systemFont = systemFont;
    }

    /// <summary>Takes down what the next <see cref="Draw"/> draws (the frame of a draw-list request), else null.</summary>
    public DrawListRecorder? Recorder { get; set; }

    public void Draw(UiDrawList list)
    {
        var commands = list.Commands;
        if (commands.Length == 0) return;
        // UI geometry comes in screen order with y down; face culling has no say here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Recorder?.State(DrawOp.Culling, false);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib_cs.Raylib.DrawRectangleRec(ToRect(c.Rect), ToColor(c.Color));
                    Recorder?.Rect(ToRect(c.Rect), ToColor(c.Color));
                    break;
                case UiDrawKind.Texture:
                    if (c.Texture == null)
                    {
                        Raylib_cs.Raylib.DrawRectangleRec(ToRect(c.Rect), ToColor(c.Color));
                        Recorder?.Rect(ToRect(c.Rect), ToColor(c.Color));
                    }
                    else
                    {
                        var tex = _textures.Get(c.Texture);
                        var src = new Rectangle(c.Uv.X * tex.Width, c.Uv.Y * tex.Height, c.Uv.Width * tex.Width, c.Uv.Height * tex.Height);
                        if (c.Rect.Width * c.Rect.Height >= MinRoundArea && Cover(c.Texture) is { } cover)
                            DrawRound(tex, cover, src, ToRect(c.Rect), ToColor(c.Color));
                        else
                        {
                            Raylib_cs.Raylib.DrawTexturePro(tex, src, ToRect(c.Rect), Vector2.Zero, 0f, ToColor(c.Color));
                            Recorder?.Image(tex, src, ToRect(c.Rect), ToColor(c.Color));
                        }
                    }
                    break;
                case UiDrawKind.RadialFill:
                    DrawRadial(in c);
                    break;
                case UiDrawKind.Text:
                    DrawText(in c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Recorder?.State(DrawOp.Culling, true);
    }

    /// <summary>The round cover of a picture, worked out once; a picture whose pixels change is drawn whole.</summary>
    RoundCover? Cover(Kestra.Imaging.Texture texture)
    {
        if (_covers.TryGetValue(texture.Id, out var known))
        {
            if (known.Version == texture.Version) return known.Cover;
            _covers[texture.Id] = (-1, null);
            return null;
        }
        // Looking costs a pass over the pixels, once: large pictures (creatives, video) are not round controls.
        var cover = texture.Width <= MaxRoundSide ? RoundCover.Of(texture.Pixels, texture.Width, texture.Height) : null;
        // Pictures come and go (house ads); a full table starts again rather than hold them all.
        if (_covers.Count >= MaxCovers) _covers.Clear();
        _covers[texture.Id] = (texture.Version, cover);
        return cover;
    }

    /// <summary>A round picture as the triangles of its visible ring, mapped as the whole quad would map it.</summary>
    void DrawRound(Texture2D tex, RoundCover cover, Rectangle src, Rectangle dest, RlColor colour)
    {
        // The cover is in the picture's own texels; the card's copy has the same size.
        float scale = cover.Size / tex.Width;
        int n = cover.Triangles(new Vector4(src.X * scale, src.Y * scale, src.Width * scale, src.Height * scale), _corners);
        if (n == 0) return;
        float sx = dest.Width / (src.Width * scale), sy = dest.Height / (src.Height * scale);
        Rlgl.CheckRenderBatchLimit(n);
        BeginTriangles(tex.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        var data = Recorder != null ? new float[n * 9] : null;
        for (int i = 0; i < n; i++)
        {
            var t = _corners[i];
            float x = dest.X + (t.X - src.X * scale) * sx, y = dest.Y + (t.Y - src.Y * scale) * sy;
            float u = t.X / cover.Size, v = t.Y / cover.Size;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
            if (data != null)
            {
                int o = i * 9;
                data[o] = x; data[o + 1] = y; data[o + 3] = u; data[o + 4] = v;
                data[o + 5] = colour.R; data[o + 6] = colour.G; data[o + 7] = colour.B; data[o + 8] = colour.A;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (data != null) Recorder!.Shapes(DrawOp.Triangles, tex, data);
    }

    void DrawRadial(in UiDrawCommand c)
    {
        int n = UiGeometry.RadialFan(c.Rect, c.FillAmount, c.FillOrigin, c.Clockwise, _fan);
        if (n < 3) return;
        Texture2D? texture = c.Texture != null ? _textures.Get(c.Texture) : null;
        uint texId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var (r, g, b, a) = c.Color.ToBytes();
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        BeginTriangles(texId);
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 1; i + 1 < n; i++)
        {
            Vertex(_fan[0], in c);
            Vertex(_fan[i], in c);
            Vertex(_fan[i + 1], in c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (Recorder != null)
        {
            var data = new List<float>();
            for (int i = 1; i + 1 < n; i++)
                foreach (var p in new[] { _fan[0], _fan[i], _fan[i + 1] })
                {
                    var uv = UiGeometry.UvAt(p, c.Rect, c.Uv);
                    data.AddRange(new[] { p.X, p.Y, 0f, uv.X, uv.Y, r, g, b, a });
                }
            Recorder.Shapes(DrawOp.Triangles, texture, data.ToArray());
        }
    }

    /// <summary>
    /// Opens triangles of one texture in the library's batch. A change of draw mode opens a batch entry
    /// with the default texture, and a change of texture opens one that keeps the mode an earlier batch
    /// left in it (quads, after a flush): so the texture is set both before and after the mode.
    /// </summary>
    static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }

    static void Vertex(Vector2 p, in UiDrawCommand c)
    {
        var uv = UiGeometry.UvAt(p, c.Rect, c.Uv);
        // The coordinate must precede the position, because Vertex2f stores the vertex with
        // whatever texture coordinate is current.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || !(c.FontSize > 0)) return;
        bool clip = c.HasClip;
        if (clip)
        {
            if (c.Clip.IsEmpty) return;
            Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(c.Clip.X), (int)MathF.Floor(c.Clip.Y), (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
            Recorder?.Scissor((int)MathF.Floor(c.Clip.X), (int)MathF.Floor(c.Clip.Y), (int)MathF.Ceiling(c.Clip.Width), (int)MathF.Ceiling(c.Clip.Height));
        }
        var text = _scratch.Encode(c.Text);
        var pos = new Vector2(MathF.Round(c.Rect.X), MathF.Round(c.Rect.Y));
        var colour = ToColor(c.Color);
        float spacing = FontMeasurer.Spacing(_systemFont, c.FontSize);
        Raylib_cs.Raylib.DrawTextEx(_font, text, pos, c.FontSize, spacing, colour);
        Recorder?.Text(_font, c.Text, pos, c.FontSize, spacing, colour);
        // No bold face is loaded: a second pass a hair to the right thickens the strokes.
        if (c.Bold)
        {
            var bold = pos + new Vector2(MathF.Max(1f, c.FontSize / 28f), 0);
            Raylib_cs.Raylib.DrawTextEx(_font, text, bold, c.FontSize, spacing, colour);
            Recorder?.Text(_font, c.Text, bold, c.FontSize, spacing, colour);
        }
        if (clip)
        {
            Raylib_cs.Raylib.EndScissorMode();
            Recorder?.EndScissor();
        }
    }

    static Rectangle ToRect(UiBox b) => new(b.X, b.Y, b.Width, b.Height);

    static RlColor ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
