using System.Globalization;
using System.Text;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using SheepHerd;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;
using VarnelInteractive.Shared;
using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// Levels played to the end by a player who never touches the controls: the real "GamePlay" scene
/// opened straight into the saved level, in this process, headless at 1/60 s a frame. Each seed fixes
/// where every hazard falls, so ten seeds are ten different games.
/// </summary>
public sealed class LevelWaitingTests : IDisposable
{
    readonly string _data = GameProcess.TempFolder("level-waiting");
    readonly ITestOutputHelper _output;

    public LevelWaitingTests(ITestOutputHelper output)
    {
        _output = output;
        Log.ToConsole = false;
        AppInfo.DataFolder = _data;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    }

    /// <summary>How a level left alone ended.</summary>
    public readonly record struct Outcome(bool Won, int SheepLeft, bool HerderKilled, double EndedAt, string Digest);

    /// <summary>
    /// Plays <paramref name="level"/> with seed <paramref name="seed"/> until it is won or lost. The digest
    /// sums up where every sheep and the herder stood at the end, so two builds that play the same game
    /// give the same text.
    /// </summary>
    public static Outcome WaitOut(int level, int seed)
    {
        KitSingletons.Forget();
        Log.ClearCapture();
        RandomSource.Reseed(seed);
        var world = new World().MakeCurrent();
        try
        {
            // A fresh process on saved level `level`, opening straight into play.
            SaveData.Instance = new SaveData { Level = level };
            GameContent.Register();
            GameManager.Instance.IsRestartGame = true;
            world.Scenes.Load("GamePlay");
            // The level time and a margin for the start counter; a level that runs past it has hung.
            int frames = (SheepHerd.Levels.LevelTable.Entries[Math.Clamp(level, 0, 9)].LevelTime + 20) * 60;
            for (int i = 0; i < frames; i++)
            {
                world.RunFrame(1.0 / 60);
                if (ORV_GamePlay.instance is { GameEnded: true }) break;
            }
            var game = ORV_GamePlay.instance ?? throw new InvalidOperationException("no level was played");
            if (!game.GameEnded) throw new InvalidOperationException("level " + level + " did not end");
            Assert.Equal(0, world.FailureCount);
            bool won = Log.Contains("Level " + level + " won");
            bool killed = Log.Contains("was killed");
            var sheep = SceneObject.FindAllWithTag(GameTags.Sheep);
            var digest = new StringBuilder();
            foreach (var o in sheep.Append(SceneObject.FindWithTag(GameTags.Player)))
            {
                if (o == null) continue;
                var p = o.Transform.Position;
                digest.Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(p.X):x8}{BitConverter.SingleToInt32Bits(p.Z):x8};");
            }
            string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(digest.ToString())))[..12];
            return new Outcome(won, sheep.Count(s => s.Get<Sheep>() is { mIsDead: false }), killed, world.Clock.GameSinceStart, hash);
        }
        finally
        {
            world.Shutdown();
            KitSingletons.Forget();
        }
    }


    Outcome[] Seeds(int level)
    {
        var outcomes = Enumerable.Range(1, 10).Select(seed => WaitOut(level, seed)).ToArray();
        for (int i = 0; i < outcomes.Length; i++)
        {
            var o = outcomes[i];
            _output.WriteLine($"level {level} seed {i + 1}: {(o.Won ? "won" : "lost")}, {o.SheepLeft} sheep left{(o.HerderKilled ? ", herder killed" : "")}, ended at {o.EndedAt:F2} s, {o.Digest}");
        }
        return outcomes;
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Waiting_out_a_level_from_6_on_loses_it_on_every_one_of_ten_seeds(int level)
    {
        var outcomes = Seeds(level);
        Assert.True(outcomes.All(o => !o.Won), "wins by waiting at level " + level + " on seeds " + string.Join(", ", outcomes.Select((o, i) => o.Won ? (i + 1).ToString(CultureInfo.InvariantCulture) : null).Where(s => s != null)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
