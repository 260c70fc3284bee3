using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;
using Kestra.UI;
using Packages.NativeServices;
using VarnelInteractive.Orvane;
using VarnelInteractive.Tests.Menus;

namespace VarnelInteractive.Tests.Store;

/// <summary>
/// A store purchase changes two files (coins in the save, the item in the stored settings); whatever
/// moment a crash or a failed write hits, the files end with the whole purchase or none of it.
/// </summary>
public sealed class PurchaseAtomicityTests : IDisposable
{
    const string Key = "Inventory.hay_bales";
    const int Price = 60;
    readonly MenuScope _s = new();

    public PurchaseAtomicityTests()
    {
        StoredSettings.Open(_s.Kit.DataDir);
        GameManager.Instance.InitializeGame();
    }

    public void Dispose()
    {
        StoredSettings.Close();
        _s.Dispose();
    }

    string JournalPath => Path.Combine(_s.Kit.DataDir, ORV_PurchaseJournal.FileName);

    /// <summary>A store with one item whose grant counts it in the stored settings, as the title's does.</summary>
    ORV_StoreManager Store() => _s.World.World.Build(() =>
    {
        var root = new SceneObject("StoreManager");
        var store = root.Add<ORV_StoreManager>();
        var button = new SceneObject("Item", root);
        var b = button.Add<UiButton>();
        foreach (var child in new[] { "Name", "Price" }) new SceneObject(child, button).Add<UiText>();
        new SceneObject("Icon", button).Add<UiImage>();
        store.VirtualItems.Add(new ORV_StoreManager.VirtualItem { Name = "Hay Bales", Identifier = "hay_bales", Price = Price, ItemButton = b });
        store.ItemGranted += _ => StoredSettings.SetInt(Key, StoredSettings.GetInt(Key) + 1);
        return store;
    });

    static void Buy(ORV_StoreManager store)
    {
        store.QueuePurchaseVirtualItem(0);
        Assert.True(NativeUI.Press("Purchase"));
    }

    /// <summary>A new process on the same folder: settings and save read again, the game initialised.</summary>
    (int Coins, int Owned) Restart()
    {
        _s.Restart();
        StoredSettings.Open(_s.Kit.DataDir);
        GameManager.Instance.InitializeGame();
        return (SaveData.Instance!.Coins, StoredSettings.GetInt(Key));
    }

    static void SetFiles(int coins, int owned)
    {
        SaveData.Instance!.Coins = coins;
        ORV_SaveSystem.SaveProgress();
        StoredSettings.SetInt(Key, owned);
    }

    [Fact]
    public void A_purchase_writes_both_files_and_leaves_no_journal()
    {
        SetFiles(100, 2);
        Buy(Store());

        Assert.Equal("Item Purchased", Assert.IsType<AlertView>(NativeUI.Current).Title);
        Assert.False(File.Exists(JournalPath));
        Assert.Equal((40, 3), Restart());
    }

    // The files as a crash left them, the journal written first: the next start finishes what it can tell was cut off.
    [Theory]
    [InlineData(100, 2, 40, 3, "")]        // killed after the journal, before the save
    [InlineData(40, 2, 40, 3, "")]         // killed after the save, before the settings
    [InlineData(40, 3, 40, 3, "")]         // killed before the journal was removed
    [InlineData(100, 3, 100, 3, ".bad")]   // no crash order leaves this: the journal is stale, set aside unused
    [InlineData(75, 2, 75, 2, ".bad")]     // the game went on after the purchase
    public void The_next_start_completes_an_interrupted_purchase_from_its_journal(int coins, int owned, int wantCoins, int wantOwned, string journalKept)
    {
        SetFiles(coins, owned);
        Assert.True(ORV_PurchaseJournal.Begin("hay_bales", 100, 40, new[] { new StoredSettingChange(Key, 2, 3) }));

        Assert.Equal((wantCoins, wantOwned), Restart());
        Assert.False(File.Exists(JournalPath));
        Assert.Equal(journalKept != "", File.Exists(JournalPath + journalKept));
        Assert.Equal((wantCoins, wantOwned), Restart()); // on disk, not only in memory
    }

    [Fact]
    public void A_save_that_cannot_be_written_undoes_the_whole_purchase()
    {
        SetFiles(100, 2);
        var store = Store();
        File.Delete(_s.Kit.SavePath);
        Directory.CreateDirectory(_s.Kit.SavePath); // the save's rename now fails

        Buy(store);

        Assert.Equal("Purchase Failed", Assert.IsType<AlertView>(NativeUI.Current).Title);
        Assert.Equal((100, 2), (SaveData.Instance!.Coins, StoredSettings.GetInt(Key)));
        Assert.False(File.Exists(JournalPath));
        Directory.Delete(_s.Kit.SavePath);
        StoredSettings.Open(_s.Kit.DataDir);
        Assert.Equal(2, StoredSettings.GetInt(Key));
    }

    [Fact]
    public void Settings_that_could_not_be_read_refuse_the_purchase_before_anything_is_paid()
    {
        SetFiles(100, 2);
        File.Delete(Path.Combine(_s.Kit.DataDir, StoredSettings.FileName));
        Directory.CreateDirectory(Path.Combine(_s.Kit.DataDir, StoredSettings.FileName));
        StoredSettings.Open(_s.Kit.DataDir);

        Buy(Store());

        Assert.Equal("Purchase Failed", Assert.IsType<AlertView>(NativeUI.Current).Title);
        Assert.Equal(100, SaveData.Instance!.Coins);
        Assert.Equal(100, JsonRecord.Read<SaveData>(File.ReadAllText(_s.Kit.SavePath)).Coins);
    }
}
