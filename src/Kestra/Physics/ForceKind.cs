namespace Kestra.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector. All kinds take effect at the next physics step.</summary>
public enum ForceKind
{
    /// <summary>Newtons, applied over one step: dv = F / mass * step.</summary>
    Force,
    /// <summary>Newton-seconds, applied at once: dv = J / mass.</summary>
    Impulse,
    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over one step, whatever the mass.</summary>
    Acceleration,
}
