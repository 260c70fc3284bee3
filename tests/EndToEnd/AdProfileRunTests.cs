namespace EndToEnd;

/// <summary>The ad profile option in whole runs: a good file replaces the default, a bad one is refused and changes nothing.</summary>
public sealed class AdProfileRunTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("ad-profile");

    GameProcess.Result Run(params string[] extra)
    {
        var args = new List<string> { "--headless", "--scene", "AdDemo", "--frames", "30", "--data-dir", Path.Combine(_dir, "data") };
        args.AddRange(extra);
        return GameProcess.Run(GameProcess.GameDll, args, TimeSpan.FromMinutes(1));
    }

    [Fact]
    public void A_good_profile_is_used_and_a_refused_one_is_logged_and_left_as_it_was()
    {
        string good = Path.Combine(_dir, "good.json");
        File.WriteAllText(good, "{ \"Networks\": { \"Vungle\": { \"FillRate\": 0.5 } } }");
        var r = Run("--ad-profile", good);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Ad profile: " + good, r.Output);

        string bad = Path.Combine(_dir, "bad.json");
        const string text = "{ \"Networks\": { \"Vungle\": { \"FillRate\": 2 } } }";
        File.WriteAllText(bad, text);
        r = Run("--ad-profile", bad);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("refused: Vungle.FillRate must be between 0 and 1", r.Output + r.Errors);
        Assert.Contains("not used; the default stays", r.Output + r.Errors);
        Assert.Equal(text, File.ReadAllText(bad));

        r = Run("--ad-profile");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Required argument missing for option: '--ad-profile'", r.Output + r.Errors);
    }

    // A file named on the command line that cannot be read ends the run before its first frame, as --script does.
    [Theory]
    [InlineData("missing.json", "cannot be read: no such file")]
    [InlineData(".", "cannot be read: no such file")]
    public void A_profile_that_cannot_be_read_ends_the_run_before_it_starts(string name, string reason)
    {
        string path = Path.Combine(_dir, name);
        var r = Run("--ad-profile", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Ad profile " + path + " " + reason, r.Output + r.Errors);
        Assert.Contains("Run ended after 0 frames", r.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
