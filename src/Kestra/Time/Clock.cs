namespace Kestra.Time;

/// <summary>
/// The world's time. Game time runs at real time times <see cref="Scale"/>; inside a physics step
/// <see cref="Delta"/> is the fixed step.
/// </summary>
public sealed class Clock
{
    float _scale = 1f;
    internal bool InPhysicsStep;

    public const float DefaultFixedStep = 0.02f;

    /// <summary>Longest real frame the game advances by; a stall beyond it is not replayed.</summary>
    public double MaxFrameDelta { get; set; } = 0.1;

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsNaN(value) || value < 0 ? 0f : value;
    }

    public float FixedStep { get; set; } = DefaultFixedStep;
    public int TargetFrameRate { get; set; } = -1;

    public double RealSinceStart { get; private set; }
    public double GameSinceStart { get; private set; }
    public float RealDelta { get; private set; }
    public float GameDelta { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>The delta a hook should use: the fixed step inside physics, else the frame's game delta.</summary>
    public float Delta => InPhysicsStep ? FixedStep : GameDelta;

    /// <summary>A frozen frame (the application is suspended) moves real time only; game time stands still.</summary>
    internal void Advance(double realDelta, bool frozen = false)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        RealSinceStart += realDelta;
        double capped = Math.Min(realDelta, MaxFrameDelta);
        RealDelta = (float)capped;
        double g = frozen ? 0 : capped * _scale;
        GameDelta = (float)g;
        GameSinceStart += g;
        FrameCount++;
    }
}
