/*
 * Runs input scripts against a headless TestWorld and checks what they do to the UI, the input
 * state, the log and the quit code. The nested Run builds the world and a canvas, writes the
 * script to a temporary file and hands its path to ScriptPlayer.Attach; a test then advances
 * frames with RunFor and looks at the results. A script that cannot be read or parsed asks for a
 * quit during Attach, before a frame has run. Quit state and captured log lines are static, so Run
 * resets the quit state at both ends and some tests clear the log first.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.UI;

namespace Kestra.Tests.Script;

public class ScriptPlayerTests
{
    /// <summary>A headless world with a canvas, attached the way the host attaches a --script file.</summary>
    sealed class Run : IDisposable
    {
        /// <summary>
        /// The GUID keeps runs from sharing a file when tests execute side by side.
        /// </summary>
        readonly string _file = Path.Combine(Path.GetTempPath(), "kestra-script-" + Guid.NewGuid().ToString("N") + ".txt");

        public Run()
        {
            // A quit left over from an earlier test would stop RunFor before its first frame.
            AppInfo.ResetQuit();
            W = new TestWorld();
            UiSystem.DrawListWanted = false;
            // The host reads devices first; the script feeds after it.
            W.World.InputFeeders.Add(_ => InputState.BeginFrame());
            Canvas = UiBuild.Canvas("Canvas");
        }

        public TestWorld W { get; }
        public SceneObject Canvas { get; }
        /// <summary>
        /// Real time since the world started, on the same scale as the times in a script that is
        /// attached before the first frame.
        /// </summary>
        public double Now => W.World.Clock.RealSinceStart;

        public UiButton Button(string name, List<double> clicks)
        {
            var b = UiBuild.Button(Canvas, name, name, Vector2.Zero, new Vector2(200, 80));
            // Records when the click came, not only that it came, so tests can compare it with the
            // script's time.
            b.Clicked.Add(() => clicks.Add(Now));
            return b;
        }

        public void Attach(string script, bool strict = false)
        {
            // The file has to exist before AttachPath, because Attach reads it straight away.
            File.WriteAllText(_file, script);
            AttachPath(_file, strict);
        }

        public void AttachPath(string path, bool strict = false) =>
            ScriptPlayer.Attach(W.World, new HostOptions { ScriptPath = path, Strict = strict }, new NullBackend());

        /// <summary>Frames until a quit or the time limit, as the host would run them.</summary>
        public void RunFor(double seconds)
        {
            // Time is turned into a whole number of frames and counted from the current frame, so
            // calls add up: RunFor(0.2) and then RunFor(0.5) end at about 0.7 seconds. Rounding
            // keeps a division result just under a whole number from losing a frame.
            int frames = (int)Math.Round(seconds / W.FrameStep);
            for (int i = 0; i < frames && !AppInfo.QuitRequested; i++) W.Frame();
        }

        public void Dispose()
        {
            W.Dispose();
            AppInfo.ResetQuit();
            // Runs that only use AttachPath never write this file; File.Delete does nothing when
            // the file is missing.
            try { File.Delete(_file); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_click_lands_when_its_time_has_come_and_quit_ends_the_run()
    {
        using var run = new Run();
        var clicks = new List<double>();
        run.Button("PlayGame", clicks);
        run.Attach("0.5 click PlayGame # start\n1.0 quit\n");

        // 0.45 is just before the click's time of 0.5, so a click that came too early would show
        // here.
        run.RunFor(0.45);
        Assert.Empty(clicks);
        run.RunFor(5);
        var at = Assert.Single(clicks);
        // A step runs on the first frame at or after its time, so it may be up to one frame late.
        // The 1e-6 allows for rounding in the summed clock.
        Assert.InRange(at, 0.5 - 1e-6, 0.5 + run.W.FrameStep);
        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(0, AppInfo.QuitCode);
        Assert.InRange(run.Now, 1.0 - 1e-6, 1.0 + run.W.FrameStep);
    }

    /// <summary>
    /// The columns are the script, strict, the expected exit code and the level of the logged miss.
    /// A null exit code means the run must not ask to quit.
    /// </summary>
    public static TheoryData<string, bool, int?, LogLevel> Misses => new()
    {
        { "0 click Nobody", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
        { "0 click Nobody", false, null, LogLevel.Warning },
        { "0 click Hidden", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
        { "0 click Locked", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
        { "0 slider Nobody 0.5", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
        { "0 expect never said", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
        { "0 expect never said", false, null, LogLevel.Warning },
        { "0 wait-log never said 0.5", true, ScriptPlayer.ExitStepFailed, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void A_step_that_misses_warns_or_under_strict_ends_the_run(string script, bool strict, int? exit, LogLevel level)
    {
        using var run = new Run();
        var clicks = new List<double>();
        // Both buttons can be found by name, so a click on them must miss because one is inactive
        // and the other not interactable, not because the name is unknown.
        run.Button("Hidden", clicks).Owner.SetActive(false);
        run.Button("Locked", clicks).Interactable = false;
        // The second step lies at 2 seconds, after the 0.5 second time-out of the wait-log case
        // and inside the 3 seconds run below. Its log line shows whether the script went on.
        run.Attach(script + "\n2 log after", strict);

        run.RunFor(3);

        Assert.Empty(clicks);
        Assert.Equal(exit != null, AppInfo.QuitRequested);
        if (exit != null) Assert.Equal(exit.Value, AppInfo.QuitCode);
        Assert.Contains(Log.Captured, l => l.Level == level && l.Text.Contains("line 1: "));
        // Without --strict the script carries on.
        Assert.Equal(!strict, Log.Contains("Script: after"));
    }

    [Fact]
    public void A_wait_log_holds_the_script_until_the_line_appears()
    {
        using var run = new Run();
        var clicks = new List<double>();
        // The awaited line appears at 1.2 seconds, long after the times of the later steps. These
        // are overdue once the wait ends and must run at once, so the click is expected within
        // three frames of 1.2 and not at 0.1.
        run.Button("PlayGame", clicks).CallLater(() => Log.Info("Level 1 ready"), 1.2f);
        run.Attach("0 wait-log Level 1 ready 5\n0.1 click PlayGame\n0.2 expect Level 1 ready", strict: true);

        run.RunFor(3);

        Assert.InRange(Assert.Single(clicks), 1.2, 1.2 + 3 * run.W.FrameStep);
        Assert.False(AppInfo.QuitRequested);
    }

    [Fact]
    public void An_expect_sees_lines_logged_before_the_script_started()
    {
        using var run = new Run();
        Log.Info("Scene loaded: Demo");
        // The first expectation is met by a line logged before Attach, so the player has to search
        // the lines already captured. The second names text that was never logged.
        run.Attach("0 expect Scene loaded: Demo\n0 expect Demo ready", strict: true);
        run.RunFor(0.1);
        Assert.Equal(ScriptPlayer.ExitStepFailed, AppInfo.QuitCode);
        // Only the second expectation failed, and its failure line did not count as the line it wanted.
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Error);
        Assert.Contains("line 2", Log.Captured.Single(l => l.Level == LogLevel.Error).Text);
    }

    [Fact]
    public void Axes_buttons_and_keys_stay_held_until_changed()
    {
        using var run = new Run();
        run.Attach("0 axis Horizontal 0.5\n0 button Jump down\n0 key W down\n0.5 axis Horizontal -1\n0.5 button Jump up\n0.5 key W up");

        // The steps at 0 ran once, many frames ago; the values below hold only if the player feeds
        // them again or keeps them across the BeginFrame of each frame.
        run.RunFor(0.2);
        Assert.Equal(0.5f, InputState.GetAxis("Horizontal"));
        Assert.True(InputState.GetButton("Jump"));
        Assert.True(InputState.IsKeyDown(Key.W));
        // The script never sets Vertical; the held W key drives it to 1.
        Assert.Equal(1f, InputState.GetAxis("Vertical"));

        run.RunFor(0.5);
        Assert.Equal(-1f, InputState.GetAxis("Horizontal"));
        Assert.False(InputState.GetButton("Jump"));
        Assert.False(InputState.IsKeyDown(Key.W));
    }

    [Fact]
    public void A_slider_moves_as_a_drag_and_its_listeners_hear_it()
    {
        using var run = new Run();
        var slider = UiBuild.Slider(run.Canvas, "MusicVolume", Vector2.Zero, new Vector2(400, 40), value: 1f);
        var heard = new List<float>();
        slider.Changed.Add(v => heard.Add(v));
        run.Attach("0.1 slider MusicVolume 0.25\n0.2 screenshot shots/a.png\n0.3 draw-list shots/a.drawlist");

        run.RunFor(0.5);

        // The slider starts at 1, and the move to 0.25 must reach listeners as one change without
        // values in between.
        Assert.Equal(new[] { 0.25f }, heard);
        // With the NullBackend there is no picture and no draw list to save. Both steps log that
        // they were skipped and the script goes on.
        Assert.True(Log.Contains("Screenshot skipped (headless): shots/a.png"));
        Assert.True(Log.Contains("Draw list skipped (nothing drawn): shots/a.drawlist"));
    }

    [Fact]
    public void A_malformed_script_runs_nothing_and_ends_with_exit_code_2()
    {
        using var run = new Run();
        var clicks = new List<double>();
        run.Button("PlayGame", clicks);
        run.Attach("0 click PlayGame\n1 jump\nsoon quit\n");

        Assert.True(AppInfo.QuitRequested);
        Assert.Equal(ScriptPlayer.ExitMalformed, AppInfo.QuitCode);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("line 2: unknown action 'jump'"));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("line 3: 'soon' is not a time"));
        // Frames are run directly because RunFor stops as soon as a quit is requested, which would
        // make the check for clicks pass without testing anything.
        run.W.Frames(10);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_script_with_many_bad_lines_reports_the_first_50_and_counts_the_rest()
    {
        using var run = new Run();
        Log.ClearCapture();
        // Gives "1 jump" to "120 jump", all with an unknown action. 50 are reported one by one,
        // and 120 - 50 = 70 are left for the summary line.
        run.Attach(string.Join("\n", Enumerable.Range(1, 120).Select(i => i + " jump")));

        Assert.Equal(ScriptPlayer.ExitMalformed, AppInfo.QuitCode);
        var errors = Log.Captured.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(50, errors.Count(t => t.Contains("unknown action 'jump'")));
        Assert.Contains(errors, t => t.Contains("line 50:"));
        Assert.DoesNotContain(errors, t => t.Contains("line 51:"));
        Assert.Contains(errors, t => t.Contains("70 more malformed lines"));
        Assert.Contains(errors, t => t.Contains("has 120 malformed lines"));
    }

    /// <summary>
    /// The first column picks how the path is made, the second is the part of the error that names
    /// the reason.
    /// </summary>
    public static TheoryData<string, string> NotScripts => new()
    {
        { "fifo", "a pipe" },               // opening it for reading would wait for a writer for ever
        { "/dev/zero", "a character device" }, // it reads for ever
        { "folder", "a folder" },
        { "big", "larger than" },           // one byte past the limit
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(NotScripts))]
    public async Task Anything_but_a_small_regular_file_is_refused_at_once_with_exit_code_2(string kind, string reason)
    {
        using var run = new Run();
        using var temp = new Storage.TempFolder();
        Log.ClearCapture();
        // The "fifo" case falls to the last arm. The other kinds use a path in the temp folder
        // too, except "/dev/zero", which is passed on as it is.
        string path = kind switch
        {
            "/dev/zero" => kind,
            "folder" => Directory.CreateDirectory(temp.File("script.txt")).FullName,
            "big" => WriteBig(temp.File("script.txt")),
            "missing" => temp.File("script.txt"),
            _ => MakeFifo(temp.File("script.txt")),
        };

        // On a fault this would hang or read until memory runs out; a time limit turns that into a failure.
        var attach = Task.Run(() => run.AttachPath(path));
        // WhenAny gives back whichever task ended first, so comparing it with attach tells a
        // finished read from a time-out.
        Assert.True(await Task.WhenAny(attach, Task.Delay(TimeSpan.FromSeconds(20))) == attach, "reading the script did not return");

        Assert.Equal(ScriptPlayer.ExitMalformed, AppInfo.QuitCode);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("cannot be read") && l.Text.Contains(reason));
    }

    static string WriteBig(string path)
    {
        // Valid lines all through, so only the size can refuse it.
        var line = "0 log padding padding padding\n"u8.ToArray();
        using var f = File.Create(path);
        // Whole lines are written until the total passes the limit, so the file ends at most one
        // line, 30 bytes, beyond MaxScriptBytes.
        for (int written = 0; written <= ScriptPlayer.MaxScriptBytes; written += line.Length) f.Write(line);
        return path;
    }

    static string MakeFifo(string path)
    {
        // .NET has no call of its own for making a named pipe at a path, so this needs the mkfifo
        // command. The exit code is checked so that a failed setup is not mistaken for a refused
        // script.
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path });
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return path;
    }
}
