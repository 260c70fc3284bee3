using Kestra.Core;
using Kestra.Imaging;

namespace Packages.TouchInput;

/// <summary>
/// White round sprites for the on-screen controls (tint them with the image colour): a filled disc and
/// a ring, with a soft one-pixel edge. Made once per size and shared.
/// </summary>
public static class CircleSprite
{
    static readonly Dictionary<(int, int), Texture> Cache = new();

    /// <summary>A filled disc <paramref name="size"/> pixels across.</summary>
    public static Texture Disc(int size = 128) => Get(size, 0);

    /// <summary>A ring <paramref name="size"/> pixels across and <paramref name="thickness"/> pixels wide.</summary>
    public static Texture Ring(int size = 128, int thickness = 10) => Get(size, Math.Max(1, thickness));

    static Texture Get(int size, int thickness)
    {
        size = Math.Clamp(size, 8, 1024);
        lock (Cache)
        {
            if (Cache.TryGetValue((size, thickness), out var t)) return t;
            t = Make(size, thickness);
            Cache[(size, thickness)] = t;
            return t;
        }
    }

    static Texture Make(int size, int thickness)
    {
        var t = new Texture(size, size) { Name = thickness == 0 ? "disc" : "ring" };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float outer = Math.Clamp(r - d, 0f, 1f);
                float inner = thickness == 0 ? 1f : Math.Clamp(d - (r - thickness), 0f, 1f);
                t.SetPixel(x, y, new Rgba(1f, 1f, 1f, outer * inner));
            }
        return t;
    }
}
