using System.Security.Cryptography;
using System.Text;
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Keeps <see cref="SaveData.Instance"/> in "SavedGame.json" in the persistent data folder, with a
/// SHA-256 digest of a canonical copy beside the data so that a hand-edited file resets progress.
/// Saves replace the file atomically. A file with broken content or a wrong digest is kept aside as
/// "SavedGame.json.bad" (".bad.2" and on when older copies exist) before the reset; a file that is
/// there but cannot be read is left alone and not written for the rest of the run.
/// </summary>
public static class ORV_SaveSystem
{
    public const string FileName = "SavedGame.json";
    public const string BadFileSuffix = ".bad";

    /// <summary>A save is a few hundred bytes; a larger file is left alone as unreadable, never replaced.</summary>
    public const long MaxFileBytes = 1024 * 1024;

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
    /// The save path whose file was there but could not be read this run. It is never written,
    /// moved or deleted while so: it may hold the player's progress behind a momentary lock.
    /// </summary>
    static string? _unreadablePath;
    static bool _skipReported;

    /// <summary>
    /// Stamps the digest and writes the live record. The text goes to a temporary file that is flushed
    /// and then renamed over the save file, so a crash mid-save leaves the old file or the new one.
    /// A failed write is logged; the game goes on with the live record.
    /// </summary>
    public static void SaveProgress() => TrySaveProgress();

    /// <summary><see cref="SaveProgress"/> that answers whether the record reached the file.</summary>
    internal static bool TrySaveProgress()
    {
        var data = SaveData.Instance;
        if (data == null)
        {
            Log.Warning("SaveProgress called before the game was initialised; nothing saved");
            return false;
        }
        data.hashOfSaveData = HashGenerator(SaveObjectJSON());
        string path = GetSavePath();
        if (IsUnreadable(path))
        {
            if (!_skipReported) Log.Error("Game progress is not saved this run: " + path + " could not be read and is left as it is");
            _skipReported = true;
            return false;
        }
        try
        {
            AtomicFile.WriteAllText(path, JsonRecord.Write(data, true));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Game progress could not be saved to " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Whether saves reach the file this run (false after a save file that could not be read).</summary>
    internal static bool IsPersistent => !IsUnreadable(GetSavePath());

    static bool IsUnreadable(string path) => _unreadablePath != null && string.Equals(_unreadablePath, Path.GetFullPath(path), StringComparison.Ordinal);

    public static void LoadProgress()
    {
        SaveData.Instance ??= new SaveData();
        string path = GetSavePath();
        // Each load looks afresh: a lock that has gone lets the real progress in.
        _unreadablePath = null;
        _skipReported = false;
        var read = AtomicFile.Read(path, MaxFileBytes);
        if (read.State == AtomicFileState.Missing)
        {
            if (TrySaveProgress()) SharedUtils.ShowMessage_ORV("Game save file successfully created at: " + path);
            return;
        }
        if (read.State == AtomicFileState.Unreadable)
        {
            _unreadablePath = Path.GetFullPath(path);
            Log.Error("Save file " + path + " could not be read (" + read.Error + "); playing on without saving, the file is left as it is");
            return;
        }

        string? problem = null;
        try
        {
            JsonRecord.Overwrite(read.Text, SaveData.Instance);
        }
        catch (JsonFormatException e)
        {
            problem = e.Message;
        }

        if (problem != null)
        {
            // Not JSON or not a save: keep the file for a post-mortem, then start afresh as for an edited one.
            if (!KeepBadCopy(path, "could not be read (" + problem + ")", kitMessage: false)) return;
            ResetProgress();
        }
        else if (HashGenerator(SaveObjectJSON()) != SaveData.Instance.hashOfSaveData)
        {
            // Kept like a broken file: the edit may be a bug of ours, and the copy is what shows it.
            // The reset's own warning is the one the player must see; where the copy went is a kit message.
            if (!KeepBadCopy(path, "does not match its digest", kitMessage: true)) return;
            ResetProgress();
        }
        else
        {
            // A file can carry "PlayersData": null; the screens expect a list.
            SaveData.Instance.PlayersData ??= new List<PlayerData>();
            ClampLoaded(SaveData.Instance);
        }
        SharedUtils.ShowMessage_ORV("Game save file successfully loaded from: " + path);
    }

    /// <summary>
    /// A valid digest proves only that the file was written by a save, not that the values make sense
    /// (an older build, a bug): values outside what the game can use are brought back into range.
    /// </summary>
    static void ClampLoaded(SaveData data)
    {
        var changed = new List<string>();
        int Clamp(string name, int value, int min, int max)
        {
            int c = Math.Clamp(value, min, max);
            if (c != value) changed.Add(name + " " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return c;
        }
        data.Level = Clamp(nameof(SaveData.Level), data.Level, 0, int.MaxValue);
        data.SubLevel = Clamp(nameof(SaveData.SubLevel), data.SubLevel, 1, int.MaxValue);
        data.Coins = Clamp(nameof(SaveData.Coins), data.Coins, 0, int.MaxValue);
        data.VarnelAdsCounter = Clamp(nameof(SaveData.VarnelAdsCounter), data.VarnelAdsCounter, 0, int.MaxValue);
        data.VarnelAdsConditionalCounter = Clamp(nameof(SaveData.VarnelAdsConditionalCounter), data.VarnelAdsConditionalCounter, 0, int.MaxValue);
        int before = data.PlayersData.Count;
        data.PlayersData.RemoveAll(p => p == null);
        if (data.PlayersData.Count != before) changed.Add("empty character entries");
        if (changed.Count > 0) Log.Warning("Save file values out of range were corrected: " + string.Join(", ", changed));
    }

    /// <summary>Adds to a counter without passing the 32-bit limit (or going below zero for a negative amount).</summary>
    internal static int AddClamped(int value, int amount) => (int)Math.Clamp((long)value + amount, 0L, int.MaxValue);

    public static void DeleteProgress()
    {
        string path = GetSavePath();
        if (IsUnreadable(path))
        {
            Log.Error("Save file " + path + " could not be read this run and is not deleted");
            return;
        }
        try
        {
            if (File.Exists(path)) AtomicFile.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save file " + path + " could not be deleted: " + e.Message);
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

    /// <summary>
    /// Moves the file aside before a reset. When it cannot be kept the reset does not happen: the file
    /// stays, the run goes on with fresh values in memory and writes nothing over it.
    /// </summary>
    static bool KeepBadCopy(string path, string problem, bool kitMessage)
    {
        string? kept = AtomicFile.KeepAside(path, out string? error);
        if (kept != null)
        {
            string note = "Save file " + problem + "; kept as " + kept;
            if (kitMessage) SharedUtils.ShowWarning_ORV(note);
            else Log.Warning(note);
            return true;
        }
        Log.Error("Save file " + problem + " and could not be kept aside (" + error + "); playing on without saving, the file is left as it is");
        SaveData.Instance = new SaveData();
        _unreadablePath = Path.GetFullPath(path);
        return false;
    }
}
