using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kestra.Platform;

namespace Soak;

/// <summary>
/// Plays a thousand levels in one headless run of the game, in this process, under an ad profile in which
/// every network is faulty (each its own fault, the mediation meeting them in turn), and samples the managed
/// heap (after a full collection) and the resident set every few levels. Writes the samples, the plot and
/// the sizes of the log and analytics files to bench/results/.
/// <para>
/// Usage: dotnet run --project bench/Soak -c Release [-- --levels N] [--bot]. With --bot the game's own
/// '--bot good' plays; without it a script wins each level through the developer panel (F2, Win, Next level).
/// </para>
/// </summary>
public static partial class Program
{
    static readonly string[] Networks = { "AdMob", "AdColony", "AppLovin", "FacebookAudienceNetwork", "InMobi", "IronSource", "Leadbolt", "KestraAds", "Vungle" };
    static readonly string[] Faults =
    {
        "\"LoadError\": \"soak: the network is down\"", "\"DoubleReward\": true", "\"RewardAfterClose\": true",
        "\"LateAfterSceneChange\": true", "\"ExpireAfterSeconds\": 4",
    };

    // One developer-panel cycle: a level opens, is won at once, and the next one is asked for.
    const double Cycle = 8.0;

    public static int Main(string[] args)
    {
        int levels = 1000;
        bool bot = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) levels = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--bot") bot = true;
            else { Console.Error.WriteLine("usage: Soak [--levels N] [--bot]"); return 2; }
        }
        string results = FindResults();
        string work = Path.Combine(Path.GetTempPath(), "sheepherd-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(work)) Directory.Delete(work, true);
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        string profile = Path.Combine(work, "faults.json");
        File.WriteAllText(profile, FaultProfile());

        var game = new List<string> { "--headless", "--seed", "27", "--data-dir", data, "--ad-profile", profile };
        if (bot) { game.Add("--bot"); game.Add("good"); }
        else
        {
            string script = Path.Combine(work, "levels.txt");
            File.WriteAllText(script, LevelScript(levels + levels / 10));
            game.Add("--script");
            game.Add(script);
        }

        var samples = new List<Sample>();
        int ended = 0, errors = 0;
        var clock = Stopwatch.StartNew();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors++;
            if (!LevelEnd().IsMatch(message)) return;
            ended++;
            if (ended == 1 || ended % 20 == 0)
            {
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                using var self = Process.GetCurrentProcess();
                samples.Add(new Sample(ended, heap, self.WorkingSet64, clock.Elapsed.TotalSeconds));
            }
            if (ended >= levels) AppInfo.Quit(0);
        }
        Log.MessageLogged += OnLog;
        Log.ToConsole = false;
        int exit = SheepHerd.Program.Main(game.ToArray());
        Log.MessageLogged -= OnLog;

        var files = Directory.GetFiles(data).Select(f => new FileInfo(f)).Where(f => f.Name.StartsWith("Player.log", StringComparison.Ordinal) || f.Name.StartsWith("analytics", StringComparison.Ordinal)).OrderBy(f => f.Name).ToList();
        string exceptions = string.Join("\n", File.ReadLines(Path.Combine(data, "Player.log")).Where(l => l.Contains("Exception", StringComparison.Ordinal)).Take(5));
        Report.Write(results, bot ? "--bot good" : "developer panel script", levels, ended, exit, errors, exceptions, samples, files, clock.Elapsed);
        Console.WriteLine("levels ended " + ended + ", exit " + exit + ", error lines " + errors + ", " + clock.Elapsed.TotalSeconds.ToString("0", CultureInfo.InvariantCulture) + " s");
        return exit == 0 && ended >= levels && errors == 0 ? 0 : 1;
    }

    [GeneratedRegex("^Level [0-9]+ won$")]
    private static partial Regex LevelEnd();

    /// <summary>Every network fills at once and carries a fault of its own.</summary>
    static string FaultProfile()
    {
        var sb = new StringBuilder("{ \"Networks\": {\n");
        for (int i = 0; i < Networks.Length; i++)
        {
            sb.Append("  \"").Append(Networks[i]).Append("\": { \"FillRate\": 1, \"LatencySeconds\": [0.2, 0.6], \"AdLengthSeconds\": 1.5, \"CloseDelaySeconds\": 0.5, ")
              .Append("\"Faults\": { ").Append(Faults[i % Faults.Length]).Append(" } }").Append(i + 1 < Networks.Length ? ",\n" : "\n");
        }
        return sb.Append("} }\n").ToString();
    }

    /// <summary>
    /// The menu's Play, then per level the developer panel's instant win and "Next level". A step that finds
    /// its button covered (a full-screen ad) only warns; the next cycle catches up.
    /// </summary>
    static string LevelScript(int cycles)
    {
        var sb = new StringBuilder("6 click PlayGame\n");
        for (int i = 0; i < cycles; i++)
        {
            double t = 12 + i * Cycle;
            Line(sb, t, "key F2 down");
            Line(sb, t + 0.1, "key F2 up");
            Line(sb, t + 0.5, "click GameWin");
            Line(sb, t + 3.0, "click GameWinNextButton");
        }
        return sb.ToString();
    }

    static void Line(StringBuilder sb, double t, string action) =>
        sb.Append(t.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ').Append(action).Append('\n');

    static string FindResults()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SheepHerd.slnx"))) return Path.Combine(d.FullName, "bench", "results");
        return Path.Combine(Directory.GetCurrentDirectory(), "results");
    }
}
