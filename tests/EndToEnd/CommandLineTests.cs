/*
 * Checks the game's command line by running it as a process: the help text against the README's
 * section, and malformed options against exit code 2. The README is found by walking up from the
 * test binaries, so the first test needs to run inside the repository's tree.
 */
namespace EndToEnd;

/// <summary>The game's own command line: what --help prints is what the README says, and nonsense stops the run.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("command-line");

    static string Readme()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string path = Path.Combine(d.FullName, "README.md");
            // Both files must be present, so a README in some folder on the way up is not mistaken
            // for the repository's.
            if (File.Exists(path) && File.Exists(Path.Combine(d.FullName, "SheepHerd.slnx"))) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("README.md of the repository not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_readme_command_line_section_is_exactly_what_help_prints()
    {
        var r = GameProcess.Run(GameProcess.GameDll, new[] { "--help" }, TimeSpan.FromMinutes(1));
        Assert.Equal(0, r.ExitCode);

        string readme = Readme().Replace("\r\n", "\n");
        int start = readme.IndexOf("## Command line\n\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "no \"Command line\" section in the README");
        // The section's text is an indented block: lines are taken while blank or indented by four
        // spaces, and the indent is cut off, so "    --help" becomes "--help". The first
        // unindented line ends it.
        var block = readme[(start + "## Command line\n\n".Length)..].Split('\n')
            .TakeWhile(l => l.Length == 0 || l.StartsWith("    ", StringComparison.Ordinal))
            .Select(l => l.Length == 0 ? l : l[4..]);
        // Blank lines before the next heading are taken along too, hence the trimming at the end.
        Assert.Equal(r.Output.Replace("\r\n", "\n").TrimEnd('\n'), string.Join("\n", block).TrimEnd('\n'));
    }

    [Theory]
    [InlineData("--scene --data-dir DATA", "--scene")] // the data folder must not be taken as the scene
    [InlineData("--frame-step NaN", "--frame-step")]
    [InlineData("--demo-meshes lots", "--demo-meshes")]
    [InlineData("--headless --frames 5 --headles", "--headles")]
    public void Nonsense_ends_the_game_with_exit_code_2_before_it_starts(string line, string named)
    {
        string data = Path.Combine(_dir, "data");
        var args = line.Replace("DATA", data).Split(' ');
        // The added arguments keep the run short if the bad option were accepted after all.
        // Distinct drops repeats, so the row that already has "--headless --frames 5" does not
        // pass them twice.
        var r = GameProcess.Run(GameProcess.GameDll, args.Concat(new[] { "--headless", "--frames", "5" }).Distinct(), TimeSpan.FromMinutes(1));

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Errors);
        // A missing data folder shows that the refusal came before the game began its work.
        Assert.False(Directory.Exists(data), "the run started and used the data folder");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
