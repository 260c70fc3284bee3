/*
 * Exercises the main menu: what opening it resets, its pop-ups, sharing, rating, more games,
 * progress reset and exit. The constructor configures the kit for Google, and a test that needs
 * another platform calls Configure again before Menu builds and activates the screen. Outcomes are
 * read from the current native view, the clipboard, the opened addresses, the log and SaveData.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;
using Packages.NativeServices;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Menus;

public sealed class MainMenuTests : IDisposable
{
    readonly MenuScope _s = new();

    public MainMenuTests() => Configure(Platforms.Google);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A later call has to replace the earlier settings: the unconfigured-placement test relies on
    /// the constructor's placement being gone after its own call. KestraStore gets no address here,
    /// and only Google gets a more-games page.
    /// </summary>
    void Configure(Platforms platform, bool withPlacement = true) => _s.Kit.Settings(x =>
    {
        x.Platform = platform;
        x.EnableLogs = true;
        x.DefaultTimeScale = 0.9f;
        x.RateUs_Google = "https://play.example/sheepherd";
        x.RateUs_Amazon = "https://amazon.example/sheepherd";
        x.RateUs_Apple = "https://apps.example/sheepherd";
        x.MoreGames_Google = "https://play.example/varnel";
        if (withPlacement) x.AdPlacement.Add(new AdPlacements(true, PlacementNames.MainMenu, PlacementTypes.Both));
    });

    static ORV_MainMenu Menu()
    {
        var root = new SceneObject("MainMenu");
        // The screens are attached before activation, because opening the menu is what closes
        // them.
        root.SetActive(false);
        var menu = root.Add<ORV_MainMenu>();
        menu.ShareMessage = "Herd them all!";
        menu.SettingsScreen = new SceneObject("SettingsScreen", root);
        menu.ExitScreen = new SceneObject("ExitScreen", root);
        menu.SocialMediaBtn = new SceneObject("SocialMediaBtn", root);
        menu.SocialMediaBtn.SetActive(false);
        root.SetActive(true);
        return menu;
    }

    [Fact]
    public void Opening_resets_time_loads_progress_closes_the_pop_ups_and_spends_the_first_launch()
    {
        // A scale unlike the configured 0.9, so the check below fails unless opening the menu sets
        // it.
        GameTime.Scale = 0.01f;
        var menu = Menu();
        Assert.Equal(0.9f, GameTime.Scale);
        Assert.NotNull(SaveData.Instance);
        Assert.False(menu.SettingsScreen!.ActiveSelf);
        Assert.False(menu.ExitScreen!.ActiveSelf);
        Assert.False(GameManager.Instance.FirstLaunch);

        menu.OpenSettingsScreen();
        menu.OpenExitScreen();
        // Switching the object off and on is a second opening, which has to close pop-ups left
        // open by the player.
        menu.Owner.SetActive(false);
        menu.Owner.SetActive(true);
        Assert.False(menu.SettingsScreen.ActiveSelf || menu.ExitScreen.ActiveSelf);
    }

    [Fact]
    public void An_unconfigured_placement_warns_and_keeps_the_first_launch()
    {
        Configure(Platforms.Google, withPlacement: false);
        Menu();
        Assert.Equal(1, MenuScope.LogCount("Orvane: Placement not defined for MainMenu in ORVSettings !"));
        Assert.True(GameManager.Instance.FirstLaunch);
    }

    [Fact]
    public void The_social_toggle_opens_on_odd_presses_and_closes_on_even_ones()
    {
        var menu = Menu();
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++) { menu.SocialMediaCallBack(); seen.Add(menu.SocialMediaBtn!.ActiveSelf); }
        Assert.Equal(new[] { true, false, true }, seen);
        // After three presses the value is 1, not 3, so it does not simply count presses.
        Assert.Equal(1, menu.isClick);
    }

    [Theory]
    [InlineData(Platforms.Google, "https://play.example/sheepherd")]
    [InlineData(Platforms.Amazon, "https://amazon.example/sheepherd")]
    [InlineData(Platforms.Apple, "https://apps.example/sheepherd")]
    [InlineData(Platforms.KestraStore, "KSD RateUs")]
    public void Sharing_names_the_platforms_store_and_links_its_page(Platforms platform, string url)
    {
        Configure(platform);
        var menu = Menu();
        menu.ShareGame();
        var sheet = Assert.IsType<ShareSheetView>(NativeUI.Current);
        // The platform's enum name goes straight into the text, so Google gives "Sheep Herd -
        // Google Store ", with the space kept before the line break.
        Assert.Equal("Sheep Herd - " + platform + " Store \nHerd them all!", sheet.Sheet.Text);
        Assert.Equal(url, sheet.Sheet.Url);

        NativeUI.Press(ShareSheetView.CopyButton);
        // Copying must close the sheet as well as raise the thanks, since the alert has to be the
        // single view left.
        var thanks = Assert.IsType<AlertView>(Assert.Single(NativeUI.Views));
        Assert.Equal(("Share Successfull", "Thank you for sharing our game.", "Ok"), (thanks.Title, thanks.Message, thanks.Buttons[0].Label));
        Assert.Equal(sheet.Sheet.Text + "\n" + url, NativeClipboard.Text);
    }

    [Fact]
    public void A_closed_share_sheet_says_nothing()
    {
        var menu = Menu();
        menu.ShareGame();
        // Closing without copying leaves no view at all, so the thanks depend on the share being
        // completed.
        NativeUI.Press(ShareSheetView.CloseButton);
        Assert.Null(NativeUI.Current);
    }

    /// <summary>
    /// Google and Apple show the in-app rating view and open no address, Amazon opens its store
    /// page instead, and KestraStore does neither.
    /// </summary>
    [Theory]
    [InlineData(Platforms.Google, true, null)]
    [InlineData(Platforms.Apple, true, null)]
    [InlineData(Platforms.Amazon, false, "https://amazon.example/sheepherd")]
    [InlineData(Platforms.KestraStore, false, null)]
    public void Rating_by_platform(Platforms platform, bool prompt, string? opened)
    {
        Configure(platform);
        Menu().RateGame();
        Assert.Equal(prompt, NativeUI.Current is RatingView);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, AppInfo.OpenedUrls);
    }

    [Theory]
    [InlineData(Platforms.Google, "https://play.example/varnel")]
    [InlineData(Platforms.KestraStore, null)]
    public void More_games_opens_the_platforms_page_if_it_has_one(Platforms platform, string? opened)
    {
        Configure(platform);
        Menu().OpenMoreGames();
        // With no page configured nothing may be opened, not even an empty address.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, AppInfo.OpenedUrls);
    }

    [Fact]
    public void Reset_leaves_default_progress_in_memory_and_on_disk()
    {
        var menu = Menu();
        SaveData.Instance!.Coins = 500;
        SaveData.Instance.Level = 6;
        SaveData.Instance.PlayersData.Add(new PlayerData(true));
        // Saved before the reset so that the disk also holds 500 coins; a reset that only touched
        // memory would be caught by the load below.
        ORV_SaveSystem.SaveProgress();

        menu.ResetGame();

        // SubLevel starts from 1 while the other values start from 0.
        Assert.Equal((0, 0, 1, 0), (SaveData.Instance.Coins, SaveData.Instance.Level, SaveData.Instance.SubLevel, SaveData.Instance.PlayersData.Count));
        // A new process finds the defaults with a valid digest (no tamper reset).
        SaveData.Instance = new SaveData { Coins = 9 };
        // Any tamper line found afterwards must come from this load.
        Kestra.Platform.Log.ClearCapture();
        ORV_SaveSystem.LoadProgress();
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.False(Log.Contains("Save file modification detected"));
    }

    [Fact]
    public void Exit_quits_the_application()
    {
        Menu().ExitGame();
        Assert.True(AppInfo.QuitRequested);
    }
}
