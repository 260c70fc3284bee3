using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.InMobi;

/// <summary>An interstitial or rewarded video: load, test <see cref="IsReady"/>, <see cref="Show"/> once.</summary>
public sealed class InMobiFullScreenAd
{
    readonly SdkAd _slot;

    public InMobiFullScreenAd(string placementId, InMobiAdFormat format)
    {
        Format = format;
        _slot = new SdkAd(InMobiSdk.Network, format == InMobiAdFormat.RewardedVideo ? AdKind.Rewarded : AdKind.Interstitial, placementId);
        _slot.Clicked = () => Clicked?.Invoke();
    }

    public string PlacementId => _slot.UnitId;
    public InMobiAdFormat Format { get; }

    public event Action? LoadSucceeded;
    public event Action<string>? LoadFailed;
    public event Action? Displayed;
    public event Action<string>? DisplayFailed;
    public event Action? Dismissed;
    public event Action? Clicked;
    /// <summary>The reward of a rewarded video watched to the end, as name / amount pairs.</summary>
    public event Action<IReadOnlyDictionary<string, string>>? RewardActionCompleted;

    public bool IsReady() => _slot.IsLoaded;

    public void Load()
        => _slot.Load("InMobiFullScreenAd.Load", InMobiSdk.NotStarted, () => LoadSucceeded?.Invoke(), e => LoadFailed?.Invoke(e), InMobiSdk.ReadyAt);

    /// <summary>Covers the game with the ad and answers whether it is up; a refusal also comes as <see cref="DisplayFailed"/>.</summary>
    public bool Show()
    {
        var h = new FullScreenHandlers
        {
            Opened = () => Displayed?.Invoke(),
            Rewarded = () => RewardActionCompleted?.Invoke(new Dictionary<string, string> { ["coins"] = "1" }),
            Closed = _ => Dismissed?.Invoke(),
            ShowFailed = e => DisplayFailed?.Invoke(e),
        };
        return _slot.Show("InMobiFullScreenAd.Show", InMobiSdk.NotStarted, h, e => DisplayFailed?.Invoke(e));
    }
}
