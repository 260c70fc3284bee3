/*
 * Checks how a level opens, which character plays it, and what winning or losing shows, pays and
 * saves. Tests adjust the fixture's controller, the game manager or the save data first, then call
 * Start, and either let the level play out or call GameWin directly. Saved progress is checked by
 * loading it again into blank save data, so the values must have gone through the save system.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class LevelOutcomeTests
{
    /// <summary>
    /// Looks at the object's own switch and not its parents', and takes a missing object as hidden.
    /// </summary>
    static bool Shown(SceneObject? o) => o != null && o.ActiveSelf;

    /// <summary>The progress as the next start of the game would find it in the save file.</summary>
    static SaveData Reloaded()
    {
        // Starts from blank data so that nothing in memory can pass for a loaded value. This
        // replaces the shared instance, so checks on the live one must come before the call.
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();
        return SaveData.Instance!;
    }

    /// <summary>
    /// Casts to SceneObject, so it serves only fields of that type; the revive button is a UiButton
    /// and is checked separately through its Owner.
    /// </summary>
    static SceneObject Part(ORV_GamePlay g, string field) => (SceneObject)typeof(ORV_GamePlay).GetField(field)!.GetValue(g)!;

    static readonly string[] HiddenAtStart =
    {
        "PauseDialogue", "ExitDialogue", "GameLooseDialogue", "GameWinDialogue", "RewardPanel",
        "GameWinTitleObject", "SubLevelWinTitleObject",
    };

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void A_level_opens_with_no_dialogue_and_only_the_panels_its_switches_ask_for(bool subLevels, bool startCounter, bool scoring)
    {
        using var f = new LevelFixture(new LevelSetup { SubLevels = subLevels, StartCounter = startCounter });
        var g = f.Game;
        g.EnableScoring = scoring;
        var expected = HiddenAtStart.ToDictionary(n => n, _ => false);
        expected["SubLevelPanel"] = subLevels;
        expected["GameWinNextButton"] = subLevels;
        // The menu button is expected in both cases, whereas the next button appears only with
        // sublevels.
        expected["GameWinMenuButton"] = true;
        expected["StartCounterObject"] = startCounter;
        expected["ScorePanel"] = scoring;
        // Each part starts the other way round, so every state below is one the level set.
        foreach (var (name, shown) in expected) Part(g, name).SetActive(!shown);
        g.ReviveButton!.Owner.SetActive(true);

        f.Start();

        Assert.Equal(expected, expected.Keys.ToDictionary(n => n, n => Shown(Part(g, n))));
        Assert.False(Shown(g.ReviveButton.Owner));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_chosen_character_is_the_one_that_plays(int chosen)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false });
        var herders = new[] { f.Herder!, LevelFixture.MakeHerder(new Vector3(-4, 0, -5)), LevelFixture.MakeHerder(new Vector3(4, 0, -5)) };
        f.Game.Players = herders.Select(h => new PlayerAttributes { PlayerObject = h }).ToArray();
        // Chosen before Start, since the level picks its character as it begins. Index 0 is the
        // fixture's own herder, so both cases also prove that the first is not simply taken by
        // default.
        GameManager.Instance.CurrentPlayer = chosen;
        var from = herders.Select(h => h.Transform.Position).ToArray();

        f.Start();
        InputState.SetVirtualAxis("Vertical", 1f);
        f.Seconds(1);

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == chosen), herders.Select(h => h.ActiveSelf));
        Assert.Same(herders[chosen], f.Game.currentPlayerObj);
        Assert.True(Vector3.Distance(from[chosen], herders[chosen].Transform.Position) > 3f, "the chosen herder did not run");
    }

    [Fact]
    public void Losing_the_whole_flock_loses_the_level_while_the_herder_lives()
    {
        // One sheep under the only drop point; the herder stands well away from rocks and the throw line.
        using var f = new LevelFixture(new LevelSetup
        {
            Sheep = new[] { new Vector3(2, 0, 2) },
            DropPoints = new[] { new Vector3(2, 20.37f, 2) },
            HerderAt = new Vector3(9, 0, -9),
            SpawnTime = 2f,
        });
        f.Start();
        f.UntilGo();
        f.Frames(1);
        // Fetched while alive, because the check below needs the object after its death; Single
        // also fails if the flock is not exactly one sheep.
        var sheep = f.LiveSheep.Single();

        // The limit of 30 is well under the default level time of 60, so the end cannot come from
        // the clock running out.
        Assert.True(f.W.RunUntil(() => f.Game.GameEnded, 30), "the level never ended");

        Assert.False(sheep.IsLive);
        Assert.False(f.Player!.IsDead);
        f.Frames(2);
        Assert.True(Shown(f.Game.GameLooseDialogue));
        Assert.False(Shown(f.Game.GameWinDialogue));
        Assert.Equal("0", f.Game.SheepText!.Text);
        Assert.Equal(0, SaveData.Instance!.Level);
    }

    /// <summary>
    /// From level 3, sublevel 1, a win saves level 4 either way; the sublevel moves on to 2 only
    /// when sublevels are enabled.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 1, 4, 1)]
    [InlineData(true, 3, 1, 4, 2)]
    public void A_win_is_saved_even_when_no_reward_is_paid(bool subLevels, int level, int subLevel, int savedLevel, int savedSubLevel)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, SubLevels = subLevels, SavedLevel = level, SavedSubLevel = subLevel });
        f.Game.EnableRewardSystem = false;
        f.Start();
        f.Game.GameWin();
        f.Frames(2);
        Assert.True(Shown(f.Game.GameWinDialogue));

        var saved = Reloaded();
        Assert.Equal((savedLevel, savedSubLevel), (saved.Level, saved.SubLevel));
    }

    /// <summary>
    /// The chosen and saved levels differ to show which one counts: choosing 4 pays 4 * 10 + 10 =
    /// 50, while the saved 2 would have paid 30.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4 * 10 + 10)]
    [InlineData(9, 0, 9 * 10 + 10)]
    public void A_win_pays_the_chosen_level_times_the_base_then_the_base(int chosenLevel, int savedLevel, int paid)
    {
        using var f = new LevelFixture(new LevelSetup { StartCounter = false, SavedLevel = savedLevel, BaseReward = 10, Multiplier = RewardMultipliers.Level });
        // Coins already owned must be kept: 5 plus a payment of 50 makes 55, in memory and after
        // reloading.
        SaveData.Instance!.Coins = 5;
        GameManager.Instance.CurrentLevel = chosenLevel;
        f.Start();
        f.Game.GameWin();
        f.Frames(2);

        Assert.Equal(5 + paid, SaveData.Instance.Coins);
        Assert.Equal(5 + paid, Reloaded().Coins);
    }
}
