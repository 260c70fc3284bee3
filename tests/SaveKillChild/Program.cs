using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;
using Packages.GameAnalytics;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace SaveKillChild;

/// <summary>
/// Usage: SaveKillChild DATA_FOLDER - loads the progress there, then saves changed progress as fast
/// as it can, for ever; it prints "saving" once the first save is on disk.
/// SaveKillChild purchase DATA_FOLDER - starts the game's kit there as the game does (stored settings,
/// progress, an interrupted purchase finished), prints "state pending=P coins=C owned=N unlocked=U",
/// then buys store items and herders in turn, for ever; it prints "buying" before the first purchase.
/// SaveKillChild check DATA_FOLDER - the same start and state line, then exits.
/// SaveKillChild --analytics DATA_FOLDER - sends analytics events for ever instead, printing "saving"
/// once the first one is written.
/// </summary>
public static class Program
{
    /// <summary>What the purchase loop starts with; the test checks coins + what was bought against it.</summary>
    public const int StartCoins = 1_000_000_000;
    public const int ItemPrice = 60;
    public const int HerderPrice = 100;
    public const int Herders = 200;
    const string InventoryKey = "Inventory.hay_bales";

    public static int Main(string[] args)
    {
        Log.ToConsole = false;
        if (args.Length == 1) return SaveLoop(args[0]);
        if (args.Length == 2 && args[0] == "--analytics") return SendEvents(args[1]);
        if (args.Length == 2 && args[0] is "purchase" or "check") return Purchases(args[1], buy: args[0] == "purchase");
        Console.Error.WriteLine("usage: SaveKillChild [purchase|check|--analytics] DATA_FOLDER");
        return 2;
    }

    static int SaveLoop(string folder)
    {
        AppInfo.DataFolder = folder;
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();
        var data = SaveData.Instance;
        // Characters make the file longer, so a kill is likelier to land inside a write.
        while (data.PlayersData.Count < 64) data.PlayersData.Add(new PlayerData(data.PlayersData.Count % 3 == 0));
        ORV_SaveSystem.SaveProgress();
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        for (long i = 0; ; i++)
        {
            data.Coins = (int)(i % 1_000_000);
            data.Level = (int)(i % 10);
            data.PlayersData[(int)(i % data.PlayersData.Count)].isUnlocked ^= true;
            ORV_SaveSystem.SaveProgress();
        }
    }

    static int SendEvents(string folder)
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = folder;
        // Pieces of the usual size, none dropped: the test sees every line across the rotations.
        AnalyticsJournal.KeptFiles = 10_000;
        new World().MakeCurrent();
        var service = new SceneObject("GameAnalytics").Add<AnalyticsService>();
        service.Keys = new AnalyticsKeys { GameKey = "kill-test-game", SecretKey = "kill-test-secret" };
        if (!service.StartSession()) return 1;
        service.RecordProgress(ProgressStatus.Start, "GamePlay");
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        // Long ids make long lines, so a kill is likelier to land inside a write.
        string padding = new('x', 30);
        for (long i = 0; ; i++)
        {
            if (i % 2 == 0) service.RecordProgress(ProgressStatus.Complete, "World " + (i % 7), padding, (i % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            else service.RecordDesign("Shop:" + padding + ":" + padding + ":" + padding, i);
        }
    }

    static int Purchases(string folder, bool buy)
    {
        AppInfo.DataFolder = folder;
        StoredSettings.Open(folder);
        var world = new World().MakeCurrent();
        bool pending = File.Exists(Path.Combine(folder, "PurchaseInProgress.json"));
        GameManager.Instance.InitializeGame();
        var save = SaveData.Instance!;
        if (save.PlayersData.Count == 0)
        {
            // First start: money to spend and a row of locked herders (only the first is free).
            save.Coins = StartCoins;
            for (int i = 0; i < Herders; i++) save.PlayersData.Add(new PlayerData(i == 0));
            ORV_SaveSystem.SaveProgress();
        }
        int unlocked = save.PlayersData.Count(p => p.isUnlocked) - 1;
        Console.Out.WriteLine("state pending=" + (pending ? 1 : 0) + " coins=" + save.Coins + " owned=" + StoredSettings.GetInt(InventoryKey) + " unlocked=" + unlocked);
        Console.Out.Flush();
        if (!buy) return 0;

        var (store, selection) = world.Build(() =>
        {
            var root = new SceneObject("StoreManager");
            var s = root.Add<ORV_StoreManager>();
            var button = new SceneObject("Item", root);
            var b = button.Add<UiButton>();
            foreach (var child in new[] { "Name", "Price" }) new SceneObject(child, button).Add<UiText>();
            new SceneObject("Icon", button).Add<UiImage>();
            s.VirtualItems.Add(new ORV_StoreManager.VirtualItem { Name = "Hay Bales", Identifier = "hay_bales", Price = ItemPrice, ItemButton = b });
            // As the title grants: one more in the stored settings.
            s.ItemGranted += _ => StoredSettings.SetInt(InventoryKey, StoredSettings.GetInt(InventoryKey) + 1);

            var panel = new SceneObject("PlayerSelection") { };
            panel.SetActive(false);
            var p = panel.Add<ORV_PlayerSelection>();
            p.Players = Enumerable.Range(0, Herders).Select(i => new ORV_PlayerSelection.PlayerAttributes
            {
                PlayerName = "Herder " + i,
                PurchaseType = i == 0 ? ItemPurchaseTypes.None : ItemPurchaseTypes.VirtualItem,
                VirtualItemPrice = HerderPrice,
            }).ToArray();
            panel.SetActive(true);
            return (s, p);
        });

        Console.Out.WriteLine("buying");
        Console.Out.Flush();
        for (long i = 0; ; i++)
        {
            if (i % 2 == 0)
            {
                store.QueuePurchaseVirtualItem(0);
                NativeUI.Press("Purchase");
            }
            else
            {
                int next = save.PlayersData.FindIndex(p => !p.isUnlocked);
                if (next < 0) continue;
                selection.currentPlayer = next;
                selection.PurchasePlayer(ItemPurchaseTypes.VirtualItem);
            }
            while (NativeUI.Press("Ok")) { }
        }
    }
}
