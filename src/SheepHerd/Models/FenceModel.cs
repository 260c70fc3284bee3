using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace SheepHerd.Models;

/// <summary>A wooden fence run along x, centred on its middle: posts every two units and two rails.</summary>
public static class FenceModel
{
    static readonly Dictionary<int, Mesh> ByLength = new();

    public const float Height = 1.0f;

    static readonly Rgba Post = new(0.55f, 0.38f, 0.22f);
    static readonly Rgba Rail = new(0.66f, 0.48f, 0.3f);

    /// <summary>A fence of whole units of length; one mesh per length, shared by every run of it.</summary>
    public static Mesh Mesh(int length)
    {
        length = Math.Max(1, length);
        lock (ByLength)
        {
            if (!ByLength.TryGetValue(length, out var mesh))
            {
                mesh = Build(length);
                ByLength[length] = mesh;
            }
            return mesh;
        }
    }

    static Mesh Build(int length)
    {
        var b = new MeshBuilder();
        float half = length * 0.5f;
        int posts = Math.Max(1, length / 2);
        for (int i = 0; i <= posts; i++)
        {
            float x = -half + length * (float)i / posts;
            b.Box(new Vector3(0.14f, Height, 0.14f), Post, new Vector3(x, Height * 0.5f, 0));
            b.Box(new Vector3(0.18f, 0.06f, 0.18f), Rail, new Vector3(x, Height + 0.03f, 0));
        }
        b.Box(new Vector3(length, 0.1f, 0.06f), Rail, new Vector3(0, 0.75f, 0.05f));
        b.Box(new Vector3(length, 0.1f, 0.06f), Rail, new Vector3(0, 0.4f, 0.05f));
        return b.BuildVisible("Fence " + length);
    }
}
