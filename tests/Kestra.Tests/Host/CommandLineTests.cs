/*
 * Runs HostOptions.Parse on whole command lines, with a handful of game options declared next to
 * the engine's own. The Parse helper catches both writers and the exit code, so a test can tell
 * the three outcomes apart: options with code 0, no options with code 2 and an error, or no
 * options with code 0 after help or version text. Tables of argument lists supply the refused
 * lines and the number bounds.
 */
using System.CommandLine;
using Kestra.Platform;

namespace Kestra.Tests.Host;

public class CommandLineTests
{
    // A game's own options, declared as a game does.
    static readonly Option<string?> Profile = HostOption.File("--ad-profile", "ad networks' behaviour");
    static readonly Option<string?> Server = HostOption.Url("--config-server", "the configuration server");
    static readonly Option<bool> Offline = HostOption.Flag("--offline", "ask no server");
    /// <summary>
    /// The three numbers are the default, the lowest and the highest value, so 5000 is accepted and
    /// 5001 refused.
    /// </summary>
    static readonly Option<int> Meshes = HostOption.Int("--demo-meshes", "N", "extra meshes", 0, 0, 5000);
    /// <summary>
    /// These same objects serve twice: Parse learns the game's options from them, and Get uses them
    /// as keys to read the values back.
    /// </summary>
    static readonly Option[] Game = { Profile, Server, Offline, Meshes };

