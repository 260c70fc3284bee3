using System.Diagnostics;

namespace Kestra.Platform;

/// <summary>
/// Work running off the main thread whose outcome the game waits for (web transfers, a local server
/// starting). A headless run lets no frame pass while any of it is in flight, so an answer lands on
/// the same frame every run whatever the machine's speed; a window never waits, it just draws on.
/// </summary>
public static class BackgroundWork
{
    static readonly object Gate = new();
    static int _inFlight;

    public static int InFlight
    {
        get { lock (Gate) return _inFlight; }
    }

    /// <summary>Counts the task as in flight until it ends, however it ends.</summary>
    public static Task Track(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (Gate) _inFlight++;
        task.ContinueWith(static _ =>
        {
            lock (Gate)
            {
                _inFlight--;
                Monitor.PulseAll(Gate);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>Blocks until nothing is in flight or the limit has passed; answers whether it went idle.</summary>
    public static bool WaitIdle(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        lock (Gate)
        {
            while (_inFlight > 0)
            {
                TimeSpan left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(Gate, left);
            }
        }
        return true;
    }
}
