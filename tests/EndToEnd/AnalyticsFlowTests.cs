using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using ConfigServer;

namespace EndToEnd;

/// <summary>
/// A headless session's analytics travel from its event file to the server it started in its own
/// process, and show in the title's dashboard; an offline session sends nothing and a later online
/// one sends what it left.
/// </summary>
public sealed class AnalyticsFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("analytics-flow");
    string DataDir => Path.Combine(_dir, "data");

    void Run(params string[] extra)
    {
        string file = Path.Combine(_dir, "run.script");
        // The late quit leaves a few seconds for the sender to post what is left.
        File.WriteAllText(file, FlowScripts.WinAndLeave(24));
        Play(["--script", file, "--ad-profile", GameProcess.FullFillProfile(_dir), .. extra]);
    }

    void Play(IEnumerable<string> extra)
    {
        var args = new List<string> { "--headless", "--strict", "--seed", "3", "--data-dir", DataDir };
        args.AddRange(extra);
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + File.ReadAllText(Path.Combine(DataDir, "Player.log")) + result.Errors);
    }

    /// <summary>The rows of a table on the title's page of the embedded server's dashboard, read after the game has ended.</summary>
    List<string[]> Table(string id)
    {
        using var host = ConfigServerHost.Start(new ConfigServerOptions { DataFolder = Path.Combine(DataDir, "ConfigServer") });
        using var http = ConfigServer.Tests.ConsoleSignIn.Viewer(host.BaseAddress, Path.Combine(DataDir, "ConfigServer"));
        string page = http.GetStringAsync(host.BaseAddress + "/console/dashboard/101").GetAwaiter().GetResult();
        var table = Regex.Match(page, "<table id=\"" + id + "\">(.*?)</table>");
        Assert.True(table.Success, "no table " + id + " in " + page);
        return Regex.Matches(table.Groups[1].Value, "<tr>(.*?)</tr>").Skip(1)
            .Select(r => Regex.Matches(r.Groups[1].Value, "<td[^>]*>(.*?)</td>").Select(c => WebUtility.HtmlDecode(c.Groups[1].Value)).ToArray())
            .ToList();
    }


    [Fact]
    public void A_sessions_events_reach_the_dashboards_tables()
    {
        Run();
        Assert.Contains(Table("levels"), r => r.SequenceEqual(new[] { "0", "1", "1", "0", "1", "100.0 %" }));
        var ads = Table("ads");
        Assert.Contains(ads, r => r[0] == "BANNER" && r[1] == "MainMenu" && long.Parse(r[3], CultureInfo.InvariantCulture) >= 1);
        Assert.Contains(ads, r => r[0] == "INTERSTITIAL" && r[1] == "GamePlayInterstitial" && r[3] == "1");
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.Contains(Table("sessions"), r => r[0] == today && r[1] == "1");
    }

    [Fact]
    public void An_offline_session_sends_nothing_and_the_next_one_sends_what_it_left()
    {
        // Into the menu, whose banner is an event. Without a region answer the consent
        // dialogue would wait for the player; this one has answered before.
        GameProcess.StoreConsent(DataDir, 1);
        Play(["--offline", "--frames", "600"]);
        Assert.False(File.Exists(Path.Combine(DataDir, "analytics-sent.json")), "an offline run started sending");
        Assert.Contains("Ads:BANNER:MainMenu:", File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl")));
        Run();
        string today = DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Assert.Contains(Table("sessions"), r => r[0] == today && r[1] == "2");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
