using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>An interstitial: load it, <see cref="Present"/> it once, hear <see cref="Dismissed"/> when the player closes it.</summary>
public sealed class FullScreenSpot
{
    readonly SdkAd _slot;

    public FullScreenSpot(string unitId)
    {
        _slot = new SdkAd(AdMobSdk.Network, AdKind.Interstitial, unitId);
        _slot.Clicked = () => Clicked?.Invoke();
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
        _slot.Load("FullScreenSpot.Load", problem, () => Loaded?.Invoke(), e => LoadFailed?.Invoke(e), AdMobSdk.ReadyAt);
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
            Closed = _ => Dismissed?.Invoke(),
            ShowFailed = e => PresentFailed?.Invoke(e),
        };
        return _slot.Show("FullScreenSpot.Present", AdMobSdk.NotStarted, h, e => PresentFailed?.Invoke(e));
    }

    public void Destroy() => _slot.Dispose();
}
