using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using SheepHerd;
using SheepHerd.Bot;
using SheepHerd.Templates;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;
using VarnelInteractive.Shared;

namespace Balance;

/// <summary>
/// One level played once by a bot: the real "GamePlay" scene opened straight into the saved level in this
/// process, headless at 1/60 s a frame, until the level is won or first lost (no revive).
/// </summary>
public static class LevelRun
{
    /// <summary>How one game ended. <see cref="EndedAt"/> counts from the level opening (start counter included).</summary>
    public readonly record struct Outcome(BotStrength Strength, int Level, int Seed, bool Won, int SheepLeft, int Sheep, double EndedAt, string Cause);

    public const string CauseNone = "-";
    public const string CauseFlock = "flock";
    public const string CauseRock = "herder: rock";
    public const string CauseBlast = "herder: blast";

    public static Outcome Play(BotStrength strength, int level, int seed)
    {
        EndToEnd.KitSingletons.Forget();
        Log.ClearCapture();
        RandomSource.Reseed(seed);
        InputState.Reset();
        var world = new World().MakeCurrent();
        try
        {
            SaveData.Instance = new SaveData { Level = level };
            GameContent.Register();
            GameManager.Instance.IsRestartGame = true;
            world.InputFeeders.Add(_ => InputState.BeginFrame());
            var bot = new HerdingBot(strength, seed);
            // The bot plays the level; the dialogue at its end is this program's to read, not the bot's to press.
            world.InputFeeders.Add(w =>
            {
                if (ORV_GamePlay.instance is not { GameEnded: true }) bot.Feed(w);
            });
            world.Scenes.Load("GamePlay");
            int sheep = SheepHerd.Levels.LevelTable.Entries[level].Sheep;
            int frames = (SheepHerd.Levels.LevelTable.Entries[level].LevelTime + 20) * 60;
            for (int i = 0; i < frames; i++)
            {
                world.RunFrame(1.0 / 60);
                if (ORV_GamePlay.instance is { GameEnded: true }) break;
            }
            var game = ORV_GamePlay.instance ?? throw new InvalidOperationException("no level was played");
            if (!game.GameEnded) throw new InvalidOperationException("level " + level + " seed " + seed + " did not end");
            if (world.FailureCount > 0) throw new InvalidOperationException("level " + level + " seed " + seed + " failed in a component");
            bool won = Log.Contains("Level " + level + " won");
            int left = SceneObject.FindAllWithTag(GameTags.Sheep).Count(s => s.Get<Sheep>() is { mIsDead: false });
            return new Outcome(strength, level, seed, won, left, sheep, world.Clock.GameSinceStart, won ? CauseNone : Cause());
        }
        finally
        {
            world.Shutdown();
            EndToEnd.KitSingletons.Forget();
        }
    }

    static string Cause()
    {
        var herder = SceneObject.FindWithTag(GameTags.Player);
        if (herder?.Get<PlayerController>() is not { IsDead: true }) return CauseFlock;
        var at = herder.Transform.Position;
        foreach (var d in SceneObject.FindAll<DynamiteSpawn>())
        {
            var t = d.Owner.Transform;
            // The blast shows (child 1) for its last second, so a herder killed by it finds it still there.
            if (t.ChildCount > 1 && t.GetChild(1).Owner.IsActiveInHierarchy
                && System.Numerics.Vector3.Distance(t.Position, at) < HazardTemplates.BlastRadius + 0.6f) return CauseBlast;
        }
        return CauseRock;
    }
}
