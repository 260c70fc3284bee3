using Kestra.Core;
using Kestra.Platform;
using Packages.GameAnalytics;
using VarnelInteractive.Orvane;

namespace SaveKillChild;

/// <summary>
/// Usage: SaveKillChild DATA_FOLDER. Loads the progress there, then saves changed progress as fast
/// as it can, for ever. It prints "saving" once the first save is on disk.
/// Usage: SaveKillChild --analytics DATA_FOLDER. Sends analytics events for ever instead, printing
/// "saving" once the first one is written.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--analytics") return SendEvents(args[1]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SaveKillChild DATA_FOLDER");
            return 2;
        }
        Log.ToConsole = false;
        AppInfo.DataFolder = args[0];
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
}
