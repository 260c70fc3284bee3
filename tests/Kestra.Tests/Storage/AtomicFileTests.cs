using Kestra.Platform;

namespace Kestra.Tests.Storage;

public class AtomicFileTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Creates_the_folder_replaces_the_whole_file_and_leaves_no_temp_files()
    {
        string path = Path.Combine(_temp.Path, "a", "b", "SavedGame.json");

        AtomicFile.WriteAllText(path, "a much longer first version é");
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
        string path = setup == "target-is-a-folder"
            ? Directory.CreateDirectory(_temp.File("settings.json")).FullName
            : Path.Combine(CreateFile(_temp.File("blocker")), "settings.json");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "{}"));

        Assert.DoesNotContain(Directory.GetFiles(_temp.Path, "*", SearchOption.AllDirectories), f => f.Contains(".tmp-"));
    }

    static string CreateFile(string path)
    {
        File.WriteAllText(path, "x");
        return path;
    }
}
