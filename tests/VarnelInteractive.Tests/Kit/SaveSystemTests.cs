/*
 * Checks the save file from first start to recovery: its layout and digest, what counts as
 * tampering, what happens to broken or unreadable files, and the range of loaded values. Most
 * tests write a signed file with SaveProgressed, change it on disk, then call Restart, which puts
 * a blank record in SaveData.Instance and loads the file. SaveData.Instance, the log capture and
 * the fault hooks of AtomicFile are static, so every test that touches the disk works inside its
 * own KitScope and the tests depend on that set-up coming first.
 */
using System.Text.RegularExpressions;
using Kestra.Json;
using Kestra.Platform;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Kit;

public class SaveSystemTests
{
    /// <summary>
    /// Compared as a whole message in the log, so it has to stay identical to the text the save
    /// system writes.
    /// </summary>
    const string TamperWarning = "Save file modification detected, Resetting your progress !";

    /// <summary>
    /// The order in which the fields stand in the file. The digest covers text laid out in this
    /// order, so moving a field would invalidate saves that already exist.
    /// </summary>
    static readonly string[] KeyOrder =
    {
        "MusicVolume", "SFXVolume", "Level", "SubLevel", "Coins", "PlayersData",
        "VarnelAdsCounter", "VarnelAdsConditionalCounter", "hashOfSaveData",
    };

    /// <summary>A save file with progress in every field the digest covers.</summary>
    static string SaveProgressed(KitScope kit)
    {
        // Every value differs from the default a reset would give, so a lost field shows. The
        // second player is locked, which leaves something for the tamper test to unlock.
        SaveData.Instance = new SaveData(2, 2, 10, new List<PlayerData> { new(true), new(false) }, 1, 1);
        ORV_SaveSystem.SaveProgress();
        return File.ReadAllText(kit.SavePath);
    }

    /// <summary>A new process: no live record, then the file is loaded.</summary>
    static SaveData Restart()
    {
        // The blank record matters: a load that cannot use the file may leave the live record in
        // place, and old progress there would look as if it had been loaded.
        SaveData.Instance = new SaveData();
        ORV_SaveSystem.LoadProgress();
        return SaveData.Instance!;
    }

    /// <summary>
    /// Replaces only the first match, up to the next comma or line end, so it also works for the
    /// last field, which has no comma. The leading quote keeps "Level" from matching inside
    /// "SubLevel". It relies on the space the save system writes after the colon.
    /// </summary>
    static string Edit(string text, string key, string value) =>
        new Regex("\"" + key + "\": [^,\\n]+").Replace(text, "\"" + key + "\": " + value, 1);

    [Fact]
    public void Hash_is_lowercase_hex_Sha256()
    {
        // The well-known SHA-256 test value for "abc", so the expectation does not come from the
        // code under test.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", ORV_SaveSystem.HashGenerator("abc"));
    }

    [Fact]
    public void First_start_writes_the_defaults_with_a_digest()
    {
        using var kit = new KitScope(withWorld: false);
        VarnelInteractive.Shared.SharedUtils.EnableLogs = true;
        Restart();

        string text = File.ReadAllText(kit.SavePath);
        // The two leading spaces limit the match to top-level keys; isUnlocked is indented deeper
        // and stays out of the list.
        var keys = Regex.Matches(text, "^  \"(\\w+)\":", RegexOptions.Multiline).Select(m => m.Groups[1].Value);
        Assert.Equal(KeyOrder, keys);
        var file = JsonRecord.Read<SaveData>(text);
        // SubLevel starts at 1, not 0, and both volumes at 1; the player list is empty, not null.
        Assert.Equal((1f, 1f, 0, 1, 0, 0, 0, 0), (file.MusicVolume, file.SFXVolume, file.Level, file.SubLevel, file.Coins, file.PlayersData.Count, file.VarnelAdsCounter, file.VarnelAdsConditionalCounter));
        Assert.Matches("^[0-9a-f]{64}$", file.hashOfSaveData);
        Assert.True(Log.Contains("Orvane: Game save file successfully created at: " + kit.SavePath));
    }

