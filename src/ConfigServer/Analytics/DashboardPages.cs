/*
 * Builds the analytics dashboard as whole HTML strings: a page that links to the titles, and a
 * page with one title's sums. Both open through Start, which writes the head and leaves the body
 * open, and both close it themselves. Title turns the lists of a DashboardData into rows of text
 * and hands them to Section, which writes cells as they are, so text from the store has to be
 * encoded before it gets there. Nothing is kept between calls, and numbers and dates use the
 * invariant culture, so the server's locale does not change a page.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace ConfigServer.Analytics;

/// <summary>
/// The dashboard's HTML, rendered on the server: a list of titles and one page per title with each
/// plot and the numbers under it in a table. Every text from the store is HTML-escaped (titles,
/// placements and promoted titles come from outside).
/// </summary>
internal static class DashboardPages
{
    static readonly HtmlEncoder Html = HtmlEncoder.Default;

    const string Style = """
        <style>
        body{font-family:sans-serif;margin:2em;color:#222;max-width:60em}
        table{border-collapse:collapse;margin:.5em 0 2em}
        th,td{border:1px solid #bbb;padding:.25em .6em;text-align:right}
        th:first-child,td:first-child{text-align:left}
        th{background:#eee}
        img{display:block;border:1px solid #ddd}
        </style>
        """;

    public static string Index(IReadOnlyList<AnalyticsTitle> titles, string basePath)
    {
        // Start encodes the title it is given, so callers pass plain text; encoding it here too
        // would show the escapes to the reader.
        var sb = Start("Analytics");
        sb.Append("<h1>Analytics</h1><ul>");
        foreach (var t in titles)
            sb.Append("<li><a href=\"").Append(basePath).Append('/').Append(t.ProjectId.ToString(CultureInfo.InvariantCulture)).Append("\">")
              .Append(Html.Encode(t.Name)).Append(" (").Append(t.ProjectId.ToString(CultureInfo.InvariantCulture)).Append(")</a></li>");
        return sb.Append("</ul></body></html>").ToString();
    }

    public static string Title(DashboardData d, string basePath)
    {
        string id = d.Title.ProjectId.ToString(CultureInfo.InvariantCulture);
        // The file names added to this prefix have to match DashboardPlots.Names: project 7 under
        // "/a" gives "/a/7/sessions.svg".
        string plots = basePath + "/" + id + "/";
        var sb = Start(d.Title.Name + " analytics");
        sb.Append("<h1>").Append(Html.Encode(d.Title.Name)).Append(" (").Append(id).Append(")</h1><p>")
          .Append(N(d.Events)).Append(" events stored.</p>");

        Section(sb, "Sessions a day", plots + "sessions.svg", ["Day", "Sessions"],
            d.SessionsPerDay.Select(s => new[] { s.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), N(s.Sessions) }), "sessions");

        // The cells go under the columns by position only, so a new column needs its heading and
        // its value at the same place in both arrays.
        Section(sb, "Level funnel", plots + "levels.svg", ["Level", "Starts", "Completions", "Failures", "Players", "Share of players"],
            d.Levels.Select(l => new[] { l.Level.ToString(CultureInfo.InvariantCulture), N(l.Starts), N(l.Completions), N(l.Failures), N(l.Players), Share(l.Players, d.LevelPlayers) }), "levels");
        sb.Append("<p>Players are counted by session (the events carry no player id): a level's share is the sessions that started it out of the ")
          .Append(N(d.LevelPlayers)).Append(" that started any level.</p>");

        // Kind, placement and network are encoded here because Section does not encode; the
        // formatted numbers hold nothing to escape.
        Section(sb, "Network ads", plots + "ads.svg", ["Kind", "Placement", "Network", "Shown", "Clicked"],
            d.Ads.Select(a => new[] { Html.Encode(a.Kind), Html.Encode(a.Placement), Html.Encode(a.Network), N(a.Shown), N(a.Clicked) }), "ads");

        Section(sb, "House ads", plots + "houseads.svg", ["Promoted title", "Displayed", "Clicked"],
            d.HouseAds.Select(h => new[] { Html.Encode(h.Title), N(h.Displayed), N(h.Clicked) }), "houseads");

        // Refusals have no plot, hence the null, and their reasons are enum names, which need no
        // encoding.
        Section(sb, "Refused batches and lines", null, ["Reason", "Count"],
            d.Refusals.Select(r => new[] { r.Reason.ToString(), N(r.Count) }), "refusals");
        return sb.Append("</body></html>").ToString();
    }

    static StringBuilder Start(string title) => new StringBuilder(8192)
        .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(Html.Encode(title)).Append("</title>")
        .Append(Style).Append("</head><body>");

    /// <summary>A heading, the plot (if any) and the table of its numbers; the cells are already escaped.</summary>
    static void Section(StringBuilder sb, string heading, string? plot, string[] columns, IEnumerable<string[]> rows, string id)
    {
        sb.Append("<h2>").Append(heading).Append("</h2>");
        if (plot != null) sb.Append("<img src=\"").Append(plot).Append("\" alt=\"").Append(heading).Append("\">");
        sb.Append("<table id=\"").Append(id).Append("\"><tr>");
        foreach (string c in columns) sb.Append("<th>").Append(c).Append("</th>");
        sb.Append("</tr>");
        // The rows are a lazy sequence that is walked once, so a flag notes whether there were any
        // instead of counting them first.
        bool any = false;
        foreach (var row in rows)
        {
            any = true;
            sb.Append("<tr>");
            foreach (string cell in row) sb.Append("<td>").Append(cell).Append("</td>");
            sb.Append("</tr>");
        }
        // An empty table still gets one row, stretched over all its columns, so the page shows
        // that there is no data rather than a bare heading row.
        if (!any) sb.Append("<tr><td colspan=\"").Append(columns.Length.ToString(CultureInfo.InvariantCulture)).Append("\">none yet</td></tr>");
        sb.Append("</table>");
    }

    /// <summary>
    /// Groups the digits by thousands and drops decimals: 1234567 becomes "1,234,567".
    /// </summary>
    static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiplying by 100.0 first makes the division a floating-point one: 1 of 8 gives "12.5 %",
    /// where whole numbers would give 0. With a whole of zero there is no share, so a dash is
    /// shown.
    /// </summary>
    static string Share(long part, long whole) => whole == 0 ? "-" : (100.0 * part / whole).ToString("0.0", CultureInfo.InvariantCulture) + " %";
}
