/*
 * Reduces a list of game outcomes to a markdown table, a bar chart and a pass or fail on the
 * goals. WinRate supplies the rates for both GoalsHold and Plot, while Table does its own grouping
 * and calls GoalsHold for its closing lines. Nothing is kept between calls, and the order of the
 * outcomes does not affect the rates.
 */
using System.Globalization;
using System.Text;
using SheepHerd.Bot;
using SheepHerd.Levels;

namespace Balance;

/// <summary>The balance figures: the table, the plot, and whether the level table meets its goals.</summary>
public static class Report
{
    /// <summary>
    /// Sets the row order within a level in Table and the bar order in Plot, where the position in
    /// this array also picks the colour.
    /// </summary>
    static readonly BotStrength[] Strengths = Enum.GetValues<BotStrength>();

    /// <summary>
    /// The goals, by level index (the README's numbering; index 0 is the first level): idle wins level 0
    /// most of the time and none from level 6 on; novice wins at least half of levels 0 to 4; good wins at
    /// least 80% of every level.
    /// </summary>
    public static bool GoalsHold(IReadOnlyList<LevelRun.Outcome> outcomes, out List<string> misses)
    {
        misses = new List<string>();
        double Rate(BotStrength s, int level) => WinRate(outcomes, s, level);
        // Exactly half is a miss here: with 20 seeds, 10 wins fail and 11 pass. The negated
        // comparison also makes NaN, the rate when there are no games, count as a miss.
        if (!(Rate(BotStrength.Idle, 0) > 0.5)) misses.Add("idle wins level 0 at most half of the time");
        for (int l = 6; l < LevelTable.Entries.Length; l++)
            if (Rate(BotStrength.Idle, l) > 0) misses.Add("idle wins level " + l);
        // Here exactly half is enough, so 10 wins of 20 pass.
        for (int l = 0; l <= 4; l++)
            if (Rate(BotStrength.Novice, l) < 0.5) misses.Add("novice wins under half of level " + l);
        // With 20 seeds, 16 wins give 0.8 and pass, while 15 give 0.75 and are listed as a miss.
        for (int l = 0; l < LevelTable.Entries.Length; l++)
            if (Rate(BotStrength.Good, l) < 0.8) misses.Add("good wins under 80% of level " + l);
        return misses.Count == 0;
    }

    /// <summary>
    /// Gives a fraction from 0 to 1, or NaN when the strength has no games on the level, so that
    /// "not played" stays distinct from "never won". The cast to double keeps the division from
    /// truncating to 0 or 1.
    /// </summary>
    static double WinRate(IReadOnlyList<LevelRun.Outcome> outcomes, BotStrength s, int level)
    {
        var games = outcomes.Where(o => o.Strength == s && o.Level == level).ToList();
        return games.Count == 0 ? double.NaN : games.Count(o => o.Won) / (double)games.Count;
    }

