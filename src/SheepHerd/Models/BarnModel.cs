using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>A small red barn with a dark roof and white trim, scenery behind the field. Base at y = 0.</summary>
public static class BarnModel
{
    static readonly Lazy<Mesh> Shared = new(Build);

    public static Mesh Mesh => Shared.Value;

    static Mesh Build()
    {
        var b = new MeshBuilder();
        var red = new Rgba(0.7f, 0.16f, 0.12f);
        var white = new Rgba(0.95f, 0.93f, 0.9f);
        b.Box(new Vector3(5f, 3f, 4f), red, new Vector3(0, 1.5f, 0));
        // A four-sided cone is a pyramid; stretched along x it reads as a hip roof.
        b.Cone(3.6f, 1.8f, new Rgba(0.3f, 0.22f, 0.2f), new Vector3(0, 3.9f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(1.0f, 1f, 0.8f), segments: 4);
        b.Box(new Vector3(1.6f, 2.2f, 0.05f), new Rgba(0.5f, 0.1f, 0.08f), new Vector3(0, 1.1f, -2.01f));
        b.Box(new Vector3(1.8f, 0.12f, 0.07f), white, new Vector3(0, 2.25f, -2.02f));
        b.Box(new Vector3(0.12f, 2.2f, 0.07f), white, new Vector3(0.86f, 1.1f, -2.02f));
        b.Box(new Vector3(0.12f, 2.2f, 0.07f), white, new Vector3(-0.86f, 1.1f, -2.02f));
        b.Box(new Vector3(2.2f, 0.1f, 0.07f), white, new Vector3(0, 1.1f, -2.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.95f));
        return b.BuildVisible("Barn");
    }
}
