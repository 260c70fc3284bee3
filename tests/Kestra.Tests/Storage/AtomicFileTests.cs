/*
 * Checks how AtomicFile writes, reads, deletes and sets files aside, using real files in a
 * temporary folder. A write goes to a ".tmp-" file beside the target and is then moved over it, so
 * the tests look for leftovers as well as for the content. Reading also clears such leftovers and
 * tells a missing file from an unreadable one by the returned state.
 */
using Kestra.Platform;

namespace Kestra.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose()
    {
        _temp.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Creates_the_folder_replaces_the_whole_file_and_leaves_no_temp_files()
    {
        // Neither "a" nor "b" exists yet, so the write has to create both levels.
        string path = Path.Combine(_temp.Path, "a", "b", "SavedGame.json");

        AtomicFile.WriteAllText(path, "a much longer first version é");
        // The second text is shorter than the first, so a write over the old bytes in place would
        // leave the tail of the first one behind.
        AtomicFile.WriteAllText(path, "short é");

        Assert.Equal("short é", File.ReadAllText(path));
        Assert.Equal(new byte[] { (byte)'s', (byte)'h' }, File.ReadAllBytes(path)[..2]); // no byte order mark
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    public static TheoryData<string> Blocked => new()
    {
        "target-is-a-folder",  // the final move fails after the temp file was written
        "file-in-the-way",     // the folder cannot be created because a file has its name
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_failed_write_throws_an_io_error_and_cleans_up_its_temp_file(string setup)
    {
        // Both setups make the write fail with an ordinary file system obstacle: a folder that has
        // the target's name, or a file where the parent folder should be.
        string path = setup == "target-is-a-folder"
            ? Directory.CreateDirectory(_temp.File("settings.json")).FullName
            : Path.Combine(CreateFile(_temp.File("blocker")), "settings.json");

        // ThrowsAny also accepts subclasses of IOException, since the two obstacles need not raise
        // the same type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "{}"));

        Assert.DoesNotContain(Directory.GetFiles(_temp.Path, "*", SearchOption.AllDirectories), f => f.Contains(".tmp-"));
    }

    static string CreateFile(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }

    [Fact]
    public void Reading_a_file_removes_the_leftovers_of_its_interrupted_writes_and_no_others()
    {
        string path = _temp.File("settings.json");
        File.WriteAllText(path, "{}");
        // Only the first two names are the target's name followed by ".tmp-", even with nothing
        // after it. The others differ in the base name or the suffix, so they belong to other
        // files or are kept copies.
        foreach (var name in new[] { "settings.json.tmp-0a1b2c3d4e5f", "settings.json.tmp-", "SavedGame.json.tmp-99", "settings.json.bad", "settings.jsonx.tmp-1" })
            File.WriteAllText(_temp.File(name), "half");

        var read = AtomicFile.Read(path);

        Assert.Equal((AtomicFileState.Read, "{}"), (read.State, read.Text));
        Assert.Equal(new[] { "SavedGame.json.tmp-99", "settings.json", "settings.json.bad", "settings.jsonx.tmp-1" },
            Directory.GetFiles(_temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Leftovers_go_even_when_the_file_itself_never_got_written()
    {
        // Only the temp file exists, as after a first write that was cut off before its move.
        File.WriteAllText(_temp.File("LocalNotifications.json.tmp-abc"), "half");
        Assert.Equal(AtomicFileState.Missing, AtomicFile.Read(_temp.File("LocalNotifications.json")).State);
        Assert.Empty(Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void Something_that_is_there_but_cannot_be_read_is_reported_unreadable_not_missing()
    {
        // Tests run as root, where permissions do not stop a read; a folder in the file's place does.
        string path = Directory.CreateDirectory(_temp.File("SavedGame.json")).FullName;

        var read = AtomicFile.Read(path);

        // Callers depend on this difference: Missing allows a fresh start, while Unreadable means
        // there may be data that must not be overwritten.
        Assert.Equal(AtomicFileState.Unreadable, read.State);
        Assert.False(string.IsNullOrEmpty(read.Error));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void Broken_copies_kept_aside_never_replace_earlier_ones()
    {
        string path = _temp.File("SavedGame.json");
        var kept = new List<string?>();
        for (int i = 1; i <= 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            // KeepAside moves the file and returns its new path, so each round starts without a
            // file at the original path.
            kept.Add(AtomicFile.KeepAside(path, out _));
        }

        // The first copy gets plain ".bad"; numbering starts at 2 for the next free name.
        Assert.Equal(new[] { path + ".bad", path + ".bad.2", path + ".bad.3" }, kept);
        Assert.Equal(new[] { "broken 1", "broken 2", "broken 3" }, kept.Select(k => File.ReadAllText(k!)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_write_and_a_delete_sync_the_folder_after_the_rename()
    {
        string path = _temp.File("settings.json");
        long before = AtomicFile.FolderSyncs;
        // Syncing the folder is what makes a rename or a removal itself last through a power loss;
        // flushing the file covers only its content. The counter is compared with '>' because the
        // number of syncs is not fixed here.
        AtomicFile.WriteAllText(path, "{}");
        long afterWrite = AtomicFile.FolderSyncs;
        AtomicFile.Delete(path);

        Assert.True(afterWrite > before, "the write did not sync its folder");
        Assert.True(AtomicFile.FolderSyncs > afterWrite, "the delete did not sync its folder");
    }
}
