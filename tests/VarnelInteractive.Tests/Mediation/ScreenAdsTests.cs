/*
 * Opens the game's screens over fake networks and checks which ads they ask for and when they take
 * them down. EveryPlacement supplies the sequences and AllReady makes the fakes able to fill them,
 * so a missing ad means that the screen did not ask. Results are read from the walk's log lines,
 * through Shown, and from the order of calls in the journal. The menu and selection tests toggle
 * one inactive root to repeat openings, while the level and loading tests run the real flow
 * through frames.
 */
using Kestra.Core;
using Kestra.Scenes;
using Kestra.UI;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.Tests.Game;
using static VarnelInteractive.Lumora.InterstitialAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>The ads each screen asks for, over fake networks that are always ready.</summary>
public class ScreenAdsTests
{
    /// <summary>
    /// Every placement gets the same single interstitial entry, so the placement at the end of a
    /// log line is what tells the screens apart.
    /// </summary>
    static void EveryPlacement(LMSettings s)
    {
        foreach (var p in Enum.GetValues<PlacementNames>())
            s.InterstitialAdSequences.Add(new(IterationTypes.Sequential, p, new() { ADMOBSTATICNTERSTITIAL }));
        s.BannerAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { BannerAdSequence.AdvertType.ADMOBBANNER }));
        s.NativeAdSequences.Add(new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }));
    }

    static void AllReady(MediationScope m)
    {
        foreach (var f in m.Fakes.Values) f.BannerReady = f.InterstitialReady = f.NativeReady = true;
    }

    /// <summary>
    /// Counts the log lines for one placement since the scope began. The result is a running total,
    /// so the tests compare growing numbers.
    /// </summary>
    static int Shown(MediationScope m, PlacementNames p) => MediationScope.WalkLines.Count(l => l == "(INTERSTITIAL) Showing ADMOBSTATICNTERSTITIAL at " + p);

    // Each row: whether the title shows the menu's ad on the first return after the splash, which openings
    // come back from a level, and the full-screen ads counted after each opening.
    [Theory]
    [InlineData(true, "- - - level", new[] { 0, 1, 2, 2 })]
    [InlineData(false, "- - - level", new[] { 0, 0, 1, 1 })]
    // The first return was from a level, which shows none anyway; the next one shows its ad.
    [InlineData(false, "- level - -", new[] { 0, 0, 1, 2 })]
    public void The_main_menu_shows_its_banner_every_time_and_its_full_screen_ad_but_on_the_first_opening_and_after_a_level(
        bool onFirstReturn, string openings, int[] expected)
    {
        using var m = new MediationScope(EveryPlacement, kit: k => k.FullScreenAdOnFirstMenuReturn = onFirstReturn);
        AllReady(m);
        var root = new SceneObject("MainMenu");
        // The root is inactive before the component is added, so the first SetActive(true) in the
        // loop is the first opening and none is used up during setup.
        root.SetActive(false);
        root.Add<ORV_MainMenu>();

        var shown = new List<int>();
        foreach (string opening in openings.Split(' '))
        {
            // FirstLaunch is the mark of a return from a level; LoadMainMenu leaves it set, as the
            // level test below checks.
            if (opening == "level") GameManager.Instance.FirstLaunch = true;
            root.SetActive(true);
            shown.Add(Shown(m, PlacementNames.MainMenu));
            root.SetActive(false);
        }

        // In the last row, opening 1 is the first and shows nothing, opening 2 comes from a level
        // and shows nothing, and openings 3 and 4 each add one: 0, 0, 1, 2.
        Assert.Equal(expected, shown);
        Assert.Equal(4, MediationScope.WalkLines.Count(l => l == "(BANNER) Showing ADMOBBANNER at MainMenu"));
    }

    [Fact]
    public void Leaving_the_main_menu_takes_the_house_ad_icon_and_video_down()
    {
        using var m = new MediationScope(EveryPlacement);
        var menu = new SceneObject("MainMenu").Add<ORV_MainMenu>();
        // Drops what opening the menu logged, so that only the two calls below are judged.
        Kestra.Platform.Log.ClearCapture();
        menu.PlayerSelection();
        menu.PlayGame();
        Assert.Equal(new[] { "Orvane: Destroy Icon Called ---------->", "Orvane: Hide VideoAd Called ---------->" },
            MediationScope.Lines.Where(l => l.Contains("Icon Called") || l.Contains("VideoAd Called")).Distinct());
        // Distinct above hides repeats, so the count is checked here: each of the two ways out
        // takes the icon down once.
        Assert.Equal(2, MediationScope.Lines.Count(l => l == "Orvane: Destroy Icon Called ---------->"));
    }

    [Fact]
    public void The_player_selection_shows_its_ad_on_the_first_opening_and_every_third_after()
    {
        // The selection screen's ad is counted under LevelSelection, which must be added to the
        // kit's placements as in use before the facade lets it through.
        using var m = new MediationScope(EveryPlacement, kit: k => k.AdPlacement.Add(new AdPlacements(true, PlacementNames.LevelSelection, PlacementTypes.Network)));
        AllReady(m);
        var root = new SceneObject("PlayerSelection");
        root.SetActive(false);
        root.Add<ORV_PlayerSelection>();
        var shown = new List<int>();
        for (int i = 0; i < 7; i++)
        {
            root.SetActive(true);
            shown.Add(Shown(m, PlacementNames.LevelSelection));
            root.SetActive(false);
        }
        // Openings 1, 4 and 7 add one each, and the two between them add none.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3 }, shown);
    }

    [Fact]
    public void A_level_hides_the_banner_shows_the_pause_ad_and_the_end_of_level_interstitial()
    {
        // The level comes first because the mediation scope joins its kit. The using declarations
        // are disposed in reverse order, so the scope goes before the kit it runs in.
        using var level = new LevelFixture(new LevelSetup { StartCounter = false });
        using var m = new MediationScope(EveryPlacement, within: level.Kit);
        AllReady(m);
        level.Start();
        Assert.Contains("AdMob HideBanner", m.Journal);

        level.Game.PauseGame();
        Assert.Equal(1, Shown(m, PlacementNames.PauseScreen));
        level.Game.ResumeGame();
        level.Game.GameWin();
        level.Frames(2);
        level.Game.LoadMainMenu();
        // A house-ad placement shows the network interstitial while house ads are not fetched.
        Assert.Equal(1, Shown(m, PlacementNames.GamePlayInterstitial));
        Assert.True(GameManager.Instance.FirstLaunch);
    }

    [Fact]
    public void The_loading_screen_shows_its_ads_and_takes_them_down_before_the_next_scene()
    {
        using var m = new MediationScope(EveryPlacement, kit: k => k.AdPlacement.Add(new AdPlacements(true, PlacementNames.LoadingScreen, PlacementTypes.Network)));
        AllReady(m);
        KitFixtures.RegisterFader();
        ORV_LoadingScreen screen = null!;
        // The builder runs when the scene is entered, so the bar is given to the screen before the
        // frame that follows.
        SceneDirector.Register("LoadingScreen", () =>
        {
            var canvas = UiBuild.Canvas("Canvas");
            screen = new SceneObject("LoadingScreen").Add<ORV_LoadingScreen>();
            screen.LoadingBar = UiBuild.Panel(canvas, "LoadingBar", new(0.2f, 0.1f), new(0.8f, 0.15f), Rgba.Grey);
            screen.LoadingBarFill = UiBuild.Fill(screen.LoadingBar, "LoadingBarFill", Rgba.Green, FillMethod.Horizontal, 0.5f);
        });
        SceneDirector.Register("GamePlay", () => _ = new SceneObject("Level"));
        GameManager.Instance.NextSceneToLoad = Scenes.GamePlay;

        KitFixtures.Enter(m.Kit, "LoadingScreen");
        m.Kit.Frames(1);
        Assert.Equal(1, Shown(m, PlacementNames.LoadingScreen));
        Assert.Contains("FacebookAds ShowNativeAd", m.Journal);
        // The native ad must still be up one frame in; hiding it belongs to the departure.
        Assert.DoesNotContain("FacebookAds HideNativeAd", m.Journal);

        // Loading takes simulated time, so the world runs until the next scene is active, for at
        // most 15 seconds.
        Assert.True(m.Kit.World.RunUntil(() => SceneDirector.ActiveName == "GamePlay", 15));
        int hidNative = m.Journal.IndexOf("FacebookAds HideNativeAd");
        // IndexOf gives -1 for a missing call. The show call is known to be there, so a hide that
        // never came fails this check too.
        Assert.True(hidNative > m.Journal.IndexOf("FacebookAds ShowNativeAd"));
        // LastIndexOf is used because the banner may also have been hidden earlier; what counts is
        // a hide after the native ad went down.
        Assert.True(m.Journal.LastIndexOf("AdMob HideBanner") > hidNative);
    }
}
