using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>
/// The dynamite's blast area drawn on the ground: a ring of orange dashes of radius 1, scaled to the
/// blast radius where it is used.
/// </summary>
public static class BlastRingModel
{
    static readonly Lazy<Mesh> Shared = new(Build);

    public static Mesh Mesh => Shared.Value;

    static Mesh Build()
    {
        var b = new MeshBuilder();
        var orange = new Rgba(1f, 0.45f, 0.05f);
        const int pieces = 32;
        float piece = 2f * MathF.PI / pieces * 0.7f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            b.Box(new Vector3(0.06f, 0.01f, piece), orange, at, turn);
        }
        return b.Build("Blast ring");
    }
}
