using System.Numerics;

namespace Kestra.Rendering;

/// <summary>Where a blob shadow lies: a disc on the ground, flat in the xz plane.</summary>
public readonly record struct BlobShadowSpot(Vector3 Center, float Radius, float Opacity);
