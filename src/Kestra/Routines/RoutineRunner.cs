/*
 * Drives coroutines: each Routine holds a stack of iterators, and Advance runs the top one until
 * it yields something that has to be waited for. Start makes the first run at once; after that
 * Resume tests the stored waits and hands the ready ones back to Advance. Stopping only clears
 * IsRunning and sets _dirty, so list positions hold while Resume walks by index, and Compact drops
 * the spent entries at the end of that pass.
 */
using System.Collections;
using Kestra.Core;

namespace Kestra.Routines;

/// <summary>Resumes routines in the order they were started.</summary>
public sealed class RoutineRunner
{
    readonly World _world;
    readonly List<Routine> _running = new();
    bool _dirty;

    internal RoutineRunner(World world) { _world = world; }

    /// <summary>
    /// Includes routines stopped since the last Compact, so it can exceed the number still running.
    /// </summary>
    public int Count => _running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body) { StartedFrame = _world.Clock.FrameCount };
        if (!owner.IsActiveAndEnabled && !owner.Owner.IsActiveInHierarchy)
        {
            // Starting a routine on an inactive object does nothing, as nothing would resume it.
            r.IsRunning = false;
            return r;
        }
        // Counted and listed before the body runs, because a body that ends without waiting
        // reaches Stop inside Advance, which takes the count down again.
        owner.RoutineCount++;
        _running.Add(r);
        // The body runs up to its first yield straight away.
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        // A repeated stop returns here, so RoutineCount drops once per routine.
        if (!r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RoutineCount--;
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsRunning && _running[i].Owner == owner) Stop(_running[i]);
    }

    internal void StopAllOn(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) StopAll(components[i]);
    }

    /// <summary>Frame phase: resume every routine whose wait has elapsed.</summary>
    internal void Resume()
    {
        var clock = _world.Clock;
        int n = _running.Count; // routines started during this pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            // StartedFrame is restamped at each yield, so a NextFrame wait set in frame 10 is
            // ready from frame 11. The 1e-9 keeps rounding in the summed clocks from delaying a
            // timed wait by a frame.
            bool ready = r.Kind switch
            {
                Routine.WaitKind.None => true,
                Routine.WaitKind.NextFrame => r.StartedFrame < clock.FrameCount,
                Routine.WaitKind.Game => clock.GameSinceStart + 1e-9 >= r.Until,
                Routine.WaitKind.Real => clock.RealSinceStart + 1e-9 >= r.Until,
                Routine.WaitKind.Condition => SafeCheck(r),
                Routine.WaitKind.Completion => r.Awaited == null || r.Awaited.IsDone,
                _ => true,
            };
            if (ready) Advance(r);
        }
        if (_dirty) Compact();
    }

    bool SafeCheck(Routine r)
    {
        // A null condition counts as met. One that throws ends its routine, and the false keeps
        // Resume from advancing it.
        try { return r.Condition == null || r.Condition(); }
        catch (Exception e)
        {
            _world.ReportFailure(r.Owner, e);
            Stop(r);
            return false;
        }
    }

    void Advance(Routine r)
    {
        var clock = _world.Clock;
        while (r.IsRunning)
        {
            if (!r.Owner.IsLive) { Stop(r); return; }
            var it = r.Stack.Peek();
            bool moved;
            try { moved = it.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportFailure(r.Owner, e);
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue; // the outer iterator resumes at once
            }
            object? y = it.Current;
            r.StartedFrame = clock.FrameCount;
            switch (y)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitGameSeconds g:
                    r.Kind = Routine.WaitKind.Game;
                    // A yield at game time 2.0 with 0.5 seconds gives 2.5; zero seconds still
                    // waits for a Resume pass.
                    r.Until = clock.GameSinceStart + g.Seconds;
                    return;
                case WaitRealSeconds rs:
                    r.Kind = Routine.WaitKind.Real;
                    r.Until = clock.RealSinceStart + rs.Seconds;
                    return;
                case WaitUntilTrue w:
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = w.Condition;
                    // A condition that already holds continues without losing a frame; false means
                    // still waiting, or stopped by SafeCheck after a throw.
                    if (SafeCheck(r)) { if (!r.IsRunning) return; continue; }
                    return;
                // Tested before ICompletion, so an object that is both runs as a nested iterator.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case ICompletion c:
                    r.Kind = Routine.WaitKind.Completion;
                    r.Awaited = c;
                    if (c.IsDone) continue;
                    return;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    void Compact()
    {
        _running.RemoveAll(r => !r.IsRunning);
        _dirty = false;
    }

    internal void Clear()
    {
        foreach (var r in _running) r.IsRunning = false;
        _running.Clear();
    }
}
