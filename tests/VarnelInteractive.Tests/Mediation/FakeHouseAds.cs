using System.Globalization;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>A house-ad engine that only notes what it was asked; fetched when the test says so.</summary>
internal sealed class FakeHouseAds : IHouseAdEngine
{
    /// <summary>
    /// Starts false and is changed by no call here, so a test must set it to simulate a finished
    /// fetch.
    /// </summary>
    public bool FetchCompleted { get; set; }
    public List<string> Calls { get; } = new();

    public void ShowIcon() => Calls.Add("ShowIcon");
    public void ShowBanner() => Calls.Add("ShowBanner");
    /// <summary>What <see cref="ShowInterstitial"/> answers once fetched (a house interstitial made).</summary>
    public bool InterstitialShows { get; set; } = true;

    public bool ShowInterstitial()
    {
        Calls.Add("ShowInterstitial");
        return InterstitialShows;
    }
    public void ShowVideo() => Calls.Add("ShowVideo");
    public void ShowNativeAd() => Calls.Add("ShowNativeAd");
    public void ShowVideoWithPosition(float PosX, float PosY) => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"ShowVideoWithPosition {PosX} {PosY}"));
    public void ShowNativeAdWithPosition(float PosX, float PosY) => Calls.Add(string.Create(CultureInfo.InvariantCulture, $"ShowNativeAdWithPosition {PosX} {PosY}"));
    public void DestroyAd(AdTypes adtype) => Calls.Add("DestroyAd " + adtype);
}
