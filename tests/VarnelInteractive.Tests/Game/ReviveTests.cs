/*
 * Plays levels to a loss and checks when a rewarded video brings the herder back, and what the
 * level then pays and reports. Revivable joins a level fixture with a mediation scope whose Vungle
 * network has a video ready. A test starts the level, loses it with LoseAfter, presses the button
 * through ReviveGame and lets Pay deliver the completion callback; leaving out or changing one of
 * these steps gives the negative cases. Coins and the level number live in the shared
 * SaveData.Instance, and changes are read after a few simulated frames or seconds.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.Resources;
using Packages.GameAnalytics;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using VarnelInteractive.Tests.GameAnalytics;
using VarnelInteractive.Tests.Mediation;
using R = VarnelInteractive.Lumora.RewardedAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Game;

/// <summary>A lost level, a rewarded video at the revive placement (on a fake network), and what its payout does.</summary>
public class ReviveTests
{
    /// <summary>
    /// Sets up the level and the ads but doesn't start the level, so a test can still change the
    /// saved level before calling Level.Start.
    /// </summary>
    sealed class Revivable : IDisposable
    {
        public Revivable(bool startCounter = false, bool analytics = false)
        {
            Level = new LevelFixture(new LevelSetup { StartCounter = startCounter, LevelTime = 60 });
            // Registered before the mediation scope is built; the analytics test later looks for
            // this service among the children of the mediation core's owner.
            if (analytics)
                ResourceRegistry.RegisterTemplate(LM_GameAnalytics.TemplatePath, () =>
                {
                    var o = new SceneObject("GameAnalytics");
                    o.Add<AnalyticsService>().Keys = new AnalyticsKeys { GameKey = AnalyticsFixture.GameKey, SecretKey = AnalyticsFixture.SecretKey };
                    return o;
                });
            // The scope is built within the level's kit, so the level must exist first. The only
            // rewarded sequence is for GamePlayVideo, the same placement the game is given as its
            // RevivePlacement below.
            Ads = new MediationScope(s => s.RewardedAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.GamePlayVideo, new() { R.VUNGLEREWARDEDVIDEO }) },
                within: Level.Kit);
            Ads[LMNetwork.Vungle].RewardedReady = true;
            var g = Level.Game;
            g.EnableReviveSystem = true;
            g.ReviveCountdown = 5;
            g.RevivePlacement = PlacementNames.GamePlayVideo;
            // A mesh under the herder, whose Enabled flag lets a test see the blinking.
            Body = new SceneObject("Body", Level.Herder).Add<MeshView>();
            // Away from the origin, so a return to the starting place can be told from a reset to
            // zero.
            Level.Herder!.Transform.Position = new Vector3(2, 0, -4);
        }

        public LevelFixture Level { get; }
        public MediationScope Ads { get; }
        public MeshView Body { get; }
        public ORV_GamePlayView Game => new(Level.Game);

        /// <summary>
        /// Reverse order of building: the ads were set up within the level's kit and go first.
        /// </summary>
        public void Dispose()
        {
            Ads.Dispose();
            Level.Dispose();
        }

        /// <summary>
        /// Kills the player directly instead of waiting for a hazard, then runs two frames so the
        /// loss has taken effect before a test reads it.
        /// </summary>
        public void LoseAfter(double seconds)
        {
            Level.Seconds(seconds);
            Level.Player!.PlayerDie();
            Level.Frames(2);
        }

        /// <summary>
        /// Calls the core's completion callback directly, whether or not a video was shown. That is
        /// what lets tests pay for the wrong placement or without a button press.
        /// </summary>
        public void Pay(PlacementNames placement) => Ads.Core.RewardedVideoCompleteCallBack(placement);
    }

    /// <summary>What the tests read off the controller.</summary>
    readonly record struct ORV_GamePlayView(Orvane.ORV_GamePlay G)
    {
        public bool LoseShown => Live(G.GameLooseDialogue);
        public bool ReviveShown => Live(G.ReviveButton?.Owner);
        /// <summary>
        /// A missing object, a destroyed one and an inactive one all count as not shown. Only the
        /// object's own flag is read, so the button's state is judged apart from the dialogue's.
        /// </summary>
        static bool Live(SceneObject? o) => o is { IsLive: true, ActiveSelf: true };
    }

    [Fact]
    public void A_paid_video_revives_the_level_where_it_stopped()
    {
        using var r = new Revivable();
        r.Level.Start();
        var spawn = r.Level.Herder!.Transform.Position;
        r.Level.Seconds(1);
        // Moved away from the start, so the later position check proves that the revive put the
        // herder back.
        r.Level.Herder.Transform.Position = new Vector3(8, 0, 8);
        r.LoseAfter(2);
        int timeAtLoss = r.Level.Game.LevelTime;
        Assert.True(r.Game.LoseShown && r.Game.ReviveShown);
        r.Level.Seconds(2);
        // The level time keeps falling after the loss. The revive therefore has to restore the
        // value from the moment of death, not carry on from the current one.
        Assert.True(r.Level.Game.LevelTime < timeAtLoss);

        r.Level.Game.ReviveGame();
        Assert.Contains("Vungle ShowRewardedVideo GamePlayVideo", r.Ads.Journal);
        // Showing the video changes nothing yet; the dialogue closes only on the payout.
        Assert.True(r.Game.LoseShown);
        r.Pay(PlacementNames.GamePlayVideo);

        Assert.False(r.Game.LoseShown);
        Assert.False(r.Game.ReviveShown);
        Assert.False(r.Level.Game.GameEnded);
        Assert.Equal(timeAtLoss, r.Level.Game.LevelTime);
        var player = r.Level.Player!;
        Assert.False(player.IsDead);
        Assert.True(player.IsProtected);
        Assert.Equal(spawn, r.Level.Herder.Transform.Position);
        // No sheep were out (no start counter, no GO), so a fresh flock of the level's size came.
        r.Level.Frames(1);
        Assert.Equal(r.Level.Setup.Sheep.Length, r.Level.LiveSheep.Length);

        // The timer goes on from there and the level can still be won.
        r.Level.Seconds(1.05);
        // Just over a second gives exactly one tick. A timer that ticked at once on resuming, as
        // it does at level start, would already be two seconds down.
        Assert.Equal(timeAtLoss - 1, r.Level.Game.LevelTime);
    }

    [Fact]
    public void The_revived_herder_blinks_and_cannot_die_for_two_seconds_and_there_is_no_second_revive()
    {
        using var r = new Revivable();
        r.Level.Start();
        r.LoseAfter(1);
        r.Level.Game.ReviveGame();
        r.Pay(PlacementNames.GamePlayVideo);

        // Collects the distinct states over 60 frames; both must occur, whatever the blink's
        // rhythm.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            r.Level.Frames(1);
            seen.Add(r.Body.Enabled);
        }
        Assert.Equal(new HashSet<bool> { true, false }, seen);
        // Still within the two seconds of protection, so this death must be ignored. The one after
        // a further 1.1 seconds counts, and by then the mesh must be visible again.
        r.Level.Player!.PlayerDie();
        r.Level.Frames(2);
        Assert.False(r.Level.Player.IsDead);
        Assert.False(r.Level.Game.GameEnded);

        r.Level.Seconds(1.1);
        Assert.True(r.Body.Enabled);
        Assert.False(r.Level.Player.IsProtected);
        r.Level.Player.PlayerDie();
        r.Level.Frames(2);
        Assert.True(r.Game.LoseShown);
        Assert.False(r.Game.ReviveShown);
    }

    [Theory]
    [InlineData(false, PlacementNames.GamePlayVideo)] // the video was skipped or failed: no payout at all
    [InlineData(true, PlacementNames.MainMenu)]       // a payout for another placement's video
    public void Anything_but_the_revive_videos_payout_resumes_nothing_and_the_countdown_goes_on(bool paid, PlacementNames placement)
    {
        using var r = new Revivable();
        r.Level.Start();
        r.LoseAfter(1);
        r.Level.Game.ReviveGame();
        if (paid) r.Pay(placement);
        r.Level.Seconds(1.05);

        Assert.True(r.Game.LoseShown);
        Assert.True(r.Level.Game.GameEnded);
        Assert.True(r.Level.Player!.IsDead);
        Assert.True(r.Level.Game.ReviveFill!.FillAmount < 1f);
        // With the 1.05 seconds before, about 6 seconds have passed since the loss, more than the
        // 5-second countdown, so the offer must have ended although the button was pressed.
        r.Level.Seconds(5);
        Assert.False(r.Game.ReviveShown);
    }

    public enum LeaveBy { Menu, PlayAgain, OfferRunsOut, SkippedVideoThenMenu, RevivedThenWon, RevivedThenLostThenMenu }

    // However the level ends, it pays one outcome: the loss's 10 coins when it stays lost, the win's 0 x 10 + 10 after a revive.
    [Theory]
    [InlineData(LeaveBy.Menu)]
    [InlineData(LeaveBy.PlayAgain)]
    [InlineData(LeaveBy.OfferRunsOut)]
    [InlineData(LeaveBy.SkippedVideoThenMenu)]
    [InlineData(LeaveBy.RevivedThenWon)]
    [InlineData(LeaveBy.RevivedThenLostThenMenu)]
    public void A_level_pays_once_and_a_loss_on_offer_pays_only_when_it_stands(LeaveBy way)
    {
        using var r = new Revivable();
        r.Level.Start();
        r.LoseAfter(1);
        var save = Orvane.SaveData.Instance!;
        Assert.True(r.Game.ReviveShown);
        // While the revive is on offer the card shows the loss's reward but nothing is paid yet.
        Assert.Equal(0, save.Coins);
        Assert.Equal("10", r.Level.Game.RewardText!.Text);
        var g = r.Level.Game;
        switch (way)
        {
            case LeaveBy.Menu: g.LoadMainMenu(); break;
            case LeaveBy.PlayAgain: g.ReloadGame(); break;
            case LeaveBy.OfferRunsOut:
                // Seven seconds outlast the 5-second countdown. The loss is then final and pays
                // while its card is still open, so going to the menu afterwards must not pay
                // again.
                r.Level.Seconds(7);
                Assert.False(r.Game.ReviveShown);
                Assert.Equal(10, save.Coins);
                g.LoadMainMenu();
                break;
            case LeaveBy.SkippedVideoThenMenu:
                g.ReviveGame();
                r.Level.Seconds(7);
                g.LoadMainMenu();
                break;
            case LeaveBy.RevivedThenWon:
                g.ReviveGame();
                r.Pay(PlacementNames.GamePlayVideo);
                // The win is called directly with no sheep saved, so it pays only its base 10.
                g.GameWin();
                r.Level.Frames(3);
                Assert.True(g.GameWinDialogue!.ActiveSelf);
                g.LoadMainMenu();
                break;
            case LeaveBy.RevivedThenLostThenMenu:
                g.ReviveGame();
                r.Pay(PlacementNames.GamePlayVideo);
                // Waits out the two seconds of protection; without this the second death would be
                // ignored and the level would not be lost again.
                r.Level.Seconds(2.5);
                r.LoseAfter(0.1);
                Assert.False(r.Game.ReviveShown);
                g.LoadMainMenu();
                break;
        }
        r.Level.Frames(2);
        // The same 10 for each way out: 0 would mean the outcome was never paid, 20 that the first
        // loss was paid beside the final outcome.
        Assert.Equal(10, save.Coins);
    }

    [Fact]
    public void A_payout_without_the_button_pressed_revives_nothing()
    {
        using var r = new Revivable();
        r.Level.Start();
        r.LoseAfter(1);
        // The placement is right, but ReviveGame was never called, so the payout must find no
        // pending request.
        r.Pay(PlacementNames.GamePlayVideo);
        Assert.True(r.Game.LoseShown);
        Assert.True(r.Level.Game.GameEnded);
    }

    [Fact]
    public void With_sheep_still_out_the_revive_keeps_them_and_adds_none()
    {
        using var r = new Revivable(startCounter: true);
        r.Level.Start();
        r.Level.UntilGo();
        r.Level.Frames(2);
        // Counted after GO, when the flock is out. The number must be equal after the revive: a
        // fresh flock on top would raise it, unlike the first test, where none was out and a new
        // one came.
        int sheep = r.Level.LiveSheep.Length;
        Assert.True(sheep > 0);
        r.LoseAfter(0.1);
        r.Level.Game.ReviveGame();
        r.Pay(PlacementNames.GamePlayVideo);
        r.Level.Frames(2);
        Assert.Equal(sheep, r.Level.LiveSheep.Length);
    }

    [Fact]
    public void The_level_reports_its_start_win_and_failure_to_analytics()
    {
        using var r = new Revivable(analytics: true);
        // Set before Start, because the level number becomes the second part of the event ids.
        Orvane.SaveData.Instance!.Level = 4;
        r.Level.Start();
        r.LoseAfter(1);
        r.Level.Game.ReviveGame();
        r.Pay(PlacementNames.GamePlayVideo);
        r.Level.Game.GameWin();

        var ids = r.Ads.Core.Owner.GetInChildren<AnalyticsService>(true)!.Recent.Where(e => e.Accepted).Select(e => e.EventId).ToList();
        // The filter leaves accepted ids of two parts without GamePlay, so longer ids drop out.
        // The exact list also shows that the revive sends no second Start.
        Assert.Equal(new[] { "Start:4", "Fail:4", "Complete:4" }, ids.Where(i => !i.Contains("GamePlay") && i.Split(':').Length == 2));
        Assert.Contains("Lumora: GameAnalytics: Level Start -> Level : 4", MediationScope.Lines);
    }
}
