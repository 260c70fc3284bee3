using System.Numerics;

namespace Kestra.Raylib;

/// <summary>
/// Where a round picture (a disc, a ring, a soft blob) can show anything: the ring of texels about its
/// centre, widened by the reach of bilinear filtering, outside which every sample is fully transparent.
/// Drawing only the triangles of that ring instead of the whole quad draws the same pixels (a blended
/// sample of alpha 0 leaves the pixel as it was) and spares a software renderer the empty ones: the
/// hole of a ring, the corners of a disc.
/// </summary>
internal sealed class RoundCover
{
    /// <summary>Sectors of the ring: the outer edge runs at most 0.5% outside the circle.</summary>
    public const int Sectors = 32;

    /// <summary>Worth it only when the ring leaves out this much of the quad.</summary>
    const float MaxShare = 0.85f;

    // How far from a texel's centre a bilinear sample still reads it (the diagonal of one texel).
    const float Reach = 1.5f;

    readonly float _inner, _outer, _size;

    RoundCover(float inner, float outer, float size)
    {
        _inner = inner;
        _outer = outer;
        _size = size;
    }

    /// <summary>The ring's radii and the picture's side, in texels.</summary>
    public float Inner => _inner;
    public float Outer => _outer;
    public float Size => _size;

    /// <summary>
    /// The cover of a square RGBA picture (rows of width * 4 bytes) whose visible texels lie in a ring
    /// about its centre that leaves out enough of it; null for any other picture.
    /// </summary>
    public static RoundCover? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width != height || width < 8 || rgba.Length != width * height * 4) return null;
        float c = width * 0.5f;
        float inner = float.MaxValue, outer = 0f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] == 0) continue;
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < inner) inner = d;
                if (d > outer) outer = d;
            }
        if (outer == 0f) return null;
        inner = MathF.Max(0f, inner - Reach);
        outer += Reach;
        // A hole too small to matter is drawn over: fewer triangles for the same pixels.
        if (inner < width * 0.1f) inner = 0f;
        var cover = new RoundCover(inner, outer, width);
        return cover.Share() <= MaxShare ? cover : null;
    }

    /// <summary>The ring's area (within the picture) over the picture's, roughly: the choice needs no more.</summary>
    float Share()
    {
        float half = _size * 0.5f;
        float outerArea = _outer >= half * MathF.Sqrt(2f) ? _size * _size : MathF.Min(MathF.PI * _outer * _outer, _size * _size);
        return (outerArea - MathF.PI * _inner * _inner) / (_size * _size);
    }

    /// <summary>
    /// The ring's triangles within the part <paramref name="source"/> (x, y, width, height, in texels) of
    /// the picture, corners in texels, three to a triangle, into <paramref name="corners"/> (room for
    /// <see cref="MaxCorners"/>); answers how many corners were written.
    /// </summary>
    public int Triangles(Vector4 source, Span<Vector2> corners)
    {
        float c = _size * 0.5f;
        float x0 = MathF.Max(0f, source.X), y0 = MathF.Max(0f, source.Y);
        float x1 = MathF.Min(_size, source.X + source.Z), y1 = MathF.Min(_size, source.Y + source.W);
        if (!(x1 > x0) || !(y1 > y0)) return 0;
        // A circumscribed polygon outside, an inscribed one inside: together they hold the whole ring.
        float outer = _outer / MathF.Cos(MathF.PI / Sectors);
        Span<Vector2> a = stackalloc Vector2[12];
        Span<Vector2> b = stackalloc Vector2[12];
        int written = 0;
        for (int k = 0; k < Sectors; k++)
        {
            float t0 = 2f * MathF.PI * k / Sectors, t1 = 2f * MathF.PI * (k + 1) / Sectors;
            var d0 = new Vector2(MathF.Cos(t0), MathF.Sin(t0));
            var d1 = new Vector2(MathF.Cos(t1), MathF.Sin(t1));
            var centre = new Vector2(c, c);
            int n;
            if (_inner > 0f)
            {
                a[0] = centre + d0 * _inner; a[1] = centre + d0 * outer; a[2] = centre + d1 * outer; a[3] = centre + d1 * _inner;
                n = 4;
            }
            else
            {
                a[0] = centre; a[1] = centre + d0 * outer; a[2] = centre + d1 * outer;
                n = 3;
            }
            n = Clip(a, n, b, 0, x0, +1f); n = Clip(b, n, a, 0, x1, -1f);
            n = Clip(a, n, b, 1, y0, +1f); n = Clip(b, n, a, 1, y1, -1f);
            for (int i = 1; i + 1 < n; i++)
            {
                corners[written++] = a[0];
                corners[written++] = a[i];
                corners[written++] = a[i + 1];
            }
        }
        return written;
    }

    /// <summary>Room <see cref="Triangles"/> needs: a sector clipped by the four edges keeps at most eight corners.</summary>
    public const int MaxCorners = Sectors * 6 * 3;

    /// <summary>One edge of Sutherland-Hodgman: keeps the part of the polygon where sign * (p[axis] - at) >= 0.</summary>
    static int Clip(ReadOnlySpan<Vector2> from, int n, Span<Vector2> to, int axis, float at, float sign)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = from[i];
            var q = from[(i + 1) % n];
            float dp = sign * ((axis == 0 ? p.X : p.Y) - at);
            float dq = sign * ((axis == 0 ? q.X : q.Y) - at);
            if (dp >= 0f) to[m++] = p;
            if ((dp >= 0f) != (dq >= 0f)) to[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }
}
