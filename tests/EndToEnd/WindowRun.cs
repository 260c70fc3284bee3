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

    /// <param name="environment">Variables set for the game (and so for its server child).</param>
    /// <param name="cacheDir">The run's cache folder.</param>
    /// <param name="gameArgs">The game's command line.</param>
    public static (int Exit, string Output) UnderXvfbWith(IReadOnlyDictionary<string, string> environment, string cacheDir, params string[] gameArgs) =>
        ProgramUnderXvfb(GameProcess.GameDll, cacheDir, TimeSpan.FromMinutes(2), environment, gameArgs);

    /// <summary>Another program of the solution copied beside the tests (the bare baseline), likewise.</summary>
    public static (int Exit, string Output) ProgramUnderXvfb(string dll, string cacheDir, TimeSpan limit, params string[] args) =>
        ProgramUnderXvfb(dll, cacheDir, limit, null, args);

    static (int Exit, string Output) ProgramUnderXvfb(string dll, string cacheDir, TimeSpan limit, IReadOnlyDictionary<string, string>? environment, string[] args)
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
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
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
