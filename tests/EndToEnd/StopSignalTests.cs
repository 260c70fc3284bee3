using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// Ctrl+C and SIGTERM end the game as its Quit does, with the configuration server running inside it
/// (whose host would otherwise take the signals): exit code 0, and what the run ends with written.
/// </summary>
public sealed class StopSignalTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("stop-signal");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Sends a signal to that one process, by its id.</summary>
    static int Kill(int pid, int signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", "-" + signal + " " + pid) { UseShellExecute = false })!;
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Theory]
    [InlineData(2)]  // SIGINT, Ctrl+C
    [InlineData(15)] // SIGTERM
    public void A_stop_signal_ends_the_run_cleanly(int signal)
    {
        GameProcess.StoreConsent(DataDir, 1);
        string export = Path.Combine(_dir, "inspector.json");
        using var p = GameProcess.Start(GameProcess.GameDll, new[]
        {
            "--headless", "--seed", "3", "--data-dir", DataDir, "--ad-profile", GameProcess.NoAdsProfile(_dir),
            "--inspector-export", export,
        });
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        string log = Path.Combine(DataDir, "Player.log");
        try
        {
            // Up to the main menu, with the embedded server answering.
            var until = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < until && !(File.Exists(log) && Read(log).Contains("Configuration server (in this process) at", StringComparison.Ordinal)
                && Read(log).Contains("Scene loaded: GamePlay", StringComparison.Ordinal)))
                Thread.Sleep(50);
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "still running after the signal");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string text = Read(log);
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + "\n" + text);
        Assert.Contains("Run ended by a stop signal", text);
        Assert.Contains("Run ended after", text);
        // What only the end of a run writes, and the save.
        Assert.True(File.Exists(export), "no inspector export");
        Assert.True(File.Exists(Path.Combine(DataDir, VarnelInteractive.Orvane.ORV_SaveSystem.FileName)));
    }

    static string Read(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
