using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>An interstitial: load, <see cref="Show"/> once; <see cref="OnClosed"/> when the player closes it.</summary>
public sealed class AudienceInterstitial : AudienceHost
{
    public AudienceInterstitial(string placementId) : base(AdKind.Interstitial, placementId) { }

    public Action? OnClosed { get; set; }

    /// <summary>Covers the game with the ad; false (logged) when it is not loaded or another ad is up.</summary>
    public bool Show()
    {
        var h = new FullScreenHandlers
        {
            Opened = () => Deliver(OnImpression),
            Closed = _ => Deliver(OnClosed),
        };
        return Slot.Show("AudienceInterstitial.Show", null, h, null);
    }
}
