/*
 * Plays one scripted session of the game against a configuration server in this process, then
 * checks the JSON the ad inspector exports when the run ends. Session writes the script, ad
 * profile and consent, runs the game as a child process and returns the export with the log. One
 * test compares the export's contents with what the script made happen and with the log; the other
 * flattens the document with Walk and compares its keys and their order with Shape. Each test
 * plays its own session in its own temp folder.
 */
using System.Text.Json;
using ConfigServer;

namespace EndToEnd;

/// <summary>
/// The inspector's export of a whole session: against the configuration server on loopback, the main
/// menu's banner, a house interstitial at the mixed placement's turn, a lost level revived by a rewarded
/// video, the interstitial on leaving, then F4 and the house-ad page; --inspector-export writes what the
/// pages know when the run ends.
/// </summary>
public sealed class InspectorExportTests : IDisposable
{
    // The kit settings' developer signature as shipped; it must never leave the game.
    const string ShippedSignature = "vi-sheepherd-7f3c2a91d0";

    /// <summary>
    /// xUnit creates an instance per test, so every test gets a new folder and server and starts
    /// without downloads or saved settings.
    /// </summary>
    readonly string _dir = GameProcess.TempFolder("inspector-export");
    readonly ConfigServerHost _server;

    public InspectorExportTests()
    {
        _server = ConfigServerHost.Start(new ConfigServerOptions { DataFolder = Path.Combine(_dir, "server") });
        // A cold server is slow on its first answers; warm it as the house-ad runs do.
        using var http = new HttpClient();
        // The calls block because a constructor cannot await; the server has answered three times
        // before the game starts.
        for (int i = 0; i < 3; i++)
        {
            using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["ProjectId1"] = "102", ["Signature"] = "x", ["Platform"] = "Google", ["Count"] = "1" });
            http.PostAsync(_server.BaseAddress + "/varnelads/scripts/fetchcpadurl.php", form).GetAwaiter().GetResult().Dispose();
        }
    }

    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        _server.Dispose();
        // A file still held open must not turn a passed test into a failed one, so a folder that
        // cannot be deleted is left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_sessions_export_holds_its_banner_house_ad_revive_and_interstitial_and_no_signature()
    {
        var (json, log) = Session();
        Assert.DoesNotContain(ShippedSignature, json);
        Assert.DoesNotContain(ShippedSignature, log);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;

        // A shownBy that is not a JSON string becomes null, so a null By means that no ad was
        // shown for the request.
        var requests = root.GetProperty("requests").GetProperty("newestFirst").EnumerateArray()
            .Select(r => (Kind: r.GetProperty("kind").GetString(), Placement: r.GetProperty("placement").GetString(),
                By: r.GetProperty("shownBy").ValueKind == JsonValueKind.String ? r.GetProperty("shownBy").GetString() : null))
            .ToList();
        // Each of these four matches a step of the script: the menu's banner, the second return to
        // the menu, the revive button and the way out of the won level.
        Assert.Contains(requests, r => r is { Kind: "BANNER", Placement: "MainMenu", By: not null });
        Assert.Contains(requests, r => r is { Kind: "INTERSTITIAL", Placement: "MainMenu", By: "house ad (VarnelAds)" });
        Assert.Contains(requests, r => r is { Kind: "REWARDED", Placement: "GamePlayVideo", By: not null });
        // The house ad is ruled out here because this interstitial has to come from a network.
        Assert.Contains(requests, r => r is { Kind: "INTERSTITIAL", Placement: "GamePlayInterstitial", By: not null } && r.By != "house ad (VarnelAds)");
        // The log's own lines say the same walks.
        foreach (var r in requests.Where(r => r.By is not null && r.By != "house ad (VarnelAds)"))
            Assert.Contains(") Showing " + r.By + " at " + r.Placement, log);

        var house = root.GetProperty("houseAds");
        Assert.True(house.GetProperty("ready").GetBoolean());
        Assert.Contains(house.GetProperty("creatives").EnumerateArray(), c => c.GetProperty("state").GetString() == "downloaded" && c.GetProperty("bytes").GetInt64() > 0);
        Assert.Contains(house.GetProperty("selection").EnumerateArray(), s => s.GetProperty("kind").GetString() == "INTERSTITIAL" && s.GetProperty("index").GetInt32() >= 0);

        // Tuples compare by value, so Contains can look for a request name together with its
        // applied flag.
        var fetches = root.GetProperty("configuration").GetProperty("requests").EnumerateArray()
            .Select(f => (f.GetProperty("request").GetString(), f.GetProperty("applied").GetBoolean())).ToList();
        Assert.Contains(("Project", true), fetches);
        Assert.Contains(("NetworkData", true), fetches);
        Assert.Equal("server", root.GetProperty("placements").GetProperty("sequencesFrom").GetProperty("source").GetString());
        var privacy = root.GetProperty("privacy");
        // The 1 is the answer Session stores before the game starts.
        Assert.Equal(1, privacy.GetProperty("ConsentGiven").GetInt32());
        Assert.True(privacy.GetProperty("personalisedAds").GetBoolean());
        // The script revives level 0 and then wins it, which is where this event comes from.
        Assert.Contains(root.GetProperty("analytics").GetProperty("newestFirst").EnumerateArray(), e => e.GetProperty("event").GetString() == "Complete:0");
        Assert.All(root.GetProperty("networks").GetProperty("adapters").EnumerateArray(), a => Assert.True(a.GetProperty("initialised").GetBoolean(), a.GetProperty("network").GetString()));
    }

    // The session the export tests share; answers the exported file's text and the run's log.
    (string Json, string Log) Session()
    {
        string script = Path.Combine(_dir, "session.script");
        // The number opening each line is its game second. The menu is opened again at 130, over a
        // minute after the first return, so that the house interstitial appears; its close button
        // works only after three seconds, hence the click at 134.5. A key needs a line for down
        // and one for up. The win may take up to 80 seconds to appear, so the next click waits
        // until 218.8.
        File.WriteAllText(script, """
            1.0 wait-log Lumora: House ads ready 600
            60.0 click PlayerSelection
            61.5 click BackButton
            63.0 click PlayerSelection
            130.0 click BackButton
            131.1 expect Show CrossPromo Called ----------> Placement Name : MainMenu
            134.5 click CloseBtn
            134.8 click PlayGame
            138.8 key F2 down
            138.9 key F2 up
            139.3 click GameLoose
            141.8 click ReviveButton
            142.8 wait-log Level 0 revived 10
            143.8 wait-log Level 0 won 80
            218.8 click GameWinMenuButton
            219.8 wait-log (INTERSTITIAL) Showing 5
            220.8 wait-log interstitial closed 10
            222.5 key F4 down
            222.6 key F4 up
            223.0 click InspectorHouseAds
            223.5 quit
            """);
        // Each network in this profile fills after 0.3 seconds with a three-second ad, which the
        // script's timings count on.
        string profile = GameProcess.FullFillProfile(_dir);
        // Nothing here creates the "out" folder, so reading the export below succeeds only if the
        // game made it.
        string export = Path.Combine(_dir, "out", "inspector.json");
        // Must come before the run: with the answer already in the settings, the script needs no
        // step for a consent question.
        GameProcess.StoreConsent(DataDir, 1);
        // No frame limit is passed; the script's quit ends the run, and after three minutes the
        // process is killed.
        var result = GameProcess.Run(GameProcess.GameDll, new[]
        {
            "--headless", "--strict", "--seed", "7", "--data-dir", DataDir, "--script", script,
            "--config-server", _server.BaseAddress, "--ad-profile", profile, "--inspector-export", export,
        }, TimeSpan.FromMinutes(3));
        // Read before the exit code is checked, so that a failed run shows its log in the message.
        string log = File.ReadAllText(Path.Combine(DataDir, "Player.log"));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + log);
        Assert.Contains("Ad inspector opened on Requests", log);
        Assert.DoesNotContain("click: no button or toggle named 'InspectorHouseAds'", log);

        return (File.ReadAllText(export), log);
    }

    // Every object of the file, arrays taken element by element, with its keys in the file's order.
    static readonly string[] Shape =
    {
        ": takenAt mediationLayerPresent mediationLayerStarted placements requests networks privacy configuration houseAds analytics",
        "placements: screensFrom screens sequencesFrom sequences",
        "placements.screensFrom: source appliedAt",
        "placements.screens[]: placement type use",
        "placements.sequencesFrom: source appliedAt",
        "placements.sequences[]: kind placement iteration entries turnIndex",
        "requests: madeThisRun kept newestFirst",
        "requests.newestFirst[]: number time kind placement forced iteration sequence startIndex tried shownBy secondsToScreen nothingShownBecause",
        "requests.newestFirst[].tried[]: network ready loadRequested result lastError",
        "networks: profile platform testAds adapters",
        "networks.adapters[]: network hasAdapter started initialised withoutIdentifiers startError serves consentPassed identifiers adObjects lastLoadAsked lastError profile",
        "networks.adapters[].identifiers[]: name value test",
        "networks.adapters[].adObjects[]: kind unit state onScreen",
        "networks.adapters[].lastLoadAsked: time text",
        "networks.adapters[].profile: listed fillRate latencyMinSeconds latencyMaxSeconds faults",
        "privacy: region regionCheck ConsentGiven consentMeaning personalisedAds consentAssumedForRun",
        "configuration: server regionService projectId requests switches",
        "configuration.requests[]: time request address status applied note",
        "configuration.switches[]: name value from",
        "houseAds: inBuild ready server titles creatives selection",
        "houseAds.titles[]: project promoTexts",
        "houseAds.creatives[]: index name project kind file bytes state",
        "houseAds.selection[]: kind index name",
        "analytics: running eventsThisRun newestFirst",
        "analytics.newestFirst[]: time category event value accepted reason",
    };

    [Fact]
    public void The_export_keeps_its_keys_their_order_and_its_indented_layout()
    {
        string json = Session().Json;

        string nl = Environment.NewLine;
        // Pins the layout as text, which parsing would lose: the platform's line break and two
        // spaces of indent.
        Assert.StartsWith("{" + nl + "  \"takenAt\": ", json);
        // An empty list stays on one line, and an absent error is written as null and not left
        // out.
        Assert.Contains("\"tried\": []", json);
        Assert.Contains("\"lastError\": null", json);
        using var doc = JsonDocument.Parse(json);
        var seen = new List<string>();
        Walk(doc.RootElement, "", seen);
        // The order counts as well as the content: Walk adds a parent before its children, and
        // children in the order of the file.
        Assert.Equal(Shape, seen);
    }

    /// <summary>
    /// Collects one line of keys per object path, depth first. Array positions are dropped from the
    /// path, so the second network tried for the first request is at
    /// "requests.newestFirst[].tried[]", like all its siblings.
    /// </summary>
    static void Walk(JsonElement e, string path, List<string> seen)
    {
        // An empty array adds no line, so the session has to put at least one object into every
        // array Shape lists.
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray()) Walk(item, path + "[]", seen);
        // Plain values stop here, and so do arrays once their elements have been walked.
        if (e.ValueKind != JsonValueKind.Object) return;
        // The root's path is empty, which is why the first line of Shape begins with a colon.
        string line = path + ": " + string.Join(" ", e.EnumerateObject().Select(p => p.Name));
        // The first object met at a path supplies its line. The colon in the search keeps
        // "requests" from matching "requests.newestFirst[]".
        if (!seen.Any(l => l.StartsWith(path + ": ", StringComparison.Ordinal))) seen.Add(line);
        // Children of the root take their bare name, so no path starts with a dot.
        foreach (var p in e.EnumerateObject()) Walk(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name, seen);
    }
}
