/*
 * Takes objects and components out of the world in two stages. Requests are queued, and
 * FlushDestroys later runs the teardown hooks and marks the entries dead; Compact then drops the
 * dead from the world's lists. RunTimedDestroys moves delayed requests into the same queue when
 * their time comes, while UnloadForSceneChange bypasses the queue and destroys at once.
 */
using System.Buffers;

namespace Kestra.Core;

public sealed partial class World
{
    readonly List<SceneObject> _toDestroy = new();
    readonly List<Component> _componentsToDestroy = new();
    readonly List<(SceneObject Obj, double At)> _timedDestroy = new();
    /// <summary>
    /// Set by teardown so that Compact scans the lists only when something in them has died.
    /// </summary>
    bool _objectsDirty, _componentsDirty;

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        // A delay of 2 asked for at game time 10 is stored as 12. PendingDestroy stays false, so
        // an immediate request can still overtake it.
        if (delay > 0) { _timedDestroy.Add((obj, Clock.GameSinceStart + delay)); return; }
        if (obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _toDestroy.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (_componentsToDestroy.Contains(c)) return;
        _componentsToDestroy.Add(c);
    }

    void RunTimedDestroys()
    {
        // Runs backwards because RemoveAt shifts the later entries, which have been visited by
        // then.
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, at) = _timedDestroy[i];
            if (!o.IsLive) { _timedDestroy.RemoveAt(i); continue; }
            // The tolerance lets a clock that lands a rounding error short of the due time, such
            // as 11.9999999995 for 12, count as having reached it.
            if (Clock.GameSinceStart + 1e-9 >= at) { _timedDestroy.RemoveAt(i); RequestDestroy(o, 0); }
        }
    }

    void FlushDestroys()
    {
        // Removal hooks may ask for more removals: each round works on a copy (rented, as a level removes
        // sheep during play) and the lists fill again for the next round.
        while (_componentsToDestroy.Count > 0 || _toDestroy.Count > 0)
        {
            int nc = _componentsToDestroy.Count;
            var comps = ArrayPool<Component>.Shared.Rent(nc);
            _componentsToDestroy.CopyTo(comps);
            _componentsToDestroy.Clear();
            try { for (int i = 0; i < nc; i++) DestroyComponentNow(comps[i]); }
            finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
            // Read after the component round, so objects that its hooks asked to destroy go in
            // this same pass.
            int no = _toDestroy.Count;
            var objs = ArrayPool<SceneObject>.Shared.Rent(no);
            _toDestroy.CopyTo(objs);
            _toDestroy.Clear();
            try { for (int i = 0; i < no; i++) DestroyNow(objs[i]); }
            finally { ArrayPool<SceneObject>.Shared.Return(objs, clearArray: true); }
        }
    }

    void DestroyNow(SceneObject obj)
    {
        // When parent and child are both queued, the parent may take the child with it, and the
        // child's own turn then ends here.
        if (!obj.IsLive) return;
        // Children go first so that a parent's removal hook still sees a consistent tree above it.
        int nt = obj.Transform.ChildCount;
        if (nt > 0)
        {
            var children = ArrayPool<Transform>.Shared.Rent(nt);
            for (int i = 0; i < nt; i++) children[i] = obj.Transform.GetChild(i);
            try { for (int i = 0; i < nt; i++) DestroyNow(children[i].Owner); }
            finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
        }
        int nc = obj.Components.Count;
        var comps = ArrayPool<Component>.Shared.Rent(nc);
        for (int i = 0; i < nc; i++) comps[i] = obj.Components[i];
        try { for (int i = 0; i < nc; i++) TearDown(comps[i]); }
        finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        // Cleared only after the teardown, so the components' last hooks still find their owner
        // live.
        obj.IsLive = false;
        obj.ActiveInHierarchyCache = false;
        obj.Transform.DetachAll();
        _objectsDirty = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.Removed) return;
        TearDown(c);
        c.Owner.DropComponent(c);
    }

    /// <summary>
    /// Stops routines and delayed calls first, then calls OnDisabled only if OnEnabled was called,
    /// and OnRemoved only if the component woke. One whose object was never active gets neither
    /// hook but is still marked removed.
    /// </summary>
    void TearDown(Component c)
    {
        if (c.Removed) return;
        Routines.StopAll(c);
        Calls.CancelAllOn(c);
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            try { c.OnDisabled(); } catch (Exception e) { ReportFailure(c, e); }
        }
        // Set before OnRemoved, so that RefreshComponent ignores the component if that hook leads
        // to it.
        c.Removed = true;
        if (c.Woken)
        {
            try { c.OnRemoved(); } catch (Exception e) { ReportFailure(c, e); }
        }
        _componentsDirty = true;
    }

    /// <summary>
    /// Removal shifts list positions, so this must not run while one of these lists is being
    /// walked. The order of the remaining entries is kept.
    /// </summary>
    void Compact()
    {
        if (_objectsDirty) { _objects.RemoveAll(o => !o.IsLive); _objectsDirty = false; }
        if (_componentsDirty)
        {
            _components.RemoveAll(IsRemoved);
            _frameHooks.RemoveAll(IsRemoved);
            _stepHooks.RemoveAll(IsRemoved);
            _lateHooks.RemoveAll(IsRemoved);
            _componentsDirty = false;
        }
    }

    static readonly Predicate<Component> IsRemoved = c => c.Removed;

    /// <summary>Single-mode scene change: everything that does not survive scene loads goes.</summary>
    internal void UnloadForSceneChange()
    {
        foreach (var s in _systems)
        {
            try { s.SceneUnloading(); } catch (Exception e) { ReportFailure(null, e); }
        }
        // Walks a copy, since removal hooks may register objects; those are not in the copy and
        // are left standing.
        foreach (var o in _objects.ToArray())
        {
            // Children go with their root, so only the root's SurvivesSceneLoads decides.
            if (!o.IsLive || o.Transform.Parent != null) continue;
            if (o.SurvivesSceneLoads) continue;
            DestroyNow(o);
        }
        // Compact does not cover _toBegin, so removed components still waiting to begin are
        // dropped here.
        _toBegin.RemoveAll(c => c.Removed);
        Compact();
    }
}
