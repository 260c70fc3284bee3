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
/// SaveKillChild --analytics DATA_FOLDER [SERVER|offline] - records analytics events for ever instead, printing "saving"
/// once the first one is written; with a server's address its sender posts them there meanwhile, and
/// with either the events come at a game's pace (a few thousand a second), not as fast as the disk takes them.
/// SaveKillChild --analytics-drain DATA_FOLDER SERVER - records nothing, sends what is left, prints "drained" and exits.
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
        if (args.Length is 2 or 3 && args[0] == "--analytics") return SendEvents(args[1], args.Length == 3 ? args[2] : null);
        if (args.Length == 3 && args[0] == "--analytics-drain") return Drain(args[1], args[2]);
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

    static AnalyticsService StartAnalytics(string folder)
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = folder;
        // Pieces of the usual size, none dropped: the test sees every line across the rotations.
        AnalyticsJournal.KeptFiles = 10_000;
        new World().MakeCurrent();
        var service = new SceneObject("GameAnalytics").Add<AnalyticsService>();
        // The title's keys as the game ships them, so the server takes the batches.
        service.Keys = new AnalyticsKeys { GameKey = "sh3e9b1c47d2a05f68e0b4c7a1d3f5e902", SecretKey = "shs-7c2e5a90b4d1f638e7a2c05b9d4f1e6a83c0b7d2" };
        if (!service.StartSession()) Environment.Exit(1);
        return service;
    }

    static int SendEvents(string folder, string? server)
    {
        var service = StartAnalytics(folder);
        if (server is not (null or "offline") && !service.StartSending(server)) return 1;
        service.RecordProgress(ProgressStatus.Start, "GamePlay");
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        // Long ids make long lines, so a kill is likelier to land inside a write.
        string padding = new('x', 30);
        for (long i = 0; ; i++)
        {
            if (i % 2 == 0) service.RecordProgress(ProgressStatus.Complete, "World " + (i % 7), padding, (i % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            else service.RecordDesign("Shop:" + padding + ":" + padding + ":" + padding, i);
            // The sender runs in the frames, between the events, as in the game.
            if (i % 8 != 0) continue;
            World.Current.RunFrame(1.0 / 60.0);
            if (server != null) Thread.Sleep(1);
        }
    }

    static int Drain(string folder, string server)
    {
        var service = StartAnalytics(folder);
        if (!service.StartSending(server)) return 1;
        var sender = service.Sender!;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(sender.IsIdle && sender.Failures == 0))
        {
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) return 1;
            World.Current.RunFrame(1.0 / 60.0);
            Thread.Sleep(1);
        }
        Console.Out.WriteLine("drained " + sender.SentBatches);
        return 0;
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
