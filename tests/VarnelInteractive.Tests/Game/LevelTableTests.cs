using System.Numerics;
using Kestra.Core;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class LevelTableTests
{
    /// <summary>Level i: i + 1 sheep, 40 + 5i seconds, a hazard every 7 - 0.5i seconds; no two levels alike.</summary>
    static LevelsData[] DistinctLevels() => Enumerable.Range(0, 10).Select(i => new LevelsData
    {
        LevelTime = 40 + 5 * i,
        SpawnTime = 7f - 0.5f * i,
        NumberOfSheeps = i + 1,
        sheepGroup = LevelFixture.MakeFlock(Enumerable.Range(0, i + 1).Select(k => new Vector3(-4.5f + k, 0, -2)).ToArray()),
    }).ToArray();

    static int Rocks() => SceneObject.FindAll<ObjectMovement>().Count;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(9, 9)]
    [InlineData(12, 9)] // a saved level past the table plays the last level
    [InlineData(-3, 0)] // and one below it the first
    public void A_level_plays_with_its_own_time_flock_and_hazard_interval(int savedLevel, int playedLevel)
    {
        using var f = new LevelFixture(new LevelSetup { SavedLevel = savedLevel });
        f.Game.Levels = DistinctLevels();
        var level = f.Game.Levels[playedLevel];
        f.Start();

        // The first tick comes at once, so the timer already shows one second less.
        int left = level.LevelTime - 1;
        Assert.Equal($"{left / 60:00}:{left % 60:00}", f.Game.TimerText!.Text);
        Assert.Equal(level.NumberOfSheeps.ToString(), f.Game.SheepText!.Text);

        f.UntilGo();
        f.Frames(1);
        Assert.Equal(level.NumberOfSheeps, f.LiveSheep.Length);
        f.Seconds(level.SpawnTime - 0.15);
        Assert.Equal(0, Rocks());
        f.Seconds(0.3);
        Assert.Equal(1, Rocks());
        Assert.Equal(0, f.W.World.FailureCount);
    }
}