    [Fact]
    public void Progress_survives_a_restart_and_two_saves_give_the_same_text()
    {
        using var kit = new KitScope(withWorld: false);
        string first = SaveProgressed(kit);
        ORV_SaveSystem.SaveProgress();
        // Nothing in the file may depend on the time or on the digest saved before, or the second
        // text would differ.
        Assert.Equal(first, File.ReadAllText(kit.SavePath));

        var loaded = Restart();
        Assert.Equal((2, 2, 10, 1, 1), (loaded.Level, loaded.SubLevel, loaded.Coins, loaded.VarnelAdsCounter, loaded.VarnelAdsConditionalCounter));
        Assert.Equal(new[] { true, false }, loaded.PlayersData.Select(p => p.isUnlocked));
        Assert.False(Log.Contains(TamperWarning));
    }

    /// <summary>
    /// One row for each field the digest covers, and a last one that leaves the progress alone and
    /// spoils only the digest. Either side of the mismatch is enough for a reset.
    /// </summary>
    [Theory]
    [InlineData("Coins", "11")]
    [InlineData("Level", "5")]
    [InlineData("SubLevel", "3")]
    [InlineData("isUnlocked", "true")] // unlocks the second, locked character
    [InlineData("VarnelAdsCounter", "0")]
    [InlineData("VarnelAdsConditionalCounter", "4")]
    [InlineData("hashOfSaveData", "\"0000\"")]
    public void Editing_progress_resets_it(string key, string value)
    {
        using var kit = new KitScope(withWorld: false);
        string text = SaveProgressed(kit);
        string edited = key == "isUnlocked" ? ReplaceLast(text, "\"isUnlocked\": false", "\"isUnlocked\": true") : Edit(text, key, value);
        // Guards the test itself: if the pattern found nothing, the file would still be valid and
        // the row would prove nothing.
        Assert.NotEqual(text, edited);
        File.WriteAllText(kit.SavePath, edited);

        var loaded = Restart();
        Assert.Equal((0, 1, 0, 0), (loaded.Level, loaded.SubLevel, loaded.Coins, loaded.PlayersData.Count));
        Assert.Equal(edited, File.ReadAllText(kit.SavePath + ".bad")); // kept for a look, not deleted
        Assert.True(Log.Contains(TamperWarning));
        Assert.Equal(LogLevel.Warning, Log.Captured.Single(l => l.Text == TamperWarning).Level);
        // The reset reaches the disk during the load, without a further save by the caller.
        Assert.Equal(0, JsonRecord.Read<SaveData>(File.ReadAllText(kit.SavePath)).Coins);
    }

    [Fact]
    public void The_tamper_warning_is_logged_even_with_kit_logging_off()
    {
        using var kit = new KitScope(withWorld: false);
        // SaveProgressed runs first and writes the valid file, then its edited text overwrites it.
        File.WriteAllText(kit.SavePath, Edit(SaveProgressed(kit), "Coins", "999"));
        Restart();
        // Single runs over the whole capture, so the warning is logged once and nothing else is
        // logged beside it.
        Assert.Equal(TamperWarning, Assert.Single(Log.Captured).Text);
    }

    [Theory]
    [InlineData("MusicVolume")]
    [InlineData("SFXVolume")]
    public void Editing_a_volume_is_not_detected_and_stays(string key)
    {
        using var kit = new KitScope(withWorld: false);
        File.WriteAllText(kit.SavePath, Edit(SaveProgressed(kit), key, "0.25"));
        var loaded = Restart();
        // The digest is taken with both volumes at a fixed value, so 0.25 passes. Coins still at
        // 10 show that the rest was loaded and not reset.
        Assert.Equal(0.25f, key == "MusicVolume" ? loaded.MusicVolume : loaded.SFXVolume);
        Assert.Equal(10, loaded.Coins);
        Assert.False(Log.Contains(TamperWarning));
    }

