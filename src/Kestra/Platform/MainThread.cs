using System.Collections.Concurrent;

namespace Kestra.Platform;

/// <summary>
/// Work finished on other threads (web requests, file loads) comes back here and runs
/// on the main thread when the frame pumps the queue.
/// </summary>
public static class MainThread
{
    static readonly ConcurrentQueue<Action> Pending = new();

    public static void Post(Action action) => Pending.Enqueue(action);

    /// <summary>Runs everything posted so far. Called once per frame by the world.</summary>
    public static void Pump()
    {
        int n = Pending.Count;
        while (n-- > 0 && Pending.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception e) { Log.Error("main-thread callback failed: " + e); }
        }
    }

    internal static void Clear() { while (Pending.TryDequeue(out _)) { } }
}
