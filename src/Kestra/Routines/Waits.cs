namespace Kestra.Routines;

/// <summary>Yield to resume after this many seconds of game time (follows the time scale).</summary>
public sealed class WaitGameSeconds
{
    public WaitGameSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/// <summary>Yield to resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; set; }
}

/// <summary>Yield to resume in the first frame where the condition holds.</summary>
public sealed class WaitUntilTrue
{
    public WaitUntilTrue(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Anything a routine can wait on until it reports done (web requests, scene loads).</summary>
public interface ICompletion
{
    bool IsDone { get; }
}
