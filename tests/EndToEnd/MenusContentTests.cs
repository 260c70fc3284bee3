/*
 * Builds the leaderboard, reminder and store objects from their templates in this process and
 * inspects the result. The constructor clears the manager singletons, settings and registry, then
 * makes a World current for the templates to build in; Dispose shuts that World down first and
 * clears the statics after it. Both tests end by requiring that nothing above Info level was
 * logged.
 */
using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using Packages.NativeServices;
using SheepHerd.Templates;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>The menus' authored content, built in this process as the game builds it.</summary>
public sealed class MenusContentTests : IDisposable
{
    readonly World _world;

    public MenusContentTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        GameServicesSettings.Forget();
        ORV_StoreManager.ForgetInstance();
        ORV_LeaderboardManager.ForgetInstance();
        ORV_NotificationManager.ForgetInstance();
        _world = new World().MakeCurrent();
    }

    public void Dispose()
    {
        _world.Shutdown();
        ResourceRegistry.Clear();
        GameServicesSettings.Forget();
        ORV_StoreManager.ForgetInstance();
        ORV_LeaderboardManager.ForgetInstance();
        ORV_NotificationManager.ForgetInstance();
    }

    [Fact]
    public void The_leaderboards_come_from_the_content_asset_in_order()
    {
        NotificationTemplates.Register();
        NotificationTemplates.Create();
        var boards = ORV_LeaderboardManager.Instance!;
        boards.ExtractGID();
        // Sequence equality, so swapping the two boards in the content fails as surely as losing
        // one.
        Assert.Equal(new[] { "sheep_saved", "highest_level" }, boards.m_leaderboardGIDList);
        var reminders = ORV_NotificationManager.Instance!;
        Assert.Equal((24, "Sheep Herd"), (reminders.TimeValue, reminders.Title));
        Assert.NotEmpty(reminders.Messages);
        Assert.DoesNotContain(Log.Captured, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// Follows each item to its button and looks up the tile's children by name, so renaming
    /// "Name", "Price" or "Icon" in the template breaks this test.
    /// </summary>
    [Fact]
    public void Every_store_tile_shows_its_item_and_buys_it()
    {
        StoreTemplates.Register();
        var store = StoreTemplates.Create()!;
        Assert.False(store.StorePanel!.ActiveSelf);
        Assert.Contains(store.VirtualItems, i => i.Currency == CurrencyTypes.Coins);
        foreach (var item in store.VirtualItems)
        {
            var tile = item.ItemButton!.Owner.Transform;
            Assert.Equal(item.Name, tile.Find("Name")!.Owner.Get<UiText>()!.Text);
            Assert.Equal(item.Price.ToString(), tile.Find("Price")!.Owner.Get<UiText>()!.Text);
            Assert.Same(item.Icon, tile.Find("Icon")!.Owner.Get<UiImage>()!.Sprite);
            // Needed beside the check above, which would also pass if the item's icon and the
            // tile's sprite were both null.
            Assert.NotNull(item.Icon);
            // Exactly one handler: none would leave the tile dead, and two would run on a single
            // click.
            Assert.Equal(1, item.ItemButton.Clicked.Count);
        }
        // Two items sharing a button name would make the distinct count smaller than the item
        // count.
        Assert.Equal(store.VirtualItems.Count, store.VirtualItems.Select(i => i.ItemButton!.Name).Distinct().Count());
        Assert.DoesNotContain(Log.Captured, l => l.Level != LogLevel.Info);
    }
}
