using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Resources;
using SheepHerd;
using SheepHerd.Bot;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>
/// The herding bot: the built game played by it from the main menu, and a level of the squares played by
/// each strength in this process (the real "GamePlay" scene opened into the saved level, headless).
/// </summary>
public sealed class BotPlayTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("bot-play");

    public BotPlayTests()
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = _dir;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    }

    [Fact]
    public void The_good_bot_starts_from_the_menu_wins_level_0_and_takes_the_next_level()
    {
        string data = Path.Combine(_dir, "data");
        var result = GameProcess.Run(GameProcess.GameDll, new[] { "--headless", "--strict", "--bot", "good", "--seed", "2", "--data-dir", data, "--frames", "6000" }, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Output + result.Errors);
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        int won = log.IndexOf("Level 0 won", StringComparison.Ordinal);
        int next = log.IndexOf("CurrentLEvels1", StringComparison.Ordinal);
        Assert.True(won > 0 && next > won, log);
        Assert.DoesNotContain("was killed", log);
    }

    [Theory]
    [InlineData("fast")]
    [InlineData("Good")]
    [InlineData("")]
    public void An_unknown_strength_ends_the_run_before_it_starts(string value)
    {
        var result = GameProcess.Run(GameProcess.GameDll, new[] { "--headless", "--bot", value, "--data-dir", Path.Combine(_dir, "data") }, TimeSpan.FromMinutes(1));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--bot", result.Errors);
    }

    /// <summary>Plays level 9 (squares under the side drop points) with a bot until it ends; answers whether it was won and the sheep left.</summary>
    static (bool Won, int Left) PlayLevel9(BotStrength strength, int seed)
    {
        KitSingletons.Forget();
        Log.ClearCapture();
        RandomSource.Reseed(seed);
        InputState.Reset();
        var world = new World().MakeCurrent();
        try
        {
            SaveData.Instance = new SaveData { Level = 9 };
            GameContent.Register();
            GameManager.Instance.IsRestartGame = true;
            world.InputFeeders.Add(_ => InputState.BeginFrame());
            HerdingBot.Attach(world, strength, seed);
            world.Scenes.Load("GamePlay");
            for (int i = 0; i < (SheepHerd.Levels.LevelTable.Entries[9].LevelTime + 20) * 60; i++)
            {
                world.RunFrame(1.0 / 60);
                if (ORV_GamePlay.instance is { GameEnded: true }) break;
            }
            Assert.True(ORV_GamePlay.instance is { GameEnded: true });
            Assert.Equal(0, world.FailureCount);
            int left = SceneObject.FindAllWithTag(GameTags.Sheep).Count(s => s.Get<Sheep>() is { mIsDead: false });
            return (Log.Contains("Level 9 won"), left);
        }
        finally
        {
            world.Shutdown();
            KitSingletons.Forget();
        }
    }

    [Fact]
    public void Pushing_the_squares_off_the_rings_wins_level_9_where_waiting_loses_it()
    {
        // Seeds 1 to 4: every idle run loses the whole flock; the good bot keeps some of it on most of them.
        var idle = Enumerable.Range(1, 4).Select(s => PlayLevel9(BotStrength.Idle, s)).ToArray();
        var good = Enumerable.Range(1, 4).Select(s => PlayLevel9(BotStrength.Good, s)).ToArray();
        Assert.All(idle, o => Assert.False(o.Won));
        Assert.True(good.Count(o => o.Won) >= 3, "good won " + good.Count(o => o.Won) + " of 4");
        Assert.True(good.Sum(o => o.Left) > idle.Sum(o => o.Left));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
