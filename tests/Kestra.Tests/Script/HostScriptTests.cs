/*
 * Runs GameHost.Run with real command-line arguments in a temporary data folder and judges it by
 * the exit code and by what the registered scenes saw. The callback given to Run registers the
 * scenes and returns the name of the one to start with. The host leaves process-wide state behind
 * (quit request, input, settings), so each test clears it in a finally block to keep it from
 * reaching the next.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.UI;

namespace Kestra.Tests.Script;

/// <summary>The whole path: command line, host, script file, scene, exit code.</summary>
public class HostScriptTests
{
    /// <summary>
    /// A missing SettingsButton fails the run only under --strict. The line starting with "half"
    /// has no valid time, which ends the run with ExitMalformed even without --strict.
    /// </summary>
    [Theory]
    [InlineData("0.2 click PlayGame\n0.4 expect Play pressed\n0.5 quit", false, 0)]
    [InlineData("0.2 click PlayGame\n0.4 expect Play pressed\n0.5 quit", true, 0)]
    [InlineData("0.2 click SettingsButton\n0.5 quit", true, ScriptPlayer.ExitStepFailed)]
    [InlineData("0.2 click SettingsButton\n0.5 quit", false, 0)]
    [InlineData("0.2 click PlayGame\nhalf quit", false, ScriptPlayer.ExitMalformed)]
    public void The_host_runs_a_script_to_its_exit_code(string script, bool strict, int exitCode)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestra-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "flow.txt");
        File.WriteAllText(file, script);
        var previous = GameHost.ScriptAttacher;
        Log.ToConsole = false;
        // An expect step also accepts lines logged before the script began, so a "Play pressed"
        // left from an earlier case would satisfy it wrongly.
        Log.ClearCapture();
        int presses = 0;
        try
        {
            GameHost.ScriptAttacher = ScriptPlayer.Attach;
            // The 600 frames are an upper limit, so a script that never reaches its quit step
            // still ends.
            var args = new List<string> { "--headless", "--frames", "600", "--data-dir", dir, "--script", file, "--seed", "3" };
            if (strict) args.Add("--strict");
            int code = GameHost.Run(args.ToArray(), (world, _) =>
            {
                world.Scenes.Register("Menu", () =>
                {
                    var canvas = UiBuild.Canvas("Canvas");
                    UiBuild.Button(canvas, "PlayGame", "Play", Vector2.Zero, new Vector2(300, 100))
                        .Clicked.Add(() => { presses++; Log.Info("Play pressed"); });
                });
                return "Menu";
            });

            Assert.Equal(exitCode, code);
            // A malformed script plays none of its steps, so even its valid click on PlayGame
            // leaves the count at 0.
            Assert.Equal(exitCode == ScriptPlayer.ExitMalformed || script.Contains("Settings") ? 0 : 1, presses);
        }
        finally
        {
            GameHost.ScriptAttacher = previous;
            AppInfo.ResetQuit();
            InputState.Reset();
            // The settings are closed before their data folder is deleted. A failed delete is
            // ignored so that it can't hide the test's own result.
            StoredSettings.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new string[0], 60)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps=144" }, 144)]
    public void The_frame_rate_from_the_command_line_holds_in_every_scene_whatever_a_scene_asks(string[] fps, int expected)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kestra-host-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        var seen = new List<(string Scene, int Rate)>();
        try
        {
            int code = GameHost.Run(new[] { "--headless", "--frames", "6", "--data-dir", dir }.Concat(fps).ToArray(), (world, _) =>
            {
                // Each scene asks for a rate of its own, as the splash does.
                world.Scenes.Register("First", () => Kestra.Time.GameTime.TargetFrameRate = 30);
                world.Scenes.Register("Second", () => Kestra.Time.GameTime.TargetFrameRate = 10);
                // Feeders run once per frame, which makes this a probe for the rate in force. It
                // switches scenes at frame 2, leaving the rest of the 6 frames to the second
                // scene.
                world.InputFeeders.Add(w =>
                {
                    seen.Add((w.Scenes.ActiveName, w.Clock.EffectiveFrameRate));
                    if (w.Clock.FrameCount == 2) w.Scenes.Load("Second");
                });
                return "First";
            });

            Assert.Equal(0, code);
            // Without this, the check below would also pass if the second scene had never run.
            Assert.Contains(seen, s => s.Scene == "Second");
            Assert.All(seen, s => Assert.Equal(expected, s.Rate));
        }
        finally
        {
            AppInfo.ResetQuit();
            InputState.Reset();
            StoredSettings.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
