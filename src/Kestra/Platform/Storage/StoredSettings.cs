using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Kestra.Json;

namespace Kestra.Platform;

/// <summary>
/// Small values by key (integers mainly; strings and floats for convenience) that outlive the
/// session. They live in "settings.json" in the persistent data folder; every change rewrites the
/// file atomically at once, so a crash never loses an answer the player already gave. Before
/// <see cref="Open"/> the values are kept in memory only. A key holds one value of one type;
/// asking for it as another type gives the fallback.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    public const string BadFileName = "settings.json.bad";

    /// <summary>A larger settings.json is not ours: it is left alone as unreadable.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    static readonly object Gate = new();
    static readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    static string? _path;
    static bool _readFailed;
    static StoredSettingsBatch? _batch;

    /// <summary>
    /// Loads the settings kept in the folder and writes changes there from now on. The host calls it
    /// at start; tools and tests that run the kit without the host call it themselves.
    /// </summary>
    public static void Open(string folder)
    {
        lock (Gate)
        {
            Values.Clear();
            _path = null;
            _readFailed = false;
            _batch = null;
            string path;
            try
            {
                Directory.CreateDirectory(folder);
                path = Path.Combine(Path.GetFullPath(folder), FileName);
            }
            catch (Exception e)
            {
                Log.Warning("StoredSettings: cannot use folder " + folder + " (" + e.Message + "); settings are kept in memory only");
                return;
            }
            _path = path;
            Load(path);
        }
    }

    /// <summary>Back to memory only, with nothing stored (tests start from here).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            Values.Clear();
            _path = null;
            _readFailed = false;
            _batch = null;
        }
    }

    /// <summary>
    /// False when changes cannot reach the file this run: no folder yet, or a file that was there
    /// could not be read and so must not be replaced. Changes are still kept in memory.
    /// </summary>
    public static bool IsPersistent
    {
        get { lock (Gate) return _path != null && !_readFailed; }
    }

    public static bool Has(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.ContainsKey(key);
    }

    public static int GetInt(string key, int fallback = 0) => Get(key, fallback);

    public static void SetInt(string key, int value) => Set(key, value);

    public static string GetString(string key, string fallback = "") => Get(key, fallback);

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    public static float GetFloat(string key, float fallback = 0f) => Get(key, fallback);

    /// <summary>Stores a float; NaN and infinities have no JSON form and are refused with a warning.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("StoredSettings: '" + key + "' cannot store " + value.ToString(CultureInfo.InvariantCulture) + "; kept its old value");
            return;
        }
        Set(key, value);
    }

    public static void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (!Values.TryGetValue(key, out object? old)) return;
            _batch?.Record(key, old);
            Values.Remove(key);
            Save();
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            if (_batch != null) foreach (var (key, value) in Values) _batch.Record(key, value);
            Values.Clear();
            Save();
        }
    }

    /// <summary>The value of a key as stored (an int, a float or a string), or null.</summary>
    public static object? GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.TryGetValue(key, out object? v) ? v : null;
    }

    /// <summary>Sets a key to a value as <see cref="GetValue"/> gives it; null deletes the key.</summary>
    public static void SetValue(string key, object? value)
    {
        switch (value)
        {
            case null: Delete(key); break;
            case int i: SetInt(key, i); break;
            case float f: SetFloat(key, f); break;
            case string s: SetString(key, s); break;
            default: throw new ArgumentException("stored settings hold ints, floats and strings, not " + value.GetType().Name, nameof(value));
        }
    }

    /// <summary>Starts holding changes in memory until the batch commits (one write) or rolls back.</summary>
    public static StoredSettingsBatch BeginBatch()
    {
        lock (Gate)
        {
            if (_batch != null) throw new InvalidOperationException("a stored-settings batch is already open");
            _batch = new StoredSettingsBatch();
            return _batch;
        }
    }

    internal static bool EndBatch(StoredSettingsBatch batch, bool keep)
    {
        lock (Gate)
        {
            if (_batch != batch) return false; // reopened meanwhile; the batch belongs to an older session
            _batch = null;
            if (!keep)
            {
                foreach (var c in batch.Recorded)
                {
                    if (c.Before == null) Values.Remove(c.Key);
                    else Values[c.Key] = c.Before;
                }
                return true;
            }
            bool changed = false;
            foreach (var c in batch.Recorded)
            {
                Values.TryGetValue(c.Key, out object? now);
                if (!Equals(now, c.Before)) changed = true;
            }
            return !changed || Save();
        }
    }

    /// <summary>True while a file that was there could not be read: no change reaches the disk this run.</summary>
    public static bool WritesRefused
    {
        get { lock (Gate) return _readFailed; }
    }

    static T Get<T>(string key, T fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) return Values.TryGetValue(key, out object? v) && v is T t ? t : fallback;
    }

    static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            bool had = Values.TryGetValue(key, out object? old);
            if (had && old!.Equals(value)) return;
            _batch?.Record(key, had ? old : null);
            Values[key] = value;
            Save();
        }
    }

    /// <summary>Writes the values; answers whether they reached the file (true too with no file to write).</summary>
    static bool Save()
    {
        if (_batch != null) return true; // the batch writes once at its commit
        if (_path == null) return true;
        if (_readFailed) return false;
        var file = new SettingsFile();
        foreach (var (key, value) in Values)
        {
            switch (value)
            {
                case int i: file.ints[key] = i; break;
                case float f: file.floats[key] = f; break;
                case string s: file.strings[key] = s; break;
            }
        }
        try
        {
            AtomicFile.WriteAllText(_path, JsonRecord.Write(file));
            return true;
        }
        catch (IOException e)
        {
            // The value stays in memory for this session; the next change tries again.
            Log.Error("StoredSettings: cannot save " + _path + ": " + e.Message);
            return false;
        }
    }

    static void Load(string path)
    {
        var read = AtomicFile.Read(path, MaxFileBytes);
        if (read.State == AtomicFileState.Missing) return;
        if (read.State == AtomicFileState.Unreadable)
        {
            // What is there may be every answer the player gave; replacing it with an empty set loses them.
            _readFailed = true;
            Log.Error("StoredSettings: cannot read " + path + " (" + read.Error + "); settings are kept in memory and the file is left as it is this run");
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonText.Parse(read.Text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                doc.Dispose();
                throw new JsonFormatException("the top level is not an object");
            }
        }
        catch (JsonFormatException e)
        {
            string? kept = AtomicFile.KeepAside(path, out string? keepError);
            if (kept == null)
            {
                // The broken file stays where it is; writing over it would destroy the only copy.
                _readFailed = true;
                Log.Error("StoredSettings: " + FileName + " is corrupt (" + e.Message + ") and could not be kept aside (" + keepError + "); settings are kept in memory this run");
                return;
            }
            Log.Warning("StoredSettings: " + FileName + " is corrupt (" + e.Message + "); kept as " + Path.GetFileName(kept) + ", starting empty");
            return;
        }

        using (doc)
        {
            // Read entry by entry: one odd value costs that key only, not all the others.
            int skipped = 0;
            JsonElement root = doc.RootElement;
            skipped += ReadSection(root, "ints", e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : null);
            skipped += ReadSection(root, "floats", e => e.ValueKind == JsonValueKind.Number && float.TryParse(JsonMarshal.GetRawUtf8Value(e), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null);
            skipped += ReadSection(root, "strings", e => e.ValueKind == JsonValueKind.String ? e.GetString() : null);
            if (skipped > 0) Log.Warning("StoredSettings: " + skipped + " unreadable entries in " + FileName + " were dropped");
        }
    }

    static int ReadSection(JsonElement root, string name, Func<JsonElement, object?> read)
    {
        if (!root.TryGetProperty(name, out JsonElement section)) return 0;
        if (section.ValueKind != JsonValueKind.Object) return 1;
        int skipped = 0;
        foreach (JsonProperty p in section.EnumerateObject())
        {
            object? value = read(p.Value);
            if (value != null) Values[p.Name] = value;
            else skipped++;
        }
        return skipped;
    }

    /// <summary>The file's layout: one section per value type, keys sorted by the writer.</summary>
    [Kestra.Json.StoredRecord]
    internal sealed class SettingsFile
    {
        public Dictionary<string, int> ints = new();
        public Dictionary<string, float> floats = new();
        public Dictionary<string, string> strings = new();
    }
}
