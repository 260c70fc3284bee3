namespace Kestra.Physics;

/// <summary>How a registered collider takes part in a step.</summary>
internal enum ProxyKind : byte
{
    /// <summary>No body: follows its transform, never moved by physics.</summary>
    Static,
    /// <summary>On a body moved by forces and contacts.</summary>
    Dynamic,
    /// <summary>On a body moved only by code.</summary>
    Kinematic,
    /// <summary>A character mover's capsule: moved by its Move calls.</summary>
    Mover,
}
