using Kestra.Core;
using Kestra.Imaging;

namespace Packages.AdNetworks.Sandbox;

/// <summary>The pictures of native test ads, drawn in code: an icon and a media picture per network.</summary>
public static class TestAdArt
{
    static readonly Dictionary<AdNetwork, Texture> Icons = new();
    static readonly Dictionary<AdNetwork, Texture> Media = new();

    /// <summary>A 128 x 128 icon: the network's colour with a white "AD" mark of stripes.</summary>
    public static Texture IconOf(AdNetwork network)
    {
        if (Icons.TryGetValue(network, out var t)) return t;
        const int size = 128;
        t = new Texture(size, size) { Name = "test-ad-icon-" + network };
        var c = AdOverlay.ColourOf(network);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - size / 2f + 0.5f, dy = y - size / 2f + 0.5f;
                bool inside = dx * dx + dy * dy <= (size / 2f - 2) * (size / 2f - 2);
                bool ring = inside && dx * dx + dy * dy >= (size / 2f - 14) * (size / 2f - 14);
                t.SetPixel(x, y, !inside ? new Rgba(0f, 0f, 0f, 0f) : ring ? Rgba.White : c);
            }
        Icons[network] = t;
        return t;
    }

    /// <summary>A 640 x 360 media picture: a sky-to-grass gradient with a sun, tinted by the network.</summary>
    public static Texture MediaOf(AdNetwork network)
    {
        if (Media.TryGetValue(network, out var t)) return t;
        const int w = 640, h = 360;
        t = new Texture(w, h) { Name = "test-ad-media-" + network };
        var c = AdOverlay.ColourOf(network);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)h;
                Rgba px = v < 0.65f
                    ? new Rgba(0.55f + 0.3f * v, 0.75f + 0.2f * v, 1f)
                    : new Rgba(0.3f, 0.6f + 0.2f * (1 - v), 0.25f);
                float sx = x - w * 0.75f, sy = y - h * 0.25f;
                if (sx * sx + sy * sy < 40 * 40) px = new Rgba(1f, 0.9f, 0.4f);
                // A band in the network's colour says whose ad it is.
                if (y > h - 40) px = c;
                t.SetPixel(x, y, px);
            }
        Media[network] = t;
        return t;
    }
}
