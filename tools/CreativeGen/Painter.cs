using Kestra.Core;
using Kestra.Imaging;

namespace CreativeGen;

/// <summary>
/// A small software painter over one RGBA picture: gradients, soft-edged circles, ellipses, rounded
/// rectangles and polygons, all blended over what is there. Enough for store-style art of simple shapes.
/// </summary>
internal sealed class Painter
{
    readonly float[] _rgb;

    public Painter(int width, int height)
    {
        Width = width;
        Height = height;
        _rgb = new float[width * height * 3];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Colours are rounded to this many levels per channel, so a GIF frame keeps a small exact palette.</summary>
    public int Levels { get; set; } = 256;

    public void Vertical(Rgba top, Rgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            var c = Rgba.Lerp(top, bottom, Height == 1 ? 0 : y / (float)(Height - 1));
            for (int x = 0; x < Width; x++) Set(x, y, c, 1f);
        }
    }

    /// <summary>A radial glow: colour at the centre fading to nothing at the radius.</summary>
    public void Glow(float cx, float cy, float radius, Rgba colour)
    {
        int x0 = Math.Max(0, (int)(cx - radius)), x1 = Math.Min(Width - 1, (int)(cx + radius));
        int y0 = Math.Max(0, (int)(cy - radius)), y1 = Math.Min(Height - 1, (int)(cy + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                if (d >= 1f) continue;
                float a = (1f - d) * (1f - d) * colour.A;
                Set(x, y, colour, a);
            }
    }

    public void Circle(float cx, float cy, float r, Rgba colour) => Ellipse(cx, cy, r, r, colour);

    public void Ellipse(float cx, float cy, float rx, float ry, Rgba colour)
    {
        if (rx <= 0 || ry <= 0) return;
        int x0 = Math.Max(0, (int)(cx - rx - 1)), x1 = Math.Min(Width - 1, (int)(cx + rx + 1));
        int y0 = Math.Max(0, (int)(cy - ry - 1)), y1 = Math.Min(Height - 1, (int)(cy + ry + 1));
        float edge = 1f / MathF.Min(rx, ry);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx, dy = (y + 0.5f - cy) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - d) / edge + 0.5f, 0f, 1f);
                if (a > 0f) Set(x, y, colour, a * colour.A);
            }
    }

    /// <summary>A rectangle with rounded corners; (x, y) is its top-left corner.</summary>
    public void RoundRect(float x, float y, float w, float h, float radius, Rgba colour)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2);
        int x0 = Math.Max(0, (int)x), x1 = Math.Min(Width - 1, (int)(x + w));
        int y0 = Math.Max(0, (int)y), y1 = Math.Min(Height - 1, (int)(y + h));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float fx = px + 0.5f, fy = py + 0.5f;
                // Signed distance to the rounded box: negative inside, so the interior is fully covered.
                float qx = MathF.Abs(fx - (x + w / 2)) - (w / 2 - radius);
                float qy = MathF.Abs(fy - (y + h / 2)) - (h / 2 - radius);
                float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
                float d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a > 0f) Set(px, py, colour, a * colour.A);
            }
    }

    /// <summary>A convex or concave polygon by the even-odd rule, four samples per pixel row for soft edges.</summary>
    public void Polygon(ReadOnlySpan<(float X, float Y)> points, Rgba colour)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)minY), y1 = Math.Min(Height - 1, (int)maxY + 1);
        var cover = new float[Width];
        var xs = new List<float>();
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(cover);
            for (int s = 0; s < 4; s++)
            {
                float sy = y + (s + 0.5f) / 4f;
                xs.Clear();
                for (int i = 0; i < points.Length; i++)
                {
                    var a = points[i];
                    var b = points[(i + 1) % points.Length];
                    if ((a.Y <= sy && b.Y > sy) || (b.Y <= sy && a.Y > sy))
                        xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    float l = Math.Clamp(xs[k], 0, Width), r = Math.Clamp(xs[k + 1], 0, Width);
                    for (int x = (int)l; x < Width && x < r; x++)
                    {
                        float covered = MathF.Min(x + 1, r) - MathF.Max(x, l);
                        if (covered > 0) cover[x] += covered / 4f;
                    }
                }
            }
            for (int x = 0; x < Width; x++)
                if (cover[x] > 0f) Set(x, y, colour, MathF.Min(1f, cover[x]) * colour.A);
        }
    }

    public void Rect(float x, float y, float w, float h, Rgba colour) => RoundRect(x, y, w, h, 0f, colour);

    /// <summary>Text in the bubble font, centred on (cx, cy): a dark outline, a drop shadow, then the face.</summary>
    public void Title(string text, float cx, float cy, float cell, Rgba face, Rgba outline)
    {
        float w = PixelFont.Width(text) * cell, h = PixelFont.GlyphHeight * cell;
        float left = cx - w / 2, top = cy - h / 2;
        Dots(text, left + cell * 0.35f, top + cell * 0.45f, cell, cell * 1.25f, new Rgba(0f, 0f, 0f, 0.35f));
        Dots(text, left, top, cell, cell * 1.25f, outline);
        Dots(text, left, top, cell, cell * 0.9f, face);
        // A highlight on the upper half of each dot makes the letters look glossy.
        Dots(text, left - cell * 0.08f, top - cell * 0.12f, cell, cell * 0.3f, Rgba.Lerp(face, Rgba.White, 0.55f));
    }

    void Dots(string text, float left, float top, float cell, float radius, Rgba colour)
    {
        foreach (var (gx, gy) in PixelFont.Cells(text))
            Circle(left + (gx + 0.5f) * cell, top + (gy + 0.5f) * cell, radius * 0.72f, colour);
    }

    public Texture ToTexture()
    {
        var t = new Texture(Width, Height);
        var px = t.Pixels;
        float step = Levels >= 256 ? 0f : 255f / (Levels - 1);
        for (int i = 0, o = 0; i < _rgb.Length; i += 3, o += 4)
        {
            px[o] = Quantize(_rgb[i], step);
            px[o + 1] = Quantize(_rgb[i + 1], step);
            px[o + 2] = Quantize(_rgb[i + 2], step);
            px[o + 3] = 255;
        }
        t.MarkChanged();
        return t;
    }

    static byte Quantize(float v, float step)
    {
        float b = Math.Clamp(v, 0f, 1f) * 255f;
        if (step > 0f) b = MathF.Round(b / step) * step;
        return (byte)Math.Clamp(MathF.Round(b), 0f, 255f);
    }

    void Set(int x, int y, Rgba c, float a)
    {
        int i = (y * Width + x) * 3;
        _rgb[i] += (c.R - _rgb[i]) * a;
        _rgb[i + 1] += (c.G - _rgb[i + 1]) * a;
        _rgb[i + 2] += (c.B - _rgb[i + 2]) * a;
    }
}
