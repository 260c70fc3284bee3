/*
 * Passes scene, level, cross-promotion and network ad events on to the analytics component in
 * _GameAnalytics; while that is null the events are dropped without a log line. Network ads take
 * two steps that share _lastShown: NetworkAdShown stores the placement and network under the ad
 * kind, and OnAdClicked later reads them back to name the click.
 */
using System.Globalization;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// Analytics events, handed to the analytics component.
public sealed partial class Lumora
{
    public void SceneLoadEvent(string LevelName) => _GameAnalytics?.SceneLoadEvent(LevelName);
    public void SceneLoadEvent(string LevelName, int LevelIndex) => _GameAnalytics?.SceneLoadEvent(LevelName, LevelIndex);
    /// <summary>
    /// The invariant culture keeps the text the same on every device, so level 12 is sent as "12"
    /// and a negative number gets a plain minus sign.
    /// </summary>
    public void LevelStartEvent(int LevelIndex) => _GameAnalytics?.LevelStartEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelWinEvent(int LevelIndex) => _GameAnalytics?.LevelWinEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void LevelFailedEvent(int LevelIndex) => _GameAnalytics?.LevelFailedEvent(LevelIndex.ToString(CultureInfo.InvariantCulture));
    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdDisplayed(adType, ApplicationName);
    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => _GameAnalytics?.CrossPromoAdClicked(adType, ApplicationName);

    // The ad of each kind last put on screen, so that a click (which the SDKs report without a placement) is counted against it.
    readonly Dictionary<AdTypes, (PlacementNames Placement, string Network)> _lastShown = new();

    void NetworkAdShown(AdTypes kind, PlacementNames placement, string network)
    {
        // A newer show of the same kind overwrites the entry, so later clicks count for the newer
        // placement.
        _lastShown[kind] = (placement, network);
        _GameAnalytics?.NetworkAdEvent(kind, placement, network, "Shown");
    }

    void OnAdClicked(AdNetwork network, AdKind adKind)
    {
        AdTypes kind = adKind switch
        {
            AdKind.Banner => AdTypes.BANNER,
            AdKind.Interstitial => AdTypes.INTERSTITIAL,
            AdKind.Rewarded => AdTypes.REWARDED,
            _ => AdTypes.NATIVE,
        };
        // A click on a kind not yet shown in this run finds no entry and sends nothing.
        if (_lastShown.TryGetValue(kind, out var shown)) _GameAnalytics?.NetworkAdEvent(kind, shown.Placement, shown.Network, "Clicked");
    }
}
