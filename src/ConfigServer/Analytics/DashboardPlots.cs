/*
 * Draws the dashboard's bar charts with ScottPlot and returns them as SVG text. Svg picks the
 * drawing method by name; that method makes a new Plot, places its bars by their index in the
 * data's list, labels the bottom axis by hand and ends in Finish, which sets the common look and
 * renders. Bars and tick labels are tied together only by these computed positions, so a change to
 * the spacing of one has to be made to the other.
 */
using ScottPlot;

namespace ConfigServer.Analytics;

/// <summary>The dashboard's plots, drawn on the server as SVG from the same sums as the tables under them.</summary>
internal static class DashboardPlots
{
    public const int Width = 720;
    public const int Height = 300;

    /// <summary>
    /// These are the names Svg knows and the ones the title page puts in its image addresses; a new
    /// plot has to be added in all three places.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["sessions", "levels", "ads", "houseads"];

    /// <summary>The named plot's SVG, or null for a name that is no plot.</summary>
    public static string? Svg(string name, DashboardData data) => name switch
    {
        "sessions" => Sessions(data),
        "levels" => Levels(data),
        "ads" => Ads(data),
        "houseads" => HouseAds(data),
        _ => null,
    };

    static string Sessions(DashboardData data)
    {
        var plot = new Plot();
        // Bars stand at the index in the list, not at the date, so a day missing from the list
        // leaves no gap on the axis.
        var bars = data.SessionsPerDay.Select((d, i) => new Bar { Position = i, Value = d.Sessions, FillColor = Colors.SteelBlue }).ToList();
        plot.Add.Bars(bars);
        // About ten dates along the axis, however many days there are; the table has each.
        int step = Math.Max(1, (data.SessionsPerDay.Count + 9) / 10);
        // With 25 days the step is (25 + 9) / 10 = 3, so days 0, 3, 6 and on to 24 get a date. The
        // others get an empty label rather than being left out, because Ticks places labels by
        // their index.
        Ticks(plot, data.SessionsPerDay.Select((d, i) => i % step == 0 ? d.Day.ToString("MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "").ToList());
        return Finish(plot, "Sessions a day", "sessions");
    }

    static string Levels(DashboardData data)
    {
        var plot = new Plot();
        // One table drives both the bars and the legend, so their colours and labels cannot drift
        // apart.
        var series = new (string Label, Color Color, Func<DashboardData.LevelRow, long> Value)[]
        {
            ("Starts", Colors.SteelBlue, l => l.Starts),
            ("Completions", Colors.SeaGreen, l => l.Completions),
            ("Failures", Colors.IndianRed, l => l.Failures),
        };
        var bars = new List<Bar>();
        for (int i = 0; i < data.Levels.Count; i++)
            for (int s = 0; s < series.Length; s++)
                bars.Add(new Bar { Position = i * 4 + s, Value = series[s].Value(data.Levels[i]), FillColor = series[s].Color });
        plot.Add.Bars(bars);
        foreach (var s in series) plot.Legend.ManualItems.Add(new LegendItem { LabelText = s.Label, FillColor = s.Color });
        plot.ShowLegend(Alignment.UpperRight);
        // A level takes four positions, three bars and a gap, and its label goes under the middle
        // bar: the level at index 2 has bars at 8, 9 and 10 and its tick at 9.
        var ticks = data.Levels.Select((l, i) => new Tick(i * 4 + 1, "Level " + l.Level)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        return Finish(plot, "Level funnel", "events");
    }

    static string Ads(DashboardData data)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        for (int i = 0; i < data.Ads.Count; i++)
        {
            bars.Add(new Bar { Position = i * 3, Value = data.Ads[i].Shown, FillColor = Colors.SteelBlue });
            bars.Add(new Bar { Position = i * 3 + 1, Value = data.Ads[i].Clicked, FillColor = Colors.DarkOrange });
        }
        plot.Add.Bars(bars);
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Shown", FillColor = Colors.SteelBlue });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "Clicked", FillColor = Colors.DarkOrange });
        plot.ShowLegend(Alignment.UpperRight);
        // A row takes three positions, two bars and a gap, so the label sits halfway between the
        // bars: index 2 has bars at 6 and 7 and its tick at 6.5.
        var ticks = data.Ads.Select((a, i) => new Tick(i * 3 + 0.5, a.Placement + "\n" + a.Network)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Bottom.TickLabelStyle.Rotation = 30;
        plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        // The slanted two-line labels need room below the axis; the picture is made taller by the
        // same 110 so that the bars do not lose that height.
        plot.Axes.Bottom.MinimumSize = 110;
        return Finish(plot, "Network ads shown and clicked", "ads", height: Height + 110);
    }

    /// <summary>
    /// Only the clicks are drawn; the number of displays is in the table under the plot.
    /// </summary>
    static string HouseAds(DashboardData data)
    {
        var plot = new Plot();
        var bars = data.HouseAds.Select((h, i) => new Bar { Position = i, Value = h.Clicked, FillColor = Colors.DarkOrange }).ToList();
        plot.Add.Bars(bars);
        Ticks(plot, data.HouseAds.Select(h => h.Title).ToList());
        return Finish(plot, "House-ad clicks per promoted title", "clicks");
    }

    /// <summary>
    /// Puts label i at position i, so it suits only plots with a single bar per entry at positions
    /// 0, 1, 2 and so on.
    /// </summary>
    static void Ticks(Plot plot, IReadOnlyList<string> labels) =>
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(labels.Select((l, i) => new Tick(i, l)).ToArray());

    static string Finish(Plot plot, string title, string yLabel, int height = Height)
    {
        plot.Title(title);
        plot.YLabel(yLabel);
        // Without a bottom margin the bars stand right on the axis. The tick marks and vertical
        // grid lines go too, since positions here are entries and not a scale.
        plot.Axes.Margins(bottom: 0);
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
        return plot.GetSvgXml(Width, height);
    }
}
