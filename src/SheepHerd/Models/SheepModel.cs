using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The sheep: woolly body, head, ears, legs and tail baked into one mesh, so a flock of hundreds
/// is one uploaded mesh drawn once per sheep. Feet at y = 0, facing +z, about 1.1 units long.
/// </summary>
public static class SheepModel
{
    static readonly Lazy<Mesh> Shared = new(Build);
    static readonly Lazy<Mesh> Field = new(BuildField);

    public static readonly Rgba Wool = new(0.95f, 0.93f, 0.86f);
    public static readonly Rgba WoolShade = new(0.88f, 0.86f, 0.79f);
    public static readonly Rgba Skin = new(0.20f, 0.17f, 0.16f);

    /// <summary>The sheep as the splash shows it, close up (1,136 triangles).</summary>
    public static Mesh Mesh => Shared.Value;

    /// <summary>
    /// The same sheep with coarser balls (424 triangles), for the flock in the field: there a sheep is
    /// some twenty pixels long, so the finer one spent two pixels a triangle and looked no different.
    /// </summary>
    public static Mesh FieldMesh => Field.Value;

    /// <summary>Height of the body's centre above the feet; the sphere collider sits there.</summary>
    public const float BodyCentreHeight = 0.55f;

    public const float ColliderRadius = 0.45f;

    static Mesh Build()
    {
        var b = new MeshBuilder();
        // Wool: one stretched ball and a few puffs on top so the outline reads as fleece.
        b.Sphere(0.42f, Wool, new Vector3(0, 0.6f, 0), scale: new Vector3(1f, 0.85f, 1.25f), segments: 12, rings: 7);
        b.Sphere(0.24f, WoolShade, new Vector3(0.22f, 0.8f, 0.2f));
        b.Sphere(0.24f, Wool, new Vector3(-0.22f, 0.8f, 0.15f));
        b.Sphere(0.25f, Wool, new Vector3(0.05f, 0.86f, -0.18f));
        b.Sphere(0.22f, WoolShade, new Vector3(-0.2f, 0.74f, -0.3f));
        b.Sphere(0.22f, Wool, new Vector3(0.24f, 0.7f, -0.28f));
        b.Sphere(0.1f, Wool, new Vector3(0, 0.66f, -0.54f));
        // Head with a tuft of wool, ears and eyes.
        b.Sphere(0.19f, Skin, new Vector3(0, 0.78f, 0.58f), scale: new Vector3(0.85f, 0.95f, 1.25f));
        b.Sphere(0.14f, Wool, new Vector3(0, 0.93f, 0.5f));
        var earTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        b.Box(new Vector3(0.2f, 0.05f, 0.09f), Skin, new Vector3(0.2f, 0.84f, 0.52f), earTilt);
        b.Box(new Vector3(0.2f, 0.05f, 0.09f), Skin, new Vector3(-0.2f, 0.84f, 0.52f), Quaternion.Inverse(earTilt));
        b.Sphere(0.035f, Rgba.White, new Vector3(0.09f, 0.83f, 0.74f), segments: 6, rings: 4);
        b.Sphere(0.035f, Rgba.White, new Vector3(-0.09f, 0.83f, 0.74f), segments: 6, rings: 4);
        // Legs.
        foreach (var (x, z) in new[] { (0.18f, 0.3f), (-0.18f, 0.3f), (0.18f, -0.3f), (-0.18f, -0.3f) })
            b.Cylinder(0.06f, 0.42f, Skin, new Vector3(x, 0.21f, z), segments: 6);
        return b.BuildVisible("Sheep");
    }

    /// <summary>The parts of <see cref="Build"/> at the same places and sizes, with fewer faces each.</summary>
    static Mesh BuildField()
    {
        var b = new MeshBuilder();
        b.Sphere(0.42f, Wool, new Vector3(0, 0.6f, 0), scale: new Vector3(1f, 0.85f, 1.25f), segments: 10, rings: 5);
        b.Sphere(0.24f, WoolShade, new Vector3(0.22f, 0.8f, 0.2f), segments: 6, rings: 4);
        b.Sphere(0.24f, Wool, new Vector3(-0.22f, 0.8f, 0.15f), segments: 6, rings: 4);
        b.Sphere(0.25f, Wool, new Vector3(0.05f, 0.86f, -0.18f), segments: 6, rings: 4);
        b.Sphere(0.22f, WoolShade, new Vector3(-0.2f, 0.74f, -0.3f), segments: 6, rings: 4);
        b.Sphere(0.22f, Wool, new Vector3(0.24f, 0.7f, -0.28f), segments: 6, rings: 4);
        b.Sphere(0.1f, Wool, new Vector3(0, 0.66f, -0.54f), segments: 4, rings: 3);
        b.Sphere(0.19f, Skin, new Vector3(0, 0.78f, 0.58f), scale: new Vector3(0.85f, 0.95f, 1.25f), segments: 8, rings: 4);
        b.Sphere(0.14f, Wool, new Vector3(0, 0.93f, 0.5f), segments: 4, rings: 3);
        var earTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        b.Box(new Vector3(0.2f, 0.05f, 0.09f), Skin, new Vector3(0.2f, 0.84f, 0.52f), earTilt);
        b.Box(new Vector3(0.2f, 0.05f, 0.09f), Skin, new Vector3(-0.2f, 0.84f, 0.52f), Quaternion.Inverse(earTilt));
        b.Sphere(0.035f, Rgba.White, new Vector3(0.09f, 0.83f, 0.74f), segments: 3, rings: 2);
        b.Sphere(0.035f, Rgba.White, new Vector3(-0.09f, 0.83f, 0.74f), segments: 3, rings: 2);
        foreach (var (x, z) in new[] { (0.18f, 0.3f), (-0.18f, 0.3f), (0.18f, -0.3f), (-0.18f, -0.3f) })
            b.Cylinder(0.06f, 0.42f, Skin, new Vector3(x, 0.21f, z), segments: 3);
        return b.BuildVisible("Sheep");
    }
}
