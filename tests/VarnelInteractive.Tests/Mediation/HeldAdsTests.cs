using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// A long session under a faulty network must not pile up ad objects: the adapters ask again and again
/// (availability tests, shows, the SDKs' own retries), and whatever failed, expired or was shown has to
/// be let go of, or every ask stays in memory to the end of the run.
/// </summary>
public class HeldAdsTests
{
    public static TheoryData<string, AdProfile> Faults => new()
    {
        { "every load fails", RealAdapters.Quick with { Faults = new AdFaults { LoadError = "the network is down" } } },
        { "loaded ads expire", RealAdapters.Quick with { Faults = new AdFaults { ExpireAfterSeconds = 0.5 } } },
        { "no video can play", RealAdapters.Quick with { CompletedWeight = 0, FailedWeight = 1 } },
        { "every network fills", RealAdapters.Quick },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_ad_objects_a_network_holds_do_not_grow_however_often_it_is_asked(string fault, AdProfile profile)
    {
        using var ads = new RealAdapters(profile);
        var adapters = ads.Core.Owner.Components;
        // As a long session does: each network is asked for its full-screen ads and shows what it has.
        void Rounds(int n)
        {
            for (int round = 0; round < n; round++)
            {
                foreach (var a in adapters)
                {
                    if (a is IRewardedVideo r && r.IsRewardedVideoAvailable()) r.ShowRewardedVideo(PlacementNames.GamePlayVideo);
                    if (a is IInterstitial i && i.IsInterstitialAvailable()) i.ShowInterstitial();
                }
                ads.Seconds(2);
            }
        }
        Dictionary<AdNetwork, int> Held() => Enum.GetValues<AdNetwork>().ToDictionary(n => n, n => ads.Sandbox.AdsOf(n).Count);

        Rounds(20);
        var early = Held();
        Rounds(100);
        var late = Held();
        // Start-up may leave a network a second ad in flight; what a hundred more rounds add is the leak.
        var grown = late.Where(kv => kv.Value > early[kv.Key]).Select(kv => kv.Key + " " + early[kv.Key] + " -> " + kv.Value).ToList();
        Assert.True(grown.Count == 0, fault + ", ad objects held after 20 and 120 rounds: " + string.Join(", ", grown));
    }
}
