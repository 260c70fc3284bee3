using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// The game on a disk that is full from the start: a small memory file system, filled before the run.
/// Mounting needs root; elsewhere the test is skipped (the log and save faults have seams tested on their own).
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("full-disk");
    string DataDir => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (Directory.Exists(DataDir)) Tmpfs.Unmount(DataDir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [TmpfsFact]
    public void The_game_plays_on_with_one_word_about_the_log_and_each_failed_save_reported_as_such()
    {
        Directory.CreateDirectory(DataDir);
        Assert.True(Tmpfs.Mount(DataDir, "64k"), "mounting failed although the probe succeeded");
        Fill(Path.Combine(DataDir, "filler"));

        var result = GameProcess.Run(GameProcess.GameDll,
            ["--headless", "--offline", "--data-dir", DataDir, "--frames", "400"], TimeSpan.FromMinutes(2));

        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + "\n" + result.Output + result.Errors);
        string[] errors = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors, l => l.StartsWith("[error] log file " + Path.Combine(DataDir, "Player.log") + " cannot be written (No space left on device", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.StartsWith("[error] Game progress could not be saved to " + Path.Combine(DataDir, "SavedGame.json") + ": No space left on device", StringComparison.Ordinal));
        Assert.DoesNotContain("Unhandled exception", result.Errors);
        Assert.Contains("[info] ", result.Output); // the log went on on the console
        Assert.Empty(Directory.GetFiles(DataDir, "*.tmp-*"));
    }

    static void Fill(string path)
    {
        using var filler = new FileStream(path, FileMode.CreateNew);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { /* full */ }
    }
}

/// <summary>A test that mounts a small tmpfs: skipped, saying why, where that cannot be done (not root, no mount).</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    static readonly string? Why = Probe();

    public TmpfsFactAttribute()
    {
        if (Why != null) Skip = Why;
    }

    static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs is a Linux file system";
        if (Environment.UserName != "root") return "mounting a tmpfs needs root";
        string dir = Path.Combine(Path.GetTempPath(), "tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (!Tmpfs.Mount(dir, "4k")) return "mount -t tmpfs is not allowed here";
            Tmpfs.Unmount(dir);
            return null;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }
}

internal static class Tmpfs
{
    public static bool Mount(string dir, string size) => Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", dir);

    public static void Unmount(string dir) => Run("umount", dir);

    static bool Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no such program
        }
    }
}
