/*
 * Covers the store from opening to purchase: the question before paying, refusals, a pending item
 * that is cancelled or kept, the time scale and the delayed coin text. The constructor sets the
 * time scales and saves a fresh player; each test then sets the coins and builds a store with the
 * items it needs. Purchases go through a button click or QueuePurchaseVirtualItem, and the answer
 * arrives through the native dialog or a direct call to ConfirmItemPurchase. Results are read from
 * the player's data, the save file, the dialogs and the list of granted items.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Orvane;
using VarnelInteractive.Tests.Menus;

namespace VarnelInteractive.Tests.Store;

public sealed class StoreManagerTests : IDisposable
{
    readonly MenuScope _s = new();
    /// <summary>
    /// Identifiers in the order they were granted, added by the handler that Store attaches to each
    /// store it builds.
    /// </summary>
    readonly List<string> _granted = new();

    public StoreManagerTests()
    {
        // Two values that differ from each other and from the 0.5 a test sets itself, so the scale
        // tells which setting was applied.
        _s.Kit.Settings(x => { x.DefaultTimeScale = 0.8f; x.PauseTimeScale = 0.01f; });
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.SaveProgress();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Returns the object and not the component, so a caller that needs the component has to fetch
    /// it with Get.
    /// </summary>
    static SceneObject Child<T>(SceneObject parent, string name) where T : Component, new()
    {
        var o = new SceneObject(name, parent);
        o.Add<T>();
        return o;
    }

    /// <summary>A store object as a title authors it: panel, coin text, one button per item.</summary>
    ORV_StoreManager Store(params (string Name, string Id, CurrencyTypes Currency, int Price)[] items)
    {
        // Panel, items and handler are all attached inside the build callback. The name and price
        // texts can be read as soon as it returns.
        return _s.World.World.Build(() =>
        {
            var root = new SceneObject("StoreManager");
            var store = root.Add<ORV_StoreManager>();
            var panel = new SceneObject("StorePanel", root);
            store.StorePanel = panel;
            store.Coins = Child<UiText>(panel, "Coins").Get<UiText>();
            foreach (var (name, id, currency, price) in items)
            {
                var button = new SceneObject("Item" + id, panel);
                var b = button.Add<UiButton>();
                Child<UiText>(button, "Name");
                Child<UiText>(button, "Price");
                Child<UiImage>(button, "Icon");
                store.VirtualItems.Add(new ORV_StoreManager.VirtualItem
                {
                    Name = name,
                    Identifier = id,
                    Currency = currency,
                    Price = price,
                    Icon = Kestra.Imaging.Texture.Solid(4, 4, Rgba.Green),
                    ItemButton = b,
                });
            }
            store.ItemGranted += i => _granted.Add(i.Identifier);
            return store;
        });
    }

    /// <summary>
    /// Finds the text by the child's name under the item's button, so the names used in Store must
    /// match those passed in here.
    /// </summary>
    static string TextOf(ORV_StoreManager store, int item, string child) =>
        store.VirtualItems[item].ItemButton!.Owner.Transform.Find(child)!.Owner.Get<UiText>()!.Text;

    /// <summary>
    /// Reads the file into a separate object and leaves SaveData.Instance alone, so the result
    /// shows what was written and not what is in memory.
    /// </summary>
    static int SavedCoins()
    {
        var saved = new SaveData();
        Kestra.Json.JsonRecord.Overwrite(File.ReadAllText(Path.Combine(AppInfo.DataFolder, ORV_SaveSystem.FileName)), saved);
        return saved.Coins;
    }

    [Fact]
    public void Buying_with_exactly_the_price_asks_then_pays_saves_grants_and_confirms()
    {
        SaveData.Instance!.Coins = 50;
        var store = Store(("Golden Bell", "golden_bell", CurrencyTypes.Coins, 50));
        Assert.Equal(("Golden Bell", "50"), (TextOf(store, 0, "Name"), TextOf(store, 0, "Price")));
        Assert.NotNull(store.VirtualItems[0].ItemButton!.Owner.Transform.Find("Icon")!.Owner.Get<UiImage>()!.Sprite);
        store.OpenStore(false);

        Assert.True(store.VirtualItems[0].ItemButton!.Click());
        var confirm = Assert.IsType<AlertView>(NativeUI.Current);
        Assert.Equal("Confirm your purchase", confirm.Title);
        Assert.Equal("Do you want to buy Golden Bell for 50 Coins?", confirm.Message);
        Assert.Equal(new[] { "Purchase", "Cancel" }, confirm.Buttons.Select(b => b.Label));
        Assert.Equal(50, SaveData.Instance.Coins); // nothing taken before the answer

        Assert.True(NativeUI.Press("Purchase"));
        Assert.Equal(0, SaveData.Instance.Coins);
        Assert.Equal(0, SavedCoins());
        Assert.Equal(new[] { "golden_bell" }, _granted);
        Assert.Equal("0", store.Coins!.Text);
        var done = Assert.IsType<AlertView>(NativeUI.Current);
        Assert.Equal(("Item Purchased", "Golden Bell Added to Your Inventory !"), (done.Title, done.Message));
        Assert.Equal("golden_bell", store.tempIdentifer); // the pending item stays recorded
    }

    /// <summary>
    /// The first case is one coin short. The others have plenty of coins but another currency, and
    /// even a price of 0 is refused there, so the currency decides regardless of the amount.
    /// </summary>
    [Theory]
    [InlineData(49, 50, CurrencyTypes.Coins, " You don't have enough Coins.")]
    [InlineData(100000, 1, CurrencyTypes.Other, " You don't have enough Other.")]
    [InlineData(100000, 0, CurrencyTypes.Other, " You don't have enough Other.")]
    public void Too_few_coins_or_another_currency_is_refused_and_changes_nothing(int coins, int price, CurrencyTypes currency, string message)
    {
        SaveData.Instance!.Coins = coins;
        var store = Store(("Hay Bales", "hay_bales", currency, price));
        store.QueuePurchaseVirtualItem(0);

        // Exactly one view is open, so the refusal comes in place of the confirmation question and
        // not after it.
        var alert = Assert.IsType<AlertView>(Assert.Single(NativeUI.Views));
        Assert.Equal(("Purchase Failed", message, "Ok"), (alert.Title, alert.Message, alert.Buttons.Single().Label));
        Assert.Null(store.tempIdentifer);
        NativeUI.Press("Ok");
        Assert.Equal(coins, SaveData.Instance.Coins);
        Assert.Empty(_granted);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Something else")]
    public void After_cancel_a_stray_purchase_answer_does_nothing(string firstAnswer)
    {
        SaveData.Instance!.Coins = 30;
        var store = Store(("Hay Bales", "hay_bales", CurrencyTypes.Coins, 10), ("Golden Bell", "golden_bell", CurrencyTypes.Coins, 20));
        // The second item is queued because its index 1 can be told apart from the 0 that a cancel
        // resets to.
        store.QueuePurchaseVirtualItem(1);
        // Called directly, since the dialog has no button with the unknown label and a late answer
        // could not be pressed after a cancel.
        store.ConfirmItemPurchase(firstAnswer);
        if (firstAnswer == "Cancel")
        {
            Assert.Equal((0, (string?)null), (store.tempID, store.tempIdentifer));
            store.ConfirmItemPurchase("Purchase");
            Assert.Equal(30, SaveData.Instance.Coins);
            Assert.Empty(_granted);
        }
        else
        {
            // An unknown label leaves the purchase pending.
            Assert.Equal((1, "golden_bell"), (store.tempID, store.tempIdentifer));
            store.ConfirmItemPurchase("Purchase");
            // The item still pending costs 20, so 30 - 20 = 10 remain.
            Assert.Equal(10, SaveData.Instance.Coins);
        }
    }

    /// <summary>
    /// With stopTime the pause scale of 0.01 applies while the store is open; without it the 0.5
    /// set beforehand stays. Closing gives 0.8 in both cases, so the scale from before opening is
    /// not what comes back.
    /// </summary>
    [Theory]
    [InlineData(true, 0.01f)]
    [InlineData(false, 0.5f)]
    public void Closing_always_restores_the_default_time_scale(bool stopTime, float whileOpen)
    {
        var store = Store();
        GameTime.Scale = 0.5f;
        store.OpenStore(stopTime);
        Assert.True(store.StorePanel!.ActiveSelf);
        Assert.Equal(whileOpen, GameTime.Scale);
        store.CloseStore();
        Assert.False(store.StorePanel.ActiveSelf);
        Assert.Equal(0.8f, GameTime.Scale);
    }

    [Fact]
    public void Coin_text_follows_two_seconds_after_start_and_a_second_store_goes()
    {
        var store = Store(("Hay Bales", "hay_bales", CurrencyTypes.Coins, 10));
        Assert.False(store.StorePanel!.ActiveSelf);
        // Set after the store was built, so the text that appears later must come from the balance
        // at that moment.
        SaveData.Instance!.Coins = 77;
        var second = Store(("Hay Bales", "hay_bales", CurrencyTypes.Coins, 10));
        // 1.9 seconds is just short of the delay and the next 0.2 pass it, so the text has to
        // change between the two checks.
        _s.Seconds(1.9);
        Assert.Equal("", store.Coins!.Text);
        _s.Seconds(0.2);
        Assert.Equal("77", store.Coins.Text);
        // The store that was there first stays as the instance, and the newcomer is the one
        // removed.
        Assert.False(second.IsLive);
        Assert.Same(store, ORV_StoreManager.Instance);
        Assert.True(store.Owner.SurvivesSceneLoads);
    }

    [Fact]
    public void The_kits_own_item_is_logged_when_granted()
    {
        SaveData.Instance!.Coins = 5;
        var store = Store(("100 Bullets", "onehundred_bullets", CurrencyTypes.Coins, 5));
        store.QueuePurchaseVirtualItem(0);
        NativeUI.Press("Purchase");
        // The logged words differ from the item's name, "100 Bullets", so a message that merely
        // repeats the name would not satisfy this.
        Assert.True(Log.Contains("One Hundred Bullets"));
    }
}
