using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>A bundle of three red sticks with a black band and a lit fuse, lying along z.</summary>
public static class DynamiteModel
{
    static readonly Lazy<Mesh> Shared = new(Build);

    public static Mesh Mesh => Shared.Value;

    /// <summary>Half extents of the bundle, for its solid box collider.</summary>
    public static readonly Vector3 HalfSize = new(0.3f, 0.2f, 0.45f);

    static Mesh Build()
    {
        var b = new MeshBuilder();
        var red = new Rgba(0.86f, 0.12f, 0.1f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.Cylinder(0.075f, 0.6f, red, new Vector3(-0.08f, 0, 0), along, segments: 8);
        b.Cylinder(0.075f, 0.6f, red, new Vector3(0.08f, 0, 0), along, segments: 8);
        b.Cylinder(0.075f, 0.6f, new Rgba(0.78f, 0.1f, 0.08f), new Vector3(0, 0.12f, 0), along, segments: 8);
        b.Box(new Vector3(0.34f, 0.27f, 0.08f), new Rgba(0.12f, 0.12f, 0.12f), new Vector3(0, 0.04f, 0.12f));
        b.Box(new Vector3(0.34f, 0.27f, 0.08f), new Rgba(0.12f, 0.12f, 0.12f), new Vector3(0, 0.04f, -0.12f));
        b.Cylinder(0.015f, 0.25f, new Rgba(0.3f, 0.25f, 0.2f), new Vector3(0, 0.2f, 0.33f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f), segments: 5);
        b.Sphere(0.05f, new Rgba(1f, 0.85f, 0.2f), new Vector3(0, 0.28f, 0.42f), segments: 6, rings: 4);
        // Built at two thirds and scaled up, so the bundle reads from the camera's height.
        var scaled = new MeshBuilder().Add(b.Build("Dynamite parts"), scale: new Vector3(1.5f));
        return scaled.Build("Dynamite");
    }
}
