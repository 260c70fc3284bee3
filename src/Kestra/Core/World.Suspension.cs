namespace Kestra.Core;

public sealed partial class World
{
    readonly HashSet<object> _suspendHolders = new();
    bool _suspended;

    /// <summary>
    /// True while the application is suspended (a full-screen platform view covers it): no game time,
    /// physics, hooks, routines, delayed calls, main-thread completions, scene loads or sound; only the
    /// systems that say they run while suspended (the UI) keep going, so the covering view still works.
    /// </summary>
    public bool IsSuspended => _suspended;

    /// <summary>
    /// Asks for the suspension on behalf of <paramref name="holder"/>; it takes effect at the start of the
    /// next frame and lasts until every holder has released it. Time scale, pause state and volumes stay as
    /// they are, so the game resumes exactly where it was.
    /// </summary>
    public void RequestSuspend(object holder) { ArgumentNullException.ThrowIfNull(holder); _suspendHolders.Add(holder); }

    /// <summary>Drops <paramref name="holder"/>'s request; the last one out resumes at the next frame.</summary>
    public void ReleaseSuspend(object holder) { if (holder != null) _suspendHolders.Remove(holder); }

    /// <summary>
    /// Process-wide, for output that runs beside the frame on a thread of its own (the sound mixdown): set
    /// while the application is suspended, so that it holds still; the last world to change its
    /// suspension decides.
    /// </summary>
    public static bool OutputPaused { get => _outputPaused; internal set => _outputPaused = value; }
    static volatile bool _outputPaused;

    // Applied at the frame boundary so that no frame runs half suspended.
    void ApplySuspension()
    {
        bool want = _suspendHolders.Count > 0;
        if (want == _suspended) return;
        _suspended = want;
        OutputPaused = want;
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (!c.EnabledCalled || c.Removed) continue;
            try
            {
                if (want) c.OnAppSuspended();
                else c.OnAppResumed();
            }
            catch (Exception e) { ReportFailure(c, e); }
        }
    }
}
