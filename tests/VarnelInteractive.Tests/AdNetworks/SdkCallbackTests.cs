using Kestra.Platform;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

public class SdkCallbackTests
{
    public static TheoryData<AdNetwork, AdKind> FullScreenFlows()
    {
        var d = new TheoryData<AdNetwork, AdKind>();
        foreach (var n in Enum.GetValues<AdNetwork>())
        {
            d.Add(n, AdKind.Interstitial);
            d.Add(n, AdKind.Rewarded);
        }
        return d;
    }

    static void LoadAndWait(AdScope s, SdkDriver d, AdKind kind)
    {
        s.Seconds(1); // start-up (Vungle waits for its initialised event)
        if (!d.LoadsByItself(kind)) d.Load(kind);
        Assert.True(s.Until(() => d.IsReady(kind), 5), d + " " + kind + " never became ready");
    }

    [Theory]
    [MemberData(nameof(FullScreenFlows))]
    public void A_load_and_a_show_report_each_callback_once_in_order_in_a_later_frame_on_the_main_thread(AdNetwork network, AdKind kind)
    {
        using var s = new AdScope();
        var d = SdkDriver.For(network);
        d.Start();
        LoadAndWait(s, d, kind);
        Assert.Equal(d.ReportsLoads ? 1 : 0, d.Count("loaded", kind));

        int before = d.Events.Count;
        d.Show(kind);
        Assert.Equal(before, d.Events.Count); // nothing inside the call
        Assert.True(s.Until(() => !s.Sandbox.IsFullScreenUp && s.Sandbox.PendingCount == 0, 5));
        s.Seconds(0.2);

        var shown = d.Events.Skip(before).Where(e => e.Kind == kind && e.Name != "loaded" && e.Name != "unavailable").Select(e => e.Name).ToList();
        var expected = new List<string>();
        if (d.Events.Skip(before).Any(e => e.Name == "opened")) expected.Add("opened");
        if (kind == AdKind.Rewarded) expected.Add("reward");
        if (!(kind == AdKind.Rewarded && d.RewardIsTheClose)) expected.Add("closed");
        Assert.Equal(expected, shown);
        Assert.All(d.Events, e =>
        {
            Assert.Equal(d.Thread, e.Thread);
            Assert.False(e.InsideCall);
        });
        // The ad covered the game once: suspended and resumed, game time stood still meanwhile.
        Assert.Equal(1, s.Probe!.Suspended);
        Assert.Equal(1, s.Probe.Resumed);
        Assert.Equal(s.Sandbox.PostedCount, s.Sandbox.DeliveredCount + s.Sandbox.DroppedCount);
    }

    [Fact]
    public void While_a_full_screen_ad_is_up_the_game_gets_no_frames_no_game_time_and_no_callbacks()
    {
        using var s = new AdScope(AdScope.Quick with { AdLengthSeconds = 3 });
        var d = SdkDriver.For(AdNetwork.AdMob);
        d.Start();
        LoadAndWait(s, d, AdKind.Rewarded);
        d.Show(AdKind.Rewarded);
        s.World.Frame();
        int frames = s.Probe!.Frames;
        double game = s.Probe.GameTime;
        float scale = s.World.World.Clock.Scale;
        int events = d.Events.Count;
        s.Seconds(2);
        Assert.True(s.World.World.IsSuspended);
        Assert.Equal(frames, s.Probe.Frames);
        Assert.Equal(game, s.World.World.Clock.GameSinceStart, 6);
        Assert.Equal(events, d.Events.Count);
        s.Seconds(1.5);
        Assert.False(s.World.World.IsSuspended);
        Assert.True(s.Probe.Frames > frames);
        Assert.Equal(scale, s.World.World.Clock.Scale);
    }

