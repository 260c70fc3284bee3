/*
 * Checks in this process that the title's settings asset is complete, that a fade changes the
 * scene in either orientation, and that the loading screen goes on to the scene the title named.
 * The log, resource registry and singletons are process-wide, so the constructor resets them
 * before each test and Dispose clears the registry and singletons again. The scene tests also make
 * their own World current, register the content into it, step it by hand at 60 frames a second and
 * shut it down before Dispose runs.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using SheepHerd;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace EndToEnd;

/// <summary>The app's authored content, loaded in this process as the game loads it.</summary>
public sealed class GameContentTests : IDisposable
{
    readonly string _data = GameProcess.TempFolder("content");

    public GameContentTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        AppInfo.DataFolder = _data;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        KitSingletons.Forget();
    }


    [Fact]
    public void The_settings_asset_names_this_title_and_places_every_placement()
    {
        ORVSettings.OverrideSharedData();
        Assert.True(SharedUtils.EnableLogs);
        Assert.True(SharedUtils.ProjectID > 0);
        Assert.True(ORVSettings.EnableFadeTransition());
        // Walks the enum itself, so a placement added there without an entry in the asset fails
        // here by name.
        foreach (var name in Enum.GetValues<PlacementNames>())
            Assert.True(ORVSettings.GetPlacementByName(name) != null, "no placement for " + name);
        Assert.StartsWith("https://", ORVSettings.GetRateUsURL());
        // Holds only because the constructor emptied the capture; a message captured while the
        // settings were read fails the test.
        Assert.Empty(Log.Captured);
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape)]
    [InlineData(ScreenOrientation.Portrait)]
    public void Each_fader_covers_the_screen_and_changes_the_scene(ScreenOrientation orientation)
    {
        // Set before the content is registered and the fader fetched, since the fader's object
        // must carry this orientation's name.
        AppInfo.Orientation = orientation;
        var world = new World().MakeCurrent();
        try
        {
            string start = GameContent.Register();
            Assert.Equal("SplashScreen", start);
            _ = GameManager.Instance;
            var fader = FadeSystem.Instance!;
            Assert.NotNull(fader.fadeAnim);
            Assert.Contains(orientation.ToString(), fader.fadeAnim!.Owner.Name);

            fader.LoadScene("GamePlay");
            // After 20 frames (0.33 s) no scene may be active yet; by 40 (0.67 s) GamePlay must
            // be, and by 80 (1.33 s) the animation must rest in Clear.
            for (int i = 0; i < 20; i++) world.RunFrame(1.0 / 60);
            Assert.Equal("", world.Scenes.ActiveName);
            for (int i = 0; i < 20; i++) world.RunFrame(1.0 / 60);
            Assert.Equal("GamePlay", world.Scenes.ActiveName);
            for (int i = 0; i < 40; i++) world.RunFrame(1.0 / 60);
            Assert.Equal("Clear", fader.fadeAnim.CurrentState);
            Assert.Equal(0, world.FailureCount);
        }
        finally
        {
            // Orientation is static and Dispose leaves it alone, so a Portrait case would
            // otherwise carry over into later tests.
            AppInfo.Orientation = ScreenOrientation.Landscape;
            world.Shutdown();
        }
    }

    [Fact]
    public void The_loading_screen_reached_later_loads_the_titles_next_scene_without_starting_the_game_again()
    {
        var world = new World().MakeCurrent();
        try
        {
            GameContent.Register();
            // An empty scene is enough: only its name becoming active is checked.
            Kestra.Scenes.SceneDirector.Register("PlayerSelection", () => { });
            // The game has started in an earlier scene, and the title names the scene to load.
            var manager = GameManager.Instance;
            manager.NextSceneToLoad = Scenes.PlayerSelection;
            Kestra.Scenes.SceneDirector.Load("LoadingScreen");
            bool fetchedAgain = false;
            // Stops as soon as the scene is active; the cap of 3000 frames is 50 simulated
            // seconds, after which the name check below fails.
            for (int i = 0; i < 3000 && world.Scenes.ActiveName != "PlayerSelection"; i++)
            {
                world.RunFrame(1.0 / 60);
                // Looked for after each frame and accumulated, because an initializer that came
                // and went would be missed by one look at the end.
                fetchedAgain |= SceneObject.FindFirst<ORV_Initializer>() != null;
            }
            Assert.Equal("PlayerSelection", world.Scenes.ActiveName);
            Assert.Equal(Scenes.PlayerSelection, manager.NextSceneToLoad);
            Assert.False(fetchedAgain);
            Assert.Equal(0, world.FailureCount);
        }
        finally
        {
            world.Shutdown();
        }
    }

    public void Dispose()
    {
        KitSingletons.Forget();
        ResourceRegistry.Clear();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
