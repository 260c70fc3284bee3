using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>
/// What every Audience Network ad object shares: the scene object it is registered with (callbacks go
/// to the ad only while that object lives; once it is gone the ad disposes itself) and the checks
/// before a load.
/// </summary>
public abstract class AudienceHost
{
    internal const AdNetwork Network = AdNetwork.FacebookAudienceNetwork;

    private protected AudienceHost(AdKind kind, string placementId)
    {
        Slot = new SdkAd(Network, kind, placementId);
        Slot.Clicked = () => Deliver(OnClick);
    }

    internal SdkAd Slot { get; }

    public string PlacementId => Slot.UnitId;
    public SceneObject? Host { get; private set; }
    public bool IsDisposed => Slot.Disposed;

    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailed { get; set; }
    public Action? OnImpression { get; set; }
    public Action? OnClick { get; set; }

    /// <summary>Registers the ad with the scene object that owns it; a load needs one.</summary>
    public void Register(SceneObject host)
    {
        if (!SceneObject.Live(host)) { AdSandbox.Refuse(Network, "Register", "the object is not a live scene object"); return; }
        Host = host;
    }

    /// <summary>Loaded, not shown, not expired.</summary>
    public bool IsValid() => Slot.IsLoaded && !Slot.Disposed;

    public void Load()
    {
        string? problem = Host == null ? "the ad is not registered with a scene object" : !SceneObject.Live(Host) ? "the ad's scene object is gone" : null;
        Slot.Load(GetType().Name + ".Load", problem, () => Deliver(OnLoaded), e => Deliver(OnFailed, e));
    }

    public void Dispose() => Slot.Dispose();

    // The ad lives with its scene object: once that is gone, the ad is disposed and says nothing.
    private protected bool HostGone()
    {
        if (SceneObject.Live(Host)) return false;
        AdSandbox.Note(Network, PlacementId + ": its scene object is gone; the ad is disposed");
        Slot.Dispose();
        return true;
    }

    private protected void Deliver(Action? a) { if (!HostGone()) a?.Invoke(); }
    private protected void Deliver(Action<string>? a, string text) { if (!HostGone()) a?.Invoke(text); }

    private protected void PostImpression() => AdSandbox.Current.Post(Network, "impression", () => Deliver(OnImpression));
}
