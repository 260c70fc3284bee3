using ConfigServer;
using Kestra.Net;
using Kestra.Platform;
using VarnelInteractive.Shared;

namespace SheepHerd;

/// <summary>
/// The configuration server run inside the game: started on a background thread as the process
/// starts (so it comes up while the splash is on screen), on loopback at a free port, its database in
/// the game's data folder. Requests wait until it answers; if it cannot start the run goes offline.
/// </summary>
public sealed class EmbeddedConfigServer : IDisposable
{
    public const string FolderName = "ConfigServer";

    readonly Task<ConfigServerHost> _start;
    readonly string _folder;

    EmbeddedConfigServer(Task<ConfigServerHost> start, string folder)
    {
        _start = start;
        _folder = folder;
    }

    public static EmbeddedConfigServer Begin(string dataFolder, RegionAnswer region)
    {
        var options = new ConfigServerOptions
        {
            DataFolder = Path.Combine(dataFolder, FolderName),
            Region = region,
            // The game ends on Ctrl+C and SIGTERM itself, and stops the server on its way out.
            HandlesStopSignals = false,
        };
        return new EmbeddedConfigServer(Task.Run(() => ConfigServerHost.StartAsync(options)), options.DataFolder);
    }

    /// <summary>Holds the requests until the server answers, then points the services at it (main thread).</summary>
    public void Announce()
    {
        ServiceAddresses.WaitForServer();
        // Tracked, so a headless run does not move on while the server is still coming up.
        BackgroundWork.Track(_start.ContinueWith(t => MainThread.Post(() => Started(t, _folder)), TaskScheduler.Default));
    }

    static void Started(Task<ConfigServerHost> start, string folder)
    {
        if (start.IsCompletedSuccessfully)
        {
            var host = start.Result;
            ServiceAddresses.PointAt(host.BaseAddress);
            Log.Info("Configuration server (in this process) at " + host.BaseAddress);
            Log.Info("Studio console at " + host.BaseAddress + ConfigServer.AdminConsole.ConsoleSetup.Root
                + " (an account is made with: dotnet run --project src/ConfigServer -- --data \"" + folder + "\" --create-admin NAME)");
            return;
        }
        var e = start.Exception?.GetBaseException();
        Log.Error("The configuration server could not start (" + (e?.Message ?? "cancelled") + "); playing offline with the built-in settings");
        WebSettings.Offline = true;
        ServiceAddresses.StopWaiting();
    }

    public void Dispose()
    {
        try
        {
            if (_start.Wait(TimeSpan.FromSeconds(10))) _start.Result.Dispose();
        }
        catch (AggregateException)
        {
            // It never started; nothing to stop.
        }
    }
}
