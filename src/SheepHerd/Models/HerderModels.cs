using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The three herders, each one merged mesh that looks clearly different from the others: a shepherd
/// with a straw hat and a crook, a farmer in a red dress with a yellow sun hat, and a bearded old
/// herder in green with a flat cap. Feet at y = 0, facing +z, about 1.8 units tall.
/// </summary>
public static class HerderModels
{
    public const int Count = 3;

    /// <summary>Display names; the character objects carry them, so the player selection shows them.</summary>
    public static readonly string[] Names = { "Sam", "Fern", "Gus" };

    static readonly Lazy<Mesh>[] Shared = { new(BuildSam), new(BuildFern), new(BuildGus) };

    public const float Height = 1.8f;
    public const float Radius = 0.35f;

    /// <summary>The mesh of herder <paramref name="index"/> (wrapped into 0..2).</summary>
    public static Mesh Mesh(int index) => Shared[((index % Count) + Count) % Count].Value;

    static readonly Rgba SkinTone = new(0.96f, 0.78f, 0.62f);
    static readonly Rgba Wood = new(0.45f, 0.3f, 0.16f);
    static readonly Rgba Boot = new(0.2f, 0.14f, 0.1f);

    static void Person(MeshBuilder b, Rgba coat, Rgba trousers)
    {
        b.Capsule(0.11f, 0.8f, trousers, new Vector3(0.13f, 0.42f, 0));
        b.Capsule(0.11f, 0.8f, trousers, new Vector3(-0.13f, 0.42f, 0));
        b.Box(new Vector3(0.16f, 0.1f, 0.28f), Boot, new Vector3(0.13f, 0.05f, 0.05f));
        b.Box(new Vector3(0.16f, 0.1f, 0.28f), Boot, new Vector3(-0.13f, 0.05f, 0.05f));
        b.Capsule(0.27f, 0.8f, coat, new Vector3(0, 1.08f, 0), scale: new Vector3(1f, 1f, 0.8f));
        var armTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.18f);
        b.Capsule(0.08f, 0.68f, coat, new Vector3(0.36f, 1.08f, 0), Quaternion.Inverse(armTilt));
        b.Capsule(0.08f, 0.68f, coat, new Vector3(-0.36f, 1.08f, 0), armTilt);
        b.Sphere(0.07f, SkinTone, new Vector3(0.42f, 0.76f, 0));
        b.Sphere(0.07f, SkinTone, new Vector3(-0.42f, 0.76f, 0));
        b.Sphere(0.19f, SkinTone, new Vector3(0, 1.62f, 0), segments: 12, rings: 7);
        b.Sphere(0.03f, Rgba.Black, new Vector3(0.07f, 1.65f, 0.17f), segments: 6, rings: 4);
        b.Sphere(0.03f, Rgba.Black, new Vector3(-0.07f, 1.65f, 0.17f), segments: 6, rings: 4);
    }

    static Mesh BuildSam()
    {
        var b = new MeshBuilder();
        Person(b, new Rgba(0.2f, 0.38f, 0.72f), new Rgba(0.42f, 0.3f, 0.2f));
        // Straw hat: wide brim and crown.
        var straw = new Rgba(0.93f, 0.8f, 0.42f);
        b.Cylinder(0.36f, 0.04f, straw, new Vector3(0, 1.76f, 0), segments: 16);
        b.Cylinder(0.19f, 0.16f, straw, new Vector3(0, 1.85f, 0), segments: 12);
        b.Cylinder(0.195f, 0.04f, new Rgba(0.7f, 0.2f, 0.15f), new Vector3(0, 1.8f, 0), segments: 12);
        // Crook in the right hand.
        b.Cylinder(0.03f, 1.9f, Wood, new Vector3(0.5f, 0.95f, 0.12f), segments: 6);
        b.Cylinder(0.03f, 0.28f, Wood, new Vector3(0.58f, 1.92f, 0.12f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.2f), segments: 6);
        b.Cylinder(0.03f, 0.18f, Wood, new Vector3(0.66f, 1.84f, 0.12f), segments: 6);
        return b.BuildVisible("Herder Sam");
    }

    static Mesh BuildFern()
    {
        var b = new MeshBuilder();
        var dress = new Rgba(0.85f, 0.18f, 0.2f);
        Person(b, dress, new Rgba(0.95f, 0.95f, 0.95f));
        // Skirt flaring out over the legs.
        b.Cone(0.42f, 0.75f, dress, new Vector3(0, 0.72f, 0), segments: 14);
        b.Box(new Vector3(0.56f, 0.06f, 0.46f), Rgba.White, new Vector3(0, 0.98f, 0), scale: new Vector3(1f, 1f, 0.8f));
        // Blond hair with two braids, and a yellow sun hat.
        var hair = new Rgba(0.98f, 0.85f, 0.35f);
        b.Sphere(0.2f, hair, new Vector3(0, 1.66f, -0.05f));
        b.Capsule(0.06f, 0.42f, hair, new Vector3(0.2f, 1.42f, -0.06f));
        b.Capsule(0.06f, 0.42f, hair, new Vector3(-0.2f, 1.42f, -0.06f));
        var hat = new Rgba(1f, 0.9f, 0.2f);
        b.Cylinder(0.32f, 0.03f, hat, new Vector3(0, 1.8f, 0), segments: 16);
        b.Sphere(0.17f, hat, new Vector3(0, 1.82f, 0), scale: new Vector3(1f, 0.6f, 1f));
        b.Sphere(0.06f, new Rgba(0.3f, 0.7f, 0.3f), new Vector3(0.15f, 1.86f, 0.1f), segments: 6, rings: 4);
        return b.BuildVisible("Herder Fern");
    }

    static Mesh BuildGus()
    {
        var b = new MeshBuilder();
        Person(b, new Rgba(0.22f, 0.5f, 0.25f), new Rgba(0.3f, 0.3f, 0.35f));
        // Grey beard and a flat cap with a peak.
        var grey = new Rgba(0.85f, 0.85f, 0.85f);
        b.Sphere(0.16f, grey, new Vector3(0, 1.5f, 0.1f), scale: new Vector3(1f, 1.1f, 0.8f));
        b.Sphere(0.05f, grey, new Vector3(0.16f, 1.63f, 0.02f), segments: 6, rings: 4);
        b.Sphere(0.05f, grey, new Vector3(-0.16f, 1.63f, 0.02f), segments: 6, rings: 4);
        var cap = new Rgba(0.35f, 0.28f, 0.22f);
        b.Cylinder(0.2f, 0.1f, cap, new Vector3(0, 1.77f, -0.01f), segments: 12);
        b.Box(new Vector3(0.3f, 0.03f, 0.16f), cap, new Vector3(0, 1.74f, 0.2f));
        // Red scarf and a short walking stick.
        b.Cylinder(0.22f, 0.08f, new Rgba(0.8f, 0.15f, 0.1f), new Vector3(0, 1.44f, 0), segments: 12);
        b.Cylinder(0.035f, 1.1f, Wood, new Vector3(0.48f, 0.55f, 0.15f), segments: 6);
        b.Sphere(0.06f, Wood, new Vector3(0.48f, 1.1f, 0.15f), segments: 6, rings: 4);
        return b.BuildVisible("Herder Gus");
    }
}
