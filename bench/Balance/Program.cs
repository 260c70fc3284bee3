/*
 * Runs the balance games as a parent and its child processes and turns what they print into a
 * report. Main either becomes a worker or reads the options, has RunAll start this same executable
 * once per job, and hands the parsed outcomes to Report for the table, the plot and the verdict on
 * the goals. Worker and Parse are the two ends of one tab-separated line format, so they must
 * change together. The exit code is 0 when the goals hold, 1 when a worker failed or a goal was
 * missed, and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Kestra.Platform;
using Kestra.Resources;
using SheepHerd.Bot;
using SheepHerd.Levels;

namespace Balance;

/// <summary>
/// The level-balance report: every level of the table played by each bot strength over seeds 1 to N
/// (20 unless told), headless, the games spread over worker processes (the game's state is one per
/// process). Writes a markdown table and a plot of the win rates.
/// <code>
/// dotnet run -c Release --project bench/Balance -- [--seeds N] [--workers N] [--out DIR]
/// </code>
/// A worker is the same program with <c>--worker STRENGTH LEVEL FIRST LAST</c>: it prints one line a game.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == "--worker") return Worker(args);
        // Half the processors, kept within 1 to 8: one processor gives 0, raised to 1, and 32 give
        // 16, cut to 8.
        int seeds = 20, workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        string outDir = Path.Combine("bench", "results");
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--workers": workers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--out": outDir = args[i + 1]; break;
                default:
                    Console.Error.WriteLine("usage: Balance [--seeds N] [--workers N] [--out DIR]");
                    return 2;
            }
        }
        var clock = Stopwatch.StartNew();
        var outcomes = RunAll(seeds, workers);
        // A failed worker ends the run before anything is written, so a report is not built from
        // part of the games.
        if (outcomes == null) return 1;
        Directory.CreateDirectory(outDir);
        var table = Report.Table(outcomes, seeds, clock.Elapsed);
        File.WriteAllText(Path.Combine(outDir, "balance.md"), table);
        Report.Plot(outcomes, Path.Combine(outDir, "balance.png"));
        Console.WriteLine(table);
        return Report.GoalsHold(outcomes, out _) ? 0 : 1;
    }

    /// <summary>
    /// Cuts the games into jobs of up to ten seeds for one strength and level: 25 seeds give 1-10,
    /// 11-20 and 21-25. Outcomes arrive in the order the workers finish, which Report allows for by
    /// filtering on strength and level. Returns null if a worker failed.
    /// </summary>
    static List<LevelRun.Outcome>? RunAll(int seeds, int workers)
    {
        var jobs = new List<(BotStrength, int, int, int)>();
        // Longest first, so the last workers to finish are not the ones with the longest levels.
        foreach (int level in Enumerable.Range(0, LevelTable.Entries.Length).OrderByDescending(l => LevelTable.Entries[l].LevelTime))
            foreach (var s in Enum.GetValues<BotStrength>())
                for (int first = 1; first <= seeds; first += 10)
                    jobs.Add((s, level, first, Math.Min(seeds, first + 9)));
        var results = new List<LevelRun.Outcome>();
        bool failed = false;
        var gate = new object();
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = workers }, job =>
        {
            var (s, level, first, last) = job;
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--worker", s.ToString(), level.ToString(CultureInfo.InvariantCulture), first.ToString(CultureInfo.InvariantCulture), last.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Standard error is drained in the background while the loop below reads standard
            // output; otherwise a worker that filled the error pipe would block, and this thread
            // would wait on it forever.
            var errors = p.StandardError.ReadToEndAsync();
            var lines = new List<string>();
            while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
            p.WaitForExit();
            // The parallel jobs share the results list and the failed flag, so both are touched
            // only under this lock.
            lock (gate)
            {
                if (p.ExitCode != 0)
                {
                    failed = true;
                    Console.Error.WriteLine($"worker {s} level {level} seeds {first}-{last} failed (exit {p.ExitCode}): {errors.Result}");
                    // Leaves only this job's delegate, dropping the lines it printed; the other
                    // jobs still run.
                    return;
                }
                foreach (var l in lines) results.Add(Parse(l));
                Console.Error.WriteLine($"{s} level {level} seeds {first}-{last}: {lines.Count(l => l.Contains("\twon\t", StringComparison.Ordinal))} won");
            }
        });
        return failed ? null : results;
    }

    /// <summary>
    /// Plays its seeds one after another in this process and prints each outcome as it comes. An
    /// exception from a game goes uncaught, so the process exits with a non-zero code, which RunAll
    /// takes as failure.
    /// </summary>
    static int Worker(string[] args)
    {
        // Standard output carries the result lines that Parse reads, so log text must not mix with
        // them.
        Log.ToConsole = false;
        // The process id keeps workers running at the same time out of each other's data folder.
        string data = Path.Combine(Path.GetTempPath(), "balance-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        AppInfo.DataFolder = data;
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        try
        {
            var strength = Enum.Parse<BotStrength>(args[1]);
            int level = int.Parse(args[2], CultureInfo.InvariantCulture);
            int first = int.Parse(args[3], CultureInfo.InvariantCulture), last = int.Parse(args[4], CultureInfo.InvariantCulture);
            for (int seed = first; seed <= last; seed++)
            {
                var o = LevelRun.Play(strength, level, seed);
                Console.WriteLine(string.Join('\t', o.Strength, o.Level, o.Seed, o.Won ? "won" : "lost", o.SheepLeft, o.Sheep,
                    o.EndedAt.ToString("0.00", CultureInfo.InvariantCulture), o.Cause));
            }
            return 0;
        }
        finally
        {
            Log.CloseFile();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Reads the eight fields by position, in Worker's order; tabs separate them because a cause
    /// such as "herder: rock" contains a space.
    /// </summary>
    static LevelRun.Outcome Parse(string line)
    {
        var f = line.Split('\t');
        return new LevelRun.Outcome(Enum.Parse<BotStrength>(f[0]), int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
            f[3] == "won", int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture),
            double.Parse(f[6], CultureInfo.InvariantCulture), f[7]);
    }
}
