namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// Misbehaviour a network can be switched to, so that the layer above is proven against it.
/// Everything is off by default.
/// </summary>
public sealed record AdFaults
{
    /// <summary>Every load fails with this text (null: loads fill as the fill rate says).</summary>
    public string? LoadError { get; init; }

    /// <summary>A completed rewarded video reports its reward twice.</summary>
    public bool DoubleReward { get; init; }

    /// <summary>The reward is reported after the close instead of before it.</summary>
    public bool RewardAfterClose { get; init; }

    /// <summary>
    /// A load's answer is held back until the game has changed scene (or <see cref="AdProfile.LateHoldLimitSeconds"/>
    /// of real time have passed without one), as an SDK whose callback arrives after the screen that asked is gone.
    /// </summary>
    public bool LateAfterSceneChange { get; init; }

    /// <summary>A loaded ad expires this many real seconds after loading (0: never).</summary>
    public double ExpireAfterSeconds { get; init; }

    public bool Any => LoadError != null || DoubleReward || RewardAfterClose || LateAfterSceneChange || ExpireAfterSeconds > 0;
}
