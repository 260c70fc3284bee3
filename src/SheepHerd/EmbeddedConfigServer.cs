using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace SheepHerd;

/// <summary>
/// The configuration server the game runs for itself: a child process (the server's build in the
/// game's "server" folder) started on a background thread as the game starts, so it comes up while
/// the splash is on screen, on loopback at a free port, its database in the game's data folder.
/// The game's process holds none of the web server's code or heap. Requests wait until it answers; if
/// it cannot start the run goes offline. The child stops when its standard input closes: the game
/// closes it on its way out, and the system closes it when the game dies any other way. A run that
/// ends while the child is still starting does not wait for that start: it ends the child at once.
/// </summary>
public sealed class EmbeddedConfigServer : IDisposable
{
    public const string FolderName = "ConfigServer";

    /// <summary>Folder of the server's build, beside the game's assemblies.</summary>
    public const string ProgramFolder = "server";

    /// <summary>Where the studio console is served, below the server's address.</summary>
    public const string ConsolePath = "/console";

    readonly Task<Process> _process;
    readonly Task<string> _address;
    readonly string _folder;
    long? _peakAtEnd;

    EmbeddedConfigServer(Task<Process> process, string folder)
    {
        _process = process;
        _folder = folder;
        _address = process.ContinueWith(p => ReadAddress(p.Result), TaskScheduler.Default).Unwrap();
    }

    /// <summary>The server's own start-up profile, beside the game's in the cache folder.</summary>
    public const string StartProfileName = "config-server-start.jitprofile";

    /// <param name="dataFolder">The game's data folder; the server's database goes in its <see cref="FolderName"/>.</param>
    /// <param name="region">What the server's region service answers.</param>
    /// <param name="profileFolder">Where the game keeps its start-up profile (window runs), or null.</param>
    public static EmbeddedConfigServer Begin(string dataFolder, string region, string? profileFolder)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        return new EmbeddedConfigServer(Task.Run(() => Launch(folder, region, profileFolder)), folder);
    }

    static Process Launch(string folder, string region, string? profileFolder)
    {
        string programFolder = Path.Combine(AppContext.BaseDirectory, ProgramFolder);
        var psi = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = programFolder,
        };
        foreach (string a in new[] { Path.Combine(programFolder, "ConfigServer.dll"), "--child", "--data", folder, "--region", region })
            psi.ArgumentList.Add(a);
        if (profileFolder != null)
        {
            psi.ArgumentList.Add("--start-profile");
            psi.ArgumentList.Add(Path.Combine(profileFolder, StartProfileName));
        }
        // The collector the server had inside the game: one small heap without a background thread.
        psi.Environment["DOTNET_gcServer"] = "0";
        psi.Environment["DOTNET_gcConcurrent"] = "0";
        psi.Environment["DOTNET_GCConserveMemory"] = "7";
        psi.Environment["DOTNET_TieredPGO"] = "0";
        return Process.Start(psi) ?? throw new InvalidOperationException("the server process did not start");
    }

    /// <summary>The runtime's own host (the one running the game), or "dotnet" on the path.</summary>
    static string DotnetHost()
    {
        // .../dotnet/shared/Microsoft.NETCore.App/VERSION/ -> .../dotnet/dotnet
        string? root = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(RuntimeEnvironment.GetRuntimeDirectory().TrimEnd(Path.DirectorySeparatorChar))));
        string host = root == null ? "" : Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The first line the child prints is its address; a child that ends first tells why on its error output.</summary>
    static async Task<string> ReadAddress(Process p)
    {
        var errors = p.StandardError.ReadToEndAsync();
        string? line = await p.StandardOutput.ReadLineAsync().ConfigureAwait(false);
        if (!string.IsNullOrWhiteSpace(line)) return line.Trim();
        string why = (await errors.ConfigureAwait(false)).Trim();
        await p.WaitForExitAsync().ConfigureAwait(false);
        throw new InvalidOperationException(why.Length > 0 ? why : "the server process ended with code " + p.ExitCode);
    }

    /// <summary>Holds the requests until the server answers, then points the services at it (main thread).</summary>
    public void Announce()
    {
        ServiceAddresses.WaitForServer();
        // Tracked, so a headless run does not move on while the server is still coming up.
        BackgroundWork.Track(_address.ContinueWith(t => MainThread.Post(() => Started(t)), TaskScheduler.Default));
    }

    void Started(Task<string> address)
    {
        if (address.IsCompletedSuccessfully)
        {
            string baseAddress = address.Result;
            ServiceAddresses.PointAt(baseAddress);
            // No process id here: a headless run's log repeats exactly.
            Log.Info("Configuration server (child process) at " + baseAddress);
            Log.Info("Studio console at " + baseAddress + ConsolePath
                + " (an account is made with: dotnet run --project src/ConfigServer -- --data \"" + _folder + "\" --create-admin NAME)");
            return;
        }
        string why = address.Exception?.GetBaseException().Message ?? "cancelled";
        // A stop signal to the whole process group reaches the child too: a start cut short as the run
        // ends is no fault to tell the player of.
        if (StopSignals.Requested || AppInfo.QuitRequested)
            Log.Info("The configuration server's start was cut short as the run ended (" + why + ")");
        else
            Log.Error("The configuration server could not start (" + why + "); playing offline with the built-in settings");
        WebSettings.Offline = true;
        ServiceAddresses.StopWaiting();
    }

    /// <summary>The child's peak resident memory in bytes so far (or when it was ended as the run ended), or null when it is not running or the system does not tell.</summary>
    public long? PeakMemory()
    {
        if (_peakAtEnd is long ended) return ended;
        try
        {
            if (!_process.IsCompletedSuccessfully) return null;
            var p = _process.Result;
            p.Refresh();
            return p.HasExited ? null : p.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// As the run ends: a child still starting is ended now, so that its end overlaps the game's own
    /// closing instead of following it (<see cref="Dispose"/> then finds it gone).
    /// </summary>
    public void EndStart()
    {
        if (!_process.IsCompletedSuccessfully || _address.IsCompleted) return;
        _peakAtEnd = PeakMemory();
        try
        {
            _process.Result.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    public void Dispose()
    {
        Process p;
        try
        {
            if (!_process.Wait(TimeSpan.FromSeconds(10))) return;
            p = _process.Result;
        }
        catch (AggregateException)
        {
            // It never started; nothing to stop.
            return;
        }
        try
        {
            if (_address.IsCompletedSuccessfully)
            {
                // The end of its input is the child's signal to stop: it finishes what the run sent it.
                p.StandardInput.Close();
                if (!p.WaitForExit(TimeSpan.FromSeconds(10))) p.Kill();
            }
            else
            {
                // Still starting: it has nothing of the run's yet, and each step of its start commits whole
                // or not at all, so it is ended at once instead of being waited for through the rest of its
                // start. A SIGKILL cannot be refused: the system tears the process down without the game waiting.
                p.Kill();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        p.Dispose();
    }
}
