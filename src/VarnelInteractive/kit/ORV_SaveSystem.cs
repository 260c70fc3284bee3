using System.Security.Cryptography;
using System.Text;
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Keeps <see cref="SaveData.Instance"/> in "SavedGame.json" in the persistent data folder, with a
/// SHA-256 digest of a canonical copy beside the data so that a hand-edited file resets progress.
/// Saves replace the file atomically; a file that cannot be read is kept as "SavedGame.json.bad".
/// </summary>
public static class ORV_SaveSystem
{
    public const string FileName = "SavedGame.json";
    public const string BadFileSuffix = ".bad";

    const string TamperWarning = "Save file modification detected, Resetting your progress !";

    internal static string GetSavePath() => Path.Combine(AppInfo.DataFolder, FileName);

    /// <summary>The text the digest covers: the canonical copy in the indented layout.</summary>
    public static string SaveObjectJSON() => JsonRecord.Write(SaveData.SaveObjectCreator(), true);

    /// <summary>SHA-256 of the UTF-8 bytes as 64 lowercase hex digits; no key or salt.</summary>
    public static string HashGenerator(string saveContent)
    {
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(saveContent));
        var sb = new StringBuilder(64);
        foreach (byte b in digest) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    /// <summary>
    /// Stamps the digest and writes the live record. The text goes to a temporary file that is flushed
    /// and then renamed over the save file, so a crash mid-save leaves the old file or the new one.
    /// A failed write is logged; the game goes on with the live record.
    /// </summary>
    public static void SaveProgress()
    {
        var data = SaveData.Instance;
        if (data == null)
        {
            Log.Warning("SaveProgress called before the game was initialised; nothing saved");
            return;
        }
        data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = GetSavePath();
        try
        {
            AtomicFile.WriteAllText(path, JsonRecord.Write(data, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Game progress could not be saved to " + path + ": " + e.Message);
        }
    }

    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        string path = GetSavePath();
        RemoveUnfinishedSaves(path);
        if (!File.Exists(path))
        {
            SaveProgress();
            SharedUtils.ShowMessage_ORV("Game save file successfully created at: " + path);
            return;
        }

        string? problem = null;
        try
        {
            JsonRecord.Overwrite(File.ReadAllText(path), SaveData.Instance);
        }
        catch (Exception e) when (e is JsonFormatException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem != null)
        {
            // Unreadable or not JSON: keep the file for a post-mortem, then start afresh as for an edited one.
            KeepBadCopy(path, problem);
            ResetProgress();
        }
        else if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            ResetProgress();
        }
        else
        {
            // A file can carry "PlayersData": null; the screens expect a list.
            SaveData.Instance.PlayersData ??= new List<PlayerData>();
        }
        SharedUtils.ShowMessage_ORV("Game save file successfully loaded from: " + path);
    }

    public static void DeleteProgress()
    {
        string path = GetSavePath();
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " could not be deleted: " + e.Message);
        }
    }

    /// <summary>A save cut off before its rename leaves its temporary file behind; nothing will ever read it.</summary>
    static void RemoveUnfinishedSaves(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (folder == null || !Directory.Exists(folder)) return;
            foreach (string temp in Directory.EnumerateFiles(folder, FileName + ".tmp-*"))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unfinished save files could not be removed: " + e.Message);
        }
    }

    static void ResetProgress()
    {
        SaveData.Instance = null;
        SaveData.Instance = new SaveData();
        DeleteProgress();
        SaveProgress();
        // Straight to the platform log: the player must learn why the progress is gone even with kit logging off.
        Log.Warning(TamperWarning);
    }

    static void KeepBadCopy(string path, string problem)
    {
        string bad = path + BadFileSuffix;
        try
        {
            // A rename needs no read access, so even a file we cannot open is kept.
            File.Move(path, bad, overwrite: true);
            Log.Warning("Save file could not be read (" + problem + "); kept as " + bad);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Save file could not be read (" + problem + ") nor kept as " + bad + ": " + e.Message);
        }
    }
}
