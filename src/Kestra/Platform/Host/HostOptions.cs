using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;

namespace Kestra.Platform;

/// <summary>
/// Command-line options of the host, parsed by System.CommandLine: unknown options and stray words
/// are errors, "--name value" and "--name=value" both work, every value is checked, "--help" and
/// "--version" print and end the run. The game's own options (see <see cref="HostOption"/>) are
/// parsed with the engine's and read with <see cref="Get{T}"/>.
/// </summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public long Frames { get; init; } = -1;
    public double FrameStep { get; init; } = 1.0 / 60.0;
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public bool Strict { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>Where --record writes the session's input as a script (null: not recorded).</summary>
    public string? RecordPath { get; init; }
    public string? Scene { get; init; }
    public bool Stats { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Frames a second the window aims at, for every scene (0 = as fast as the machine allows).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The command line as given (a recording names the options it ran with).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = Array.Empty<string>();

    /// <summary>The parse the options came from; null for options built in code (the game's options then read as their defaults).</summary>
    ParseResult? Parsed { get; init; }

    /// <summary>Exit code of a command line that cannot run (a bad option or value).</summary>
    public const int ExitBadCommandLine = 2;

    /// <summary>Smallest headless frame step: below it the clock no longer moves in single precision.</summary>
    public const double MinFrameStep = 0.0001;

    // One instance each: System.CommandLine lets an option sit in any number of commands.
    static readonly Option<bool> HeadlessOption = HostOption.Flag("--headless", "run without a window, as fast as the machine allows");
    static readonly Option<long?> FramesOption = HostOption.Long("--frames", "N", "stop after N frames", 0, long.MaxValue);
    static readonly Option<double?> FrameStepOption = HostOption.Number("--frame-step", "S", "real seconds per frame headless and while recording (default 1/60)", MinFrameStep, 1.0);
    static readonly Option<int?> SeedOption = HostOption.OptionalInt("--seed", "N", "seed of the one random source (repeatable runs)", int.MinValue, int.MaxValue);
    static readonly Option<string?> DataDirOption = HostOption.File("--data-dir", "persistent data folder (also SHEEPHERD_DATA_DIR; default under $XDG_DATA_HOME)", "DIR");
    static readonly Option<bool> StrictOption = HostOption.Flag("--strict", "an exception escaping a component or a main-thread callback ends the run (exit 3)");
    static readonly Option<string?> ScriptOption = HostOption.File("--script", "replay timed input (see \"Script format\")");
    static readonly Option<string?> RecordOption = HostOption.File("--record", "write this session's input to FILE as a script (see \"Recording a session\")");
    static readonly Option<string?> SceneOption = HostOption.Text("--scene", "NAME", "start in another scene (e.g. Demo)");
    static readonly Option<bool> StatsOption = HostOption.Flag("--stats", "print frame-time percentiles, CPU a frame, time to first frame, peak memory at exit");
    static readonly Option<string?> ScreenshotOption = HostOption.File("--screenshot", "save a PNG of the last frame (window only)", "PATH");
    static readonly Option<(int W, int H)?> SizeOption = new("--size")
    {
        Description = "window size (default 1280x720)",
        HelpName = "WxH",
        CustomParser = r =>
        {
            string v = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            var parts = v.Split('x');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
                return (w, h);
            r.AddError("--size needs WIDTHxHEIGHT from 160x120 to 16384x16384, not '" + v + "'");
            return null;
        },
    };
    static readonly Option<bool> FullscreenOption = HostOption.Flag("--fullscreen", "start in fullscreen");
    static readonly Option<int> FpsOption = HostOption.Int("--fps", "N", "frames a second the window aims at, every scene (0 = uncapped)", 60, 0, 1000);

    static readonly Option[] EngineOptions =
    {
        HeadlessOption, FramesOption, FrameStepOption, SeedOption, DataDirOption, StrictOption, ScriptOption,
        RecordOption, SceneOption, StatsOption, ScreenshotOption, SizeOption, FullscreenOption, FpsOption,
    };

    /// <summary>The value of a game option (its default when it was not given or these options were built in code).</summary>
    public T Get<T>(Option<T> option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (Parsed != null && Parsed.CommandResult.Command.Options.Contains(option)) return Parsed.GetValue(option)!;
        lock (Defaults)
        {
            if (!Defaults.TryGetValue(option, out object? value))
            {
                var alone = new Command(ProgramName) { option };
                value = alone.Parse(Array.Empty<string>()).GetValue(option);
                Defaults[option] = value;
            }
            return (T)value!;
        }
    }

    static readonly Dictionary<Option, object?> Defaults = new();
    static readonly string[] HelpArgs = { "--help" };

    /// <summary>
    /// Parses the arguments. Answers the options to run with, or null when the run ends here:
    /// after "--help" or "--version" (exit code 0) or after errors, each written to
    /// <paramref name="error"/> with the option it concerns (exit code <see cref="ExitBadCommandLine"/>).
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, IReadOnlyList<Option> gameOptions, TextWriter output, TextWriter error, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(gameOptions);
        var root = BuildCommand(gameOptions);
        // No response files: an argument starting with '@' is a word like any other.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine("error: " + e.Message);
            error.WriteLine("Run with --help to see the options.");
            exitCode = ExitBadCommandLine;
            return null;
        }
        if (result.Action is HelpAction or VersionText)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        exitCode = 0;
        var fallback = new HostOptions();
        var (w, h) = result.GetValue(SizeOption) ?? (fallback.Width, fallback.Height);
        return new HostOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Frames = result.GetValue(FramesOption) ?? fallback.Frames,
            FrameStep = result.GetValue(FrameStepOption) ?? fallback.FrameStep,
            Seed = result.GetValue(SeedOption),
            DataDir = result.GetValue(DataDirOption),
            Strict = result.GetValue(StrictOption),
            ScriptPath = result.GetValue(ScriptOption),
            RecordPath = result.GetValue(RecordOption),
            Scene = result.GetValue(SceneOption),
            Stats = result.GetValue(StatsOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Width = w,
            Height = h,
            Fullscreen = result.GetValue(FullscreenOption),
            TargetFps = result.GetValue(FpsOption),
            Parsed = result,
            Arguments = args.ToArray(),
        };
    }

    /// <summary>
    /// Parses the arguments as <see cref="Parse(IReadOnlyList{string}, IReadOnlyList{Option}, TextWriter, TextWriter, out int)"/>
    /// does, writing help and errors to the console. The console is reached only when there is something
    /// to write, so that a run's start does not wait for it.
    /// </summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, IReadOnlyList<Option> gameOptions, out int exitCode) =>
        Parse(args, gameOptions, new ConsoleWhenUsed(() => Console.Out), new ConsoleWhenUsed(() => Console.Error), out exitCode);

    /// <summary>A writer that reaches its console stream on the first write.</summary>
    sealed class ConsoleWhenUsed : TextWriter
    {
        readonly Lazy<TextWriter> _target;

        public ConsoleWhenUsed(Func<TextWriter> target) => _target = new Lazy<TextWriter>(target);

        public override System.Text.Encoding Encoding => _target.Value.Encoding;
        public override void Write(char value) => _target.Value.Write(value);
        public override void Write(string? value) => _target.Value.Write(value);
        public override void Write(char[] buffer, int index, int count) => _target.Value.Write(buffer, index, count);
        public override void WriteLine(string? value) => _target.Value.WriteLine(value);
        public override void WriteLine() => _target.Value.WriteLine();
        public override void Flush()
        {
            if (_target.IsValueCreated) _target.Value.Flush();
        }
    }

    /// <summary>The "--help" text (what README's command-line section shows).</summary>
    public static string HelpText(IReadOnlyList<Option> gameOptions)
    {
        var output = new StringWriter { NewLine = "\n" };
        Parse(HelpArgs, gameOptions, output, TextWriter.Null, out _);
        return output.ToString();
    }

    static Command BuildCommand(IReadOnlyList<Option> gameOptions)
    {
        // Named after the program, not after whatever process parses (a test host, a tool).
        var root = new Command(ProgramName, AppInfo.ProductName + " " + AppInfo.Version);
        foreach (var o in EngineOptions) root.Options.Add(o);
        foreach (var o in gameOptions)
        {
            if (root.Options.Any(x => x.Name == o.Name)) throw new ArgumentException("option " + o.Name + " is declared twice", nameof(gameOptions));
            root.Options.Add(o);
        }
        root.Options.Add(Help.Option);
        root.Options.Add(new VersionOption { Action = new VersionText() });
        return root;
    }

    /// <summary>
    /// Made once and kept apart from the other options: the help option reads its texts from the parser's
    /// resources, the slowest part of building the command, so the start-up warm-up makes it on its own
    /// thread (<see cref="PrepareHelp"/>) while the main thread makes the rest.
    /// </summary>
    static class Help
    {
        // Fixed width, so that the help reads the same in a terminal, a pipe and the README.
        static readonly Lazy<HelpOption> Made = new(() => new HelpOption { Action = new HelpAction { MaxWidth = 110 } });

        public static HelpOption Option => Made.Value;
    }

    internal static void PrepareHelp() => _ = Help.Option;

    /// <summary>The name the usage line shows.</summary>
    public static string ProgramName { get; set; } = "SheepHerd";

    /// <summary>"--version": the product and its version, as the player knows them.</summary>
    sealed class VersionText : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(AppInfo.ProductName + " " + AppInfo.Version);
            return 0;
        }
    }
}
