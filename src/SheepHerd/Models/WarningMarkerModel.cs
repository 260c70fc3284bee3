using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The target a rock falls on: a red disc in a yellow ring with a yellow cross, flat on the ground
/// and wide enough (radius <see cref="Radius"/>) to cover the rock's footprint.
/// </summary>
public static class WarningMarkerModel
{
    public const float Radius = 1.15f;

    static readonly Lazy<Mesh> Shared = new(Build);

    public static Mesh Mesh => Shared.Value;

    static Mesh Build()
    {
        var b = new MeshBuilder();
        var red = new Rgba(0.95f, 0.1f, 0.08f);
        var yellow = new Rgba(1f, 0.86f, 0.1f);
        b.Cylinder(0.95f, 0.03f, red, new Vector3(0, 0.015f, 0), segments: 24);
        const int pieces = 24;
        float ring = 1.05f;
        float piece = 2f * MathF.PI * ring / pieces * 1.08f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            var at = new Vector3(MathF.Cos(a) * ring, 0.03f, MathF.Sin(a) * ring);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            b.Box(new Vector3(0.2f, 0.04f, piece), yellow, at, turn);
        }
        b.Box(new Vector3(1.2f, 0.05f, 0.16f), yellow, new Vector3(0, 0.035f, 0));
        b.Box(new Vector3(0.16f, 0.05f, 1.2f), yellow, new Vector3(0, 0.035f, 0));
        return b.Build("Warning marker");
    }
}
