/*
 * Wraps one sandbox banner slot and relays its callbacks as events. The constructor fixes size,
 * edge and click relay, Load starts the request, and Destroy disposes the slot. Loading depends on
 * InMobiSdk.Begin having started the SDK.
 */
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.InMobi;

/// <summary>A banner of a fixed size (320 x 50, 300 x 250 or 728 x 90 points); shown as soon as it loads.</summary>
public sealed class InMobiBanner
{
    readonly SdkAd _slot;
    readonly string? _sizeProblem;

    public InMobiBanner(string placementId, int width, int height, InMobiBannerPosition position)
    {
        _slot = new SdkAd(InMobiSdk.Network, AdKind.Banner, placementId) { Visible = true };
        Width = width;
        Height = height;
        Position = position;
        bool known = (width, height) is (320, 50) or (300, 250) or (728, 90);
        // An unlisted pair such as 320 x 100 does not throw here; the text is kept and passed to
        // Load as its problem.
        _sizeProblem = known ? null : "unsupported banner size " + width + " x " + height;
        _slot.Place(position == InMobiBannerPosition.TopCentre ? BannerEdge.Top : BannerEdge.Bottom, width, height, false);
        _slot.Clicked = () => Clicked?.Invoke();
    }

    public string PlacementId => _slot.UnitId;
    public int Width { get; }
    public int Height { get; }
    public InMobiBannerPosition Position { get; }
    public bool IsLoaded => _slot.IsLoaded;
    public bool IsDestroyed => _slot.Disposed;
    public bool IsOnScreen => _slot.IsLoaded && !_slot.Disposed;

    public event Action? LoadSucceeded;
    public event Action<string>? LoadFailed;
    public event Action? Clicked;

    /// <summary>
    /// The start check runs on each call and outranks the size problem, so a banner built before
    /// Begin can still load afterwards.
    /// </summary>
    public void Load()
        => _slot.Load("InMobiBanner.Load", InMobiSdk.NotStarted ?? _sizeProblem, () => LoadSucceeded?.Invoke(), e => LoadFailed?.Invoke(e), InMobiSdk.ReadyAt);

    public void Destroy() => _slot.Dispose();
}
