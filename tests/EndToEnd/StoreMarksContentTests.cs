/*
 * Opens the store inside the test process and compares each tile's text and colour with the coins
 * and the stored item counts. TitleScreens has to be built first, as it supplies the world, the
 * data folder and the fresh SaveData that the test then changes.
 */
using Kestra.Platform;
using Kestra.UI;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>The title's store as it opens: every item priced in coins, the dear ones greyed with what is missing, the bought ones counted.</summary>
public sealed class StoreMarksContentTests : IDisposable
{
    readonly TitleScreens _screens = new(portrait: false);

    public void Dispose()
    {
        // The count is reached through static settings, so it is removed before the screens go.
        StoredSettings.Delete(StoreTemplates.InventoryKeyPrefix + "hay_bales");
        _screens.Dispose();
    }

    [Fact]
    public void Every_item_is_priced_in_coins_and_the_tiles_mark_what_is_too_dear_and_what_is_owned()
    {
        SaveData.Instance!.Coins = 150;
        StoredSettings.SetInt(StoreTemplates.InventoryKeyPrefix + "hay_bales", 2);
        _screens.Open("StorePanel");
        var store = ORV_StoreManager.Instance!;
        Assert.All(store.VirtualItems, i => Assert.Equal(CurrencyTypes.Coins, i.Currency));

        // With 150 coins, "150 more" means a price of 300 and "350 more" one of 500; the two
        // unmarked prices are at most 150. The 1000 coins set later therefore cover everything.
        var expected = new Dictionary<string, (string Mark, bool Dear)>
        {
            ["hay_bales"] = ("Owned: 2", false),
            ["golden_bell"] = ("", false),
            ["sheepdog_whistle"] = ("150 more coins needed", true),
            ["golden_fleece"] = ("350 more coins needed", true),
        };
        foreach (var item in store.VirtualItems)
        {
            var tile = item.ItemButton!.Owner;
            string mark = tile.Transform.Find("Mark")!.Owner.Get<UiText>()!.Text;
            var face = tile.Get<UiImage>()!.Color;
            Assert.Equal(expected[item.Identifier].Mark, mark);
            Assert.Equal(expected[item.Identifier].Dear ? StoreMarks.TooDear : StoreMarks.Affordable, face);
        }

        // The marks follow the coins while the store is open.
        SaveData.Instance.Coins = 1000;
        _screens.Frames(1);
        Assert.All(store.VirtualItems, i => Assert.Equal(StoreMarks.Affordable, i.ItemButton!.Owner.Get<UiImage>()!.Color));
    }
}