    /// <summary>
    /// Builds the whole report as text, with numbers formatted in the invariant culture so the file
    /// reads the same on any machine. The caller writes it out.
    /// </summary>
    public static string Table(IReadOnlyList<LevelRun.Outcome> outcomes, int seeds, TimeSpan took)
    {
        var b = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        b.AppendLine("# Level balance");
        b.AppendLine();
        b.AppendLine("`dotnet run -c Release --project bench/Balance` (add `-- --seeds N --workers N --out DIR`)");
        b.AppendLine();
        b.AppendLine(inv, $"Each level of the shipped table played by each bot strength (`--bot idle|novice|good`) on seeds 1 to {seeds}, headless");
        b.AppendLine("at 1/60 s a frame, from the level opening until it is won or first lost (no revive). Sheep saved: the mean");
        b.AppendLine("number standing at the end (all games). Time to loss: the mean seconds from the level opening (start counter");
        b.AppendLine("included) over the games lost. Causes: flock = the last sheep died; herder: rock / blast = the herder was killed.");
        b.AppendLine();
        b.AppendLine("| Level | Sheep | Time (s) | Bot | Win rate | Sheep saved | Time to loss (s) | Causes of loss |");
        b.AppendLine("|------:|------:|---------:|-----|---------:|------------:|-----------------:|----------------|");
        for (int l = 0; l < LevelTable.Entries.Length; l++)
        {
            var e = LevelTable.Entries[l];
            foreach (var s in Strengths)
            {
                var games = outcomes.Where(o => o.Strength == s && o.Level == l).ToList();
                // A pairing without games gets no row; going on would divide by zero in the win
                // rate and average an empty list.
                if (games.Count == 0) continue;
                var lost = games.Where(o => !o.Won).ToList();
                // Average throws on an empty sequence, so a strength that lost no game shows a
                // dash instead.
                string loss = lost.Count == 0 ? "-" : lost.Average(o => o.EndedAt).ToString("0.0", inv);
                // The most frequent cause comes first, as in "flock 3, herder: rock 1".
                string causes = lost.Count == 0 ? "-" : string.Join(", ", lost.GroupBy(o => o.Cause).OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count()));
                // The percentage is integer arithmetic and rounds down: 2 wins of 3 print as 66%.
                // The goals are judged on the exact fraction, not on this figure.
                b.AppendLine(inv, $"| {l} | {e.Sheep} | {e.LevelTime} | {s.ToString().ToLowerInvariant()} | {games.Count(o => o.Won) * 100 / games.Count}% | {games.Average(o => o.SheepLeft):0.0} of {e.Sheep} | {loss} | {causes} |");
            }
        }
        b.AppendLine();
        bool hold = GoalsHold(outcomes, out var misses);
        b.AppendLine("Goals (idle wins level 0 most of the time and none from level 6 on; novice wins at least half of levels 0 to 4;");
        b.AppendLine("good wins at least 80% of every level): " + (hold ? "all hold." : "missed: " + string.Join("; ", misses) + "."));
        b.AppendLine();
        b.AppendLine(inv, $"{outcomes.Count} games in {took.TotalSeconds:0} s. Plot: `balance.png`.");
        return b.ToString();
    }

    public static void Plot(IReadOnlyList<LevelRun.Outcome> outcomes, string path)
    {
        var plot = new ScottPlot.Plot();
        // One colour for each entry of Strengths, matched by index; a further strength needs a
        // further colour, or the lookup below runs past the end. The goal lines reuse two of these
        // colours.
        var colours = new[] { ScottPlot.Colors.Gray, ScottPlot.Colors.Orange, ScottPlot.Colors.SeaGreen };
        int levels = LevelTable.Entries.Length;
        // Three bars of this width take 0.81 of the one unit between levels, which leaves a gap
        // between neighbouring groups.
        const double width = 0.27;
        for (int k = 0; k < Strengths.Length; k++)
        {
            var bars = new List<ScottPlot.Bar>();
            for (int l = 0; l < levels; l++)
            {
                double rate = WinRate(outcomes, Strengths[k], l);
                // Leaves an empty place, where a bar of height 0 would look like a level that was
                // always lost.
                if (double.IsNaN(rate)) continue;
                // Centres the group on the level's tick: for level 2 the bars stand at 1.73, 2 and
                // 2.27. The rate is scaled to percent to match the axis and the goal lines.
                bars.Add(new ScottPlot.Bar { Position = l + (k - 1) * width, Value = rate * 100, Size = width * 0.95, FillColor = colours[k], LineWidth = 0 });
            }
            var series = plot.Add.Bars(bars);
            series.LegendText = Strengths[k].ToString().ToLowerInvariant();
        }
        var goal = plot.Add.HorizontalLine(80);
        goal.LinePattern = ScottPlot.LinePattern.Dashed;
        goal.Color = ScottPlot.Colors.SeaGreen;
        goal.LegendText = "good's goal (80%)";
        var half = plot.Add.HorizontalLine(50);
        half.LinePattern = ScottPlot.LinePattern.Dotted;
        half.Color = ScottPlot.Colors.Orange;
        half.LegendText = "novice's goal, levels 0-4 (50%)";
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, levels).Select(i => (double)i).ToArray(), Enumerable.Range(0, levels).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray());
        // Leaves 0.6 of a unit beyond the first and last ticks, enough for the outer bars, which
        // reach about 0.4 from theirs. The top is 140 although rates end at 100, which leaves room
        // for the legend above the bars.
        plot.Axes.SetLimits(-0.6, levels - 0.4, 0, 140);
        plot.Title("Win rate by level and bot strength");
        plot.XLabel("Level (index in the level table)");
        plot.YLabel("Games won (%)");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(path, 1100, 560);
    }
}
