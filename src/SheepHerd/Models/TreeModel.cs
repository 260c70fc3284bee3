/*
 * Makes two tree meshes, each a bark trunk with a crown of overlapping shapes, built when its lazy
 * slot is first read and shared from then on.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>Scenery trees around the field: a pine and a round leafy tree. Base at y = 0.</summary>
public static class TreeModel
{
    public const int Variants = 2;

    /// <summary>
    /// The lazy wrapper also matters for order: Bark is initialised after this array, so building
    /// here at once would give black, unset trunks.
    /// </summary>
    static readonly Lazy<Mesh>[] Shared = { new(BuildPine), new(BuildRound) };

    public static Mesh Mesh(int variant) => Shared[((variant % Variants) + Variants) % Variants].Value;

    static readonly Rgba Bark = new(0.42f, 0.28f, 0.16f);

    static Mesh BuildPine()
    {
        var b = new MeshBuilder();
        // Positions are centres, so half the height, 0.6, stands the trunk on y = 0.
        b.Cylinder(0.18f, 1.2f, Bark, new Vector3(0, 0.6f, 0), segments: 7);
        b.Cone(1.3f, 1.8f, new Rgba(0.12f, 0.42f, 0.2f), new Vector3(0, 1.8f, 0), segments: 10);
        // Spans 1.8 to 3.4, starting inside the cone below, which ends at 2.7, so no gap shows.
        b.Cone(1.05f, 1.6f, new Rgba(0.15f, 0.48f, 0.22f), new Vector3(0, 2.6f, 0), segments: 10);
        b.Cone(0.75f, 1.3f, new Rgba(0.18f, 0.54f, 0.25f), new Vector3(0, 3.35f, 0), segments: 10);
        return b.BuildVisible("Pine");
    }

    static Mesh BuildRound()
    {
        var b = new MeshBuilder();
        b.Cylinder(0.2f, 1.6f, Bark, new Vector3(0, 0.8f, 0), segments: 7);
        // Reaches down to 1.1, hiding the trunk's top at 1.6.
        b.Sphere(1.2f, new Rgba(0.3f, 0.6f, 0.22f), new Vector3(0, 2.3f, 0), segments: 10, rings: 7);
        b.Sphere(0.8f, new Rgba(0.36f, 0.66f, 0.25f), new Vector3(0.6f, 2.7f, 0.3f), segments: 8, rings: 6);
        b.Sphere(0.75f, new Rgba(0.26f, 0.55f, 0.2f), new Vector3(-0.6f, 2.5f, -0.3f), segments: 8, rings: 6);
        return b.BuildVisible("Round tree");
    }
}
