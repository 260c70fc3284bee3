/*
 * Covers the rules of a level from its first tick to its result: timer, pause, win and loss,
 * rewards, saved progress, the revive offer and the developer panel. Each test describes a level
 * with LevelSetup, starts it through LevelFixture, triggers an outcome on the game controller and
 * reads the dialogues, the labels and SaveData. Saved values that a level is to begin with go into
 * the setup or are written before Start, and outcomes are read some frames or seconds after the
 * call that caused them.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class GameplayControllerTests
{
    /// <summary>
    /// A missing object counts as not shown, so a False assertion also passes when the scene has no
    /// such object.
    /// </summary>
    static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    [Fact]
    public void The_first_tick_shows_00_59_at_once_and_a_60_s_level_is_won_59_s_in_then_stays_at_00_00()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, Sheep = Array.Empty<System.Numerics.Vector3>() });
        f.Start();
        Assert.Equal("00:59", f.Game.TimerText!.Text);
        // The first tick falls at second 0 and shows 59, so the display reaches 00:00 at second
        // 59. The checks at 58.9 s and 59.1 s sit on either side of that tick.
        f.Seconds(58.9);
        Assert.False(f.Game.GameEnded);
        Assert.Equal("00:01", f.Game.TimerText.Text);
        f.Seconds(0.2);
        Assert.True(f.Game.GameEnded);
        Assert.Equal("00:00", f.Game.TimerText.Text);
        f.Seconds(3);
        Assert.Equal("00:00", f.Game.TimerText.Text);
        Assert.True(Shown(f.Game.GameWinDialogue));
        Assert.False(Shown(f.Game.GameLooseDialogue));
    }

    [Theory]
    [InlineData(44, false)] // 16 s left
    [InlineData(45, true)]  // 15 s left
    [InlineData(58, true)]  // 1 s left
    public void The_last_15_seconds_turn_the_timer_red_and_play_the_count_down(int secondsIn, bool warned)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, WithSound = true, Sheep = Array.Empty<System.Numerics.Vector3>() });
        f.Start();
        // Stopping 0.8 s early lands shortly after a tick instead of on its edge. For 44 that is
        // 43.2 s in: the tick at 43 has left 59 - 43 = 16, so there is no warning yet. For 45 the
        // tick at 44 leaves 15 and the warning is on.
        f.Seconds(secondsIn - 0.8);
        var sfx = f.Sound!.SFXAudioSource!;
        Assert.Equal(warned, f.Game.TimerText!.Color == Rgba.Red);
        Assert.Equal(warned, sfx.Clip == f.Sound.CountDown && sfx.IsPlaying);
    }

    [Fact]
    public void The_count_down_goes_on_under_the_lose_dialogue_but_time_up_wins_nothing()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, WithSound = true, Sheep = Array.Empty<System.Numerics.Vector3>() });
        f.Start();
        // Nine seconds are left here, so the countdown sound is already playing when the level is
        // lost.
        f.Seconds(50.5);
        f.Game.GameLoose();
        f.Frames(1);
        Assert.True(Shown(f.Game.GameLooseDialogue));
        f.Seconds(2);
        Assert.Equal(f.Sound!.CountDown, f.Sound.SFXAudioSource!.Clip);
        // Carries the clock well past second 59. The timer runs out under the lose dialogue, and
        // the saved level staying at 0 shows that no win was recorded.
        f.Seconds(10);
        Assert.Equal(0, f.Game.LevelTime);
        Assert.False(Shown(f.Game.GameWinDialogue));
        Assert.Equal(0, SaveData.Instance!.Level);
    }

    [Fact]
    public void Pause_slows_the_timer_to_a_hundredth_but_the_start_counter_keeps_real_seconds()
    {
        using var f = new LevelFixture();
        f.Start();
        f.Game.PauseGame();
        Assert.Equal(0.01f, GameTime.Scale);
        // The start counter finishes in real time, and the level timer then makes its first tick
        // at once, hence 00:59 although the game is slowed.
        f.Seconds(4.5);
        Assert.Equal(-1, f.Game.startCounter);
        Assert.False(Shown(f.Game.StartCounterObject));
        Assert.Equal("00:59", f.Game.TimerText!.Text);
        // At a scale of 0.01, a hundred real seconds are one game second, which is exactly one
        // more tick.
        f.Seconds(100);
        Assert.Equal("00:58", f.Game.TimerText.Text);
        f.Game.ResumeGame();
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(Shown(f.Game.PauseDialogue));
    }

    [Fact]
    public void The_last_sheep_and_the_herder_dying_in_the_same_moment_lose_the_level_once()
    {
        using var f = new LevelFixture(new LevelSetup { Sheep = new[] { new System.Numerics.Vector3(3, 0, 3) } });
        f.Start();
        f.UntilGo();
        f.Frames(2);
        var sheep = f.LiveSheep.Single();
        // Both deaths happen with no frame between them, so the controller meets the empty flock
        // and the dead herder together.
        sheep.Get<Sheep>()!.ShowItemsDeadState();
        f.Player!.PlayerDie();
        f.Frames(70);
        // Recounts after the dead sheep has had time to disappear, which gives a win by count its
        // chance to come through. The coins equal a single base reward, so a second payout would
        // show up here.
        f.Game.SheepQuantitiesCall();
        f.Frames(2);
        Assert.True(Shown(f.Game.GameLooseDialogue));
        Assert.Equal(f.Setup.BaseReward, SaveData.Instance!.Coins);
        Assert.Equal(0, SaveData.Instance.Level);
    }

    [Theory]
    [InlineData(true, RewardMultipliers.Level, 0, 10)]  // level 0: 0 x 10, then the plain 10
    [InlineData(true, RewardMultipliers.Score, 3, 40)]  // 3 x 10, then 10
    [InlineData(false, RewardMultipliers.Score, 3, 10)] // a loss pays the plain reward only
    public void Rewards_sum_the_multiplied_and_the_plain_amount_for_a_win_and_the_plain_one_for_a_loss(bool win, RewardMultipliers multiplier, int score, int coins)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, Multiplier = multiplier, WinDelay = 0.5f, LoseDelay = 0.5f });
        // Starting from 5 instead of 0 shows that the reward is added to the balance: the second
        // row ends at 5 + 30 + 10 = 45.
        SaveData.Instance!.Coins = 5;
        f.Start();
        GameManager.Instance.Score = score;
        if (win) f.Game.GameWin(); else f.Game.GameLoose();
        f.Seconds(0.3);
        // At 0.3 s the 0.5 s delay is still running and nothing may be paid; the next check comes
        // at 0.8 s.
        Assert.Equal(5, SaveData.Instance.Coins);
        f.Seconds(0.5);
        Assert.Equal(5 + coins, SaveData.Instance.Coins);
        // The label shows the plain reward alone, even when the multiplied amount is paid on top.
        Assert.Equal(f.Setup.BaseReward.ToString(), f.Game.RewardText!.Text);
        Assert.True(Shown(f.Game.RewardPanel));
        // Saved as well, not only in memory.
        Assert.Contains("\"Coins\": " + (5 + coins), File.ReadAllText(f.Kit.SavePath));
    }

    [Theory]
    [InlineData(true, int.MaxValue - 3, 1_000_000_000)] // score x 10 passes the limit, and so does the sum
    [InlineData(false, int.MaxValue - 3, 0)]
    public void Rewards_stop_at_the_coin_limit_instead_of_wrapping_negative(bool win, int coins, int score)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, Multiplier = RewardMultipliers.Score });
        SaveData.Instance!.Coins = coins;
        f.Start();
        GameManager.Instance.Score = score;
        if (win) f.Game.GameWin(); else f.Game.GameLoose();
        f.Frames(3);
        Assert.Equal(int.MaxValue, SaveData.Instance.Coins);
    }

    [Theory]
    [InlineData(int.MaxValue, 1, true)] // past the cycle: played as its last stage, never wrapped below zero
    [InlineData(-4, 2, false)]          // below it: played as the first stage
    public void A_saved_stage_outside_the_cycle_is_played_inside_it(int subLevel, int savedAfter, bool cycleTitle)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, SubLevels = true, SavedSubLevel = subLevel });
        f.Start();
        f.Game.GameWin();
        f.Frames(2);
        Assert.Equal(cycleTitle, Shown(f.Game.SubLevelWinTitleObject));
        Assert.Equal(savedAfter, SaveData.Instance!.SubLevel);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(8, 9, 9)]
    [InlineData(9, 5, 8)]
    public void A_win_advances_the_saved_level_and_wraps_9_into_5_to_8(int saved, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        // The step after level 9 is random, so a single run could not show its range. Thirty seeds
        // are played, each in a fresh level, and the results are collected in the set.
        for (int seed = 1; seed <= 30; seed++)
        {
            using var f = new LevelFixture(new LevelSetup { StartCounter = false, SavedLevel = saved });
            RandomSource.Reseed(seed);
            f.Start();
            f.Game.GameWin();
            f.Frames(2);
            int level = SaveData.Instance!.Level;
            Assert.InRange(level, lowest, highest);
            seen.Add(level);
        }
        // Demands that each level in the range turned up: 8 - 5 + 1 = 4 different values for the
        // wrapping row, and a single one for the rows with a fixed successor.
        Assert.Equal(highest - lowest + 1, seen.Count);
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 1, true)] // the last stage of a cycle closes it: the next level starts a new cycle
    public void Sub_levels_advance_per_win_and_a_full_cycle_closes_with_its_own_title(int subLevel, int savedAfter, bool cycleTitle)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, SubLevels = true, SavedSubLevel = subLevel, SavedLevel = 4 });
        f.Start();
        Assert.Equal("4", f.Game.SubCurrentLevel!.Text);
        Assert.Equal("5", f.Game.SubNextLevel!.Text);
        // The bar counts the stage being played, not the stages finished: stage 1 fills a third
        // and stage 3 fills it completely.
        Assert.Equal(subLevel / 3f, f.Game.SubLevelProgress!.FillAmount, 3);
        Assert.True(Shown(f.Game.GameWinNextButton));
        f.Game.GameWin();
        f.Frames(2);
        Assert.True(Shown(f.Game.GameWinDialogue));
        Assert.True(Shown(f.Game.GameWinTitleObject));
        Assert.Equal(cycleTitle, Shown(f.Game.SubLevelWinTitleObject));
        Assert.Equal(savedAfter, SaveData.Instance!.SubLevel);
        // Reads the save file too, since SaveData.Instance alone would not show that the progress
        // reached the disk.
        Assert.Contains("\"SubLevel\": " + savedAfter, File.ReadAllText(f.Kit.SavePath));
    }

    [Fact]
    public void Without_sub_levels_the_win_dialogue_has_no_next_button()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        f.Start();
        Assert.False(Shown(f.Game.GameWinNextButton));
        Assert.True(Shown(f.Game.GameWinMenuButton));
        Assert.False(Shown(f.Game.SubLevelPanel));
    }

    [Fact]
    public void The_revive_offer_counts_down_from_full_and_goes_after_its_seconds_plus_one()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        f.Start();
        f.Game.ReviveCountdown = 4;
        f.Game.ReviveButton!.Owner.SetActive(true);
        f.Game.StartRoutine(f.Game.ReviveCountdownRoutine());
        // The first value is read with no frame in between, so the routine must fill the ring
        // before its first wait.
        var fills = new List<float> { f.Game.ReviveFill!.FillAmount };
        for (int i = 0; i < 4; i++)
        {
            f.Seconds(1);
            fills.Add(f.Game.ReviveFill.FillAmount);
        }
        // Four seconds give five readings, a quarter apart. The button is still visible at zero
        // and goes during the fifth second, which is the extra one.
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, fills.Select(v => MathF.Round(v, 3)));
        Assert.True(Shown(f.Game.ReviveButton.Owner));
        f.Seconds(1);
        Assert.False(Shown(f.Game.ReviveButton.Owner));
    }

    [Fact]
    public void Without_a_rewarded_video_a_loss_offers_no_revive()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        // The revive system is switched on with a valid countdown, so the absent offer comes down
        // to there being no video to show.
        f.Game.EnableReviveSystem = true;
        f.Game.ReviveCountdown = 5;
        f.Start();
        f.Game.GameLoose();
        f.Frames(2);
        Assert.True(Shown(f.Game.GameLooseDialogue));
        Assert.False(Shown(f.Game.ReviveButton!.Owner));
    }

    [Fact]
    public void A_level_without_characters_logs_it_and_still_runs()
    {
        using var f = new LevelFixture(new LevelSetup { WithHerder = false });
        f.Start();
        Assert.Equal(1, LevelFixture.Count("No Players have been assigned in the inspector !"));
        f.UntilGo();
        f.Frames(2);
        // The two sheep are still in play after the start counter, and a failure count of 0 means
        // the missing herder caused no component to fail.
        Assert.Equal(2, f.LiveSheep.Length);
        Assert.Equal(0, f.W.World.FailureCount);
    }

    [Fact]
    public void Pausing_without_a_pause_placement_warns_and_goes_on()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        f.Kit.Settings(s => s.EnableLogs = true);
        f.Start();
        f.Game.PauseGame();
        Assert.Equal(1, LevelFixture.Count("Placement not defined for PauseScreen in ORVSettings !"));
        Assert.True(Shown(f.Game.PauseDialogue));
    }

    [Theory]
    [InlineData("LoadMainMenu", false)]
    [InlineData("PauseLoadMainMenu", false)]
    [InlineData("ReloadGame", true)]
    public void Leaving_a_level_sets_the_flags_the_reloaded_scene_opens_by(string operation, bool restart)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        f.Start();
        var manager = GameManager.Instance;
        manager.FirstLaunch = false;
        // Preset to the opposite of the expected value, so the assertion cannot pass unless the
        // operation writes the flag.
        manager.IsRestartGame = !restart;
        // The empty type list selects the overload without parameters. Because the method is
        // looked up by name, renaming it fails here at run time and not at compilation.
        typeof(ORV_GamePlay).GetMethod(operation, Type.EmptyTypes)!.Invoke(f.Game, null);
        Assert.Equal(restart, manager.IsRestartGame);
        Assert.Equal(!restart, manager.FirstLaunch);
    }

    [Fact]
    public void The_developer_panel_raises_the_score_ends_the_level_and_warns_without_a_store()
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        f.Start();
        var demo = f.Panel.Add<ORV_Demo>();
        demo.UpdateScore(30);
        Assert.Equal("30", f.Game.ScoreText!.Text);
        demo.OpenStore();
        Assert.Equal(1, LevelFixture.Count("StoreManager Instace not found !"));
        // Loss and win are requested in the same frame; the first one counts, and the win dialogue
        // must stay hidden.
        demo.GameLoose();
        demo.GameWin();
        f.Frames(2);
        Assert.True(Shown(f.Game.GameLooseDialogue));
        Assert.False(Shown(f.Game.GameWinDialogue));
    }
}
