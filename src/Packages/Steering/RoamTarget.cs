using System.Numerics;
using Kestra.Platform;

namespace Packages.Steering;

/// <summary>
/// The wander primitive: a point on a horizontal circle that jitters a little every step, so an agent
/// seeking it meanders. Where the circle sits is up to the behaviour that uses it.
/// </summary>
public static class RoamTarget
{
    /// <summary>A point on the circle of <paramref name="radius"/> at a uniformly random angle.</summary>
    public static Vector3 OnCircle(float radius)
    {
        float a = RandomSource.Range(0f, MathF.Tau);
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }

    /// <summary>
    /// Moves the point by up to <paramref name="jitter"/> along x, then z (uniform in [-jitter, jitter],
    /// drawn in that order), then puts it back on the circle.
    /// </summary>
    public static Vector3 Jitter(Vector3 target, float jitter, float radius)
    {
        float dx = RandomSource.Range(-1f, 1f) * jitter;
        float dz = RandomSource.Range(-1f, 1f) * jitter;
        target += new Vector3(dx, 0, dz);
        target.Y = 0;
        float len = target.Length();
        if (len < 1e-6f) return OnCircle(radius);
        return target / len * radius;
    }
}
