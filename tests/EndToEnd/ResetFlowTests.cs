/*
 * Plays the main menu's reset in the real game, run headless, and judges it by the save file on
 * disk and the log. The test first writes a save from its own process, then each Run starts the
 * game on that same folder with a script of timed clicks and returns the log, and Saved parses the
 * file left behind. The second run starts from the save the first one kept, so their order
 * matters.
 */
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>The main menu's reset, end to end: it asks first, No keeps everything, Erase erases and says so.</summary>
public sealed class ResetFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("reset-flow");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    (int Coins, int Level) Saved()
    {
        var saved = JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, ORV_SaveSystem.FileName)));
        return (saved.Coins, saved.Level);
    }

    string Run(string name, string steps)
    {
        string script = Path.Combine(_dir, name + ".script");
        File.WriteAllText(script, steps);
        var result = GameProcess.Run(GameProcess.GameDll,
            new[] { "--headless", "--strict", "--seed", "7", "--data-dir", DataDir, "--frames", "2000", "--script", script }
                .Concat(GameProcess.WithoutAds(_dir, DataDir)).ToArray(), TimeSpan.FromMinutes(2));
        // Read before the exit code is checked, so that a failed run's message carries its log.
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, name + ": exit " + result.ExitCode + "\n" + log);
        return log;
    }

    [Fact]
    public void Reset_asks_first_no_keeps_the_coins_and_erase_clears_them_and_confirms()
    {
        Directory.CreateDirectory(DataDir);
        AppInfo.DataFolder = DataDir;
        // Neither value is zero, so a kept save (80, 4) cannot pass for an erased one (0, 0).
        SaveData.Instance = new SaveData { Coins = 80, Level = 4 };
        ORV_SaveSystem.SaveProgress();
        SaveData.Instance = null;

        // Under --strict each click must find its button: Ok is there only once the erase is done.
        string first = Run("ask", """
            4.0 click ResetGame
            4.4 click CancelReset
            4.8 quit
            """);
        Assert.DoesNotContain("Progress erased", first);
        Assert.Equal((80, 4), Saved());

        string second = Run("erase", """
            4.0 click ResetGame
            4.4 click ConfirmReset
            4.6 expect Progress erased after the player confirmed
            4.8 click CloseReset
            5.0 quit
            """);
        Assert.Contains("Progress erased after the player confirmed", second);
        Assert.Equal((0, 0), Saved());
    }
}
