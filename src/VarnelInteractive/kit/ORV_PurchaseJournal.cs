using System.Globalization;
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Orvane;

/// <summary>
/// Makes a store purchase all or nothing across the two files it changes: the coins live in the
/// save file, the item in the stored settings. Before either is written the purchase is written
/// whole to "PurchaseInProgress.json" (the coins and every stored setting before and after); it is
/// removed once both files hold the purchase. A run killed in between leaves the journal, and the
/// next start finishes the purchase from it, so the player ends with the item and the lower
/// balance, never with one of the two.
/// <para>
/// The journal knows where the files stood before and after, so the next start can tell which of
/// them got written: the save written first, then the settings. Any other mix means the game went
/// on after the purchase (the journal could not be removed), and the journal is set aside unused.
/// </para>
/// </summary>
internal static class ORV_PurchaseJournal
{
    public const string FileName = "PurchaseInProgress.json";

    /// <summary>One purchase fits in a few hundred bytes; a larger file is left alone as unreadable.</summary>
    public const long MaxFileBytes = 64 * 1024;

    static string JournalPath => Path.Combine(AppInfo.DataFolder, FileName);

    /// <summary>The journal's layout. Stored values are tagged by type: "i:5", "f:0.5", "s:text"; null = no value.</summary>
    [Kestra.Json.StoredRecord]
    internal sealed class Entry
    {
        public string Item = "";
        public int CoinsBefore;
        public int CoinsAfter;
        public List<Setting> Settings = new();
    }

    internal sealed class Setting
    {
        public string Key = "";
        public string? Before;
        public string? After;
    }

    /// <summary>Writes the journal of a purchase about to be written; false (logged) when it cannot be.</summary>
    public static bool Begin(string item, int coinsBefore, int coinsAfter, IReadOnlyList<StoredSettingChange> changes)
    {
        var entry = new Entry { Item = item, CoinsBefore = coinsBefore, CoinsAfter = coinsAfter };
        foreach (var c in changes) entry.Settings.Add(new Setting { Key = c.Key, Before = Encode(c.Before), After = Encode(c.After) });
        try
        {
            AtomicFile.WriteAllText(JournalPath, JsonRecord.Write(entry, true));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Store: the purchase of " + item + " could not be journalled (" + e.Message + "); nothing was bought");
            return false;
        }
    }

    /// <summary>Both files hold the purchase: the journal goes. If it cannot, the next start sees it is done.</summary>
    public static void End()
    {
        try
        {
            if (File.Exists(JournalPath)) AtomicFile.Delete(JournalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Store: the purchase journal " + JournalPath + " could not be removed: " + e.Message);
        }
    }

    /// <summary>
    /// At start, after the progress is loaded: finishes a purchase that a crash cut off. Runs before
    /// anything else can change the coins or the settings, so what the files hold is what the crash left.
    /// </summary>
    public static void Recover()
    {
        string path = JournalPath;
        var read = AtomicFile.Read(path, MaxFileBytes);
        if (read.State == AtomicFileState.Missing) return;
        if (read.State == AtomicFileState.Unreadable)
        {
            Log.Error("Store: the purchase journal " + path + " could not be read (" + read.Error + "); it is left for a later start");
            return;
        }
        if (!JsonRecord.TryRead<Entry>(read.Text, out var entry, out string error) || entry == null || !TryDecode(entry, out var settings))
        {
            SetAside(path, "is not a purchase journal (" + (entry == null ? error : "bad stored value") + ")");
            return;
        }
        var save = SaveData.Instance;
        if (save == null || !ORV_SaveSystem.IsPersistent || !StoredSettings.IsPersistent)
        {
            Log.Error("Store: the interrupted purchase of " + entry.Item + " cannot be finished while the save file or the settings cannot be written; it is left for a later start");
            return;
        }

        bool coinsBefore = save.Coins == entry.CoinsBefore;
        bool coinsAfter = save.Coins == entry.CoinsAfter;
        bool settingsBefore = settings.All(s => Equals(StoredSettings.GetValue(s.Key), s.Before));
        bool settingsAfter = settings.All(s => Equals(StoredSettings.GetValue(s.Key), s.After));

        if (coinsAfter && settingsAfter)
        {
            End();
            return;
        }
        if (!(coinsBefore && settingsBefore) && !(coinsAfter && settingsBefore))
        {
            SetAside(path, "does not match the files (the game went on after that purchase)");
            return;
        }
        if (!coinsAfter)
        {
            save.Coins = entry.CoinsAfter;
            if (!ORV_SaveSystem.TrySaveProgress())
            {
                Log.Error("Store: the interrupted purchase of " + entry.Item + " could not be finished; it is left for a later start");
                return;
            }
        }
        var batch = StoredSettings.BeginBatch();
        foreach (var s in settings) StoredSettings.SetValue(s.Key, s.After);
        if (!batch.Commit())
        {
            Log.Error("Store: the item of the interrupted purchase of " + entry.Item + " could not be stored; it is left for a later start");
            return;
        }
        End();
        SharedUtils.ShowMessage_ORV("The interrupted purchase of " + entry.Item + " was completed");
    }

    static void SetAside(string path, string why)
    {
        string? kept = AtomicFile.KeepAside(path, out string? error);
        Log.Warning("Store: the purchase journal " + why + "; " + (kept != null ? "kept as " + Path.GetFileName(kept) : "left in place (" + error + ")") + " and not used");
    }

    static string? Encode(object? value) => value switch
    {
        null => null,
        int i => "i:" + i.ToString(CultureInfo.InvariantCulture),
        float f => "f:" + f.ToString("R", CultureInfo.InvariantCulture),
        string s => "s:" + s,
        _ => throw new ArgumentException("not a stored value: " + value.GetType().Name),
    };

    static bool TryDecode(Entry entry, out List<StoredSettingChange> settings)
    {
        settings = new List<StoredSettingChange>();
        foreach (var s in entry.Settings ?? new List<Setting>())
        {
            if (s == null || string.IsNullOrEmpty(s.Key) || !TryDecode(s.Before, out object? before) || !TryDecode(s.After, out object? after)) return false;
            settings.Add(new StoredSettingChange(s.Key, before, after));
        }
        return true;
    }

    static bool TryDecode(string? text, out object? value)
    {
        value = null;
        if (text == null) return true;
        if (text.Length < 2 || text[1] != ':') return false;
        string rest = text[2..];
        switch (text[0])
        {
            case 'i' when int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i): value = i; return true;
            case 'f' when float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f): value = f; return true;
            case 's': value = rest; return true;
            default: return false;
        }
    }
}
