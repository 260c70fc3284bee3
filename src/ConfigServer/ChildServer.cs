using System.Runtime;
using System.Runtime.InteropServices;

namespace ConfigServer;

/// <summary>
/// The server run for the program that started it (the game): it prints its base address as the first
/// line of standard output, logs nothing, and stops when its standard input closes. The parent holds the
/// only other end of that pipe, so however the parent ends (quit, signal, crash, SIGKILL) the system
/// closes it and the server follows; no polling of the parent's process id is needed.
/// </summary>
internal static class ChildServer
{
    public const string Flag = "--child";

    /// <summary>
    /// The parent waits for this server's answer on every start: what the runtime compiled on the way
    /// there last time is compiled ahead on a background thread. A missing or stale file costs only time.
    /// </summary>
    public static void UseStartProfile(string? file)
    {
        if (string.IsNullOrEmpty(file)) return;
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A cache we cannot write costs only time.
        }
    }

    public static async Task<int> RunAsync(ConfigServerOptions options)
    {
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Ctrl+C in a terminal reaches the whole process group: the parent takes it and ends this server
        // as it closes. SIGTERM sent to this process alone stops it.
        using var interrupt = Listen(PosixSignal.SIGINT, c => c.Cancel = true);
        using var terminate = Listen(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.TrySetResult();
        });
        // Watched from before the start, so that a parent gone during it is noticed too.
        var watch = new Thread(() => WatchParent(stop)) { IsBackground = true, Name = "parent watch" };
        watch.Start();
        ConfigServerHost host;
        try
        {
            host = await ConfigServerHost.StartAsync(options).ConfigureAwait(false);
        }
#pragma warning disable CA1031 // Whatever stops the start is the parent's reason to go offline, told in one line.
        catch (Exception e)
#pragma warning restore CA1031
        {
            await Console.Error.WriteLineAsync(e.GetBaseException().Message).ConfigureAwait(false);
            return 1;
        }
        await Console.Out.WriteLineAsync(host.BaseAddress).ConfigureAwait(false);
        await Console.Out.FlushAsync().ConfigureAwait(false);
        await stop.Task.ConfigureAwait(false);
        await host.StopAsync().ConfigureAwait(false);
        return 0;
    }

    static PosixSignalRegistration? Listen(PosixSignal signal, Action<PosixSignalContext> handler)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, handler);
        }
        catch (PlatformNotSupportedException)
        {
            // No such signal here; the closed input still stops the server.
            return null;
        }
    }

    static void WatchParent(TaskCompletionSource stop)
    {
        try
        {
            using var input = Console.OpenStandardInput();
            var buffer = new byte[64];
            while (input.Read(buffer, 0, buffer.Length) > 0)
            {
                // The parent sends nothing; only the end of the stream counts.
            }
        }
        catch (IOException)
        {
            // A broken pipe is a closed one.
        }
        stop.TrySetResult();
    }
}
