using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The ads of a whole game, headless and scripted: the main menu's banner, a round-robin placement over
/// three pauses, a lost level revived by a rewarded video and then won, the interstitial on the way back
/// to the menu, and the level's progression in the analytics file. The profile here fills every load
/// quickly, so that which network serves is fixed; the default profile is the player's.
/// </summary>
public sealed class AdsFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("ads-flow");
    string DataDir => Path.Combine(_dir, "data");

    string Run(string script, bool fullFill)
    {
        string file = Path.Combine(_dir, "ads.script");
        File.WriteAllText(file, script);
        // The built-in placements and sequences, from a player who answered the consent question before.
        GameProcess.StoreConsent(DataDir, 1);
        var args = new List<string> { "--headless", "--strict", "--seed", "2", "--data-dir", DataDir, "--script", file, "--offline" };
        if (fullFill)
        {
            string profile = GameProcess.FullFillProfile(_dir);
            args.AddRange(new[] { "--ad-profile", profile });
        }
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(3));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        return log;
    }

    static int At(string log, string text)
    {
        int i = log.IndexOf(text, StringComparison.Ordinal);
        Assert.True(i >= 0, "not in the log: " + text + "\n" + log);
        return i;
    }

    [Fact]
    public void The_main_menu_shows_its_banner_with_the_players_profile()
    {
        string log = Run("""
            3 wait-log Orvane: Show Banner Called ----------> Placement Name : MainMenu 10
            3.5 quit
            """, fullFill: false);
        Assert.Matches(new Regex(@"Lumora: \(BANNER\) Showing [A-Z]+BANNER at MainMenu"), log);
        // The first opening after start shows no full-screen ad.
        Assert.DoesNotContain("Show Advertisement Called ----------> Placement Name : MainMenu", log);
    }

    [Fact]
    public void The_pause_placement_walks_its_three_networks_in_turn()
    {
        // Full-screen ads come at least 60 s apart: each pause waits that long (game time crawls meanwhile).
        string log = Run("""
            5 wait-log (BANNER) Showing 10
            6 click PlayGame
            8 click PauseGame
            70 click ResumeGame
            71 click PauseGame
            133 click ResumeGame
            134 click PauseGame
            138 click ResumeGame
            138.5 quit
            """, fullFill: true);
        int a = At(log, "Lumora: (INTERSTITIAL) Showing ADMOBSTATICNTERSTITIAL at PauseScreen");
        int b = At(log, "Lumora: (INTERSTITIAL) Showing APPLOVINVIDEOINTERSTITIAL at PauseScreen");
        int c = At(log, "Lumora: (INTERSTITIAL) Showing INMOBIINTERSTITIAL at PauseScreen");
        Assert.True(a < b && b < c, "the rotation should go AdMob, AppLovin, InMobi");
        Assert.True(At(log, "AdMob SDK: AdMob interstitial closed") < b, "each ad closes before the next pause");
        // The banner went when the level started.
        Assert.True(At(log, "Lumora: Hiding All Banner.") < a);
    }

    [Fact]
    public void Five_pauses_in_two_minutes_show_at_most_two_full_screen_ads()
    {
        // Every network fills at once, so only the spacing of full-screen ads keeps a pause from showing
        // one. The player stays paused a while each time, so the level (60 s of game time) goes on.
        string log = Run("""
            5 wait-log (BANNER) Showing 10
            6 click PlayGame
            10 click PauseGame
            30 click ResumeGame
            31 click PauseGame
            55 click ResumeGame
            56 click PauseGame
            80 click ResumeGame
            81 click PauseGame
            105 click ResumeGame
            106 click PauseGame
            118 click ResumeGame
            120 quit
            """, fullFill: true);
        var lines = log.Split('\n');
        Assert.Equal(2, lines.Count(l => l.Contains("Lumora: (INTERSTITIAL) Showing ", StringComparison.Ordinal)));
        // The other three pauses were asked and capped, each saying how long it had been.
        var capped = lines.Where(l => l.Contains("Orvane: Full-screen ad capped at PauseScreen", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, capped.Count);
        Assert.Matches(new Regex(@": 2[01] s since the last one \(at least 60 s apart\)"), capped[0]);
    }

    [Fact]
    public void A_lost_level_is_revived_by_a_rewarded_video_then_won_and_leaving_it_shows_an_interstitial()
    {
        // The developer panel (F2) loses the level at once; the revive offer comes 1.5 s later with the dialogue.
        string log = Run("""
            5 wait-log (BANNER) Showing 10
            6 click PlayGame
            10 key F2 down
            10.1 key F2 up
            10.5 click GameLoose
            13 click ReviveButton
            14 wait-log Level 0 revived 10
            14 expect (REWARDED VIDEO) Showing ADMOBREWARDEDVIDEO at GamePlayVideo
            15 wait-log Level 0 won 80
            90 click GameWinMenuButton
            91 wait-log (INTERSTITIAL) Showing 5
            92 wait-log interstitial closed 10
            97 quit
            """, fullFill: true);

        int lost = At(log, "Level 0 lost");
        int paid = At(log, "Lumora: AdMob: Rewarded Video was completed.");
        int revived = At(log, "Level 0 revived");
        int won = At(log, "Level 0 won");
        Assert.True(lost < paid && paid < revived && revived < won);
        Assert.True(At(log, "Lumora: (INTERSTITIAL) Showing ") > won);
        Assert.DoesNotContain("Herder Sam was killed", log);

        var events = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        int start = Array.FindIndex(events, l => l.Contains("\"EventId\":\"Start:0\"", StringComparison.Ordinal));
        int complete = Array.FindIndex(events, l => l.Contains("\"EventId\":\"Complete:0\"", StringComparison.Ordinal));
        Assert.True(start >= 0 && complete > start, string.Join("\n", events));
        Assert.Contains(events, l => l.Contains("\"EventId\":\"Fail:0\"", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
