using Kestra.Core;
using Kestra.Imaging;

namespace SheepHerd.Scenes;

/// <summary>Small pictures for the screens, drawn in code once and shared.</summary>
public static class UiArt
{
    static readonly Lazy<Texture> MeadowSky = new(() => VerticalGradient(
        new Rgba(0.42f, 0.68f, 0.92f), new Rgba(0.72f, 0.86f, 0.95f), new Rgba(0.45f, 0.7f, 0.33f), 0.62f));
    static readonly Lazy<Texture> SpinnerRing = new(() => Ring(128, 0.28f));
    static readonly Lazy<Texture> Round = new(() => Ring(128, 1f));

    /// <summary>Sky fading to the horizon above a meadow: the backdrop of the menus.</summary>
    public static Texture Backdrop => MeadowSky.Value;

    /// <summary>A white ring; with a radial fill it makes a progress spinner.</summary>
    public static Texture Spinner => SpinnerRing.Value;

    /// <summary>A white disc with soft edges.</summary>
    public static Texture Disc => Round.Value;

    /// <summary>Top colour to horizon colour above <paramref name="horizon"/> (0..1 from the top), ground colour below.</summary>
    static Texture VerticalGradient(Rgba top, Rgba horizonColour, Rgba ground, float horizon)
    {
        const int h = 256;
        var t = new Texture(4, h) { Name = "Backdrop" };
        for (int y = 0; y < h; y++)
        {
            float v = y / (float)(h - 1);
            Rgba c = v < horizon
                ? Rgba.Lerp(top, horizonColour, v / horizon)
                : Rgba.Lerp(ground, ground * new Rgba(0.8f, 0.85f, 0.8f), (v - horizon) / (1f - horizon));
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A white ring whose width is <paramref name="thickness"/> of the radius (1 gives a disc), anti-aliased.</summary>
    static Texture Ring(int size, float thickness)
    {
        var t = new Texture(size, size) { Name = thickness >= 1f ? "Disc" : "Ring" };
        float r = size * 0.5f - 1f, inner = r * (1f - thickness);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float outerEdge = Math.Clamp(r - d + 0.5f, 0f, 1f);
                float innerEdge = thickness >= 1f ? 1f : Math.Clamp(d - inner + 0.5f, 0f, 1f);
                t.SetPixel(x, y, Rgba.White.WithAlpha(outerEdge * innerEdge));
            }
        return t;
    }
}
