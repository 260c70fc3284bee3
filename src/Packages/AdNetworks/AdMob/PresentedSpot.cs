using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>
/// A full-screen ad of one unit: load it, test <see cref="IsLoaded"/>, <see cref="Present"/> it once, hear
/// <see cref="Dismissed"/> when the player closes it. <see cref="FullScreenSpot"/> is the interstitial and
/// <see cref="RewardSpot"/> the rewarded video, which also tells when the reward is earned.
/// </summary>
public abstract class PresentedSpot
{
    readonly SdkAd _slot;
    // The calls' names as the SDK's log lines and refusals give them.
    readonly string _loadCall;
    readonly string _presentCall;

    private protected PresentedSpot(AdKind kind, string unitId, string name)
    {
        _slot = new SdkAd(AdMobSdk.Network, kind, unitId);
        _slot.Clicked = () => Clicked?.Invoke();
        _loadCall = name + ".Load";
        _presentCall = name + ".Present";
    }

    public string UnitId => _slot.UnitId;
    public AdAsk? LastAsk { get; private set; }
    public bool IsLoaded => _slot.IsLoaded;
    public bool IsDestroyed => _slot.Disposed;

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Opened;
    public event Action? Dismissed;
    public event Action<string>? PresentFailed;
    public event Action? Clicked;

    public void Load(AdAsk ask)
    {
        LastAsk = ask;
        var problem = AdMobSdk.NotStarted ?? AdMobSdk.AskProblem(ask);
        _slot.Load(_loadCall, problem, () => Loaded?.Invoke(), e => LoadFailed?.Invoke(e), AdMobSdk.ReadyAt);
    }

    /// <summary>
    /// Covers the game with the ad and answers whether it is up; a refusal (not loaded, another ad up) also
    /// comes as <see cref="PresentFailed"/>.
    /// </summary>
    public bool Present()
    {
        var h = new FullScreenHandlers
        {
            Opened = () => Opened?.Invoke(),
            Rewarded = RewardHandler(),
            Closed = _ => Dismissed?.Invoke(),
            ShowFailed = e => PresentFailed?.Invoke(e),
        };
        return _slot.Show(_presentCall, AdMobSdk.NotStarted, h, e => PresentFailed?.Invoke(e));
    }

    public void Destroy() => _slot.Dispose();

    /// <summary>What a video watched to the end calls; none for a kind that pays no reward.</summary>
    private protected virtual Action? RewardHandler() => null;
}
