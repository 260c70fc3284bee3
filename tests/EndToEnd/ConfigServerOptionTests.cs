/*
 * Checks how command-line options decide which configuration server a run uses: its own embedded
 * one, one at a given URL, or none. Each case is a single string that Choose parses and hands to
 * ConfigServerOption.From, giving either a choice or an error text; no server or game is started.
 * A further test compares constants the game keeps with the server's own.
 */
using ConfigServer;
using SheepHerd;

namespace EndToEnd;

public class ConfigServerOptionTests
{
    [Theory]
    // arguments, embedded, offline, url, region
    [InlineData("", true, false, null, RegionAnswer.NotInEEA)]
    [InlineData("--region InEEA", true, false, null, RegionAnswer.InEEA)]
    [InlineData("--offline", false, true, null, RegionAnswer.NotInEEA)]
    [InlineData("--config-server http://10.0.0.5:5080/", false, false, "http://10.0.0.5:5080", RegionAnswer.NotInEEA)]
    [InlineData("--ad-profile p.json --config-server https://config.example", false, false, "https://config.example", RegionAnswer.NotInEEA)]
    public void The_run_talks_to_the_server_the_options_choose(string args, bool embedded, bool offline, string? url, RegionAnswer region)
    {
        var (o, error) = Choose(args);
        Assert.True(o != null, error);
        Assert.Equal((embedded, offline, url, region.ToString()), (o.Embedded, o.Offline, o.Url, o.Region));
    }

    /// <summary>
    /// Enum.GetNames orders by value, so RegionNames must match in order as well as spelling.
    /// </summary>
    [Fact]
    public void The_game_names_the_servers_region_answers_and_console_as_the_server_does()
    {
        // The game passes them to its server's process without loading the server's assembly.
        Assert.Equal(Enum.GetNames<RegionAnswer>(), ConfigServerOption.RegionNames);
        Assert.Equal(ConfigServer.AdminConsole.ConsoleSetup.Root, EmbeddedConfigServer.ConsolePath);
    }

    /// <summary>
    /// Each text need only occur somewhere in the error. Region names are case-sensitive, and "0"
    /// is refused although enum parsing would take it as a number.
    /// </summary>
    [Theory]
    [InlineData("--config-server", "Required argument missing for option: '--config-server'")]
    [InlineData("--config-server --offline", "--config-server")]
    [InlineData("--config-server file:///etc/passwd", "--config-server")]
    [InlineData("--config-server http://host:1/?x=1", "--config-server needs")]
    [InlineData("--offline --config-server http://127.0.0.1:5080", "--offline and --config-server exclude each other")]
    [InlineData("--region inEEA", "--region needs one of InEEA, NotInEEA, Unknown, Failing")]
    [InlineData("--region 0", "--region needs one of")]
    [InlineData("--offline --region InEEA", "--region sets the embedded server's answer")]
    public void Malformed_or_contradicting_options_are_refused(string args, string error)
    {
        var (o, why) = Choose(args);
        Assert.Null(o);
        Assert.Contains(error, why);
    }

    // The command line as the game reads it: the parser's own checks first, then the choice's.
    static (ConfigServerOption? Choice, string Errors) Choose(string args)
    {
        var errors = new StringWriter();
        // --ad-profile must be registered too, or the case that combines it with --config-server
        // would not parse.
        var gameOptions = new System.CommandLine.Option[] { AdProfileOption.Option }.Concat(ConfigServerOption.Options).ToArray();
        // Splitting at spaces means no argument in a case can contain one; "" gives an empty
        // command line.
        var options = Kestra.Platform.HostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), gameOptions, TextWriter.Null, errors, out _);
        if (options == null) return (null, errors.ToString());
        var choice = ConfigServerOption.From(options, out string? why);
        return (choice, why ?? "");
    }
}
