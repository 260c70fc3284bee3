/*
 * Checks how scenes, the fader and the interface panels change over simulated time. Each test
 * opens a KitScope, registers its settings, fader and scene builders, and then enters a scene,
 * because the kit looks these up while it runs. Time is stepped by hand, so asserts can sit just
 * before and just after a moment such as the end of the 0.5 s fade-out. Scene builders write into
 * captured variables, which is how a test reaches the objects made during a load.
 */
using Kestra.Core;
using Kestra.Scenes;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Orvane;
using static VarnelInteractive.Tests.KitFixtures;

namespace VarnelInteractive.Tests.Kit;

public class SceneFlowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_splash_fades_into_GamePlay_after_its_wait_whatever_the_fade_setting(bool fadeTransition)
    {
        using var kit = new KitScope();
        kit.Settings(s => s.FadeTransition = fadeTransition);
        RegisterFader();
        int gamePlayBuilds = 0;
        SceneDirector.Register("SplashScreen", () => _ = new SceneObject("Splash").Add<ORV_SplashScreen>());
        SceneDirector.Register("GamePlay", () => { gamePlayBuilds++; _ = new SceneObject("Level"); });

        Enter(kit, "SplashScreen");
        kit.Frames(1);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.True(File.Exists(kit.SavePath));

        // The splash waits 3 s and its fade-out ends at about 3.5 s. This step stops near 3.35 s,
        // inside the fade, and the next 0.3 s crosses its end, so the scene has to change when the
        // fade completes and not when it begins.
        kit.Seconds(3.0 + FadeSeconds - 0.15);
        Assert.Equal("SplashScreen", SceneDirector.ActiveName);
        Assert.Equal("FadeOut", FaderState);

        kit.Seconds(0.3);
        Assert.Equal("GamePlay", SceneDirector.ActiveName);
        Assert.Equal(1, gamePlayBuilds);
        // The fade-in takes another 0.5 s, so one more second is enough for the fader to come to
        // rest.
        kit.Seconds(1);
        Assert.Equal("Clear", FaderState);
    }

    [Fact]
    public void Two_requests_in_one_fade_load_the_later_scene_once_and_the_fader_comes_back()
    {
        using var kit = new KitScope();
        RegisterFader();
        var builds = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        SceneDirector.Register("Start", () => _ = new SceneObject("Start"));
        SceneDirector.Register("A", () => builds["A"]++);
        SceneDirector.Register("B", () => builds["B"]++);
        Enter(kit, "Start");
        // The value is dropped because only the read matters: it comes before the first use of
        // FadeSystem.Instance, which must not be null below.
        _ = GameManager.Instance;

        FadeSystem.Instance!.LoadScene("A");
        // Three frames are far shorter than the 0.5 s fade, so B is requested while A is still
        // waiting and takes its place.
        kit.Frames(3);
        FadeSystem.Instance.LoadScene("B");
        kit.Seconds(FadeSeconds + 0.1);
        Assert.Equal("B", SceneDirector.ActiveName);
        Assert.Equal((0, 1), (builds["A"], builds["B"]));
        // SceneName holds the waiting request. Null shows that it was used up by the load, so a
        // later fade cannot load it again.
        Assert.Null(FadeSystem.Instance.SceneName);

        // Two more seconds would expose a late second load, and they let the fade-in finish.
        kit.Seconds(2);
        Assert.Equal((0, 1), (builds["A"], builds["B"]));
        Assert.Equal("Clear", FaderState);

        // Nothing is left waiting: the next request is served once, as usual.
        FadeSystem.Instance.LoadScene("A");
        kit.Seconds(FadeSeconds + 0.1);
        Assert.Equal("A", SceneDirector.ActiveName);
        Assert.Equal(1, builds["A"]);
    }

    /// <summary>
    /// Holds what the latest build of the "GamePlay" scene created. The fields are null until the
    /// scene has been entered once, and a reload replaces them.
    /// </summary>
    sealed class Panels
    {
        public ORV_InterfaceController Controller = null!;
        public SceneObject MainMenu = null!, PlayerSelection = null!, GamePlay = null!;
    }

    /// <summary>A "GamePlay" scene whose three panels are all active as authored.</summary>
    static Panels RegisterGamePlay(bool dontOverride = false)
    {
        var p = new Panels();
        SceneDirector.Register("GamePlay", () =>
        {
            var ui = new SceneObject("InterfaceController");
            p.Controller = ui.Add<ORV_InterfaceController>();
            p.Controller.DontOverrideActivation = dontOverride;
            p.MainMenu = new SceneObject("MainMenu");
            p.PlayerSelection = new SceneObject("PlayerSelection");
            p.GamePlay = new SceneObject("GamePlay");
            (p.Controller.MainMenu, p.Controller.PlayerSelection, p.Controller.GamePlay) = (p.MainMenu, p.PlayerSelection, p.GamePlay);
        });
        return p;
    }

    /// <summary>
    /// Reads each panel's own active flag, in the order main menu, player selection, gameplay.
    /// </summary>
    static (bool, bool, bool) Shown(Panels p) => (p.MainMenu.ActiveSelf, p.PlayerSelection.ActiveSelf, p.GamePlay.ActiveSelf);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Panel_switches_wait_for_the_fade_only_when_fades_are_on(bool fadeTransition)
    {
        using var kit = new KitScope();
        kit.Settings(s => { s.FadeTransition = fadeTransition; s.DefaultTimeScale = 0.5f; });
        RegisterFader();
        var p = RegisterGamePlay();
        Enter(kit, "GamePlay");
        Assert.Equal((true, false, false), Shown(p));

        // A crawling clock shows that the switch sets the default scale of 0.5 at once, even when
        // the panels themselves still wait for the fade.
        GameTime.Scale = 0.01f;
        p.Controller.StartPlayerSelection();
        Assert.Equal(0.5f, GameTime.Scale);
        if (fadeTransition)
        {
            Assert.Equal((true, false, false), Shown(p));
            // 0.4 s is short of the 0.5 s fade-out and the next 0.2 s passes it. At a scale of 0.5
            // only 0.3 s of game time has gone by then, so the fader has to run in real time.
            kit.Seconds(FadeSeconds - 0.1);
            Assert.Equal((true, false, false), Shown(p));
            kit.Seconds(0.2);
            Assert.Equal("FadeIn", FaderState);
        }
        Assert.Equal((false, true, false), Shown(p));

        // With fades on, the fader is still fading in here. Its graph lets a fade-in turn straight
        // into a new fade-out, so 0.6 s is enough again.
        p.Controller.StartMainMenu(Scenes.PlayerSelection);
        if (fadeTransition) kit.Seconds(FadeSeconds + 0.1);
        Assert.Equal((true, false, false), Shown(p));
    }

    /// <summary>
    /// A plain reload opens on the main menu, and a restart skips it for player selection and
    /// gameplay. DontOverrideActivation beats both and leaves the three panels active as they were
    /// built.
    /// </summary>
    [Theory]
    // restart flag, panels as authored, then main menu / player selection / gameplay shown
    [InlineData(false, false, true, false, false)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, true, true, true, true)]
    public void A_reloaded_GamePlay_opens_on_the_panel_the_flags_ask_for(bool restart, bool dontOverride, bool menu, bool selection, bool gameplay)
    {
        using var kit = new KitScope();
        kit.Settings(s => s.DefaultTimeScale = 0.5f);
        var p = RegisterGamePlay(dontOverride);
        Enter(kit, "GamePlay");
        // The reload overwrites p.Controller, so the old one is kept for comparison.
        var first = p.Controller;
        GameTime.Scale = 0.5f;

        // Set before the reload, because the new controller chooses its panels from this flag.
        GameManager.Instance.IsRestartGame = restart;
        if (restart) first.ReloadGamePlay();
        else first.StartMainMenu(Scenes.GamePlay);
        kit.Frames(1);

        Assert.NotSame(first, p.Controller);
        Assert.Same(p.Controller, ORV_InterfaceController.Instance);
        Assert.Equal((menu, selection, gameplay), Shown(p));
        // Only a restart that may override the panels puts the clock back to 1. The other cases
        // stay at 0.5.
        Assert.Equal(restart && !dontOverride ? 1f : 0.5f, GameTime.Scale);
    }

    [Theory]
    [InlineData(ORV_LoadingScreen.LoadingTypes.Bar)]
    [InlineData(ORV_LoadingScreen.LoadingTypes.Icon)]
    public void The_loading_screen_activates_the_next_scene_only_once_the_bar_is_nearly_full(ORV_LoadingScreen.LoadingTypes type)
    {
        using var kit = new KitScope();
        kit.Settings(s => s.EnableLogs = true);
        RegisterFader();
        ORV_LoadingScreen screen = null!;
        SceneDirector.Register("LoadingScreen", () =>
        {
            var canvas = UiBuild.Canvas("Canvas");
            screen = new SceneObject("LoadingScreen").Add<ORV_LoadingScreen>();
            screen.LoadingType = type;
            screen.LoadingBar = UiBuild.Panel(canvas, "LoadingBar", new(0.2f, 0.1f), new(0.8f, 0.15f), Rgba.Grey);
            screen.LoadingBarFill = UiBuild.Fill(screen.LoadingBar, "LoadingBarFill", Rgba.Green, FillMethod.Horizontal, 0.5f);
            screen.LoadingIcon = UiBuild.Panel(canvas, "LoadingIcon", new(0.45f, 0.2f), new(0.55f, 0.3f), Rgba.White);
        });
        SceneDirector.Register("GamePlay", () => _ = new SceneObject("Level"));
        // The loading screen takes its target from here, so it has to be set before the scene is
        // entered.
        GameManager.Instance.NextSceneToLoad = Scenes.GamePlay;

        Enter(kit, "LoadingScreen");
        kit.Seconds(screen.DelayTime - 0.1);
        Assert.Null(screen.Async);
        // The fill was built at 0.5, so zero shows that the screen empties it before loading
        // starts.
        Assert.Equal(0f, screen.LoadingBarFill!.FillAmount);
        Assert.Equal(type == ORV_LoadingScreen.LoadingTypes.Bar, screen.LoadingBar!.ActiveSelf);
        Assert.Equal(type == ORV_LoadingScreen.LoadingTypes.Icon, screen.LoadingIcon!.ActiveSelf);

        Assert.True(kit.World.RunUntil(() => screen.LevelLoadComplete, 10));
        Assert.True(screen.LoadingBarFill.FillAmount >= 0.98f);
        // With activation held back, the load counts as ready at 0.9 and waits there for the
        // screen to release it.
        Assert.True(screen.Async!.Progress >= 0.9f);
        Assert.False(screen.Async.AllowActivation);

        // The screen holds for about 1 s after completion: still there at 0.9 s, gone at 1.1 s.
        kit.Seconds(0.9);
        Assert.Equal("LoadingScreen", SceneDirector.ActiveName);
        kit.Seconds(0.2);
        Assert.Equal("GamePlay", SceneDirector.ActiveName);
        Assert.Equal(1, Kestra.Platform.Log.Captured.Count(l => l.Text == "Orvane: Placement not defined for LoadingScreen in ORVSettings !"));
    }
}
