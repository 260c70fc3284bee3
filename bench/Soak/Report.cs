/*
 * Turns one finished soak run into soak.md and soak-memory.png in the results folder. Write draws
 * the picture through Plot, then builds the markdown in memory and saves it in one go; the page
 * links the picture by its bare name, so both must stay in the same folder. Earlier results under
 * those names are overwritten. Samples are expected in the order they were taken, since first,
 * settled and last are picked by position.
 */
using System.Globalization;
using System.Text;

namespace Soak;

/// <summary>The soak's figures: a markdown table and the memory curve as a PNG.</summary>
public static class Report
{
    const double MiB = 1024.0 * 1024.0;

    public static void Write(string folder, string driver, int wanted, int ended, int exit, int errors, string exceptions,
        List<Sample> samples, List<FileInfo> files, TimeSpan took)
    {
        Directory.CreateDirectory(folder);
        Plot(Path.Combine(folder, "soak-memory.png"), samples);
        var c = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.Append("# Soak: ").Append(wanted.ToString(c)).Append(" levels headless under faulty ad networks\n\n");
        // The seed and the list of faults are fixed text here, so they must be kept in step with
        // the arguments and fault table the soak runs with.
        md.Append("`dotnet run --project bench/Soak -c Release` (driver: ").Append(driver).Append("; seed 27, the embedded configuration server; ")
          .Append("every network fills and carries one fault: LoadError, DoubleReward, RewardAfterClose, LateAfterSceneChange, ExpireAfterSeconds in turn).\n\n");
        md.Append("- levels ended: ").Append(ended.ToString(c)).Append(", exit code ").Append(exit.ToString(c)).Append(", error lines ").Append(errors.ToString(c))
          .Append(", wall time ").Append(took.TotalSeconds.ToString("0", c)).Append(" s\n");
        md.Append("- exceptions in the log: ").Append(exceptions.Length == 0 ? "none" : "\n```\n" + exceptions + "\n```").Append('\n');
        // With fewer than two samples there is no change to report, so both memory lines are left
        // out.
        if (samples.Count > 1)
        {
            var first = samples[0];
            // The second sample stands for the settled state because the first still precedes much
            // of the warm-up. Samples at levels 1, 20 and 40 give first 1, settled 20 and last 40;
            // with only two, the second is already the last, so settled falls back to the first.
            var settled = samples.Count > 2 ? samples[1] : first;
            var last = samples[^1];
            md.Append("- managed heap after a full collection: ").Append(Mb(first.HeapBytes)).Append(" MiB after level 1, ")
              .Append(Mb(settled.HeapBytes)).Append(" MiB after level ").Append(settled.Levels.ToString(c)).Append(", ")
              .Append(Mb(last.HeapBytes)).Append(" MiB after level ").Append(last.Levels.ToString(c))
              .Append(" (max ").Append(Mb(samples.Max(s => s.HeapBytes))).Append(")\n");
            md.Append("- resident set: ").Append(Mb(first.ResidentBytes)).Append(" MiB after level 1, ").Append(Mb(settled.ResidentBytes)).Append(" MiB after level ")
              .Append(settled.Levels.ToString(c)).Append(", ").Append(Mb(last.ResidentBytes)).Append(" MiB after level ").Append(last.Levels.ToString(c))
              .Append(" (max ").Append(Mb(samples.Max(s => s.ResidentBytes))).Append(")\n");
        }
        md.Append("\nLog and analytics files at the end (`Player.log` rotates at 4 MiB, three old pieces kept):\n\n| file | bytes |\n| --- | ---: |\n");
        foreach (var f in files) md.Append("| ").Append(f.Name).Append(" | ").Append(f.Length.ToString(c)).Append(" |\n");
        md.Append("\n![memory](soak-memory.png)\n\n| levels | heap MiB | RSS MiB | s |\n| ---: | ---: | ---: | ---: |\n");
        foreach (var s in samples)
            md.Append("| ").Append(s.Levels.ToString(c)).Append(" | ").Append(Mb(s.HeapBytes)).Append(" | ").Append(Mb(s.ResidentBytes)).Append(" | ").Append(s.Seconds.ToString("0.0", c)).Append(" |\n");
        File.WriteAllText(Path.Combine(folder, "soak.md"), md.ToString());
    }

    /// <summary>
    /// One decimal with a point whatever the machine's culture: 1,572,864 bytes give "1.5".
    /// </summary>
    static string Mb(long bytes) => (bytes / MiB).ToString("0.0", CultureInfo.InvariantCulture);

    static void Plot(string path, List<Sample> samples)
    {
        var plot = new ScottPlot.Plot();
        double[] x = samples.Select(s => (double)s.Levels).ToArray();
        var heap = plot.Add.Scatter(x, samples.Select(s => s.HeapBytes / MiB).ToArray());
        heap.LegendText = "managed heap after a full collection";
        var rss = plot.Add.Scatter(x, samples.Select(s => s.ResidentBytes / MiB).ToArray());
        rss.LegendText = "resident set";
        plot.Title("Soak: memory over 1,000 levels (headless, faulty ad networks)");
        plot.XLabel("levels played");
        plot.YLabel("MiB");
        // The axis starts at zero so that small growth doesn't look steep, and leaves 15% above
        // the highest resident set: a peak of 200 MiB gives a top of 230. Max throws on an empty
        // list, hence the check for no samples.
        plot.Axes.SetLimitsY(0, Math.Max(1, samples.Count == 0 ? 1 : samples.Max(s => s.ResidentBytes) / MiB * 1.15));
        plot.ShowLegend(ScottPlot.Alignment.MiddleRight);
        plot.SavePng(path, 1000, 560);
    }
}
