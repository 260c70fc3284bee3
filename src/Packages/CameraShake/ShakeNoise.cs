namespace Packages.CameraShake;

/// <summary>
/// Smooth one-dimensional value noise in -1..1: a hashed value at every whole number, eased in
/// between. Deterministic for a seed and free of allocation, so a shake replays the same way.
/// </summary>
internal static class ShakeNoise
{
    public static float Sample(float x, uint seed)
    {
        float floor = MathF.Floor(x);
        int i = (int)floor;
        float t = x - floor;
        float a = Lattice(i, seed);
        float b = Lattice(i + 1, seed);
        // Smoothstep keeps the slope continuous at the lattice points (no visible kinks in the motion).
        float s = t * t * (3f - 2f * t);
        return a + (b - a) * s;
    }

    static float Lattice(int i, uint seed)
    {
        uint h = unchecked((uint)i * 0x9E3779B1u + seed * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
