/*
 * Forwards to the clock of World.Current, fetched on each access, so nothing is cached here.
 */
namespace Kestra.Time;

/// <summary>Static view of the current world's clock, for game code.</summary>
public static class GameTime
{
    static Clock C => Core.World.Current.Clock;

    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static float Delta => C.Delta;
    /// <summary>
    /// Capped by the clock's MaxFrameDelta, unlike RealSinceStart: by default a 0.5 s stall reads
    /// 0.1.
    /// </summary>
    public static float RealDelta => C.RealDelta;
    public static float FixedStep => C.FixedStep;
    public static double RealSinceStart => C.RealSinceStart;
    public static double SinceStart => C.GameSinceStart;
    public static long FrameCount => C.FrameCount;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
