using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// Ctrl+C and SIGTERM end the game as its Quit does, with its configuration server running as its child:
/// exit code 0, and what the run ends with written. A second Ctrl+C, or SIGKILL, ends it at once. However
/// the game ends, its server's process ends with it.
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

    /// <summary>The game headless up to its main menu, with its server answering; answers the server's process id.</summary>
    Process StartToMenu(out int serverPid, int exitDelayMs = 0)
    {
        GameProcess.StoreConsent(DataDir, 1);
        string export = Path.Combine(_dir, "inspector.json");
        var p = GameProcess.Start(GameProcess.GameDll, new[]
        {
            "--headless", "--seed", "3", "--data-dir", DataDir, "--ad-profile", GameProcess.NoAdsProfile(_dir),
            "--inspector-export", export,
        }, exitDelayMs > 0 ? new Dictionary<string, string> { [Kestra.Platform.GameHost.ExitDelayVariable] = exitDelayMs.ToString(System.Globalization.CultureInfo.InvariantCulture) } : null);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < until && !p.HasExited
            && !(ReadLog().Contains("Configuration server (child process) at http://", StringComparison.Ordinal) && ReadLog().Contains("Scene loaded: GamePlay", StringComparison.Ordinal)))
            Thread.Sleep(50);
        Assert.True(ReadLog().Contains("Scene loaded: GamePlay", StringComparison.Ordinal), "the server never answered\n" + ReadLog());
        serverPid = ServerOf(p.Id);
        Assert.True(Alive(serverPid), "the server's process is not running");
        return p;
    }

    /// <summary>The game's one child process, its configuration server.</summary>
    static int ServerOf(int gamePid) => Assert.Single(ServersOf(gamePid));

    static List<int> ServersOf(int gamePid)
    {
        var children = new List<int>();
        foreach (string dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                // pid (name) state ppid ...
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                if (int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) == gamePid
                    && File.ReadAllText(Path.Combine(dir, "cmdline")).Contains("ConfigServer.dll", StringComparison.Ordinal))
                    children.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Gone meanwhile.
            }
        }
        return children;
    }

    string LogPath => Path.Combine(DataDir, "Player.log");

    string ReadLog() => File.Exists(LogPath) ? Read(LogPath) : "";

    [Theory]
    [InlineData(2)]  // SIGINT, Ctrl+C
    [InlineData(15)] // SIGTERM
    public void A_stop_signal_ends_the_run_cleanly(int signal)
    {
        using var p = StartToMenu(out int server);
        try
        {
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "still running after the signal");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string text = ReadLog();
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + "\n" + text);
        Assert.Contains("Run ended by a stop signal", text);
        Assert.Contains("Run ended after", text);
        // What only the end of a run writes, and the save.
        Assert.True(File.Exists(Path.Combine(_dir, "inspector.json")), "no inspector export");
        Assert.True(File.Exists(Path.Combine(DataDir, VarnelInteractive.Orvane.ORV_SaveSystem.FileName)));
        Assert.True(Gone(server), "the server's process outlived the game");
    }

    public static TheoryData<string> AtOnce => new() { "second Ctrl+C", "SIGKILL" };

    [Theory]
    [MemberData(nameof(AtOnce))]
    public void A_game_ended_at_once_takes_its_server_with_it(string how)
    {
        // The way out is held far longer than the waits below: only an end at once passes.
        using var p = StartToMenu(out int server, exitDelayMs: 600_000);
        try
        {
            if (how == "SIGKILL") Assert.Equal(0, Kill(p.Id, 9));
            else
            {
                Assert.Equal(0, Kill(p.Id, 2));
                var until = DateTime.UtcNow.AddSeconds(30);
                while (DateTime.UtcNow < until && !ReadLog().Contains("Exit held for", StringComparison.Ordinal)) Thread.Sleep(50);
                Assert.Contains("Run ended by a stop signal", ReadLog());
                Assert.False(p.HasExited, "the first Ctrl+C did not wait for the way out");
                Assert.Equal(0, Kill(p.Id, 2));
            }
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "still running");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        // Ended by the signal itself, before the run's clean end.
        Assert.Equal(128 + (how == "SIGKILL" ? 9 : 2), p.ExitCode);
        Assert.DoesNotContain("Run ended after", ReadLog());
        Assert.True(Gone(server), "the server's process outlived the game");
    }

    [Fact]
    public void A_stop_signal_that_reaches_the_server_during_its_start_is_no_error()
    {
        // As a terminal's or a session's SIGTERM to the whole process group: the game first, then its server,
        // held in its start (the server's test-only hold) so that the signal finds it starting.
        GameProcess.StoreConsent(DataDir, 1);
        var errors = new List<string>();
        using var p = GameProcess.Start(GameProcess.GameDll,
            new[] { "--headless", "--seed", "3", "--data-dir", DataDir, "--ad-profile", GameProcess.NoAdsProfile(_dir) },
            new Dictionary<string, string> { ["CONFIGSERVER_TEST_HOLD_AT"] = "seed" });
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow.AddMinutes(1);
            while (DateTime.UtcNow < until && !p.HasExited && !ReadLog().Contains("Run started", StringComparison.Ordinal)) Thread.Sleep(50);
            // Right after that line the first frame waits for the server's address, which the hold keeps back.
            Thread.Sleep(300);
            int server = ServerOf(p.Id);
            Assert.Equal(0, Kill(p.Id, 15));
            while (DateTime.UtcNow < until && !p.HasExited && !Said(errors, "Stop signal (SIGTERM)")) Thread.Sleep(20);
            Assert.Equal(0, Kill(server, 15));
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "still running after the signals");
            Assert.True(Gone(server), "the server's process outlived the game");
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string log = ReadLog();
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + "\n" + log);
        Assert.Contains("Run ended by a stop signal", log);
        Assert.Contains("The configuration server's start was cut short as the run ended", log);
        Assert.DoesNotContain("[error]", log);
    }

    static bool Said(List<string> lines, string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Whether the process is there and not a finished one waiting to be reaped.</summary>
    static bool Alive(int pid)
    {
        try
        {
            string stat = File.ReadAllText("/proc/" + pid + "/stat");
            return stat[(stat.LastIndexOf(')') + 2)..][0] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Waits (generously) for the process to end; false if it is still running.</summary>
    static bool Gone(int pid)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && Alive(pid)) Thread.Sleep(50);
        return !Alive(pid);
    }

    static string Read(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }
}
