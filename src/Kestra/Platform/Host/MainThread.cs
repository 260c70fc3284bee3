using System.Collections.Concurrent;
using Kestra.Core;

namespace Kestra.Platform;

/// <summary>
/// Work finished on other threads (web requests, file loads) comes back here and runs
/// on the main thread when the frame pumps the queue. A callback that throws is a failure of
/// the running world, counted like an exception escaping a component (so --strict ends on it).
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
            catch (Exception e)
            {
                if (World.HasCurrent) World.Current.ReportFailureOf("main-thread callback", e);
                else Log.Error("Exception in main-thread callback: " + e);
            }
        }
    }

    internal static void Clear() { while (Pending.TryDequeue(out _)) { } }
}
