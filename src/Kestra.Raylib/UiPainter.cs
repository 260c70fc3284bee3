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
                        Raylib_cs.Raylib.DrawTexturePro(tex, src, ToRect(c.Rect), Vector2.Zero, 0f, ToColor(c.Color));
                        Recorder?.Image(tex, src, ToRect(c.Rect), ToColor(c.Color));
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

    void DrawRadial(in UiDrawCommand c)
    {
        int n = UiGeometry.RadialFan(c.Rect, c.FillAmount, c.FillOrigin, c.Clockwise, _fan);
        if (n < 3) return;
        Texture2D? texture = c.Texture != null ? _textures.Get(c.Texture) : null;
        uint texId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        var (r, g, b, a) = c.Color.ToBytes();
        Rlgl.CheckRenderBatchLimit((n - 2) * 3);
        // The texture after Begin: a change of draw mode opens a new batch entry with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texId);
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

    static void Vertex(Vector2 p, in UiDrawCommand c)
    {
        var uv = UiGeometry.UvAt(p, c.Rect, c.Uv);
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
