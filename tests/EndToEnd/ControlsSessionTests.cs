using System.Globalization;
using System.Text;
using Kestra.Json;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>
/// A whole session played without the pointer, once by the keyboard and once by gamepad buttons: the
/// consent, the menu, the settings, a level with its pause, a loss, the revive, a win, the next level,
/// the herders and the quit dialogue. The script holds no click: only keys (or pad controls) are tapped.
/// </summary>
public sealed class ControlsSessionTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("controls-session");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>What the player means, as each device says it.</summary>
    static readonly Dictionary<string, Dictionary<string, string>> Devices = new()
    {
        ["keyboard"] = new()
        {
            ["Ok"] = "key Enter",
            ["Back"] = "key Escape",
            ["Next"] = "key Down",
            ["Prev"] = "key Up",
            ["Left"] = "key Left",
            ["Right"] = "key Right",
            ["Developer"] = "key F2",
            // The keyboard's pause is Escape's "leave the level?", which Escape closes again.
            ["Pause"] = "key Escape",
            ["CloseAd"] = "",
        },
        ["gamepad"] = new()
        {
            ["Ok"] = "pad South",
            ["Back"] = "pad East",
            ["Next"] = "pad DpadDown",
            ["Prev"] = "pad DpadUp",
            ["Left"] = "pad DpadLeft",
            ["Right"] = "pad DpadRight",
            ["Developer"] = "pad Back",
            // The pad's pause is the pause dialogue, with the pause's full-screen ad over it.
            ["Pause"] = "pad Start",
            ["CloseAd"] = "pad East",
        },
    };

    // Times are real seconds; a wait-log holds the script until the screen it needs is there.
    const string Session = """
        1.0 Ok                 # tick the privacy policy, where the focus starts
        1.3 Prev               # round to Accept
        1.6 Ok
        2.0 wait-log Scene loaded: GamePlay 20
        6.0 Next               # Play -> Herders
        6.3 Next               # -> Settings
        6.6 Ok
        7.0 Next               # the close button -> music
        7.3 Left
        7.6 Left
        7.9 Next               # -> effects
        8.2 Next               # -> Cancel
        8.5 Right              # -> Save
        8.8 Ok
        9.2 Prev               # back on Settings: -> Herders
        9.5 Prev               # -> Play
        9.8 Ok
        10.5 wait-log CurrentLEvels0 10
        15.0 Pause
        16.5 CloseAd           # once it may be closed
        17.0 Back
        18.0 Developer
        18.5 Next              # Score +10 -> Win
        18.8 Next              # -> Lose
        19.1 Ok
        19.2 wait-log Level 0 lost 10
        21.0 Ok                # the revive, first on the lose card
        22.0 wait-log Level 0 revived 20
        26.0 Prev              # back on Lose: -> Win
        26.3 Ok
        27.0 wait-log Level 0 won 10
        29.0 Ok                # Next level
        30.0 wait-log CurrentLEvels1 10
        34.0 Back              # leave the level?
        34.5 Right             # Stay -> Leave
        34.8 Ok
        35.0 wait-log Scene loaded: GamePlay 20
        45.0 Next              # Play -> Herders
        45.3 Ok
        50.0 Right             # the next herder
        50.3 Back              # back to the menu
        52.0 Back              # the menu's back asks whether to quit
        52.5 Right             # Stay -> Quit
        52.8 Ok
        """;

    static string Script(string device)
    {
        var map = Devices[device];
        var sb = new StringBuilder();
        foreach (var raw in Session.Split('\n'))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', 2);
            if (!map.TryGetValue(parts[1], out var control)) { sb.AppendLine(line); continue; }
            if (control.Length == 0) continue;
            double t = double.Parse(parts[0], CultureInfo.InvariantCulture);
            sb.AppendLine(parts[0] + " " + control + " down");
            sb.AppendLine((t + 0.1).ToString("0.0##", CultureInfo.InvariantCulture) + " " + control + " up");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void A_whole_session_is_played_without_the_pointer(string device)
    {
        string file = Path.Combine(_dir, device + ".script");
        File.WriteAllText(file, Script(device));
        const int frameLimit = 20000;
        var result = GameProcess.Run(GameProcess.GameDll,
            new[]
            {
                "--headless", "--strict", "--seed", "7", "--data-dir", DataDir, "--frames", frameLimit.ToString(CultureInfo.InvariantCulture),
                "--script", file, "--offline", "--ad-profile", GameProcess.FullFillProfile(_dir),
            },
            TimeSpan.FromMinutes(3));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);

        // In this order: each step needs the one before it.
        string[] steps = { "Scene loaded: GamePlay", "CurrentLEvels0", "Level 0 lost", "Level 0 revived", "Level 0 won", "CurrentLEvels1", "Run ended after" };
        int at = -1;
        foreach (var step in steps)
        {
            int next = log.IndexOf(step, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, "missing after the earlier steps: " + step + "\n" + log);
            at = next;
        }
        // The quit dialogue ended the run, not the frame limit.
        Assert.DoesNotContain("Run ended after " + frameLimit + " frames", log);
        Assert.Contains("\"ConsentGiven\": 0", File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        var save = JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, ORV_SaveSystem.FileName)));
        Assert.Equal(0.8f, save.MusicVolume, 3);
        Assert.Equal(1, save.Level);
    }
}
