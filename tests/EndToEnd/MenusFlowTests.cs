using Kestra.Json;
using Kestra.Platform;
using SheepHerd.Scenes;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>Whole-game runs through the menus: unlock a herder with coins, play with him, keep him across starts.</summary>
public sealed class MenusFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("menus-flow");
    string DataDir => Path.Combine(_dir, "data");
    string SavePath => Path.Combine(DataDir, ORV_SaveSystem.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string RunGame(string script, int run)
    {
        string file = Path.Combine(_dir, "run" + run + ".script");
        File.WriteAllText(file, script);
        // These runs are about the menus: a full-screen ad would cover them.
        var result = GameProcess.Run(GameProcess.GameDll,
            new[] { "--headless", "--strict", "--seed", "7", "--data-dir", DataDir, "--frames", "9000", "--script", file }.Concat(GameProcess.WithoutAds(_dir, DataDir)).ToArray(),
            TimeSpan.FromMinutes(3));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        return log;
    }

    SaveData Saved() => JsonRecord.Read<SaveData>(File.ReadAllText(SavePath));

    /// <summary>Coins earned earlier, written by the game's own save system so that the digest holds.</summary>
    void SeedCoins(int coins)
    {
        Directory.CreateDirectory(DataDir);
        AppInfo.DataFolder = DataDir;
        SaveData.Instance = new SaveData { Coins = coins };
        ORV_SaveSystem.SaveProgress();
        SaveData.Instance = null;
    }

    [Fact]
    public void Buy_gus_choose_him_play_a_level_and_find_him_unlocked_after_a_restart()
    {
        SeedCoins(PlayerSelectionPanel.GusPrice);

        // Under --strict every click must find its button, so each line also proves the screen is as expected.
        string log = RunGame("""
            4.0 click PlayerSelection
            5.0 click NextPlayer
            5.3 click NextPlayer
            5.6 click PurchaseButton_Virtual
            5.8 expect Native alert 'Player Unlocked':  You have unlocked Gus.
            5.9 click Ok
            6.2 click ChoosePlayer
            6.5 click BackButton
            7.5 click PlayGame
            90 quit
            """, 1);

        Assert.Contains("Orvane: Player chosen: 2 Gus", log);
        Assert.Contains("CurrentLEvels0", log);
        Assert.DoesNotContain("is not among the", log);
        Assert.DoesNotContain("Save file modification detected", log);
        var afterLevel = Saved();
        Assert.True(afterLevel.PlayersData[2].isUnlocked);
        // The price took every coin; the level paid its reward, won or lost.
        Assert.Equal(GameplayPanel.BaseReward, afterLevel.Coins);

        // A new start: the choice is gone (Sam again) but Gus is still unlocked, so his choose button shows.
        log = RunGame("""
            4.0 click PlayerSelection
            5.0 click NextPlayer
            5.3 click NextPlayer
            5.6 click ChoosePlayer
            6.0 quit
            """, 2);
        Assert.Contains("Orvane: Player chosen: 2 Gus", log);
        Assert.DoesNotContain("You need", log);
        Assert.Equal(new[] { true, false, true }, Saved().PlayersData.Select(p => p.isUnlocked));
    }

    [Fact]
    public void Without_the_coins_the_purchase_is_refused_and_the_herder_stays_locked()
    {
        SeedCoins(PlayerSelectionPanel.GusPrice - 1);
        string log = RunGame($$"""
            4.0 click PlayerSelection
            5.0 click NextPlayer
            5.3 click NextPlayer
            5.6 click PurchaseButton_Virtual
            5.8 expect You need {{PlayerSelectionPanel.GusPrice}} coins to buy this item.
            5.9 click Ok
            6.2 quit
            """, 1);
        Assert.DoesNotContain("Player Unlocked", log);
        var saved = Saved();
        Assert.Equal((PlayerSelectionPanel.GusPrice - 1, false), (saved.Coins, saved.PlayersData[2].isUnlocked));
    }
}
