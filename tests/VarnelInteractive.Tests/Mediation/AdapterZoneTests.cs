using Packages.AdNetworks.AdColony;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>AdColony announces every loaded ad to every listener: each of the adapter's listeners keeps only its own zone's.</summary>
public class AdapterZoneTests
{
    [Fact]
    public void A_rewarded_ad_arriving_while_an_interstitial_is_awaited_is_kept_only_as_the_rewarded_video()
    {
        using var ads = new RealAdapters();
        ads.Seconds(1);
        var adcolony = ads.Core._Adcolony!;

        // Both reloads in flight, the rewarded one first: its ad arrives while the interstitial listener waits.
        adcolony.RequestRewardedVideo();
        adcolony.RequestInterstitial();
        ads.Seconds(1);

        Assert.Equal(("id-adColonyInterstitalZoneIDZoneId", ZoneKind.Interstitial), (adcolony.InterstitalAd?.ZoneId, adcolony.InterstitalAd?.Kind));
        Assert.Equal(("id-adColonyRewardedZoneIDZoneId", ZoneKind.Rewarded), (adcolony.RewardedVideo?.ZoneId, adcolony.RewardedVideo?.Kind));
        Assert.True(adcolony.IsInterstitialAvailable() && adcolony.IsRewardedVideoAvailable());
    }
}
