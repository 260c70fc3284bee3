/*
 * Tells Dispatch which listener callback a queued pair event raises.
 */
namespace Kestra.Physics;

internal enum PhysicsEventKind : byte { Enter, Stay, Exit }
