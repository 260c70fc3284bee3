namespace Packages.AdNetworks.Sandbox;

/// <summary>How one simulated network behaves: fill, latency, ad length, close delay, rewarded outcome and faults.</summary>
public sealed record AdProfile
{
    /// <summary>A held-back answer (fault <see cref="AdFaults.LateAfterSceneChange"/>) arrives after at most this long.</summary>
    public const double LateHoldLimitSeconds = 30;

    /// <summary>Chance (0..1) that a load fills.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Real seconds a load takes: uniform between the two.</summary>
    public double LatencyMinSeconds { get; init; } = 1;
    public double LatencyMaxSeconds { get; init; } = 1;

    /// <summary>Real seconds a full-screen ad plays (headless it closes by itself at the end).</summary>
    public double AdLengthSeconds { get; init; } = 5;

    /// <summary>Real seconds before the close button can be pressed.</summary>
    public double CloseDelaySeconds { get; init; } = 2;

    /// <summary>Weights of a rewarded video's outcomes; only their ratios matter.</summary>
    public double CompletedWeight { get; init; } = 1;
    public double SkippedWeight { get; init; }
    public double FailedWeight { get; init; }

    public AdFaults Faults { get; init; } = new();

    /// <summary>A network that the profile leaves out: it answers every load with no fill.</summary>
    public static AdProfile NoFill { get; } = new() { FillRate = 0 };

    /// <summary>Draws a rewarded outcome from a uniform number in [0, 1).</summary>
    public RewardOutcome OutcomeFor(double uniform)
    {
        double total = CompletedWeight + SkippedWeight + FailedWeight;
        if (!(total > 0)) return RewardOutcome.Completed;
        double x = uniform * total;
        if (x < CompletedWeight) return RewardOutcome.Completed;
        if (x < CompletedWeight + SkippedWeight) return RewardOutcome.Skipped;
        return RewardOutcome.Failed;
    }
}
