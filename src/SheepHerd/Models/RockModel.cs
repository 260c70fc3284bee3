/*
 * Makes two boulder meshes out of overlapping balls and boxes, each built when its lazy slot is
 * first read and then shared by every caller that asks for that variant.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>Two boulders of lumpy grey stone, centred on their middle; <see cref="Radius"/> fits the collider.</summary>
public static class RockModel
{
    /// <summary>
    /// Must equal the number of slots in Shared, because Mesh wraps its index by this value.
    /// </summary>
    public const int Variants = 2;
    public const float Radius = 0.75f;

    static readonly Lazy<Mesh>[] Shared = { new(() => Build(0)), new(() => Build(1)) };

    /// <summary>
    /// The second remainder keeps negative numbers in range: -1 gives -1, then 1, so slot 1.
    /// </summary>
    public static Mesh Mesh(int variant) => Shared[((variant % Variants) + Variants) % Variants].Value;

    static Mesh Build(int variant)
    {
        var b = new MeshBuilder();
        var dark = new Rgba(0.42f, 0.41f, 0.4f);
        var mid = new Rgba(0.55f, 0.54f, 0.52f);
        var light = new Rgba(0.66f, 0.64f, 0.6f);
        // Every variant but 0 takes the else branch, so a third slot needs its own case to look
        // different.
        if (variant == 0)
        {
            b.Sphere(0.7f, mid, Vector3.Zero, scale: new Vector3(1.05f, 0.9f, 1f), segments: 9, rings: 6);
            b.Sphere(0.42f, light, new Vector3(0.3f, 0.3f, 0.15f), segments: 7, rings: 5);
            b.Sphere(0.38f, dark, new Vector3(-0.35f, -0.1f, 0.25f), segments: 7, rings: 5);
            b.Sphere(0.35f, mid, new Vector3(0.05f, 0.2f, -0.4f), segments: 7, rings: 5);
        }
        else
        {
            b.Box(new Vector3(1.1f, 1f, 1.05f), mid, Vector3.Zero, Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f));
            b.Sphere(0.55f, dark, new Vector3(0.15f, 0.1f, 0.1f), segments: 8, rings: 5);
            b.Box(new Vector3(0.6f, 0.5f, 0.55f), light, new Vector3(-0.25f, 0.3f, -0.2f), Quaternion.CreateFromYawPitchRoll(-0.5f, 0.2f, 0.6f));
        }
        return b.BuildVisible("Rock " + variant);
    }
}
