namespace Packages.AdNetworks.Sandbox;

/// <summary>What a test ad is; banners and natives stay on screen with the game, the other two cover it.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
    Native,
}
