using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The blast: a white-hot core in an orange fireball with red and smoke-grey puffs around it,
/// as wide as the blast area with a scorched circle marking it, meant to be drawn unlit so it glows.
/// </summary>
public static class ExplosionModel
{
    static readonly Lazy<Mesh> Shared = new(Build);

    public static Mesh Mesh => Shared.Value;

    static Mesh Build()
    {
        var b = new MeshBuilder();
        // The scorched circle shows the blast area (2.5 units) on the grass.
        b.Cylinder(2.5f, 0.04f, new Rgba(1f, 0.5f, 0.08f), new Vector3(0, 0.03f, 0), segments: 28);
        b.Cylinder(1.9f, 0.05f, new Rgba(1f, 0.8f, 0.25f), new Vector3(0, 0.04f, 0), segments: 24);
        b.Sphere(1.1f, new Rgba(1f, 0.97f, 0.75f), new Vector3(0, 1.2f, 0), segments: 12, rings: 8);
        b.Sphere(1.75f, new Rgba(1f, 0.6f, 0.1f), new Vector3(0, 1.35f, 0), segments: 14, rings: 9);
        var rng = new Random(7);
        for (int i = 0; i < 11; i++)
        {
            float a = i * MathF.Tau / 11 + (float)rng.NextDouble() * 0.3f;
            float r = 1.6f + (float)rng.NextDouble() * 0.8f;
            var at = new Vector3(MathF.Cos(a) * r, 0.6f + (float)rng.NextDouble() * 2f, MathF.Sin(a) * r);
            var colour = (i % 3) switch
            {
                0 => new Rgba(0.95f, 0.25f, 0.05f),
                1 => new Rgba(1f, 0.78f, 0.2f),
                _ => new Rgba(0.45f, 0.42f, 0.4f),
            };
            b.Sphere(0.6f + (float)rng.NextDouble() * 0.45f, colour, at, segments: 8, rings: 5);
        }
        b.Sphere(0.9f, new Rgba(0.5f, 0.47f, 0.45f), new Vector3(0.3f, 3.2f, -0.2f), segments: 8, rings: 5);
        return b.Build("Explosion");
    }
}
