namespace Kestra.Time;

/// <summary>
/// Fixed-step accumulator: add the frame's game time, then take steps while a whole step is banked.
/// Steps per frame are capped so that one slow frame does not snowball into ever slower frames.
/// </summary>
public sealed class StepAccumulator
{
    public StepAccumulator(double step = 0.02, int maxStepsPerFrame = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    public double Step { get; }
    public int MaxStepsPerFrame { get; }
    public double Banked { get; private set; }
    int _takenThisFrame;

    public void Add(double gameSeconds)
    {
        if (gameSeconds > 0) Banked += gameSeconds;
        _takenThisFrame = 0;
    }

    public bool TryStep()
    {
        // A tiny tolerance keeps 0.02 + 0.02 + 0.02 ... from losing a step to rounding.
        if (Banked + 1e-9 < Step) return false;
        if (_takenThisFrame >= MaxStepsPerFrame)
        {
            Banked = Math.Min(Banked, Step); // drop the backlog, keep at most one step for next frame
            return false;
        }
        Banked = Math.Max(0, Banked - Step);
        _takenThisFrame++;
        return true;
    }

    public void Reset() { Banked = 0; _takenThisFrame = 0; }
}
