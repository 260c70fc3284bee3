using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The game against the configuration server it starts as its child process (the default), with the
/// region service set inside the EEA, and with no server at all. The server's sequences differ from
/// the built-in ones, so the networks in the "(... ) Showing ... at ..." lines tell which were used.
/// </summary>
public sealed class ConfigServerFlowTests : IDisposable
{
    const string Signature = "vi-sheepherd-7f3c2a91d0";

    readonly string _dir = GameProcess.TempFolder("config-flow");
    string DataDir => Path.Combine(_dir, "data");

    (GameProcess.Result Result, string Log) Run(string script, params string[] extra)
    {
        string file = Path.Combine(_dir, "run.script");
        File.WriteAllText(file, script);
        string profile = GameProcess.FullFillProfile(_dir);
        var args = new List<string> { "--headless", "--strict", "--seed", "3", "--data-dir", DataDir, "--script", file, "--ad-profile", profile };
        args.AddRange(extra);
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(3));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log + result.Errors);
        return (result, log);
    }

    int StoredConsent()
    {
        var m = Regex.Match(File.ReadAllText(Path.Combine(DataDir, "settings.json")), "\"ConsentGiven\":\\s*(\\d+)");
        Assert.True(m.Success, "no stored consent");
        return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    static int At(string log, string text)
    {
        int i = log.IndexOf(text, StringComparison.Ordinal);
        Assert.True(i >= 0, "not in the log: " + text + "\n" + log);
        return i;
    }

    [Fact]
    public void The_embedded_server_supplies_the_project_record_placements_and_sequences()
    {
        var (result, log) = Run(FlowScripts.WinAndLeave(16));

        Assert.Matches(@"Configuration server \(child process\) at http://127\.0\.0\.1:\d+", log);
        int project = At(log, "Orvane: Project record fetched from server for Project ID: 101 - Platform: Google");
        Assert.True(At(log, "Orvane: Project ad placements fetched from server") > project);
        Assert.True(At(log, "Orvane: Project network data fetched from server") > project);
        // The server's main-menu banners start with InMobi (always ready), the built-in ones with AdMob.
        At(log, "Lumora: (BANNER) Showing INMOBIBANNER at MainMenu");
        // The server walks Vungle, AdColony, KestraAds in turn at the end of a level; built in it is AdMob first.
        At(log, "Lumora: (INTERSTITIAL) Showing VUNGLEVIDEOINTERSTITIAL at GamePlayInterstitial");
        Assert.DoesNotContain("Showing ADMOBSTATICNTERSTITIAL", log);
        // Outside the EEA (the server's default answer) the consent counts as given for the run and no
        // dialogue waits; nothing the player did not answer is stored.
        At(log, "Lumora: Region Status : NotInEEA");
        Assert.Equal(2, StoredConsent());
        Assert.True(File.Exists(Path.Combine(DataDir, "ConfigServer", "configserver.db")));

        // The developer's signature travels in every request and shows up nowhere.
        Assert.DoesNotContain(Signature, log);
        Assert.DoesNotContain(Signature, result.Output);
        Assert.DoesNotContain(Signature, result.Errors);
    }

    [Fact]
    public void In_the_EEA_the_dialogue_holds_the_start_until_accepted_and_the_privacy_button_reopens_it()
    {
        // The dialogue comes up over the splash at once; the menu follows once it is accepted.
        var (_, log) = Run("""
            1 wait-log Region Status : InEEA 5
            2 click PrivacyToggle
            2.5 click AcceptButton
            8 wait-log (BANNER) Showing 10
            9 click PrivacyDialogue
            10 click CloseButton
            11 click PlayGame
            12 quit
            """, "--region", "InEEA");

        int region = At(log, "Lumora: Region Status : InEEA");
        int started = At(log, "Lumora: Initializing Lumora!");
        int menu = At(log, "Scene loaded: GamePlay");
        Assert.True(region < started && started < menu, "the networks and the menu wait for the answer");
        Assert.Single(Regex.Matches(log, "Initializing Lumora!"));
        // The consent tick starts off: accepting the policy alone refuses personalised ads.
        Assert.Equal(0, StoredConsent());
    }

    [Fact]
    public void Offline_the_game_plays_with_the_built_in_settings()
    {
        GameProcess.StoreConsent(DataDir, 0);
        var (_, log) = Run(FlowScripts.WinAndLeave(16), "--offline");

        At(log, "Orvane: Cannot connect to destination host");
        Assert.DoesNotContain("fetched from server", log);
        Assert.DoesNotContain("Configuration server (child process)", log);
        At(log, "Lumora: (BANNER) Showing ADMOBBANNER at MainMenu");
        At(log, "Lumora: (INTERSTITIAL) Showing ADMOBSTATICNTERSTITIAL at GamePlayInterstitial");
        // A refusal the player gave stays a refusal, whatever the failed region check says.
        At(log, "Lumora: Region Status : Validate EEA region status via Google service error: Cannot connect to destination host");
        Assert.Equal(0, StoredConsent());
        Assert.False(Directory.Exists(Path.Combine(DataDir, "ConfigServer")));
    }

    [Fact]
    public void A_server_that_cannot_start_sends_the_run_offline_with_its_reason()
    {
        // A file where the server's data folder should be: its process ends at once, telling why.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "ConfigServer"), "not a folder");
        GameProcess.StoreConsent(DataDir, 0);
        var (_, log) = Run("""
            5 wait-log (BANNER) Showing 10
            6 quit
            """);

        // The reason is the server's own, from its process's error output.
        At(log, "[error] The configuration server could not start (The file '" + Path.Combine(DataDir, "ConfigServer") + "' already exists.); playing offline with the built-in settings");
        Assert.DoesNotContain("Configuration server (child process)", log);
        At(log, "Lumora: (BANNER) Showing ADMOBBANNER at MainMenu");
    }

    [XvfbFact]
    public void A_window_run_that_ends_while_its_server_starts_ends_it_quietly_and_the_next_start_finds_it_whole()
    {
        // The server's test-only hold: its start stops inside the seed's transaction until it is ended.
        var held = new Dictionary<string, string> { ["CONFIGSERVER_TEST_HOLD_AT"] = "seed" };
        var (exit, output) = WindowRun.UnderXvfbWith(held, Path.Combine(_dir, "cache"), "--frames", "2", "--stats", "--data-dir", DataDir);

        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(exit == 0, "exit " + exit + "\n" + output);
        Assert.DoesNotContain("Configuration server (child process)", log);
        Assert.DoesNotContain("[error]", log);
        Assert.DoesNotContain("[error]", output);
        // Its memory is told though it was ended before the figures were printed.
        Assert.Matches(@"\[server\] peak resident [1-9]\d*\.\d MiB", output);
        // Killed as the run ended; the system may still be tearing it down.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && ProcessesNaming(DataDir).Count > 0) Thread.Sleep(50);
        Assert.Empty(ProcessesNaming(DataDir));

        GameProcess.StoreConsent(DataDir, 0);
        (_, log) = Run("""
            5 wait-log (BANNER) Showing 10
            6 quit
            """);
        Assert.DoesNotContain("[error]", log);
        Assert.Matches(@"Configuration server \(child process\) at http://127\.0\.0\.1:\d+", log);
        At(log, "Orvane: Project record fetched from server for Project ID: 101 - Platform: Google");
        At(log, "Lumora: (BANNER) Showing INMOBIBANNER at MainMenu");
    }

    /// <summary>Running processes whose command line names the text (a data folder of this test's own).</summary>
    static List<int> ProcessesNaming(string text)
    {
        var found = new List<int>();
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                if (stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z' && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains(text, StringComparison.Ordinal))
                    found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile.
            }
        }
        return found;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
