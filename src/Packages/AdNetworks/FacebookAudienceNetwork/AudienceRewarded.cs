using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>
/// A rewarded video: load, <see cref="Show"/> once. <see cref="OnCompleted"/> when it was watched to the end
/// (before the close unless the profile's fault says otherwise), <see cref="OnClosed"/> when it closes,
/// <see cref="AudienceHost.OnFailed"/> also when it could not play.
/// </summary>
public sealed class AudienceRewarded : AudienceHost
{
    public AudienceRewarded(string placementId) : base(AdKind.Rewarded, placementId) { }

    public Action? OnCompleted { get; set; }
    public Action? OnClosed { get; set; }

    public bool Show()
    {
        var h = new FullScreenHandlers
        {
            Opened = () => Deliver(OnImpression),
            Rewarded = () => Deliver(OnCompleted),
            Closed = _ => Deliver(OnClosed),
            ShowFailed = e => Deliver(OnFailed, e),
        };
        return Slot.Show("AudienceRewarded.Show", null, h, null);
    }
}
