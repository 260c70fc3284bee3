using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>
/// A rewarded video: load it, test <see cref="IsLoaded"/>, <see cref="Present"/> it once. A video
/// watched to the end raises <see cref="RewardEarned"/> (before <see cref="Dismissed"/>, unless the
/// profile's fault says otherwise); one closed early is dismissed without a reward.
/// </summary>
public sealed class RewardSpot
{
    readonly SdkAd _slot;

    public RewardSpot(string unitId)
    {
        _slot = new SdkAd(AdMobSdk.Network, AdKind.Rewarded, unitId);
        _slot.Clicked = () => Clicked?.Invoke();
    }

    public string UnitId => _slot.UnitId;
    public AdAsk? LastAsk { get; private set; }
    public bool IsLoaded => _slot.IsLoaded;
    public bool IsDestroyed => _slot.Disposed;

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Opened;
    public event Action<AdMobReward>? RewardEarned;
    public event Action? Dismissed;
    public event Action<string>? PresentFailed;
    public event Action? Clicked;

    public void Load(AdAsk ask)
    {
        LastAsk = ask;
        var problem = AdMobSdk.NotStarted ?? AdMobSdk.AskProblem(ask);
        _slot.Load("RewardSpot.Load", problem, () => Loaded?.Invoke(), e => LoadFailed?.Invoke(e), AdMobSdk.ReadyAt);
    }

    /// <summary>Covers the game with the video and answers whether it is up; a refusal also comes as <see cref="PresentFailed"/>.</summary>
    public bool Present()
    {
        var h = new FullScreenHandlers
        {
            Opened = () => Opened?.Invoke(),
            Rewarded = () => RewardEarned?.Invoke(new AdMobReward("coins", 1)),
            Closed = _ => Dismissed?.Invoke(),
            ShowFailed = e => PresentFailed?.Invoke(e),
        };
        return _slot.Show("RewardSpot.Present", AdMobSdk.NotStarted, h, e => PresentFailed?.Invoke(e));
    }

    public void Destroy() => _slot.Dispose();
}
