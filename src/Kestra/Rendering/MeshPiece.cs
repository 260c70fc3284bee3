namespace Kestra.Rendering;

/// <summary>
/// A run of a mesh's triangles that fits 16-bit indices: <see cref="Vertices"/> lists the mesh's
/// vertex numbers the piece uses, and <see cref="Indices"/> point into that list.
/// </summary>
public sealed record MeshPiece(int[] Vertices, ushort[] Indices);
