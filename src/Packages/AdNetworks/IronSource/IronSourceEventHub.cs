using Kestra.Core;

namespace Packages.AdNetworks.IronSource;

/// <summary>
/// The SDK's events object: a component the game creates from its template (<see cref="BuildTemplate"/>)
/// under the adapter's object. The SDK raises its events on the live hub of the current world; with no
/// hub, events are logged and dropped, as the SDK needs its events object.
/// </summary>
public sealed class IronSourceEventHub : Component
{
    public const string ObjectName = "IronSourceEvents";

    public event Action? StripLoaded;
    public event Action<string>? StripLoadFailed;
    public event Action? StripClicked;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action<bool>? RewardedAvailabilityChanged;
    public event Action? RewardedOpened;
    public event Action? RewardedClosed;
    public event Action<IronSourceReward>? Rewarded;
    public event Action<string>? RewardedShowFailed;
    public event Action? RewardedClicked;

    /// <summary>The object template of the events object (one object with the hub on it).</summary>
    public static ObjectTemplate BuildTemplate() => new(ObjectName, () =>
    {
        var o = new SceneObject(ObjectName);
        o.Add<IronSourceEventHub>();
        return o;
    });

    internal void RaiseStripLoaded() => StripLoaded?.Invoke();
    internal void RaiseStripLoadFailed(string e) => StripLoadFailed?.Invoke(e);
    internal void RaiseStripClicked() => StripClicked?.Invoke();
    internal void RaiseInterstitialReady() => InterstitialReady?.Invoke();
    internal void RaiseInterstitialLoadFailed(string e) => InterstitialLoadFailed?.Invoke(e);
    internal void RaiseInterstitialOpened() => InterstitialOpened?.Invoke();
    internal void RaiseInterstitialClosed() => InterstitialClosed?.Invoke();
    internal void RaiseInterstitialShowFailed(string e) => InterstitialShowFailed?.Invoke(e);
    internal void RaiseInterstitialClicked() => InterstitialClicked?.Invoke();
    internal void RaiseRewardedAvailabilityChanged(bool available) => RewardedAvailabilityChanged?.Invoke(available);
    internal void RaiseRewardedOpened() => RewardedOpened?.Invoke();
    internal void RaiseRewardedClosed() => RewardedClosed?.Invoke();
    internal void RaiseRewarded(IronSourceReward r) => Rewarded?.Invoke(r);
    internal void RaiseRewardedShowFailed(string e) => RewardedShowFailed?.Invoke(e);
    internal void RaiseRewardedClicked() => RewardedClicked?.Invoke();
}
