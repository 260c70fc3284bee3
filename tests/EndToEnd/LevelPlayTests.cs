using Kestra.Json;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>
/// Whole levels played by the built game, headless and scripted from the main menu: level 0 is won by
/// waiting, and lost when the herder walks under a rock. Runs are repeatable: the seed fixes every
/// random draw and headless frames are 1/60 s.
/// </summary>
public sealed class LevelPlayTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("level-play");
    string DataDir => Path.Combine(_dir, "data");

    (GameProcess.Result Run, string Log, SaveData Saved) Play(int seed, string script)
    {
        string file = Path.Combine(_dir, "level.script");
        File.WriteAllText(file, script);
        var args = new[] { "--headless", "--strict", "--seed", seed.ToString(), "--data-dir", DataDir, "--script", file };
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Output + result.Errors);
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        var saved = JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, "SavedGame.json")));
        return (result, log, saved);
    }

    [Fact]
    public void Waiting_out_level_0_wins_it_advances_the_saved_level_and_pays_the_coins()
    {
        // The main menu is up about 4 s after the start; "GO" follows 3 s after the panel opens and the
        // level lasts 60 s from the panel opening. The herder stays where it starts, clear of the rocks.
        var (_, log, saved) = Play(2, """
            6 click PlayGame
            30 expect CurrentLEvels0
            75 expect Level 0 won
            75.5 quit
            """);
        Assert.DoesNotContain("was killed", log);
        Assert.Equal(1, saved.Level);
        Assert.Equal(2, saved.SubLevel);
        // The win pays the level-multiplied reward (0 at level 0) and then the plain 25.
        Assert.Equal(25, saved.Coins);
    }

    [Fact]
    public void Walking_the_herder_under_a_rock_kills_it_and_loses_the_level()
    {
        // Seed 2 drops one of the first rocks on the drop point (6, -0.5), where the herder waits: it walks
        // right, then up (each turn bends its path by about 1.2 units).
        var (_, log, saved) = Play(2, """
            6 click PlayGame
            11 axis Horizontal 1
            12.1 axis Horizontal 0
            12.1 axis Vertical 1
            13 axis Vertical 0
            80 expect Level 0 lost
            80.5 quit
            """);
        int killed = log.IndexOf("Herder Sam was killed", StringComparison.Ordinal);
        int lost = log.IndexOf("Level 0 lost", StringComparison.Ordinal);
        Assert.True(killed >= 0 && lost > killed, "the loss should come from the herder's death\n" + log);
        Assert.DoesNotContain("Level 0 won", log);
        Assert.Equal(0, saved.Level);
        Assert.Equal(1, saved.SubLevel);
        Assert.Equal(25, saved.Coins);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
