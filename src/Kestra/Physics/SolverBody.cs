using System.Numerics;

namespace Kestra.Physics;

/// <summary>A body's working state during one step. Sleeping and kinematic bodies have zero inverse mass.</summary>
internal struct SolverBody
{
    public Vector3 X0, X;
    public Quaternion Q;
    public Vector3 V, W;
    public Vector3 InvMass;
    public Vector3 InvInertia;
    /// <summary>Integrated and written back this step.</summary>
    public bool Moves;
    public bool Kinematic;
}
