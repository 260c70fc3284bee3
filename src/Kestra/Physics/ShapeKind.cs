/*
 * Selects which distance or ray routine handles a world shape.
 */
namespace Kestra.Physics;

internal enum ShapeKind : byte { Sphere, Capsule, Box }
