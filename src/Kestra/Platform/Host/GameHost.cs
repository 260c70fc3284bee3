using System.Diagnostics;
using Kestra.Core;
using Kestra.Input;

namespace Kestra.Platform;

/// <summary>
/// Runs a game: parses the options, prepares the data folder, log, stored settings and random
/// source, lets the game register its content, loads the start scene and drives frames until the
/// frame budget, a quit or the window closing ends the run.
/// </summary>
public static class GameHost
{
    /// <summary>Set by the game: builds the window backend when not headless.</summary>
    public static Func<HostOptions, IHostBackend>? WindowBackendFactory { get; set; }

    /// <summary>Set by the input script module: attaches a script player for --script.</summary>
    public static Action<World, HostOptions, IHostBackend>? ScriptAttacher { get; set; }

    /// <summary>The backend of the running host (null outside a run).</summary>
    public static IHostBackend? Backend { get; private set; }
    public static HostOptions? Options { get; private set; }
    public static FrameStats Stats { get; } = new();

    /// <summary>
    /// Set by the game: runs once when the run ends (however it ends), while the world and its objects
    /// still exist, so that what the run knew can be written out.
    /// </summary>
    public static Action<World>? RunEnding { get; set; }

    /// <summary>
    /// Tests only: milliseconds the way out of a run is held before its last steps, so that a test can
    /// show a second Ctrl+C ending a run stuck there.
    /// </summary>
    public const string ExitDelayVariable = "SHEEPHERD_TEST_EXIT_DELAY_MS";

    // Longer than any request may take (its own time-out ends it), so a headless frame waits it out.
    static TimeSpan HeadlessWaitLimit => Net.WebSettings.Timeout == System.Threading.Timeout.InfiniteTimeSpan
        ? TimeSpan.FromMinutes(2)
        : Net.WebSettings.Timeout + TimeSpan.FromSeconds(5);

    /// <param name="args">The command line.</param>
    /// <param name="setup">Registers scenes and content; answers the start scene's name.</param>
    /// <param name="gameOptions">
    /// The game's own command-line options (made with <see cref="HostOption"/>), parsed with the
    /// engine's; an option not declared by either is an error.
    /// </param>
    public static int Run(string[] args, Func<World, HostOptions, string> setup, params System.CommandLine.Option[] gameOptions)
    {
        var options = HostOptions.Parse(args, gameOptions, out int exitCode);
        if (options == null) return exitCode;
        return Run(options, setup);
    }

    public static int Run(HostOptions options, Func<World, HostOptions, string> setup)
    {
        Options = options;
        Stats.Clear();
        Stats.KeepsAll = options.Stats;
        if (options.DataDir != null) AppInfo.DataFolder = options.DataDir;
        Log.OpenFile(AppInfo.DataFolder);
        StoredSettings.Open(AppInfo.DataFolder);
        RandomSource.Reseed(options.Seed ?? Environment.TickCount);
        AppInfo.ResetQuit();
        AppInfo.OpenUrlsForReal = !options.Headless;
        InputState.Reset();

        IHostBackend backend;
        if (options.Headless || WindowBackendFactory == null) backend = new NullBackend();
        else backend = WindowBackendFactory(options);
        Backend = backend;

        using var signals = StopSignals.Listen();
        var world = new World().MakeCurrent();
        // The player's rate wins over what a scene asks for, in every scene.
        world.Clock.FrameRateOverride = options.TargetFps;
        bool failedStrict = false;
        long frame = 0;
        InputRecorder? recording = null;
        // A recorded window run steps like a headless one (a fixed frame step, answers awaited), so that
        // its recording replays headless to the same result; the window still paces the frames.
        bool steady = backend.IsHeadless || options.RecordPath != null;
        if (options.Strict) world.Failed += (_, _) => failedStrict = true;
        try
        {
            backend.Open(options);
            world.InputFeeders.Add(_ => { InputState.BeginFrame(); backend.ReadInput(); });
            world.DrawHook = backend.Draw;

            string start = setup(world, options);
            if (options.Scene != null) start = options.Scene;
            if (options.ScriptPath != null)
            {
                if (ScriptAttacher == null) { Log.Error("--script given but no script player is available"); return 2; }
                ScriptAttacher(world, options, backend);
            }
            // After the script, so that the pointer's clicks act where a script's do.
            recording = InputRecorder.Attach(world, options, backend);
            if (!world.Scenes.Load(start)) return 2;
            world.Scenes.ApplyPending();

            Log.Info("Run started: " + (backend.IsHeadless ? "headless" : "window") + ", scene " + start + ", seed " + RandomSource.Seed + ", data folder " + AppInfo.DataFolder);
            var sw = new Stopwatch();
            while (options.Frames < 0 || frame < options.Frames)
            {
                if (AppInfo.QuitRequested || backend.CloseRequested) break;
                if (StopSignals.Requested) { Log.Info("Run ended by a stop signal"); break; }
                if (failedStrict) break;
                sw.Restart();
                // Headless time is simulated: let the answers the game waits for arrive before it moves on.
                if (steady) BackgroundWork.WaitIdle(HeadlessWaitLimit);
                double dt = backend.NextFrameDelta();
                if (steady) dt = options.FrameStep;
                world.RunFrame(dt);
                Stats.Record(sw.Elapsed.TotalSeconds);
                if (frame == 0) Stats.MarkFirstFrame();
                frame++;
            }
            if (options.Screenshot != null) backend.TakeScreenshot(options.Screenshot);
        }
        catch (Exception e)
        {
            Log.Error("Host failure: " + e);
            return 1;
        }
        finally
        {
            if (int.TryParse(Environment.GetEnvironmentVariable(ExitDelayVariable), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int delay) && delay > 0)
            {
                Log.Info("Exit held for " + delay + " ms");
                Thread.Sleep(delay);
            }
            try { RunEnding?.Invoke(world); }
            catch (Exception e) { Log.Error("Run-end step failed: " + e.Message); }
            recording?.Dispose();
            if (options.Stats)
            {
                var report = Stats.Report();
                Console.Out.WriteLine("[stats] " + report);
                Log.Info("Stats: " + report);
            }
            try { backend.Dispose(); } catch (Exception e) { Log.Warning("backend close failed: " + e.Message); }
            world.Shutdown();
            Backend = null;
        }
        if (failedStrict)
        {
            Log.Error("Strict run ended by an exception in a component or a main-thread callback");
            Log.CloseFile();
            return 3;
        }
        int code = AppInfo.QuitCode;
        Log.Info("Run ended after " + frame + " frames");
        Log.CloseFile();
        return code;
    }
}
