/*
 * Checks StoredSettings, a static key and value store kept in settings.json as JSON groups by
 * type. Tests open it on a temporary folder, change values and open it again to see what reached
 * the disk, since Open replaces the values in memory with those from the file. The failure cases
 * cover corrupt files, single bad entries, failed saves and files that cannot be read. The store
 * is static, so it is closed before and after each test, and the captured log is cleared first.
 */
using System.Text.Json;
using Kestra.Platform;

namespace Kestra.Tests.Storage;

public class StoredSettingsTests : IDisposable
{
    readonly TempFolder _temp = new();

    public StoredSettingsTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        // Drops values and the folder that an earlier test may have left in the static store.
        StoredSettings.Close();
    }

    public void Dispose()
    {
        // The store lets go of the folder before the folder is deleted.
        StoredSettings.Close();
        _temp.Dispose();
        GC.SuppressFinalize(this);
    }

    string SettingsFile => _temp.File("settings.json");

    [Fact]
    public void Values_survive_a_restart()
    {
        StoredSettings.Open(_temp.Path);
        StoredSettings.SetInt("ConsentGiven", 2);
        // Sets the same key twice so that the later value must win after the reopening.
        StoredSettings.SetInt("ConsentGiven", 1);
        StoredSettings.SetString("Name", "Herder \"1\"");
        StoredSettings.SetFloat("Volume", 0.1f);
        StoredSettings.SetInt("Gone", 5);
        StoredSettings.Delete("Gone");

        StoredSettings.Close();
        // Close must empty the memory; otherwise the checks below could pass without the file
        // being read.
        Assert.False(StoredSettings.Has("ConsentGiven"));
        StoredSettings.Open(_temp.Path);

        Assert.Equal(1, StoredSettings.GetInt("ConsentGiven"));
        Assert.Equal("Herder \"1\"", StoredSettings.GetString("Name"));
        Assert.Equal(0.1f, StoredSettings.GetFloat("Volume"));
        Assert.False(StoredSettings.Has("Gone"));
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        // Pins the layout of the file: integers stand under "ints" by key. A change here would
        // lose the values in files already saved.
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("ConsentGiven").GetInt32());
    }

    [Fact]
    public void A_key_holds_one_value_and_other_types_give_the_fallback()
    {
        StoredSettings.Open(_temp.Path);
        StoredSettings.SetString("k", "text");

        // The key exists but holds a string, so the integer and float getters return the fallback
        // and do not convert or throw.
        Assert.Equal(5, StoredSettings.GetInt("k", 5));
        Assert.Equal(-1f, StoredSettings.GetFloat("k", -1f));
        Assert.Equal(7, StoredSettings.GetInt("missing", 7));
        Assert.Equal("none", StoredSettings.GetString("missing", "none"));

        StoredSettings.SetInt("k", 3);
        // Opening again without Close reads the file back, which shows that SetInt saved at once
        // and also removed the old string under the same key.
        StoredSettings.Open(_temp.Path);
        Assert.Equal((3, "fb"), (StoredSettings.GetInt("k"), StoredSettings.GetString("k", "fb")));
    }

    [Fact]
    public void DeleteAll_is_written_at_once()
    {
        StoredSettings.Open(_temp.Path);
        StoredSettings.SetInt("a", 1);
        StoredSettings.SetString("b", "x");

        StoredSettings.DeleteAll();
        // There is no Close in between, so the deletion must already be in the file.
        StoredSettings.Open(_temp.Path);

        Assert.False(StoredSettings.Has("a") || StoredSettings.Has("b"));
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is not an object, an empty file, NUL bytes, and lone
    /// surrogates in a value and in a key. The last two are well-formed JSON text, but the escapes
    /// cannot be turned into a string.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("{\"ints\": {\"a\": 1}, \"strings\": {\"b\": \"\\ud800\"}}")]
    [InlineData("{\"ints\": {\"a\": 1, \"\\udc00\": 2}}")]
    public void A_corrupt_file_is_kept_aside_and_the_settings_start_empty(string corrupt)
    {
        File.WriteAllText(SettingsFile, corrupt);

        StoredSettings.Open(_temp.Path);

        // In the surrogate cases "a" itself is readable, yet the whole file counts as corrupt and
        // nothing is taken from it.
        Assert.False(StoredSettings.Has("a"));
        Assert.True(Log.Contains("settings.json is corrupt"));
        Assert.Equal(corrupt, File.ReadAllText(_temp.File("settings.json.bad")));
        // Saving must work again after the corrupt file has been moved away.
        StoredSettings.SetInt("a", 4);
        StoredSettings.Open(_temp.Path);
        Assert.Equal(4, StoredSettings.GetInt("a"));
    }

    [Fact]
    public void Unreadable_entries_cost_only_themselves()
    {
        // Five entries are bad: "b" is text, "c" is a fraction, "d" is above the int limit of
        // 2147483647, "n" is null, and "floats" is not an object and counts once. "a" and "s" must
        // survive.
        File.WriteAllText(SettingsFile,
            "{\"ints\": {\"a\": 1, \"b\": \"x\", \"c\": 1.5, \"d\": 99999999999}, \"strings\": {\"s\": \"t\", \"n\": null}, \"floats\": \"oops\"}");

        StoredSettings.Open(_temp.Path);

        Assert.Equal((1, "t"), (StoredSettings.GetInt("a"), StoredSettings.GetString("s")));
        Assert.False(StoredSettings.Has("b") || StoredSettings.Has("c") || StoredSettings.Has("d") || StoredSettings.Has("n"));
        Assert.True(Log.Contains("5 unreadable entries"));
        // Bad entries alone do not make the file corrupt, so no copy is set aside.
        Assert.False(File.Exists(_temp.File("settings.json.bad")));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_value_is_kept_for_the_session()
    {
        StoredSettings.Open(_temp.Path);
        // The folder is made after Open, so the load succeeds and only the later save fails.
        Directory.CreateDirectory(SettingsFile); // something else took the file's name

        StoredSettings.SetInt("a", 2);

        Assert.Equal(2, StoredSettings.GetInt("a"));
        Assert.True(Log.Contains("StoredSettings: cannot save"));
    }

    [Fact]
    public void Before_open_values_live_in_memory_only()
    {
        // The store is closed here: the value is readable, but Open neither keeps it nor writes it
        // to the new file.
        StoredSettings.SetInt("a", 1);
        Assert.Equal(1, StoredSettings.GetInt("a"));

        StoredSettings.Open(_temp.Path);

        Assert.False(StoredSettings.Has("a"));
        Assert.False(File.Exists(SettingsFile));
    }

    [Theory]
    [InlineData("locked")] // a read that fails as a lock or a denied permission makes it fail
    [InlineData("folder")] // something that is not a file has the name
    public void A_settings_file_that_cannot_be_read_is_never_written_during_the_run(string how)
    {
        const string kept = "{\"ints\": {\"ConsentGiven\": 0}}";
        if (how == "folder") Directory.CreateDirectory(SettingsFile);
        else
        {
            File.WriteAllText(SettingsFile, kept);
            // Makes the read fail for this path only, without relying on file permissions, which
            // do not stop a root user.
            AtomicFile.ReadFault = p => p == SettingsFile ? new IOException("Permission denied") : null;
        }
        try
        {
            StoredSettings.Open(_temp.Path);
        }
        finally
        {
            // The fault is static and would break reads in other tests. Clearing it before the
            // writes below also shows that the store remembers the failed load and does not try
            // the file again.
            AtomicFile.ReadFault = null;
        }
        // Sets and a DeleteAll each save in a normal run, so each could replace the file that was
        // never read.
        StoredSettings.SetInt("ConsentGiven", 1);
        StoredSettings.DeleteAll();
        StoredSettings.SetString("Name", "x");

        Assert.Equal("x", StoredSettings.GetString("Name")); // the run goes on with the values in memory
        Assert.False(StoredSettings.IsPersistent);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains(SettingsFile, StringComparison.Ordinal));
        Assert.False(Log.Contains("cannot save")); // not even tried
        // Lists folders as well as files, so it fits both cases and also shows that no temp file
        // or ".bad" copy was made.
        Assert.Equal(new[] { SettingsFile }, Directory.GetFileSystemEntries(_temp.Path));
        if (how == "locked") Assert.Equal(kept, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_new_corrupt_file_is_kept_beside_an_earlier_bad_copy_and_leftover_writes_are_removed()
    {
        // Sets up an earlier bad copy, an interrupted write and a new corrupt file together. Open
        // must remove the temp file and move the corrupt one to the next free name, ".bad.2".
        File.WriteAllText(_temp.File("settings.json.bad"), "the first broken file");
        File.WriteAllText(_temp.File("settings.json.tmp-5a5a5a5a5a5a"), "{\"ints\": {\"half");
        File.WriteAllText(SettingsFile, "{ broken again");

        StoredSettings.Open(_temp.Path);
        StoredSettings.SetInt("a", 1);

        Assert.Equal("the first broken file", File.ReadAllText(_temp.File("settings.json.bad")));
        Assert.Equal("{ broken again", File.ReadAllText(_temp.File("settings.json.bad.2")));
        Assert.Equal(new[] { "settings.json", "settings.json.bad", "settings.json.bad.2" },
            Directory.GetFiles(_temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        StoredSettings.Open(_temp.Path);
        Assert.Equal(1, StoredSettings.GetInt("a"));
    }
}
