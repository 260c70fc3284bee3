using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.AdMob;

/// <summary>
/// A banner view. It is shown as soon as it has loaded unless <see cref="Conceal"/> was called, which
/// keeps a loaded banner invisible until <see cref="Reveal"/>. Destroyed views say nothing more.
/// </summary>
public sealed class StripView
{
    readonly SdkAd _slot;

    public StripView(string unitId, StripSize size, StripPlacement placement)
    {
        _slot = new SdkAd(AdMobSdk.Network, AdKind.Banner, unitId) { Visible = true };
        Size = size;
        Placement = placement;
        _slot.Place(placement == StripPlacement.Top ? BannerEdge.Top : BannerEdge.Bottom, 320, 50, size == StripSize.Smart);
        _slot.Clicked = () => Clicked?.Invoke();
    }

    public string UnitId => _slot.UnitId;
    public StripSize Size { get; }
    public StripPlacement Placement { get; }

    /// <summary>The request of the last load (its extras), null before the first.</summary>
    public AdAsk? LastAsk { get; private set; }

    public bool IsLoaded => _slot.IsLoaded;
    public bool IsDestroyed => _slot.Disposed;

    /// <summary>On screen: loaded, revealed and not destroyed.</summary>
    public bool IsOnScreen => _slot.IsLoaded && _slot.Visible && !_slot.Disposed;

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Clicked;

    public void Load(AdAsk ask)
    {
        LastAsk = ask;
        var problem = AdMobSdk.NotStarted ?? AdMobSdk.AskProblem(ask);
        _slot.Load("StripView.Load", problem, () => Loaded?.Invoke(), e => LoadFailed?.Invoke(e), AdMobSdk.ReadyAt);
    }

    public void Reveal() { if (!_slot.Disposed) _slot.SetVisible(true); }

    public void Conceal() { if (!_slot.Disposed) _slot.SetVisible(false); }

    public void Destroy() => _slot.Dispose();
}