    /// <summary>
    /// Options is null whenever the run should not start, both after an error and after help, so
    /// only Exit tells the two apart.
    /// </summary>
    static (HostOptions? Options, int Exit, string Output, string Errors) Parse(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = HostOptions.Parse(args, Game, output, errors, out int exit);
        return (options, exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each row pairs an argument list with the word its error has to mention, which is the
    /// option's name or the stray word itself.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--frame-step", "NaN"], "--frame-step" },
        { ["--frame-step", "1e-300"], "--frame-step" },      // the clock would never move
        { ["--frame-step", "Infinity"], "--frame-step" },
        { ["--frame-step", "0,5"], "--frame-step" },         // a decimal comma is not a number here
        { ["--frames", "-1"], "--frames" },
        { ["--frames", "ten"], "--frames" },
        { ["--frames"], "--frames" },                        // the value left out
        { ["--foo"], "--foo" },
        { ["--HEADLESS"], "--HEADLESS" },                    // options are case-sensitive
        { ["--headless", "stray"], "stray" },               // a stray word after a switch
        { ["level2"], "level2" },
        { ["--scene", "--data-dir", "/tmp/x"], "--scene" },  // the value is another option
        { ["--script", "--strict"], "--script" },
        { ["--data-dir", " "], "--data-dir" },
        { ["--seed", "1.5"], "--seed" },
        { ["--seed", "99999999999"], "--seed" },
        { ["--size", "100x100"], "--size" },
        { ["--size", "1280*720"], "--size" },
        { ["--fps", "-1"], "--fps" },
        { ["--fps", "100000"], "--fps" },
        { ["--demo-meshes", "5001"], "--demo-meshes" },      // a game option is checked like the engine's
        { ["--config-server", "ftp://example.org"], "--config-server" },
        { ["--config-server", "not a url"], "--config-server" },
        { ["--frames", "1", "--frames", "2"], "--frames" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_command_line_ends_with_exit_code_2_and_names_the_option(string[] args, string named)
    {
        var (options, exit, output, errors) = Parse(args);

        Assert.Null(options);
        Assert.Equal(2, exit);
        Assert.Contains("error: ", errors);
        Assert.Contains(named, errors);
        // Errors go to their own writer only, so a refused line leaves nothing on normal output.
        Assert.Empty(output);
    }

    [Fact]
    public void Every_form_of_a_good_command_line_gives_its_values()
    {
        // Values come both after "=" and as the next word. The line also holds a negative seed, a
        // path with a space and a dash in it, and an --fps of 0, which is the lowest value
        // allowed.
        var (o, exit, _, errors) = Parse("--headless", "--frames=10", "--frame-step", "0.05", "--seed=-3", "--data-dir", "./-odd name",
            "--strict", "--script", "s.txt", "--scene", "Demo", "--stats", "--size=800x600", "--fullscreen", "--fps", "0",
            "--ad-profile=p.json", "--config-server", "http://127.0.0.1:5000/", "--offline", "--demo-meshes", "500");

        // Passing the collected errors as the message makes a failure show why the line was
        // refused.
        Assert.True(o != null, errors);
        Assert.Equal(0, exit);
        Assert.Equal((true, 10L, 0.05, -3, "./-odd name", true, "s.txt", "Demo", true), (o!.Headless, o.Frames, o.FrameStep, o.Seed, o.DataDir, o.Strict, o.ScriptPath, o.Scene, o.Stats));
        Assert.Equal((800, 600, true, 0), (o.Width, o.Height, o.Fullscreen, o.TargetFps));
        Assert.Equal(("p.json", "http://127.0.0.1:5000/", true, 500), (o.Get(Profile), o.Get(Server), o.Get(Offline), o.Get(Meshes)));
    }

    [Fact]
    public void Left_out_options_take_their_defaults_also_for_options_built_in_code()
    {
        var (o, _, _, _) = Parse();

        // Frames is -1 when the option is left out, yet "--frames -1" typed by hand is refused, so
        // the value can only mean that no count was given. Seed stays null rather than 0, which
        // keeps a missing seed apart from a seed of 0.
        Assert.Equal((false, -1L, 1.0 / 60.0, (int?)null, 1280, 720, 60), (o!.Headless, o.Frames, o.FrameStep, o.Seed, o.Width, o.Height, o.TargetFps));
        Assert.Equal(((string?)null, false, 0), (o.Get(Profile), o.Get(Offline), o.Get(Meshes)));
        // Options created without Parse hold no parsed values, and Get must still answer with the
        // option's declared default.
        Assert.Equal(0, new HostOptions().Get(Meshes));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    public void Help_and_version_print_and_end_the_run_with_exit_code_0(string arg)
    {
        var (options, exit, output, errors) = Parse(arg);

        // No options here does not mean failure. A caller has to end the run with the exit code it
        // was given.
        Assert.Null(options);
        Assert.Equal(0, exit);
        Assert.Empty(errors);
        if (arg == "--version") Assert.Equal(AppInfo.ProductName + " " + AppInfo.Version, output.Trim());
        else
        {
            Assert.Contains("Usage:", output);
            // The list mixes engine and game options, so the help text must cover both, along with
            // the placeholder for each value.
            foreach (var name in new[] { "--headless", "--frame-step <S>", "--fps <N>", "--demo-meshes <N>", "--config-server <URL>", "--version" })
                Assert.Contains(name, output);
        }
    }

    // Whole numbers of every width read the same way: the bounds are in, a sign is allowed, and the
    // error shows the range and the word given.
    public static TheoryData<string[], string?> WholeNumbers => new()
    {
        { ["--fps", "1000"], null },
        { ["--fps", "+0"], null },
        { ["--fps", "1001"], "--fps needs a whole number from 0 to 1000, not '1001'" },
        { ["--fps", " 5"], "--fps needs a whole number from 0 to 1000, not ' 5'" },
        { ["--demo-meshes", "5000"], null },
        { ["--demo-meshes", "-1"], "--demo-meshes needs a whole number from 0 to 5000, not '-1'" },
        { ["--frames", "9223372036854775807"], null },
        { ["--frames", "9223372036854775808"], "--frames needs a whole number from 0 to 9223372036854775807, not '9223372036854775808'" },
        { ["--frames", "1_000"], "--frames needs a whole number from 0 to 9223372036854775807, not '1_000'" },
        { ["--seed", "-2147483648"], null },
        { ["--seed", "2147483648"], "--seed needs a whole number from -2147483648 to 2147483647, not '2147483648'" },
        { ["--seed", "0x10"], "--seed needs a whole number from -2147483648 to 2147483647, not '0x10'" },
    };

    [Theory]
    [MemberData(nameof(WholeNumbers))]
    public void Whole_number_options_take_their_bounds_and_name_the_range_when_refused(string[] args, string? error)
    {
        var (options, exit, _, errors) = Parse(args);

        if (error == null)
        {
            Assert.True(options != null, errors);
            // The expected number is read from the argument itself, so "+0" must come out as 0.
            // This relies on each accepted row giving its value as a separate second word.
            long value = long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            // The options differ in width, int for most and long for --frames, so they are widened
            // to long and compared as one type. The last arm serves --seed, and its cast throws if
            // the seed was not set.
            Assert.Equal(value, args[0] switch
            {
                "--fps" => options!.TargetFps,
                "--demo-meshes" => options!.Get(Meshes),
                "--frames" => options!.Frames,
                _ => (long)options!.Seed!,
            });
        }
        else
        {
            Assert.Equal(2, exit);
            // Only the first line has to match exactly, so more text may follow it. Trimming the
            // carriage return lets the check pass with Windows line ends as well.
            Assert.Equal("error: " + error, errors.Split('\n')[0].TrimEnd('\r'));
        }
    }
}
