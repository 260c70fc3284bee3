/*
 * Drives the character selection menu as a player would: open it, page through the characters, buy
 * one or choose one, then check what is shown and what is saved. The constructor prepares the
 * settings and initializes the game before each test, because the panel works on the shared
 * SaveData.Instance and GameManager.Instance. A test first puts coins, level or records into that
 * shared save, then calls Panel, since opening the panel reads them. Results are read from the
 * widgets, from the save in memory and, through Saved, from the file on disk.
 */
using Kestra.Core;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Menus;

public sealed class PlayerSelectionTests : IDisposable
{
    const int Price = 120;
    readonly MenuScope _s = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this setup and the Dispose below
    /// frame every single test or data row.
    /// </summary>
    public PlayerSelectionTests()
    {
        // Logs are switched on because the placement test at the end counts logged messages.
        _s.Kit.Settings(x => x.EnableLogs = true);
        GameManager.Instance.InitializeGame();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Makes a child object and adds the widget to it in one go, so the widget's Owner is an object
    /// that can be shown or hidden separately from its siblings.
    /// </summary>
    static T Ui<T>(SceneObject parent, string name) where T : Component, new() => new SceneObject(name, parent).Add<T>();

    /// <summary>The panel with Bo (free), Rosa (level 3) and Finn (120 coins); it opens when built.</summary>
    static ORV_PlayerSelection Panel(bool open = true, int characters = 3, Action<ORV_PlayerSelection>? edit = null)
    {
        var root = new SceneObject("PlayerSelection");
        // The root is inactive while the panel is being wired, so the opening logic does not run
        // against fields that are still null. Activating it at the end is what opens the menu.
        root.SetActive(false);
        var p = root.Add<ORV_PlayerSelection>();
        p.EnablePlayerInfo = true;
        p.PlayerName = Ui<UiText>(root, "PlayerName");
        p.PlayerInfoObject = new SceneObject("PlayerInfoObject", root);
        p.PlayerInfoText = Ui<UiText>(p.PlayerInfoObject, "PlayerInfoText");
        p.CoinsAmount = Ui<UiText>(root, "CoinsAmount");
        p.PurchaseButton_Virtual = Ui<UiButton>(root, "PurchaseButton_Virtual");
        // The price label hangs under the purchase button, so hiding the button hides the price
        // too.
        p.PurchaseAmount_Virtual = Ui<UiText>(p.PurchaseButton_Virtual.Owner, "PurchaseAmount_Virtual");
        p.NextPlayer = Ui<UiButton>(root, "NextPlayer");
        p.PreviousPlayer = Ui<UiButton>(root, "PreviousPlayer");
        p.ChoosePlayer = new SceneObject("ChoosePlayer", root);
        var all = new[]
        {
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Bo", PurchaseType = ItemPurchaseTypes.None },
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Rosa", PurchaseType = ItemPurchaseTypes.LevelBased, LevelRequired = 3, PlayerInfo = "Reach level 3" },
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Finn", PurchaseType = ItemPurchaseTypes.VirtualItem, VirtualItemPrice = Price, PlayerInfo = "Buy for coins" },
        };
        // Characters are cut from the end: 2 leaves Bo and Rosa, 1 leaves Bo alone. Tests rely on
        // this order, with index 1 being Rosa and index 2 being Finn.
        p.Players = all.Take(characters).ToArray();
        foreach (var a in p.Players) a.PlayerObject = new SceneObject(a.PlayerName + "Model", root);
        // The edit runs after all wiring but before activation, so a value such as currentPlayer
        // or AdCounter is already in place at the first opening.
        edit?.Invoke(p);
        if (open) root.SetActive(true);
        return p;
    }

    /// <summary>
    /// Hiding and showing the same root runs the opening logic again on the same panel, which keeps
    /// its fields, unlike a second call of Panel.
    /// </summary>
    static void Reopen(ORV_PlayerSelection p) { p.Owner.SetActive(false); p.Owner.SetActive(true); }

    /// <summary>
    /// Parses the save file into a fresh object, so a change that was made only in memory does not
    /// show up here.
    /// </summary>
    static SaveData Saved()
    {
        var saved = new SaveData();
        Kestra.Json.JsonRecord.Overwrite(File.ReadAllText(Path.Combine(Kestra.Platform.AppInfo.DataFolder, ORV_SaveSystem.FileName)), saved);
        return saved;
    }

    static bool[] Flags(SaveData d) => d.PlayersData.Select(x => x.isUnlocked).ToArray();

    [Fact]
    public void First_opening_completes_and_saves_the_list_with_only_the_first_unlocked()
    {
        Panel();
        Assert.Equal(new[] { true, false, false }, Flags(SaveData.Instance!));
        Assert.Equal(new[] { true, false, false }, Flags(Saved()));
        Assert.Equal(3, ORVSettings.GetTotalPlayers());
    }

    [Fact]
    public void Characters_added_since_the_save_come_in_locked_and_old_flags_stay()
    {
        // Two records for three characters. The first is deliberately locked: on an empty save the
        // first character comes out unlocked, but an existing false flag must not be overwritten
        // by that rule.
        SaveData.Instance!.PlayersData = new List<PlayerData> { new(false), new(true) };
        Panel();
        Assert.Equal(new[] { false, true, false }, Flags(Saved()));
        // Surplus records of a game that had more characters are kept.
        SaveData.Instance.PlayersData.Add(new PlayerData(true));
        Panel(characters: 2);
        // Two original records, one added for Finn and one added by hand make 4, although this
        // panel knows only two characters.
        Assert.Equal(4, Saved().PlayersData.Count);
    }

    /// <summary>
    /// Covers the price boundary: exactly 120 coins is enough and leaves 0, 121 leaves 1, and 119
    /// is refused with the coins untouched.
    /// </summary>
    [Theory]
    [InlineData(Price, 0, true)]
    [InlineData(Price + 1, 1, true)]
    [InlineData(Price - 1, Price - 1, false)]
    public void Buying_a_character_with_coins(int coins, int left, bool unlocked)
    {
        SaveData.Instance!.Coins = coins;
        var p = Panel();
        // Two steps from Bo, past Rosa, to Finn at index 2.
        p.SelectNext();
        p.SelectNext();
        Assert.True(p.PurchaseButton_Virtual!.Owner.ActiveSelf);
        Assert.Equal("120", p.PurchaseAmount_Virtual!.Text);
        Assert.Equal("Buy for coins", p.PlayerInfoText!.Text);

        // Click returns true when the button accepted the press, so a refused purchase still
        // counts as a click and is told apart only by the alert and the save.
        Assert.True(p.PurchaseButton_Virtual.Click());

        var alert = Assert.IsType<AlertView>(Assert.Single(NativeUI.Views));
        Assert.Equal(unlocked ? ("Player Unlocked", " You have unlocked Finn.") : ("Purchase Failed", " You need 120 coins to buy this item."),
            (alert.Title, alert.Message));
        // Read from disk straight after the click, so the purchase must have been written by then,
        // without waiting for the menu to close.
        var saved = Saved();
        Assert.Equal((left, unlocked), (saved.Coins, saved.PlayersData[2].isUnlocked));
        Assert.Equal(left.ToString(), p.CoinsAmount!.Text);
        Assert.Equal(!unlocked, p.PurchaseButton_Virtual.Owner.ActiveSelf);
        Assert.Equal(unlocked, p.ChoosePlayer!.ActiveSelf);
    }

    [Fact]
    public void Paging_back_and_forth_does_not_pile_up_purchase_listeners()
    {
        // Coins for two purchases, so a listener registered twice would have enough to charge
        // again. One click must take 120 of the 240 and show one alert.
        SaveData.Instance!.Coins = 2 * Price;
        var p = Panel();
        // Finn is shown twice along this path and once more by the reopening, giving three
        // occasions to add a listener to the same button.
        p.SelectNext(); p.SelectNext(); p.SelectPrevious(); p.SelectNext();
        Reopen(p);
        p.PurchaseButton_Virtual!.Click();
        Assert.Equal(Price, SaveData.Instance.Coins);
        Assert.Single(NativeUI.Views);
    }

    /// <summary>
    /// Rosa needs level 3: levels 3 and 4 open her, level 2 does not. She has no purchase button in
    /// either case, and the hint text is emptied once she is available.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void A_level_based_character_unlocks_at_its_level(int level, bool unlocked)
    {
        SaveData.Instance!.Level = level;
        var p = Panel();
        p.SelectNext();
        Assert.Equal("Rosa", p.PlayerName!.Text);
        Assert.True(p.Players[1].PlayerObject!.ActiveSelf);
        Assert.False(p.Players[0].PlayerObject!.ActiveSelf);
        Assert.Equal(unlocked, p.ChoosePlayer!.ActiveSelf);
        Assert.False(p.PurchaseButton_Virtual!.Owner.ActiveSelf);
        Assert.Equal(unlocked ? "" : "Reach level 3", p.PlayerInfoText!.Text);
    }

    [Fact]
    public void The_chosen_character_shows_no_choose_button()
    {
        // Level 5 is above Rosa's 3, so she can be chosen without buying anything.
        SaveData.Instance!.Level = 5;
        var p = Panel();
        Assert.False(p.ChoosePlayer!.ActiveSelf); // Bo is already the current player
        p.SelectNext();
        Assert.True(p.ChoosePlayer.ActiveSelf);
        p.SelectPlayer();
        Assert.Equal(1, GameManager.Instance.CurrentPlayer);
        Assert.False(p.ChoosePlayer.ActiveSelf);
        // Bo is no longer the current player after the choice, so his choose button comes back.
        p.SelectPrevious();
        Assert.True(p.ChoosePlayer.ActiveSelf);
        // The shown character is kept between openings; the choice is not re-read from the manager.
        Reopen(p);
        Assert.Equal(0, p.currentPlayer);
    }

    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 1, true, true)]
    [InlineData(3, 2, true, false)]
    public void Navigation_buttons_at_both_ends(int characters, int shown, bool previous, bool next)
    {
        // The shown index is set before opening. A single character disables both buttons, and
        // with three characters index 0 disables only previous and index 2 only next.
        var p = Panel(characters: characters, edit: x => x.currentPlayer = shown);
        Assert.Equal((previous, next), (p.PreviousPlayer!.Interactable, p.NextPlayer!.Interactable));
    }

    [Fact]
    public void With_characters_never_locked_nothing_is_for_sale()
    {
        _s.Kit.Settings(x => x.LockPlayers = false);
        var p = Panel(open: false);
        // Hidden by hand before the opening, so that a panel which switched the button on would be
        // noticed below.
        p.ChoosePlayer!.SetActive(false);
        p.Owner.SetActive(true);
        p.SelectNext();
        p.SelectNext();
        Assert.False(p.PurchaseButton_Virtual!.Owner.ActiveSelf);
        Assert.False(p.ChoosePlayer.ActiveSelf); // not touched
        Assert.Equal("", p.PlayerInfoText!.Text);
    }

    /// <summary>
    /// With a counter of 3 the message comes on openings 1 and 4 of five. With 1 or 0 it comes on
    /// the first opening only.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 4 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new[] { 1 })]
    public void The_missing_placement_is_reported_on_the_openings_that_would_show_the_ad(int adCounter, int[] reportedOpenings)
    {
        var p = Panel(open: false, edit: x => x.AdCounter = adCounter);
        var reported = new List<int>();
        for (int opening = 1; opening <= 5; opening++)
        {
            // The log keeps growing across openings, so each opening is judged by whether the
            // count rose, not by the count itself.
            int before = MenuScope.LogCount("Orvane: Placement not defined for LevelSelection in ORVSettings !");
            p.Owner.SetActive(true);
            p.Owner.SetActive(false);
            if (MenuScope.LogCount("Orvane: Placement not defined for LevelSelection in ORVSettings !") > before) reported.Add(opening);
        }
        Assert.Equal(reportedOpenings, reported);
    }
}
