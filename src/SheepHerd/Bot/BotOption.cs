using Kestra.Core;
using Kestra.Platform;

namespace SheepHerd.Bot;

/// <summary><c>--bot idle|novice|good</c>: a <see cref="HerdingBot"/> of that strength plays the run, seeded from the run's seed.</summary>
public static class BotOption
{
    /// <summary>The values, as the command line takes them (exactly; in the order of <see cref="BotStrength"/>).</summary>
    static readonly string[] Names = { "idle", "novice", "good" };

    public static readonly System.CommandLine.Option<BotStrength?> Option = new("--bot")
    {
        Description = "play by itself through the player's controls: idle, novice or good (see \"Herding bot\")",
        HelpName = "STRENGTH",
        CustomParser = r =>
        {
            string v = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            int i = Array.IndexOf(Names, v);
            if (i >= 0) return (BotStrength)i;
            r.AddError("--bot needs idle, novice or good, not '" + v + "'");
            return null;
        },
    };

    public static void Apply(World world, HostOptions options)
    {
        if (options.Get(Option) is not BotStrength strength) return;
        HerdingBot.Attach(world, strength, RandomSource.Seed);
        Log.Info("Bot: " + Names[(int)strength]);
    }
}
