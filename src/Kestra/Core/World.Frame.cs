/*
 * Runs one frame of the world as a fixed sequence of phases: input, begins, physics steps, frame
 * hooks, routines and delayed calls, late hooks, drawing, then clean-up. A suspended world takes a
 * shorter path without game hooks or physics. Component hooks, systems, input feeders and the draw
 * hook are each called in their own try block, so an exception is reported and the rest of the
 * frame goes on.
 */
using Kestra.Platform;

namespace Kestra.Core;

public sealed partial class World
{
    /// <summary>Advances the world by one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(double realDelta)
    {
        var previous = _current;
        _current = this;
        ApplySuspension();
        Clock.Advance(realDelta, _suspended);
        if (_suspended) { RunSuspendedFrame(); return; }

        FeedInput();
        Scenes.TickAsync();

        Phase = FramePhase.Begin;
        // Before physics and frame hooks, since RunHook passes over components that have not
        // begun.
        RunBegins();

        Phase = FramePhase.Physics;
        _accumulator.Add(Clock.GameDelta);
        // A frame may run no step or several. Components go before systems in each, so what they
        // set is there for the systems' same step.
        while (_accumulator.TryStep())
        {
            Clock.InPhysicsStep = true;
            RunHook(HookKind.PhysicsStep);
            for (int i = 0; i < _systems.Count; i++)
            {
                try { _systems[i].PhysicsStep(Clock.FixedStep); }
                catch (Exception e) { ReportFailure(null, e); }
            }
            Clock.InPhysicsStep = false;
        }

        Phase = FramePhase.Frame;
        RunHook(HookKind.Frame);

        Phase = FramePhase.Routines;
        MainThread.Pump();
        Routines.Resume();
        Calls.Run();

        Phase = FramePhase.Late;
        RunHook(HookKind.Late);
        RunLateSystems(suspended: false);

        Draw();

        Phase = FramePhase.End;
        // Systems go first, so a destroy they request here can still leave in this frame's flush.
        RunFrameEnds();
        RunTimedDestroys();
        FlushDestroys();
        Scenes.ApplyPending();
        // Flushed again for objects whose destruction was requested while the pending scene change
        // was applied.
        FlushDestroys();
        Compact();
        if (previous != null && previous != this) _current = this;
    }

    // Input reaches the covering view through the UI; the game's own hooks, clocks and loads wait.
    void RunSuspendedFrame()
    {
        FeedInput();
        Phase = FramePhase.Late;
        RunLateSystems(suspended: true);
        Draw();
        Phase = FramePhase.End;
        // Not limited to systems that run while suspended, so pooled objects returned meanwhile
        // are still parked.
        RunFrameEnds();
        FlushDestroys();
        Compact();
    }

    void FeedInput()
    {
        Phase = FramePhase.Input;
        for (int i = 0; i < InputFeeders.Count; i++)
        {
            try { InputFeeders[i](this); }
            catch (Exception e) { ReportFailure(null, e); }
        }
    }

    // While suspended only the systems that serve the covering view (the UI, the ad sandbox) run.
    void RunLateSystems(bool suspended)
    {
        // The count is read again on each turn, so a system that joins during the loop is reached
        // in the same pass.
        for (int i = 0; i < _systems.Count; i++)
        {
            if (suspended && !_systems[i].RunsWhileSuspended) continue;
            try { _systems[i].LateFrame(); }
            catch (Exception e) { ReportFailure(null, e); }
        }
    }

    void Draw()
    {
        Phase = FramePhase.Draw;
        if (DrawHook == null) return;
        try { DrawHook(this); }
        catch (Exception e) { ReportFailure(null, e); }
    }

    void RunFrameEnds()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].FrameEnd(this); }
            catch (Exception e) { ReportFailure(null, e); }
        }
    }

    enum HookKind { Frame, PhysicsStep, Late }

    void RunBegins()
    {
        if (_toBegin.Count == 0) return;
        // Begin hooks may add components; those begin in the next frame (the two lists take turns).
        var batch = _toBegin;
        _toBegin = _beginBatch;
        _beginBatch = batch;
        foreach (var c in batch)
        {
            if (c.Started || c.Removed) continue;
            if (!c.IsActiveAndEnabled) continue; // begins when next enabled
            // Set before the call, so a begin that throws is not tried again and the component's
            // other hooks still run.
            c.Started = true;
            try { c.OnBegin(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
        batch.Clear();
    }

    void RunHook(HookKind kind)
    {
        var list = kind switch { HookKind.Frame => _frameHooks, HookKind.PhysicsStep => _stepHooks, _ => _lateHooks };
        // Entries added during the pass wait for the next one; the list must not shrink meanwhile,
        // as the loop indexes up to this count.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnabledCalled || c.Removed) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Frame: c.OnFrame(); break;
                    case HookKind.PhysicsStep: c.OnPhysicsStep(); break;
                    default: c.OnLateFrame(); break;
                }
            }
            catch (Exception e) { ReportFailure(c, e); }
        }
    }
}
