using ConfigServer;

namespace EndToEnd;

/// <summary>
/// House ads end to end: the configuration server runs in this process on loopback with its shipped
/// seed and creatives, and the game, pointed at it with --config-server, fetches and shows them.
/// </summary>
public sealed class HouseAdFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("house-ads");
    readonly ConfigServerHost _server;

    public HouseAdFlowTests()
    {
        _server = ConfigServerHost.Start(new ConfigServerOptions { DataFolder = Path.Combine(_dir, "server") });
        // A cold server takes longer for its first answers than a headless run takes for many seconds of
        // game time; answer a few requests first.
        using var http = new HttpClient();
        for (int i = 0; i < 3; i++)
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["ProjectId1"] = "102", ["Signature"] = "x", ["Platform"] = "Google", ["Count"] = "1" });
            http.PostAsync(_server.BaseAddress + "/varnelads/scripts/fetchcpadurl.php", form).GetAwaiter().GetResult().Dispose();
            http.GetAsync(_server.BaseAddress + "/varnelads/ads/102/icon.png").GetAwaiter().GetResult().Dispose();
        }
    }

    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string RunGame(string script, int run, bool strict = true)
    {
        string file = Path.Combine(_dir, "run" + run + ".script");
        File.WriteAllText(file, script);
        var args = new List<string> { "--headless", "--seed", "7", "--data-dir", DataDir, "--frames", "9000", "--script", file, "--config-server", _server.BaseAddress };
        if (strict) args.Insert(1, "--strict");
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(2));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        return log;
    }

    static readonly string[] Promoted = { "102", "103", "104" };

    // Headless frames run much faster than real time, so the main menu opens long before the loopback
    // fetch is done (game seconds pass while the transport works); the scripts wait for the engine and
    // then, well after it is ready, open the menu again from the herders. The first return to the menu
    // shows no full-screen ad, and the herders' first opening may have shown one, so the menu's own
    // comes on the second return, more than a minute later.
    const string Reopen = """
        1.0 wait-log Lumora: House ads ready 600
        60.0 click PlayerSelection
        61.5 click BackButton
        63.0 click PlayerSelection
        130.0 click BackButton
        """;

    [Fact]
    public void First_run_downloads_the_creatives_shows_icon_and_video_and_the_second_run_downloads_nothing()
    {
        string log = RunGame(Reopen + "\n" + """
            131.0 expect Lumora: GameAnalytics: VarnelAds [ICON] : Displayed -> Application Name : Rock Hop
            131.0 expect Lumora: GameAnalytics: VarnelAds [VIDEO] : Displayed -> Application Name : Rock Hop
            131.3 click DownloadBtn
            131.5 quit
            """, 1);

        // Wool Rush has no interstitial picture: its two rows each warn, and it gets no folder.
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("Lumora: Interstitial Ad Hasn't Been Synced", StringComparison.Ordinal)));
        Assert.False(Directory.Exists(Path.Combine(DataDir, "105")));
        foreach (var project in Promoted)
        {
            Assert.True(File.Exists(Path.Combine(DataDir, project, "icon.png")), project);
            Assert.True(File.Exists(Path.Combine(DataDir, project, "interstitial.png")), project);
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(_server.AdsFolder, "102", "video.gif")), File.ReadAllBytes(Path.Combine(DataDir, "102", "video.gif")));
        Assert.Contains("Open URL: https://play.google.com/store/apps/details?id=com.varnelinteractive.rockhop", log);
        string events = File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl"));
        // The reopened menu's mixed placement put a house interstitial over the icon and video; its button took the click.
        Assert.Contains("\"EventId\":\"VanrelAds:INTERSTITIAL:Rock Hop:Google:Clicked\"", events);
        Assert.DoesNotContain("Ads download Failed", log);

        var written = Promoted.SelectMany(p => Directory.GetFiles(Path.Combine(DataDir, p))).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        log = RunGame("""
            3.5 wait-log Lumora: House ads ready 600
            4.0 quit
            """, 2);
        foreach (var (file, time) in written) Assert.Equal(time, File.GetLastWriteTimeUtc(file));
        Assert.Equal(written.Keys.Order(), Promoted.SelectMany(p => Directory.GetFiles(Path.Combine(DataDir, p))).Order());
    }

    [Fact]
    public void Both_placement_shows_a_house_interstitial_that_holds_the_menu_until_its_close_button_works()
    {
        // Back from the herders the main menu opens a second time, and the mixed placement's counter is at 0.
        string log = RunGame(Reopen + "\n" + """
            131.1 expect Show CrossPromo Called ----------> Placement Name : MainMenu
            131.2 click PlayGame
            131.3 click CloseBtn
            131.5 click DownloadBtn
            134.5 click CloseBtn
            134.8 click PlayGame
            134.9 wait-log CurrentLEvels 5
            135.5 quit
            """, 1, strict: false);

        Assert.Contains("Lumora: GameAnalytics: VarnelAds [INTERSTITIAL] : Displayed -> Application Name : Rock Hop Platform: Google", log);
        // Under the interstitial the menu takes no press, and its close button waits three seconds.
        // Script lines 7 and 8 are the early clicks; every later click finds its button.
        var refused = log.Split('\n').Where(l => l.Contains("click: no button or toggle named", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, refused.Count);
        Assert.Contains("line 7: click: no button or toggle named 'PlayGame'", refused[0]);
        Assert.Contains("line 8: click: no button or toggle named 'CloseBtn'", refused[1]);
        Assert.Contains("Lumora: GameAnalytics: VarnelAds [INTERSTITIAL] : Clicked -> Application Name : Rock Hop Platform: Google", log);
        Assert.Contains("\"EventId\":\"VanrelAds:INTERSTITIAL:Rock Hop:Google:Clicked\"", File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl")));
    }
}
