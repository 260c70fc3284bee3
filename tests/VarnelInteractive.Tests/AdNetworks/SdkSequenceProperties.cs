/*
 * Checks the ad SDK drivers with random user behaviour against a simulated ad sandbox.
 * Combinations pairs each network with each entry of the Faults table, and for each pair FsCheck
 * draws lists of steps that Holds plays in a fresh AdScope. Holds records deliveries and finished
 * shows through sandbox events, plays the steps, drains what is outstanding and then compares the
 * recorded lists with the driver's own event log. The sequence matters: handlers are attached
 * before the driver starts, and counts are compared after the drain.
 */
using FsCheck;
using FsCheck.Fluent;
using Kestra.Platform;
using Kestra.UI;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

/// <summary>
/// Random load / show / close / click / scene-reload sequences against every SDK shape under every fault
/// switch: no callback is lost or delivered off the main thread or inside the call that caused it, and
/// each fault shows exactly as configured.
/// </summary>
public class SdkSequenceProperties
{
    public enum Op { LoadInterstitial, LoadRewarded, ShowInterstitial, ShowRewarded, CloseEarly, Click, Wait, Reload }

    public readonly record struct Step(Op Op, int Frames);

    public static TheoryData<AdNetwork, string> Combinations()
    {
        var d = new TheoryData<AdNetwork, string>();
        foreach (var n in Enum.GetValues<AdNetwork>())
            foreach (var f in Faults.Keys) d.Add(n, f);
        return d;
    }

    /// <summary>
    /// The keys double as theory arguments, so a new entry here becomes a test case for each
    /// network without further wiring. The sandbox load error text is also searched for in the log
    /// by Holds.
    /// </summary>
    static readonly Dictionary<string, AdFaults> Faults = new()
    {
        ["none"] = new AdFaults(),
        ["LoadError"] = new AdFaults { LoadError = "Sandbox load error" },
        ["DoubleReward"] = new AdFaults { DoubleReward = true },
        ["RewardAfterClose"] = new AdFaults { RewardAfterClose = true },
        ["LateAfterSceneChange"] = new AdFaults { LateAfterSceneChange = true },
        ["ExpireAfterSeconds"] = new AdFaults { ExpireAfterSeconds = 1.0 },
    };

    /// <summary>
    /// The weights add up to 24, so a wait is drawn 6 times in 24 and a click once. Each operation
    /// is followed by 1 to 90 frames, which lets later steps fall both before and after a pending
    /// answer.
    /// </summary>
    static readonly Gen<Step> StepGen =
        from op in Gen.Frequency(
            (3, Gen.Constant(Op.LoadInterstitial)), (3, Gen.Constant(Op.LoadRewarded)),
            (3, Gen.Constant(Op.ShowInterstitial)), (4, Gen.Constant(Op.ShowRewarded)),
            (2, Gen.Constant(Op.CloseEarly)), (1, Gen.Constant(Op.Click)),
            (6, Gen.Constant(Op.Wait)), (2, Gen.Constant(Op.Reload)))
        from frames in Gen.Choose(1, 90)
        select new Step(op, frames);

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Random_sequences_lose_nothing_and_show_each_fault_as_configured(AdNetwork network, string fault)
    {
        var profile = AdScope.Quick with { Faults = Faults[fault] };
        // Holds reports a broken rule by throwing from an assertion, so its result is true
        // whenever it returns at all. FsCheck shrinks the step list on the exception.
        var property = Prop.ForAll(Gen.ListOf(StepGen, 25).ToArbitrary(), steps => Holds(network, profile, steps.ToArray()));
        Check.One(Config.QuickThrowOnFailure.WithMaxTest(100), property);
    }

