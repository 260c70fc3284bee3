/*
 * Plays the built game headless in a process of its own and judges it by what it leaves behind:
 * the lines of Player.log and the JSON files in the data folder. RunGame puts the command line
 * together, waits for the end and fails the test on any exit code but 0, so the tests read the
 * files only after a good run. Calling it twice within one test is a restart, because both runs
 * share DataDir. xUnit makes a new instance for each test case, and Dispose removes its folder.
 */
using System.Text.RegularExpressions;
using Kestra.Json;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>The game from its start: splash, fade, the "GamePlay" main menu and the save file.</summary>
public sealed class StartFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("start-flow");
    string DataDir => Path.Combine(_dir, "data");

    GameProcess.Result RunGame(int frames, string? script = null, string? scene = null)
    {
        // The frame count is an upper limit: 600 frames are 10 s of game time, so a script that
        // quits at 5.0 ends the run first.
        var args = new List<string> { "--headless", "--strict", "--data-dir", DataDir, "--frames", frames.ToString() };
        if (scene != null) args.AddRange(new[] { "--scene", scene });
        if (script != null)
        {
            string file = Path.Combine(_dir, "run.script");
            File.WriteAllText(file, script);
            args.Add("--script");
            args.Add(file);
        }
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(2));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Output + result.Errors);
        return result;
    }

    string Log => File.ReadAllText(Path.Combine(DataDir, "Player.log"));

    [Theory]
    // Headless frames are 1/60 s: the splash waits 3 s, then the fade-out covers the change.
    [InlineData(180, false)]
    [InlineData(240, true)]
    public void The_splash_fades_into_GamePlay_after_about_three_seconds(int frames, bool inGamePlay)
    {
        RunGame(frames);
        string log = Log;
        Assert.Contains("Scene loaded: SplashScreen", log);
        // Checked both ways: after 180 frames (3.0 s) the scene must not be there yet, after 240
        // (4.0 s) it must.
        Assert.Equal(inGamePlay, log.Contains("Scene loaded: GamePlay"));
        Assert.Contains("Orvane: Game save file successfully created at: " + Path.Combine(DataDir, "SavedGame.json"), log);

        var saved = JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, "SavedGame.json")));
        Assert.Matches("^[0-9a-f]{64}$", saved.hashOfSaveData);
        Assert.Equal((0, 1, 0), (saved.Level, saved.SubLevel, saved.Coins));
    }

    [Fact]
    public void The_main_menu_settings_keep_the_music_volume_across_restarts()
    {
        // Clicks under --strict fail the run when the button is not there, so they also prove the menu is up.
        RunGame(600, """
            4.0 click OpenSettingsScreen
            4.2 slider MusicSlider 0.3
            4.4 click SaveSettings
            4.6 click OpenSettingsScreen
            4.8 click DiscardSettings
            5.0 quit
            """);
        var saved = JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, "SavedGame.json")));
        Assert.Equal(0.3f, saved.MusicVolume);

        // No script this time: the volume can only come from the file the first run saved, and
        // must still be in it afterwards.
        RunGame(300);
        string log = Log;
        Assert.Contains("Orvane: Game save file successfully loaded from:", log);
        Assert.DoesNotContain("Save file modification detected", log);
        Assert.Equal(0.3f, JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, "SavedGame.json"))).MusicVolume);
    }

    [Fact]
    public void The_loading_screen_can_be_opened_and_loads_on_into_the_game()
    {
        // Started there, the loading screen starts the game itself and goes straight on to "GamePlay".
        RunGame(900, scene: "LoadingScreen");
        // The names are compared as an ordered list, so a splash in between or a scene loaded
        // twice fails too.
        var scenes = Regex.Matches(Log, "Scene loaded: (\\w+)").Select(m => m.Groups[1].Value);
        Assert.Equal(new[] { "LoadingScreen", "GamePlay" }, scenes);
    }

    [Fact]
    public void Stored_files_with_half_a_character_are_kept_aside_and_the_game_starts_afresh()
    {
        // "\\udc00" is valid JSON syntax, but no reader can make a string of it.
        Directory.CreateDirectory(DataDir);
        // The doubled backslashes put the six-character escape into the file, not the half
        // character itself. The text therefore survives writing and reading unchanged and can be
        // compared exactly with the ".bad" copy.
        var files = new Dictionary<string, string>
        {
            ["settings.json"] = "{\"ints\":{\"ConsentGiven\":1},\"floats\":{},\"strings\":{\"Name\":\"\\ud800\"}}",
            ["SavedGame.json"] = "{\"Coins\": 999999, \"hashOfSaveData\": \"\\udc00\"}",
            ["LocalNotifications.json"] = "{\"Scheduled\": [{\"Identifier\": \"local-1\\udbff\"}], \"NextId\": 2}",
        };
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(DataDir, name), text);

        RunGame(240);

        Assert.Contains("Scene loaded: GamePlay", Log);
        foreach (var (name, text) in files) Assert.Equal(text, File.ReadAllText(Path.Combine(DataDir, name + ".bad")));
        Assert.Contains("Save file modification detected, Resetting your progress !", Log);
        Assert.Equal(0, JsonRecord.Read<SaveData>(File.ReadAllText(Path.Combine(DataDir, "SavedGame.json"))).Coins);
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that can't be deleted must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
