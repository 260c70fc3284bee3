using System.Diagnostics;
using System.Text;

namespace EndToEnd;

/// <summary>Runs the game in a real window on a virtual screen and answers its exit code and output.</summary>
static class WindowRun
{
    /// <param name="cacheDir">The run's cache folder (its start-up profile goes there): the test's own, not the user's.</param>
    /// <param name="gameArgs">The game's command line.</param>
    public static (int Exit, string Output) UnderXvfb(string cacheDir, params string[] gameArgs) =>
        UnderXvfb(cacheDir, TimeSpan.FromMinutes(2), gameArgs);

    /// <param name="cacheDir">The run's cache folder.</param>
    /// <param name="limit">How long the run may take before it is killed and the test fails.</param>
    /// <param name="gameArgs">The game's command line.</param>
    public static (int Exit, string Output) UnderXvfb(string cacheDir, TimeSpan limit, params string[] gameArgs) =>
        ProgramUnderXvfb(GameProcess.GameDll, cacheDir, limit, gameArgs);

    /// <summary>Another program of the solution copied beside the tests (the bare baseline), likewise.</summary>
    public static (int Exit, string Output) ProgramUnderXvfb(string dll, string cacheDir, TimeSpan limit, params string[] args)
    {
        var psi = new ProcessStartInfo(XvfbFactAttribute.XvfbRun!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add("-a");
        foreach (var a in GameProcess.Command(dll).Concat(args)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("SHEEPHERD_DATA_DIR");
        psi.Environment["XDG_CACHE_HOME"] = cacheDir;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start xvfb-run");
        var text = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (text) text.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not finish within " + limit.TotalSeconds + " s\n" + text);
        }
        p.WaitForExit();
        return (p.ExitCode, text.ToString());
    }
}
