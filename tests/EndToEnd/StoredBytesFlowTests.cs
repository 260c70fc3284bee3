namespace EndToEnd;

/// <summary>
/// Whole sessions played by the built game leave the same save file, byte for byte and digest included, as
/// an earlier build of the JSON writer did (the files are the unit tests' StoredFiles/), and the same settings.
/// Run against a natively compiled game (see <see cref="GameProcess"/>) this also shows that build writes what
/// the JIT build writes.
/// </summary>
public sealed class StoredBytesFlowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("stored-bytes");

    static string Expected(string name) => Path.Combine(AppContext.BaseDirectory, "StoredFiles", name);

    /// <summary>Seed, script, the save file the session must leave.</summary>
    public static TheoryData<int, string, string> Sessions => new()
    {
        // Level 0 waited out: level, sub-level and coins advanced.
        { 2, "6 click PlayGame\n75 expect Level 0 won\n75.5 quit\n", "SavedGame.json" },
        // The herder walked under a rock (seed 2 drops one at (6, -0.5): right, then up): a loss that still pays.
        { 2, "6 click PlayGame\n11 axis Horizontal 1\n12.1 axis Horizontal 0\n12.1 axis Vertical 1\n13 axis Vertical 0\n80 expect Level 0 lost\n80.5 quit\n", "SavedGame.lost.json" },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void A_scripted_session_leaves_the_save_file_and_settings_of_the_earlier_writer(int seed, string script, string saved)
    {
        string data = Path.Combine(_dir, "data");
        string file = Path.Combine(_dir, "session.script");
        File.WriteAllText(file, script);
        var args = GameProcess.WithoutAds(_dir, data).Concat(new[] { "--headless", "--strict", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--script", file });
        var result = GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(3));
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Output + result.Errors);
        Assert.Equal(File.ReadAllBytes(Expected(saved)), File.ReadAllBytes(Path.Combine(data, "SavedGame.json")));
        Assert.Equal(File.ReadAllBytes(Expected("settings.json")), File.ReadAllBytes(Path.Combine(data, "settings.json")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
