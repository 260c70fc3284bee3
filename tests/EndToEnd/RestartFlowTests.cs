using System.Text;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// After each way out of a level (lose and play again, win and go on, pause and leave for the menu) the
/// reloaded scene shows one panel, and a click can reach only that panel's buttons.
/// </summary>
public sealed partial class RestartFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("restart-flow");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The buttons of each panel a script can name (the locked herders' buy button never shows for Sam).
    static readonly string[] MainMenu = { "PlayGame", "PlayerSelection", "OpenSettingsScreen", "ResetGame", "OpenExitScreen" };
    static readonly string[] PlayerSelection = { "PreviousPlayer", "NextPlayer", "ChoosePlayer", "BackButton" };
    static readonly string[] GamePlay = { "PauseGame" };

    // Times are real seconds: the menu is up about 4 s after the start, "GO" 3 s after "PlayGame".
    const string LoseAndPlayAgain = """
        5 click PlayGame
        9 key F2 down
        9.1 key F2 up
        9.5 click GameLoose
        10 wait-log Level 0 lost 10
        13 click ReloadGame
        """;

    const string WinAndGoOn = """
        5 click PlayGame
        9 key F2 down
        9.1 key F2 up
        9.5 click GameWin
        10 wait-log Level 0 won 10
        13 click GameWinNextButton
        """;

    const string PauseAndLeave = """
        5 click PlayGame
        9 click PauseGame
        10 click PauseLoadMainMenu
        """;

    [Theory]
    [InlineData("lose, play again", LoseAndPlayAgain, "GamePlay")]
    [InlineData("win, next level", WinAndGoOn, "GamePlay")]
    [InlineData("pause, main menu", PauseAndLeave, "MainMenu")]
    public void After_the_reload_only_the_open_panels_buttons_can_be_clicked(string path, string toTheReload, string openPanel)
    {
        var panels = new Dictionary<string, string[]>
        {
            ["MainMenu"] = MainMenu,
            ["PlayerSelection"] = PlayerSelection,
            ["GamePlay"] = GamePlay,
        };
        // Every other panel's buttons first (each must fail), then one of the open panel's (it must work).
        var others = panels.Where(p => p.Key != openPanel).SelectMany(p => p.Value).ToArray();
        string open = panels[openPanel][0];
        var script = new StringBuilder(toTheReload.Trim()).AppendLine();
        int firstLine = script.ToString().Split('\n').Length;
        double t = 15;
        foreach (var name in others) script.AppendLine((t += 0.1).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " click " + name);
        script.AppendLine("17 click " + open);
        script.AppendLine("17.5 quit");
        string file = Path.Combine(_dir, "restart.script");
        File.WriteAllText(file, script.ToString());
        string data = Path.Combine(_dir, "data");

        // No ads: the interstitial on leaving a level (or the house ad at a pause) would cover the panels being tried.
        var result = GameProcess.Run(GameProcess.GameDll,
            new[] { "--headless", "--seed", "3", "--data-dir", data, "--frames", "3000", "--script", file }.Concat(GameProcess.WithoutAds(_dir, data)).ToArray(), TimeSpan.FromMinutes(2));
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));

        Assert.True(result.ExitCode == 0, path + ": exit " + result.ExitCode + "\n" + log);
        Assert.Equal(2, Regex.Count(log, "Scene loaded: GamePlay"));
        var refused = FailedClick().Matches(log).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
        // Line numbers of the checks, from 1: the path's lines come first.
        var lineOf = others.Select((name, i) => (name, line: firstLine + i)).ToArray();
        var reached = lineOf.Where(x => !refused.Contains(x.line)).Select(x => x.name).ToArray();
        Assert.True(reached.Length == 0, path + ": a click reached " + string.Join(", ", reached) + " of a panel that should be closed\n" + log);
        Assert.True(refused.All(l => l < firstLine + others.Length), path + ": the open panel's " + open + " could not be clicked\n" + log);
        Assert.Contains("line " + (firstLine + others.Length + 1) + ": quit", log);
    }

    [GeneratedRegex(@"line (\d+): click: no button")]
    private static partial Regex FailedClick();
}
