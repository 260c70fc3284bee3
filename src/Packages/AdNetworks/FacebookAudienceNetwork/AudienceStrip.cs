using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>A banner: loads hidden, <see cref="Show"/> puts it at the top or bottom edge, dispose to take it away.</summary>
public sealed class AudienceStrip : AudienceHost
{
    bool _impressed;

    public AudienceStrip(string placementId, AudienceStripSize size) : base(AdKind.Banner, placementId)
    {
        Size = size;
        Slot.Place(BannerEdge.Bottom, 320, size == AudienceStripSize.Height90 ? 90 : 50, true);
    }

    public AudienceStripSize Size { get; }
    public bool IsOnScreen => Slot.IsLoaded && Slot.Visible && !Slot.Disposed;

    /// <summary>Shows the loaded banner at the edge; false when it is not loaded.</summary>
    public bool Show(AudienceStripPosition position)
    {
        if (!Slot.IsLoaded) { AdSandbox.Refuse(Network, "AudienceStrip.Show", Slot.Disposed ? "the ad was disposed" : "the banner is not loaded"); return false; }
        Slot.Place(position == AudienceStripPosition.Top ? BannerEdge.Top : BannerEdge.Bottom, 320, Slot.Height, true);
        Slot.SetVisible(true);
        if (!_impressed) { _impressed = true; PostImpression(); }
        return true;
    }
}
