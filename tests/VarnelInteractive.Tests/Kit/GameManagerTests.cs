/*
 * Checks the game manager singleton together with the fader, the save record and the scene
 * controller it passes gameplay calls to. Each test opens its own KitScope before touching
 * GameManager.Instance, because first use creates the fader and reads the kit settings. Scenes are
 * registered with SceneDirector as builder callbacks, which run when the scene is entered.
 */
using Kestra.Core;
using Kestra.Scenes;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Kit;

public class GameManagerTests
{
    [Fact]
    public void First_use_creates_the_fader_that_survives_scene_loads()
    {
        using var kit = new KitScope();
        kit.Settings(s => s.EnableLogs = true);
        // The template has to be registered before the first use of Instance; without it the fader
        // still exists but its fadeAnim is null.
        KitFixtures.RegisterFader();
        SceneDirector.Register("Next", () => _ = new SceneObject("Marker"));

        var manager = GameManager.Instance;
        Assert.Same(manager, GameManager.Instance);
        Assert.True(manager.FirstLaunch);
        Assert.True(SharedUtils.EnableLogs); // the kit settings were read
        var fader = SceneObject.FindByName("FadeSystem");
        Assert.NotNull(fader);
        Assert.Same(fader.Get<FadeSystem>(), FadeSystem.Instance);
        Assert.NotNull(FadeSystem.Instance!.fadeAnim);

        KitFixtures.Enter(kit, "Next");
        Assert.True(SceneObject.Live(fader));

        // A second fader refuses to exist.
        var copy = new SceneObject("FadeSystem");
        copy.Add<FadeSystem>();
        // The copy is checked after one frame, so its removal need not happen inside Add.
        kit.Frames(1);
        Assert.False(copy.IsLive);
        Assert.Same(fader.Get<FadeSystem>(), FadeSystem.Instance);
    }

    [Fact]
    public void InitializeGame_raises_its_event_every_time_but_loads_the_file_once()
    {
        using var kit = new KitScope();
        var manager = GameManager.Instance;
        int calls = 0, once = 0;
        manager.OnGameInitialized += () => calls++;
        // Once unsubscribes itself while the event is being raised. Delegate lists are immutable,
        // so the raise under way is undisturbed and the second one skips it: calls ends at 2, once
        // at 1.
        void Once() { once++; GameManager.Instance.OnGameInitialized -= Once; }
        manager.OnGameInitialized += Once;

        manager.InitializeGame();
        var record = SaveData.Instance;
        Assert.NotNull(record);
        Assert.True(File.Exists(kit.SavePath));

        // The file changes behind the manager's back. A second load would replace the record or
        // its coins, so the same object with 0 coins shows that the file was not read again.
        File.WriteAllText(kit.SavePath, "{ \"Coins\": 500 }");
        manager.InitializeGame();

        Assert.Same(record, SaveData.Instance);
        Assert.Equal(0, SaveData.Instance!.Coins);
        Assert.Equal((2, 1), (calls, once));
    }

    [Fact]
    public void Without_a_fader_template_changes_still_happen()
    {
        using var kit = new KitScope();
        SceneDirector.Register("Next", () => _ = new SceneObject("Marker"));
        _ = GameManager.Instance;
        Assert.Null(FadeSystem.Instance!.fadeAnim);

        FadeSystem.Instance.LoadScene("Next");
        kit.Frames(1);
        Assert.Equal("Next", SceneDirector.ActiveName);
        Assert.True(Kestra.Platform.Log.Contains("Fader template 'VarnelInteractive/FadeSystem/Fader (Landscape)' not found"));
    }

    [Fact]
    public void Gameplay_calls_reach_the_scene_controller_until_the_scene_is_gone()
    {
        using var kit = new KitScope();
        // Assigned by the scene builder, so it holds null until Enter has run the "Level" scene.
        ORV_GamePlay level = null!;
        SceneDirector.Register("Level", () => level = new SceneObject("GamePlayController").Add<ORV_GamePlay>());
        SceneDirector.Register("Other", () => _ = new SceneObject("Marker"));
        KitFixtures.Enter(kit, "Level");

        var manager = GameManager.Instance;
        manager.InitializeGC();
        Assert.Same(level, manager.GC);
        manager.UpdateScore(5);
        manager.GameLoose();
        Assert.Equal(5, manager.Score);
        Assert.True(level.GameEnded);

        // The stale reference after a scene change is skipped, not used.
        KitFixtures.Enter(kit, "Other");
        // The score lives in the manager, so it still grows from 5 to 7 with the controller gone.
        manager.UpdateScore(2);
        manager.GameWin();
        Assert.Equal(7, manager.Score);
        // A new lookup finds no controller in "Other" and clears the stale reference.
        manager.InitializeGC();
        Assert.Null(manager.GC);
    }
}