    [Theory]
    [InlineData(false, 0, "reward,closed")]
    [InlineData(true, 0, "reward,reward,closed")]
    [InlineData(false, 1, "closed,reward")]
    public void Reward_faults_show_as_configured(bool twice, int afterClose, string expected)
    {
        using var s = new AdScope(AdScope.Quick with { Faults = new AdFaults { DoubleReward = twice, RewardAfterClose = afterClose == 1 } });
        var d = SdkDriver.For(AdNetwork.InMobi);
        d.Start();
        LoadAndWait(s, d, AdKind.Rewarded);
        d.Show(AdKind.Rewarded);
        s.Drain();
        var seen = d.Events.Where(e => e.Name is "reward" or "closed").Select(e => e.Name);
        Assert.Equal(expected, string.Join(",", seen));
    }

    [Theory]
    [MemberData(nameof(FullScreenFlows))]
    public void A_load_error_fault_fails_every_load_with_its_text(AdNetwork network, AdKind kind)
    {
        using var s = new AdScope(AdScope.Quick with { Faults = new AdFaults { LoadError = "Sandbox says no" } });
        var d = SdkDriver.For(network);
        d.Start();
        s.Seconds(1);
        if (!d.LoadsByItself(kind)) d.Load(kind);
        s.Seconds(1.5);
        Assert.False(d.IsReady(kind));
        Assert.Equal(0, d.Count("loaded", kind));
        Assert.True(d.Count("failed", kind) + d.Count("unavailable", kind) >= 1 || d.LoadsByItself(kind));
        Assert.True(Log.Contains("failed: Sandbox says no"));
    }

    [Fact]
    public void An_expiring_ad_stops_being_ready_and_says_so_where_the_sdk_can()
    {
        using var s = new AdScope(AdScope.Quick with { Faults = new AdFaults { ExpireAfterSeconds = 2 } });
        var d = SdkDriver.For(AdNetwork.AdColony);
        d.Start();
        LoadAndWait(s, d, AdKind.Interstitial);
        s.Seconds(1);
        Assert.True(d.IsReady(AdKind.Interstitial));
        s.Seconds(1.5);
        Assert.False(d.IsReady(AdKind.Interstitial));
        Assert.Equal(1, d.Count("expired", AdKind.Interstitial));
        d.Show(AdKind.Interstitial);
        Assert.False(s.Sandbox.IsFullScreenUp);
    }

    [Fact]
    public void A_late_answer_waits_for_the_next_scene_change()
    {
        using var s = new AdScope(AdScope.Quick with { Faults = new AdFaults { LateAfterSceneChange = true } });
        var d = SdkDriver.For(AdNetwork.AdMob);
        d.Start();
        s.Seconds(0.5);
        d.Load(AdKind.Interstitial);
        s.Seconds(5);
        Assert.Equal(0, d.Count("loaded"));
        d.NoteSceneChange();
        s.ReloadScene();
        s.Seconds(0.1);
        var loaded = Assert.Single(d.Events, e => e.Name == "loaded");
        Assert.Equal(1, loaded.SceneChanges);
    }

    [Fact]
    public void Draws_repeat_under_the_same_seed_and_one_networks_draws_do_not_shift_anothers()
    {
        var profile = AdScope.Quick with { FillRate = 0.5, LatencyMinSeconds = 0.1, LatencyMaxSeconds = 2 };

        static List<(string, double)> Run(AdProfile p, bool busyNeighbour)
        {
            using var s = new AdScope(p, seed: 42);
            var vungle = SdkDriver.For(AdNetwork.Vungle);
            var admob = SdkDriver.For(AdNetwork.AdMob);
            vungle.Start();
            admob.Start();
            s.Seconds(1);
            for (int i = 0; i < 8; i++)
            {
                vungle.Load(AdKind.Interstitial);
                if (busyNeighbour) admob.Load(AdKind.Interstitial);
                s.Seconds(2.5);
                if (vungle.IsReady(AdKind.Interstitial)) { vungle.Show(AdKind.Interstitial); s.Drain(); }
            }
            return vungle.Events.Where(e => e.Name is "loaded" or "failed").Select(e => (e.Name, Math.Round(e.Time, 3))).ToList();
        }

        var a = Run(profile, false);
        Assert.Equal(a, Run(profile, false));
        Assert.Equal(a, Run(profile, true));
        Assert.Contains(a, e => e.Item1 == "failed");
        Assert.Contains(a, e => e.Item1 == "loaded");
    }
}
