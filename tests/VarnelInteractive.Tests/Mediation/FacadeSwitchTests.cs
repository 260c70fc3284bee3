/*
 * Calls the static ads facade inside a MediationScope and compares the calls noted by the fake
 * house-ad engine, or by the fake networks' shared journal, with the exact list expected.
 */
using VarnelInteractive.Lumora;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>What the ads facade lets through to the house-ad engine and the native network.</summary>
public class FacadeSwitchTests
{
    public static TheoryData<string, string> HouseAdCalls => new()
    {
        // facade call, what the engine is asked
        { nameof(AdsManager.ShowCrosspromoIcon), "ShowIcon" },
        { nameof(AdsManager.HideCrosspromoIcon), "DestroyAd ICON" },
        { nameof(AdsManager.ShowCrosspromoVideoAd), "ShowVideo" },
        { nameof(AdsManager.HideCrosspromoVideoAd), "DestroyAd VIDEO" },
        { nameof(AdsManager.ShowCrosspromoNativeAd), "ShowNativeAd" },
        { nameof(AdsManager.HideCrosspromoNativeAd), "DestroyAd NATIVE" },
    };

    [Theory]
    [MemberData(nameof(HouseAdCalls))]
    public void A_house_ad_call_reaches_the_engine_only_while_cross_promotion_is_on(string call, string engineCall)
    {
        // Both switch positions use a new scope and an engine already fetched, so the switch is
        // the only difference between them.
        foreach (bool on in new[] { true, false })
        {
            using var m = new MediationScope(kit: k => k.EnableCrossPromo = on);
            var engine = new FakeHouseAds { FetchCompleted = true };
            m.Core.HouseAds = engine;

            // The empty type list picks the overload without parameters, and the null target fits
            // a static method.
            typeof(AdsManager).GetMethod(call, Type.EmptyTypes)!.Invoke(null, null);

            Assert.Equal(on ? new[] { engineCall } : Array.Empty<string>(), engine.Calls);
        }
    }

    [Fact]
    public void Hiding_native_ads_without_a_placement_reaches_the_native_network()
    {
        using var m = new MediationScope();
        AdsManager.HideNativeAd();
        // Comparing the whole journal also proves that no other network was asked.
        Assert.Equal(new[] { "FacebookAds HideNativeAd" }, m.Journal);
    }
}
