using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The pasture: a field of grass patches in two greens (top at y = 0) inside a wider meadow, with
/// flower dots for life. Built once per size; patches vary by a fixed hash, so every run looks the same.
/// </summary>
public static class GroundModel
{
    public static Mesh Field(int width, int depth)
    {
        var b = new MeshBuilder();
        var light = new Rgba(0.45f, 0.72f, 0.3f);
        var dark = new Rgba(0.4f, 0.66f, 0.27f);
        for (int x = 0; x < width; x += 2)
            for (int z = 0; z < depth; z += 2)
            {
                uint h = Hash(x, z);
                var tone = Rgba.Lerp(light, dark, (h & 255) / 255f);
                var at = new Vector3(-width * 0.5f + x + 1, 0, -depth * 0.5f + z + 1);
                b.Plane(new Vector2(2, 2), tone, at);
            }
        return b.Build("Field");
    }

    /// <summary>
    /// The meadow around the field, a little lower so the field's patches sit on top of it: one flat
    /// rectangle of one colour, so that a window whose picture it fills can clear to it instead of drawing it.
    /// </summary>
    public static Mesh Meadow(float size)
    {
        var b = new MeshBuilder();
        b.Plane(new Vector2(size, size), new Rgba(0.36f, 0.58f, 0.25f), new Vector3(0, -0.02f, 0));
        return b.Build("Meadow");
    }

    /// <summary>
    /// Flower dots scattered over a ring between the field's edge and <paramref name="outer"/>. Seen from
    /// afar (<paramref name="distant"/>, the level's camera) a dot is a few pixels wide and eight faces draw
    /// it as well as twenty; close up (the splash) it keeps its twenty so that it stays round.
    /// </summary>
    public static Mesh Flowers(float innerHalfWidth, float innerHalfDepth, float outer, int count, bool distant = false)
    {
        var b = new MeshBuilder();
        var colours = new[] { new Rgba(1f, 1f, 1f), new Rgba(1f, 0.85f, 0.2f), new Rgba(0.85f, 0.4f, 0.8f) };
        int placed = 0;
        for (uint i = 0; placed < count && i < count * 8; i++)
        {
            uint h = Hash((int)i, 77);
            float x = ((h & 0xFFFF) / 65535f * 2f - 1f) * outer;
            float z = (((h >> 16) & 0xFFFF) / 65535f * 2f - 1f) * outer;
            if (MathF.Abs(x) < innerHalfWidth + 1 && MathF.Abs(z) < innerHalfDepth + 1) continue;
            b.Sphere(0.09f, colours[placed % colours.Length], new Vector3(x, 0.06f, z), segments: distant ? 4 : 5, rings: distant ? 2 : 3);
            placed++;
        }
        return b.Build("Flowers");
    }

    static uint Hash(int x, int z)
    {
        uint h = unchecked((uint)x * 73856093u ^ (uint)z * 19349663u);
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return h;
    }
}
