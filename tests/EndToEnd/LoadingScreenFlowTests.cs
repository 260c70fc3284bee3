using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>
/// The loading screen as a run's first scene (--scene LoadingScreen): it starts the game as the splash
/// does, shows its native house ad once the house ads are there and loads "GamePlay" behind its bar.
/// </summary>
public sealed class LoadingScreenFlowTests : IDisposable
{
    const string NativeShown = "Lumora: GameAnalytics: VarnelAds [NATIVE] : Displayed -> Application Name : ";
    const string HideCalled = "Orvane: Hide NativeAd Called ---------->";
    const string GaveUp = "Loading screen: house ads not ready after 10 s; going on without them";

    readonly string _dir = GameProcess.TempFolder("loading-screen");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string[] RunLoadingScreen(string script, params string[] extra)
    {
        GameProcess.StoreConsent(DataDir, 1);
        string file = Path.Combine(_dir, "run.script");
        File.WriteAllText(file, script);
        // No network fills, so no full-screen ad covers the panel; the house ads come from the server.
        var args = new List<string> { "--headless", "--strict", "--seed", "7", "--data-dir", DataDir, "--frames", "6000",
            "--script", file, "--scene", "LoadingScreen", "--ad-profile", GameProcess.NoAdsProfile(_dir) };
        args.AddRange(extra);
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(2));
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        Assert.Equal(new[] { "LoadingScreen", "GamePlay" }, Regex.Matches(log, "Scene loaded: (\\w+)").Select(m => m.Groups[1].Value));
        return log.Split('\n');
    }

    static int IndexOf(string[] lines, string text) => Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void With_the_embedded_server_the_native_house_ad_is_up_and_pressable_until_GamePlay_takes_over()
    {
        // Under --strict a click that finds no button a pointer could press ends the run.
        var lines = RunLoadingScreen("""
            0.0 wait-log VarnelAds [NATIVE] : Displayed 60
            0.1 click DownloadBtn
            0.2 wait-log Scene loaded: GamePlay 60
            0.3 quit
            """);

        Assert.Single(lines, l => l.Contains(NativeShown, StringComparison.Ordinal));
        int ready = IndexOf(lines, "Lumora: House ads ready"), shown = IndexOf(lines, NativeShown);
        int gamePlay = IndexOf(lines, "Scene loaded: GamePlay");
        // The network native ad's hide, then the house ad's, both before the next scene takes over.
        var hides = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains(HideCalled, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, hides.Count);
        Assert.True(ready >= 0 && ready < shown && shown < hides[0] && hides[1] < gamePlay,
            "ready " + ready + ", shown " + shown + ", hides " + string.Join(",", hides) + ", GamePlay " + gamePlay);
        Assert.DoesNotContain(lines, l => l.Contains(GaveUp, StringComparison.Ordinal));

        Assert.True(File.Exists(Path.Combine(DataDir, "102", "interstitial.png")));
        Assert.Contains(lines, l => l.Contains("Open URL: https://play.google.com/store/apps/details?id=com.varnelinteractive.rockhop", StringComparison.Ordinal));
        Assert.Contains("\"EventId\":\"VanrelAds:NATIVE:Rock Hop:Google:Clicked\"", File.ReadAllText(Path.Combine(DataDir, "analytics.jsonl")));
    }

    public static TheoryData<string, bool> WithoutHouseAds => new()
    {
        // No server at all: nothing to wait for.
        { "offline", false },
        // A server that never answers: the screen waits its time limit, then goes on.
        { "unreachable", true },
    };

    [Theory]
    [MemberData(nameof(WithoutHouseAds))]
    public void Without_house_ads_the_screen_still_loads_GamePlay(string server, bool waitsItsLimit)
    {
        string[] extra = server == "offline" ? new[] { "--offline" } : new[] { "--config-server", "http://127.0.0.1:" + ClosedPort() };
        var lines = RunLoadingScreen("""
            0.0 wait-log Scene loaded: GamePlay 60
            0.1 quit
            """, extra);

        Assert.DoesNotContain(lines, l => l.Contains(NativeShown, StringComparison.Ordinal));
        Assert.Equal(waitsItsLimit, lines.Any(l => l.Contains(GaveUp, StringComparison.Ordinal)));
    }

    static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
