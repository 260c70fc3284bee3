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

    static bool _profiling;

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
            _profiling = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A cache we cannot write costs only time.
        }
    }

    /// <summary>
    /// Tests only: the name of a start step (<see cref="StartSteps"/>) at which the start is held, after
    /// "held at STEP" on standard error, until it is stopped, so that a test can stop it there.
    /// </summary>
    public const string HoldVariable = "CONFIGSERVER_TEST_HOLD_AT";

    public static async Task<int> RunAsync(ConfigServerOptions options)
    {
        // Not disposed: the signal handlers and the watch may cancel it up to the process's end.
        var stop = new CancellationTokenSource();
        // Ctrl+C in a terminal reaches the whole process group: the parent takes it and ends this server
        // as it closes. SIGTERM sent to this process alone stops it.
        using var interrupt = Listen(PosixSignal.SIGINT, c => c.Cancel = true);
        using var terminate = Listen(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        // Watched from before the start, so that a parent gone during it stops the start at its next step.
        var watch = new Thread(() => WatchParent(stop)) { IsBackground = true, Name = "parent watch" };
        watch.Start();
        var steps = new StartSteps(stop.Token, HoldAt(Environment.GetEnvironmentVariable(HoldVariable), stop.Token));
        ConfigServerHost host;
        try
        {
            host = await ConfigServerHost.StartAsync(options, steps).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Stopped while starting, as asked: nothing is half-written, and nothing went wrong to tell.
            return 0;
        }
#pragma warning disable CA1031 // Whatever stops the start is the parent's reason to go offline, told in one line.
        catch (Exception e)
#pragma warning restore CA1031
        {
            await Console.Error.WriteLineAsync(e.GetBaseException().Message).ConfigureAwait(false);
            return 1;
        }
        try
        {
            steps.Reach(StartSteps.Address);
        }
        catch (OperationCanceledException)
        {
            await host.StopAsync().ConfigureAwait(false);
            return 0;
        }
        await Console.Out.WriteLineAsync(host.BaseAddress).ConfigureAwait(false);
        await Console.Out.FlushAsync().ConfigureAwait(false);
        // The profile is of the start, which ends here: written now instead of on the way out, where the
        // parent waits for it.
        if (_profiling) ProfileOptimization.StartProfile(null);
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (stop.Token.Register(() => stopped.TrySetResult()))
            await stopped.Task.ConfigureAwait(false);
        await host.StopAsync().ConfigureAwait(false);
        return 0;
    }

    static Action<string>? HoldAt(string? held, CancellationToken stop)
    {
        if (string.IsNullOrEmpty(held)) return null;
        return step =>
        {
            if (step != held) return;
            Console.Error.WriteLine("held at " + step);
            Console.Error.Flush();
            stop.WaitHandle.WaitOne();
        };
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

    static void WatchParent(CancellationTokenSource stop)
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
        stop.Cancel();
    }
}
