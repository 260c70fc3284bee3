using Kestra.Json;
using VarnelInteractive.Orvane;

namespace EndToEnd;

/// <summary>
/// A window run that opens level 9 from a save made for it and acts just after "GO", when the flock still
/// stands on its places: what the window tests of the level's picture share.
/// </summary>
static class Level9Window
{
    /// <param name="dir">The run's folder: its data folder, script and cache go there.</param>
    /// <param name="cacheDir">The run's cache folder (its start-up profile goes there).</param>
    /// <param name="width">Window width.</param>
    /// <param name="height">Window height.</param>
    /// <param name="actions">Script actions without their time, all run in the same frame after "GO".</param>
    /// <returns>The run's output.</returns>
    public static string Run(string dir, string cacheDir, int width, int height, params string[] actions)
    {
        string tag = width + "x" + height, data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        SaveAtLevel9(data);
        string script = Path.Combine(dir, "level9.txt");
        // "GO" comes three seconds after Play and releases the flock on its places; the actions come once
        // the counter has gone, before the sheep have walked far.
        File.WriteAllLines(script, new[] { "0.5 wait-log Scene loaded: GamePlay 30", "6.0 click PlayGame", "6.5 expect CurrentLEvels9" }
            .Concat(actions.Select(a => "10.2 " + a))
            .Append("10.5 quit"));
        var args = new List<string> { "--size", tag, "--script", script, "--strict", "--seed", "3", "--data-dir", data };
        args.AddRange(GameProcess.WithoutAds(dir, data));
        var (exit, output) = WindowRun.UnderXvfb(cacheDir, args.ToArray());
        Assert.True(exit == 0, tag + ": exit " + exit + "\n" + output);
        return output;
    }

    static void SaveAtLevel9(string data)
    {
        SaveData.Instance = new SaveData { Level = 9 };
        SaveData.Instance.hashOfSaveData = ORV_SaveSystem.HashGenerator(ORV_SaveSystem.SaveObjectJSON());
        File.WriteAllText(Path.Combine(data, "SavedGame.json"), JsonRecord.Write(SaveData.Instance, true));
        SaveData.Instance = null;
    }
}
