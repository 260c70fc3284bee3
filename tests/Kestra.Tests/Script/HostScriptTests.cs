using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.UI;

namespace Kestra.Tests.Script;

/// <summary>The whole path: command line, host, script file, scene, exit code.</summary>
public class HostScriptTests
{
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
        Log.ClearCapture();
        int presses = 0;
        try
        {
            GameHost.ScriptAttacher = ScriptPlayer.Attach;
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
            Assert.Equal(exitCode == ScriptPlayer.ExitMalformed || script.Contains("Settings") ? 0 : 1, presses);
        }
        finally
        {
            GameHost.ScriptAttacher = previous;
            AppInfo.ResetQuit();
            InputState.Reset();
            StoredSettings.Close();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