    [Fact]
    public void Whitespace_and_key_order_do_not_matter()
    {
        using var kit = new KitScope(withWorld: false);
        var saved = JsonRecord.Read<SaveData>(SaveProgressed(kit));
        string reordered = "{\"hashOfSaveData\":\"" + saved.hashOfSaveData + "\",\r\n\t\"Coins\" : 10 , \"Level\":2,\"SubLevel\":2," +
                           "\"PlayersData\":[{\"isUnlocked\":true},{\"isUnlocked\":false}],\"VarnelAdsConditionalCounter\":1,\"VarnelAdsCounter\":1}";
        // The digest is checked against the parsed record written out again, not against the bytes
        // of the file. That is why tabs, another key order and even the two missing volumes leave
        // it valid.
        File.WriteAllText(kit.SavePath, reordered);
        Assert.Equal(10, Restart().Coins);
        Assert.False(Log.Contains(TamperWarning));
    }

    [Theory]
    [InlineData("{ \"Coins\": 5, ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"Coins\": 999999, \"hashOfSaveData\": \"\\udc00\"}")] // a digest that is no text is no digest either
    public void A_file_that_is_not_json_is_kept_as_bad_and_progress_starts_afresh(string content)
    {
        using var kit = new KitScope(withWorld: false);
        File.WriteAllText(kit.SavePath, content);

        var loaded = Restart();
        Assert.Equal((0, 1), (loaded.Coins, loaded.SubLevel));
        // This holds for the empty row too: a file of no length is kept aside as broken and is not
        // taken for a first start.
        Assert.Equal(content, File.ReadAllText(kit.SavePath + ".bad"));
        Assert.True(Log.Contains(TamperWarning));
        // The fresh file is valid and loads without a reset.
        Log.ClearCapture();
        Restart();
        Assert.False(Log.Contains(TamperWarning));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_logs_an_error_and_keeps_the_live_record()
    {
        using var kit = new KitScope(withWorld: false);
        VarnelInteractive.Shared.SharedUtils.EnableLogs = true;
        string blocker = Path.Combine(kit.Root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The data folder would lie below a regular file, so it cannot be created whatever rights
        // the test runs with.
        AppInfo.DataFolder = Path.Combine(blocker, "data");

        SaveData.Instance = new SaveData { Coins = 7 };
        ORV_SaveSystem.SaveProgress();
        // Called directly and not through Restart, which would replace the record with 7 coins by
        // a blank one.
        ORV_SaveSystem.LoadProgress();

        Assert.Equal(7, SaveData.Instance!.Coins);
        Assert.True(Log.Count(LogLevel.Error) >= 1);
        Assert.False(Log.Contains("successfully created"), "a failed save was reported as created");
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.StartsWith("Game progress could not be saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needed because Edit changes the first match, and the first isUnlocked is already true.
    /// Returns the text unchanged when nothing is found.
    /// </summary>
    static string ReplaceLast(string text, string find, string with)
    {
        int i = text.LastIndexOf(find, StringComparison.Ordinal);
        return i < 0 ? text : text[..i] + with + text[(i + find.Length)..];
    }

    [Fact]
    public void Leftovers_of_interrupted_saves_go_at_the_next_load_and_a_new_broken_file_is_kept_beside_an_earlier_bad_copy()
    {
        using var kit = new KitScope(withWorld: false);
        File.WriteAllText(kit.SavePath + ".bad", "an earlier broken save");
        // A half-written temporary file. Its 5 coins must not be picked up as progress; the load
        // only deletes it.
        File.WriteAllText(kit.SavePath + ".tmp-0123456789ab", "{ \"Coins\": 5");
        File.WriteAllText(kit.SavePath, "{ broken");

        var loaded = Restart();

        Assert.Equal(0, loaded.Coins);
        Assert.Equal("an earlier broken save", File.ReadAllText(kit.SavePath + ".bad"));
        Assert.Equal("{ broken", File.ReadAllText(kit.SavePath + ".bad.2"));
        // The complete list shows that the temporary file is gone and that a fresh save stands
        // beside both bad copies. The earlier copy keeps its name, and the new one takes the next
        // number.
        Assert.Equal(new[] { "SavedGame.json", "SavedGame.json.bad", "SavedGame.json.bad.2" },
            Directory.GetFiles(kit.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Unreadable is not the same as broken: the progress may be intact, so replacing or moving the
    /// file could lose it. After such a load, saving and deleting leave the path alone until a
    /// later load succeeds.
    /// </summary>
    [Theory]
    [InlineData("locked")] // a read that fails as a lock or a denied permission makes it fail
    [InlineData("folder")] // something that is not a file has the name
    public void A_save_that_is_there_but_cannot_be_read_is_neither_moved_nor_written_during_the_run(string how)
    {
        using var kit = new KitScope(withWorld: false);
        string progress = SaveProgressed(kit);
        if (how == "folder")
        {
            File.Delete(kit.SavePath);
            Directory.CreateDirectory(kit.SavePath);
        }
        else AtomicFile.ReadFault = p => p == kit.SavePath ? new IOException("Resource temporarily unavailable") : null;
        try
        {
            var loaded = Restart();
            loaded.Coins = 40;
            ORV_SaveSystem.SaveProgress();
            ORV_SaveSystem.DeleteProgress();

            Assert.Equal(40, SaveData.Instance!.Coins); // plays on with the values in memory
            Assert.False(Log.Contains(TamperWarning));
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains(kit.SavePath, StringComparison.Ordinal));
            Assert.False(Log.Contains("Game progress could not be saved"), "a write was tried");
            // Lists folders as well as files, so it covers both rows: no bad copy, no temporary
            // file, and the entry itself still there after DeleteProgress.
            Assert.Equal(new[] { kit.SavePath }, Directory.GetFileSystemEntries(kit.DataDir));
            if (how == "locked") Assert.Equal(progress, File.ReadAllText(kit.SavePath));
        }
        finally
        {
            // The hook is static: it has to go even when an assertion fails, and before the
            // restart below, which must be able to read the file.
            AtomicFile.ReadFault = null;
        }

        // The next start that can read it plays on from the progress that was there.
        if (how == "folder")
        {
            // With the folder gone the path is free, so this restart is a first start and writes a
            // new file.
            Directory.Delete(kit.SavePath, true);
            Restart();
            Assert.True(File.Exists(kit.SavePath));
        }
        else Assert.Equal(10, Restart().Coins);
    }

    /// <summary>A save with a valid digest whose values the game cannot use.</summary>
    static void WriteSigned(KitScope kit, int level, int subLevel, int coins)
    {
        // The values are signed together with the record, so the digest matches and only the range
        // check can change them on load.
        SaveData.Instance = new SaveData(level, subLevel, coins, new List<PlayerData> { new(true) }, 0, 0);
        ORV_SaveSystem.SaveProgress();
        SaveData.Instance = null;
    }

    /// <summary>
    /// The lower bounds are 0 for Level, 1 for SubLevel and 0 for Coins. Each field is corrected by
    /// itself: a Level of -5 becomes 0 while the 10 coins beside it stay. int.MaxValue coins pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-5, 1, 10, 0, 1, 10)]
    [InlineData(3, -7, 10, 3, 1, 10)]
    [InlineData(3, 0, -20, 3, 1, 0)]
    [InlineData(int.MinValue, int.MinValue, int.MinValue, 0, 1, 0)]
    [InlineData(4, 2, int.MaxValue, 4, 2, int.MaxValue)]
    public void Values_outside_what_the_game_can_use_are_brought_into_range_on_load(int level, int subLevel, int coins, int wantLevel, int wantSub, int wantCoins)
    {
        using var kit = new KitScope(withWorld: false);
        WriteSigned(kit, level, subLevel, coins);

        var loaded = Restart();

        Assert.Equal((wantLevel, wantSub, wantCoins), (loaded.Level, loaded.SubLevel, loaded.Coins));
        Assert.False(Log.Contains(TamperWarning)); // the digest was valid: corrected, not reset
    }
}
