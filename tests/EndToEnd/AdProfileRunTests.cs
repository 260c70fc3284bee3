namespace EndToEnd;

/// <summary>The ad profile option in whole runs: a good file replaces the default, one the game cannot use ends the run.</summary>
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
    public void A_good_profile_is_used()
    {
        string good = Path.Combine(_dir, "good.json");
        File.WriteAllText(good, "{ \"Networks\": { \"Vungle\": { \"FillRate\": 0.5 } } }");
        var r = Run("--ad-profile", good);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Ad profile: " + good, r.Output);

        r = Run("--ad-profile");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Required argument missing for option: '--ad-profile'", r.Output + r.Errors);
    }

    // A file named on the command line that the game cannot use ends the run before its first frame, as
    // --script does; the file itself is left as it was.
    [Theory]
    [InlineData("missing.json", null, "cannot be read: no such file")]
    [InlineData(".", null, "cannot be read: no such file")]
    [InlineData("bad.json", "{ \"Networks\": { \"Vungle\": { \"FillRate\": 2 } } }", "refused: Vungle.FillRate must be between 0 and 1")]
    [InlineData("half.json", "{ \"Networks\": { \"Vungle\": { \"LoadError\": \"\\ud800\" } } }", "a lone surrogate")]
    public void A_profile_the_game_cannot_use_ends_the_run_before_it_starts(string name, string? text, string reason)
    {
        string path = Path.Combine(_dir, name);
        if (text != null) File.WriteAllText(path, text);
        var r = Run("--ad-profile", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(reason, r.Output + r.Errors);
        Assert.Contains("Ad profile " + path + (text == null ? " cannot be read" : " not used; the run ends"), r.Output + r.Errors);
        Assert.Contains("Run ended after 0 frames", r.Output);
        if (text != null) Assert.Equal(text, File.ReadAllText(path));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
