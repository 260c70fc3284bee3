using Kestra.Platform;
using Packages.AdNetworks.AdMob;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

public class PresentedSpotTests
{
    public static TheoryData<string> Kinds() => new() { nameof(FullScreenSpot), nameof(RewardSpot) };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_spot_plays_its_own_kind_under_its_own_name(string kind)
    {
        using var s = new AdScope();
        AdMobSdk.Start("app");
        var heard = new List<string>();
        PresentedSpot spot = kind == nameof(RewardSpot) ? new RewardSpot("ca-reward") : new FullScreenSpot("ca-inter");
        if (spot is RewardSpot video) video.RewardEarned += r => heard.Add("reward " + r.Amount);
        spot.Loaded += () => heard.Add("loaded");
        spot.Opened += () => heard.Add("opened");
        spot.Dismissed += () => heard.Add("dismissed");
        spot.Load(new AdAsk());
        s.Seconds(1);
        Assert.True(spot.Present());
        s.Seconds(40);

        var expected = kind == nameof(RewardSpot)
            ? new[] { "loaded", "opened", "reward 1", "dismissed" }
            : new[] { "loaded", "opened", "dismissed" };
        Assert.Equal(expected, heard);

        // The used ad is gone: the refusal names this spot's own call.
        spot.Destroy();
        Assert.False(spot.Present());
        Assert.Contains(Log.Captured, l => l.Text.Contains(kind + ".Present refused: the ad object was disposed", StringComparison.Ordinal));
        spot.Load(new AdAsk());
        Assert.Contains(Log.Captured, l => l.Text.Contains(kind + ".Load refused: the ad object was disposed", StringComparison.Ordinal));
    }
}
