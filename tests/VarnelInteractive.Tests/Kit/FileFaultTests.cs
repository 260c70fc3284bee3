using System.Diagnostics;
using Kestra.Platform;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Kit;

/// <summary>
/// What the game's own files do when the disk or the file is not what it should be: something that is
/// not a small regular file is unreadable and left exactly as it is; a full disk is a failed write,
/// logged, and the game plays on with what it has in memory; a file whose content is broken (half a
/// character, a digest that is not one) is kept aside and the game starts afresh.
/// </summary>
public sealed class FileFaultTests : IDisposable
{
    readonly KitScope _kit = new();

    public void Dispose()
    {
        AtomicFile.WriteFault = null;
        StoredSettings.Close();
        LocalNotifications.Close();
        _kit.Dispose();
    }

    /// <summary>A file of the data folder with the way the game reads it and then writes it.</summary>
    sealed record Reader(string File, long MaxBytes, Action<string> ReadThenWrite);

    static readonly Dictionary<string, Reader> Readers = new()
    {
        ["save"] = new(ORV_SaveSystem.FileName, ORV_SaveSystem.MaxFileBytes, _ =>
        {
            SaveData.Instance = new SaveData();
            ORV_SaveSystem.LoadProgress();
            SaveData.Instance!.Coins = 5;
            ORV_SaveSystem.SaveProgress();
        }),
        ["settings"] = new(StoredSettings.FileName, StoredSettings.MaxFileBytes, dir =>
        {
            StoredSettings.Open(dir);
            StoredSettings.SetInt("ConsentGiven", 1);
        }),
        ["notifications"] = new(LocalNotifications.FileName, LocalNotifications.MaxFileBytes, dir =>
        {
            LocalNotifications.Open(dir);
            LocalNotifications.ScheduleLocalNotification(new NotificationRecord { AlertBody = "Come back", FireDate = DateTime.Now.AddDays(1) });
        }),
        ["purchase journal"] = new(ORV_PurchaseJournal.FileName, ORV_PurchaseJournal.MaxFileBytes, _ =>
        {
            SaveData.Instance = new SaveData();
            ORV_PurchaseJournal.Recover();
        }),
    };

    public static TheoryData<string, string> NotSmallFiles()
    {
        var rows = new TheoryData<string, string>();
        foreach (string reader in Readers.Keys)
            foreach (string fault in new[] { "pipe", "link to /dev/zero", "link to /dev/full", "one byte over its limit" })
                rows.Add(reader, fault);
        return rows;
    }

    [Theory]
    [MemberData(nameof(NotSmallFiles))]
    public void Something_that_is_not_a_small_regular_file_is_unreadable_and_left_exactly_as_it_is(string reader, string fault)
    {
        var r = Readers[reader];
        string path = Path.Combine(_kit.DataDir, r.File);
        switch (fault)
        {
            case "pipe": MakePipe(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); break;
            default:
                using (var s = new FileStream(path, FileMode.CreateNew)) s.SetLength(r.MaxBytes + 1);
                break;
        }

        r.ReadThenWrite(_kit.DataDir);

        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains(path, StringComparison.Ordinal));
        Assert.Equal([path], Directory.GetFileSystemEntries(_kit.DataDir)); // nothing kept aside, written or left beside it
        var info = new FileInfo(path);
        switch (fault)
        {
            case "pipe":
                Assert.False(FileKind.IsRegularFile(path, out string what));
                Assert.Equal("a pipe", what);
                break;
            case "one byte over its limit": Assert.Equal(r.MaxBytes + 1, info.Length); break;
            default: Assert.Equal(fault["link to ".Length..], info.LinkTarget); break;
        }
    }

    [Fact]
    public void A_file_just_at_its_limit_is_still_read()
    {
        string path = Path.Combine(_kit.DataDir, StoredSettings.FileName);
        string text = "{\"ints\":{\"ConsentGiven\":1}}";
        File.WriteAllText(path, text + new string(' ', (int)StoredSettings.MaxFileBytes - text.Length));

        StoredSettings.Open(_kit.DataDir);

        Assert.Equal(1, StoredSettings.GetInt("ConsentGiven"));
        Assert.True(StoredSettings.IsPersistent);
    }

    public static TheoryData<string, string> BrokenContent => new()
    {
        // reader, what the file holds
        { "save", "{\"Coins\":3,\"hashOfSaveData\":\"\\ud800\"}" },
        // A digest that is not a digest is a wrong one: the edited coins must not be taken and signed.
        { "save", "{\"Coins\":999999,\"hashOfSaveData\":\"\\udc00\"}" },
        { "settings", "{\"ints\":{\"ConsentGiven\":0},\"note\":\"\\ud800\"}" },
        { "notifications", "{\"Scheduled\":[{\"Identifier\":\"local-1\",\"AlertBody\":\"\\udbff\"}],\"NextId\":2}" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_file_with_broken_content_is_kept_aside_whole_and_the_game_starts_afresh(string reader, string text)
    {
        var r = Readers[reader];
        string path = Path.Combine(_kit.DataDir, r.File);
        File.WriteAllText(path, text);

        r.ReadThenWrite(_kit.DataDir);

        Assert.Equal(text, File.ReadAllText(path + ".bad"));
        Assert.True(File.Exists(path)); // written afresh
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Error);
        if (reader == "save") Assert.Equal(5, SaveData.Instance!.Coins);
        if (reader == "settings") Assert.Equal(1, StoredSettings.GetInt("ConsentGiven"));
    }

    public static TheoryData<string, string> FullDisk => new()
    {
        // reader, the error it logs
        { "save", "Game progress could not be saved to " },
        { "settings", "StoredSettings: cannot save " },
        { "notifications", "LocalNotifications: " },
    };

    [Theory]
    [MemberData(nameof(FullDisk))]
    public void On_a_full_disk_a_write_is_a_logged_failure_the_file_stays_and_the_game_plays_on(string reader, string error)
    {
        var r = Readers[reader];
        string path = Path.Combine(_kit.DataDir, r.File);
        byte[] before = "{}"u8.ToArray();
        if (reader == "save")
        {
            SaveData.Instance = new SaveData { Coins = 3 };
            ORV_SaveSystem.SaveProgress();
            before = File.ReadAllBytes(path);
        }
        else File.WriteAllBytes(path, before);
        AtomicFile.WriteFault = p => p == path ? new IOException("No space left on device") : null;

        r.ReadThenWrite(_kit.DataDir);

        Assert.Contains(Log.Captured, l => l.Level is LogLevel.Error or LogLevel.Warning
            && l.Text.StartsWith(error, StringComparison.Ordinal) && l.Text.Contains("No space left on device", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFileSystemEntries(_kit.DataDir)); // no temporary file left
        if (reader == "save") Assert.Equal(5, SaveData.Instance!.Coins);
        if (reader == "settings") Assert.Equal(1, StoredSettings.GetInt("ConsentGiven"));
    }

    static void MakePipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
