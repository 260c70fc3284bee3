using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>
/// A rewarded video: load it, test <see cref="PresentedSpot.IsLoaded"/>, <see cref="PresentedSpot.Present"/> it
/// once. A video watched to the end raises <see cref="RewardEarned"/> (before <see cref="PresentedSpot.Dismissed"/>,
/// unless the profile's fault says otherwise); one closed early is dismissed without a reward.
/// </summary>
public sealed class RewardSpot : PresentedSpot
{
    public RewardSpot(string unitId) : base(AdKind.Rewarded, unitId, nameof(RewardSpot)) { }

    public event Action<AdMobReward>? RewardEarned;

    private protected override Action? RewardHandler() => () => RewardEarned?.Invoke(new AdMobReward("coins", 1));
}
