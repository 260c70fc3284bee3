using Kestra.Core;
using Kestra.Scenes;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// Every adapter over its simulated SDK, under every fault the SDK can be switched to: a rewarded video
/// watched to the end pays exactly once, on the main thread, also when a scene loads while it plays; a
/// skipped one pays nothing.
/// </summary>
public class AdapterContractTests
{
    public enum Fault { None, DoubleReward, RewardAfterClose, LateAfterSceneChange, Expiry, LoadError }

    public static TheoryData<R, Fault, bool> Cases()
    {
        var data = new TheoryData<R, Fault, bool>();
        foreach (var entry in Enum.GetValues<R>().Where(e => e != R.NONE))
            foreach (var fault in Enum.GetValues<Fault>())
            {
                data.Add(entry, fault, true);
                if (fault != Fault.LoadError) data.Add(entry, fault, false);
            }
        return data;
    }

    static AdProfile ProfileFor(Fault fault, bool watched) => RealAdapters.Quick with
    {
        CompletedWeight = watched ? 1 : 0,
        SkippedWeight = watched ? 0 : 1,
        Faults = fault switch
        {
            Fault.DoubleReward => new AdFaults { DoubleReward = true },
            Fault.RewardAfterClose => new AdFaults { RewardAfterClose = true },
            Fault.LateAfterSceneChange => new AdFaults { LateAfterSceneChange = true },
            // Long enough to be shown, short enough that reloads after it are exercised.
            Fault.Expiry => new AdFaults { ExpireAfterSeconds = 4 },
            Fault.LoadError => new AdFaults { LoadError = "network down" },
            _ => new AdFaults(),
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_watched_video_pays_once_on_the_main_thread_and_a_skipped_one_never(R entry, Fault fault, bool watched)
    {
        using var ads = new RealAdapters(ProfileFor(fault, watched),
            s => s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { entry }) });
        SceneDirector.Register("ContractA", () => _ = new SceneObject("A"));
        SceneDirector.Register("ContractB", () => _ = new SceneObject("B"));
        var core = ads.Core;

        // Asked every half second, as a player would meet the offer; an answer held back for a scene change
        // gets one after each ask.
        bool Available()
        {
            for (int i = 0; i < 30; i++)
            {
                if (core.IsRewardedVideoAvailable(PlacementNames.GamePlayVideo)) return true;
                if (fault == Fault.LateAfterSceneChange) SceneDirector.Load(i % 2 == 0 ? "ContractA" : "ContractB");
                ads.Seconds(0.5);
            }
            return false;
        }

        bool available = Available();
        if (fault == Fault.LoadError)
        {
            Assert.False(available);
            Assert.Empty(ads.Payouts);
            return;
        }
        Assert.True(available, entry + " never had a rewarded video");

        for (int round = 1; round <= 2; round++)
        {
            core.ShowRewardedVideo(PlacementNames.GamePlayVideo);
            Assert.Contains("(REWARDED VIDEO) Showing " + entry + " at GamePlayVideo", RealAdapters.Lines);
            // The scene changes while the video plays; the payout must still come, once.
            SceneDirector.Load(round == 1 ? "ContractB" : "ContractA");
            ads.Seconds(3);
            Assert.Equal(watched ? round : 0, ads.Payouts.Count);
            if (round == 1) Assert.True(Available(), entry + " did not load again");
        }
        Assert.All(ads.Payouts, p => Assert.Equal((PlacementNames.GamePlayVideo, ads.MainThreadId), p));
        Assert.Equal(0, ads.Sandbox.OffThreadCount);
        Assert.False(ads.Sandbox.IsFullScreenUp);
    }
}
