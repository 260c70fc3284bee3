using System.Runtime.InteropServices;

namespace Kestra.Platform;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end a run the way the game's own Quit does: the frame loop stops at the
/// next frame boundary and the run closes normally (what the run ends with is written, exit code 0).
/// A second Ctrl+C, for a run stuck on its way out, ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    static volatile bool _requested;
    static int _interrupts;

    readonly PosixSignalRegistration? _int, _term;

    StopSignals()
    {
        try
        {
            _int = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        }
        catch (PlatformNotSupportedException)
        {
            // No such signals here; the window's close still ends the run.
        }
    }

    /// <summary>True once a stop signal came in this run.</summary>
    public static bool Requested => _requested;

    /// <summary>Listens until disposed; a new run starts with no signal counted.</summary>
    public static StopSignals Listen()
    {
        _requested = false;
        Interlocked.Exchange(ref _interrupts, 0);
        return new StopSignals();
    }

    static void OnSignal(PosixSignalContext context)
    {
        // The second Ctrl+C keeps its default: the process ends now.
        if (context.Signal == PosixSignal.SIGINT && Interlocked.Increment(ref _interrupts) > 1) return;
        context.Cancel = true;
        if (_requested) return;
        _requested = true;
        Console.Error.WriteLine("Stop signal (" + context.Signal + "): ending the run");
    }

    public void Dispose()
    {
        _int?.Dispose();
        _term?.Dispose();
    }
}
