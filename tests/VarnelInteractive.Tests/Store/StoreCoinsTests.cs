/*
 * Checks that the store and the player's coins stay in step, both in the save file and in the text
 * on the panel. Store saves a coin balance and builds a panel with one item; the tests then open
 * it, buy through the confirmation dialog and compare the balance.
 */
using Kestra.Core;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Orvane;
using VarnelInteractive.Tests.Menus;

namespace VarnelInteractive.Tests.Store;

public sealed class StoreCoinsTests : IDisposable
{
    readonly MenuScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A store with one 50-coin item; the player's coins are already saved.</summary>
    ORV_StoreManager Store(int coins)
    {
        // Saved at once, so that memory and file agree before the purchase and a later difference
        // comes from the store.
        SaveData.Instance = new SaveData { Coins = coins };
        ORV_SaveSystem.SaveProgress();
        return _s.World.World.Build(() =>
        {
            var root = new SceneObject("StoreManager");
            var store = root.Add<ORV_StoreManager>();
            store.StorePanel = new SceneObject("StorePanel", root);
            store.Coins = new SceneObject("Coins", store.StorePanel).Add<UiText>();
            var button = new SceneObject("ItemBell", store.StorePanel);
            foreach (var part in new[] { "Name", "Price" }) new SceneObject(part, button).Add<UiText>();
            new SceneObject("Icon", button).Add<UiImage>();
            store.VirtualItems.Add(new ORV_StoreManager.VirtualItem
            {
                Name = "Golden Bell",
                Identifier = "golden_bell",
                Price = 50,
                ItemButton = button.Add<UiButton>(),
            });
            return store;
        });
    }

    [Fact]
    public void A_purchase_saves_the_coins_it_spent()
    {
        var store = Store(coins: 80);
        store.OpenStore(false);
        Assert.True(store.VirtualItems[0].ItemButton!.Click());
        // The click only raises the question; the coins are taken when it is answered, 80 - 50 =
        // 30.
        Assert.True(NativeUI.Press("Purchase"));
        Assert.Equal(30, SaveData.Instance!.Coins);

        // The next start of the game reads what was saved.
        SaveData.Instance = new SaveData();
        // The new instance has dropped the 30 held in memory, so only the file can bring it back.
        ORV_SaveSystem.LoadProgress();
        Assert.Equal(30, SaveData.Instance!.Coins);
    }

    [Fact]
    public void Opening_shows_the_coins_earned_while_the_store_was_closed()
    {
        var store = Store(coins: 40);
        store.OpenStore(false);
        Assert.Equal("40", store.Coins!.Text);
        store.CloseStore();

        // Changed in memory only and not announced to the store, so opening has to read the
        // balance again.
        SaveData.Instance!.Coins = 95; // a level paid out meanwhile
        store.OpenStore(false);

        Assert.Equal("95", store.Coins.Text);
    }
}
