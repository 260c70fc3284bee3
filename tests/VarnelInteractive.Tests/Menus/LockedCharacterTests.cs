/*
 * Pages the player selection panel from an unlocked character to a locked one and checks that the
 * choose button goes away and can't change the current player. The test writes level and purchases
 * to SaveData first, then Open builds the panel around three characters and activates it. Paging
 * then goes through the panel's own SelectNext or SelectPrevious.
 */
using Kestra.Core;
using Kestra.UI;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Menus;

public sealed class LockedCharacterTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is in place when
    /// InitializeGame is called.
    /// </summary>
    readonly MenuScope _s = new();

    public LockedCharacterTests() => GameManager.Instance.InitializeGame();

    public void Dispose() => _s.Dispose();

    static T Ui<T>(SceneObject parent, string name) where T : Component, new() => new SceneObject(name, parent).Add<T>();

    /// <summary>Bo (free), Rosa (from level 3) and Finn (bought for coins), with "Choose" wired as the scene wires it.</summary>
    static (ORV_PlayerSelection Panel, UiButton Choose) Open(int shownFirst)
    {
        var root = new SceneObject("PlayerSelection");
        // Kept inactive until the fields are wired, so that activation finds the buttons, the
        // characters and the starting index.
        root.SetActive(false);
        var p = root.Add<ORV_PlayerSelection>();
        p.PlayerName = Ui<UiText>(root, "PlayerName");
        p.PurchaseButton_Virtual = Ui<UiButton>(root, "PurchaseButton_Virtual");
        p.NextPlayer = Ui<UiButton>(root, "NextPlayer");
        p.PreviousPlayer = Ui<UiButton>(root, "PreviousPlayer");
        var choose = Ui<UiButton>(root, "ChoosePlayer");
        choose.Clicked.Add(p.SelectPlayer);
        // The panel holds the button's owner object, so hiding ChoosePlayer also makes the button
        // refuse clicks.
        p.ChoosePlayer = choose.Owner;
        p.Players = new[]
        {
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Bo" },
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Rosa", PurchaseType = ItemPurchaseTypes.LevelBased, LevelRequired = 3 },
            new ORV_PlayerSelection.PlayerAttributes { PlayerName = "Finn", PurchaseType = ItemPurchaseTypes.VirtualItem, VirtualItemPrice = 120 },
        };
        foreach (var a in p.Players) a.PlayerObject = new SceneObject(a.PlayerName + "Model", root);
        p.currentPlayer = shownFirst;
        root.SetActive(true);
        return (p, choose);
    }

    [Theory]
    [InlineData(5, false, 1, +1, "Finn")] // Rosa unlocked by level, on to Finn not yet bought
    [InlineData(2, true, 2, -1, "Rosa")]  // Finn bought, back to Rosa below her level
    public void Paging_from_an_unlocked_character_to_a_locked_one_takes_away_Choose(int level, bool finnBought, int shownFirst, int step, string locked)
    {
        SaveData.Instance!.Level = level;
        // Records match Players by index. Rosa's stays false in both cases, so at level 5 it is
        // her required level of 3 that unlocks her.
        SaveData.Instance.PlayersData = new List<PlayerData> { new(true), new(false), new(finnBought) };
        var (p, choose) = Open(shownFirst);
        // Without this check the later one could pass on a button that had never been visible.
        Assert.True(p.ChoosePlayer!.ActiveSelf, "an unlocked character that is not the current one can be chosen");

        if (step > 0) p.SelectNext(); else p.SelectPrevious();

        Assert.Equal(locked, p.PlayerName!.Text);
        Assert.False(p.ChoosePlayer.ActiveSelf);
        Assert.False(choose.Click());
        // Index 0 is Bo, so the refused click did not reach SelectPlayer.
        Assert.Equal(0, GameManager.Instance.CurrentPlayer);
    }
}