    static bool Holds(AdNetwork network, AdProfile profile, Step[] steps)
    {
        using var s = new AdScope(profile);
        var d = SdkDriver.For(network);
        var deliveries = new List<AdDelivery>();
        var shows = new List<AdShowRecord>();
        s.Sandbox.Delivered += deliveries.Add;
        s.Sandbox.ShowEnded += shows.Add;
        d.Start();
        s.Seconds(1);
        foreach (var step in steps)
        {
            switch (step.Op)
            {
                case Op.LoadInterstitial: d.Load(AdKind.Interstitial); break;
                case Op.LoadRewarded: d.Load(AdKind.Rewarded); break;
                case Op.ShowInterstitial: d.Show(AdKind.Interstitial); break;
                case Op.ShowRewarded: d.Show(AdKind.Rewarded); break;
                // With no ad on screen there is no such button, and the step does nothing but let
                // its frames pass.
                case Op.CloseEarly: UiSystem.FindClickable("AdClose")?.Click(); break;
                case Op.Click: UiSystem.FindClickable("AdClick")?.Click(); break;
                case Op.Reload: d.NoteSceneChange(); s.ReloadScene(); break;
            }
            s.World.Frames(step.Frames);
        }
        // Without this, callbacks still on their way would show up as pending and upset the reward
        // counts below.
        s.Drain();

        var sandbox = s.Sandbox;
        // Only an SDK's own retry of a failed load may still be waiting; it repeats for ever.
        var pending = sandbox.PendingLabels.Where(l => !l.EndsWith("retry", StringComparison.Ordinal)).ToList();
        Assert.True(pending.Count == 0, string.Join("; ", pending));
        Assert.Equal(0, sandbox.OffThreadCount);
        // Conservation rule: whatever was posted has been delivered, was dropped or still waits,
        // so a lost callback leaves the sum short.
        Assert.Equal(sandbox.PostedCount, sandbox.DeliveredCount + sandbox.DroppedCount + sandbox.PendingCount);
        // "declined" is a show call answering false at once: a return value, not a callback.
        Assert.All(d.Events.Where(e => e.Name != "declined"), e => { Assert.Equal(d.Thread, e.Thread); Assert.False(e.InsideCall); });
        // Strictly greater: a callback delivered in the frame that posted it already fails.
        Assert.All(deliveries, x => Assert.True(x.DeliveredFrame > x.PostedFrame));
        // The game is never left suspended, and it was told of each suspension once, and of each resumption.
        Assert.False(s.World.World.IsSuspended);
        var probe = s.Probe!;
        Assert.Equal(probe.Suspended, probe.Resumed);

        var faults = profile.Faults;
        var answers = deliveries.Where(x => x.Label is "loaded" or "load failed").ToList();
        if (faults.LoadError != null)
        {
            Assert.DoesNotContain(deliveries, x => x.Label == "loaded");
            Assert.Empty(shows);
            if (answers.Count > 0) Assert.True(Log.Contains("failed: " + faults.LoadError));
        }
        // A late answer must have crossed a scene change, or have been held up to the limit when
        // no reload came. The 1e-6 absorbs floating-point rounding in the summed time.
        if (faults.LateAfterSceneChange)
            Assert.All(answers, x => Assert.True(x.ScenesBetween >= 1 || x.Waited >= AdProfile.LateHoldLimitSeconds - 1e-6, x.ToString()));
        else
            Assert.All(answers, x => Assert.True(x.Waited >= profile.LatencyMinSeconds - 1e-6, x.ToString()));
        if (faults.ExpireAfterSeconds > 0)
            Assert.All(shows, x => Assert.True(x.LoadedFor < faults.ExpireAfterSeconds + 1e-6, x.ToString()));

        int completed = shows.Count(x => x.Kind == AdKind.Rewarded && x.Outcome == RewardOutcome.Completed);
        // Three completed shows must give three rewards, or six under DoubleReward, both in the
        // driver's log and in the sandbox's deliveries.
        int perShow = faults.DoubleReward ? 2 : 1;
        Assert.Equal(completed * perShow, d.Count("reward", AdKind.Rewarded));
        Assert.Equal(completed * perShow, deliveries.Count(x => x.Label == "rewarded"));
        if (!d.RewardIsTheClose && completed > 0)
        {
            // Within each show's rewarded-video events, the reward comes before the close, or after it under the fault.
            var seq = d.Events.Where(e => e.Kind == AdKind.Rewarded && e.Name is "reward" or "closed").Select(e => e.Name).ToList();
            // A neighbouring reward is accepted as well as a close because of doubled rewards: in
            // reward, reward, closed the first is followed by its twin and the second by the
            // close.
            for (int i = 0; i < seq.Count; i++)
            {
                if (seq[i] != "reward") continue;
                if (faults.RewardAfterClose) Assert.True(i > 0 && (seq[i - 1] == "closed" || seq[i - 1] == "reward"), string.Join(",", seq));
                else Assert.True(i + 1 < seq.Count && (seq[i + 1] == "closed" || seq[i + 1] == "reward"), string.Join(",", seq));
            }
        }
        return true;
    }
}
