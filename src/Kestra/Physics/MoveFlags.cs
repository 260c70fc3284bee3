namespace Kestra.Physics;

/// <summary>Which sides of a character mover's capsule were blocked during its last Move.</summary>
[Flags]
public enum MoveFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
