/*
 * Keeps the wake, enable and disable hooks of components in step with how scene objects are built,
 * switched on or off and moved in the tree. Attaching, hierarchy changes and finished builds all
 * lead to RefreshComponent, which compares the wanted state with the flags on the component and
 * calls only the hooks that are due. Objects registered while a builder runs wait in _deferred
 * with Built false, and the refresh methods pass over them until ReleaseDeferred sets that flag.
 */
using System.Buffers;
using System.Numerics;

namespace Kestra.Core;

public sealed partial class World
{
    int _buildDepth;
    readonly List<SceneObject> _deferred = new();

    internal void Register(SceneObject obj)
    {
        _objects.Add(obj);
        if (_buildDepth > 0)
        {
            obj.Built = false;
            _deferred.Add(obj);
        }
    }

    /// <summary>
    /// The hook lists are filled at once, but the component wakes here only if its owner is already
    /// built; otherwise ReleaseDeferred refreshes it later.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        _components.Add(c);
        var hooks = ComponentHooks.Of(c.GetType());
        if ((hooks & ComponentHooks.Kind.Frame) != 0) _frameHooks.Add(c);
        if ((hooks & ComponentHooks.Kind.PhysicsStep) != 0) _stepHooks.Add(c);
        if ((hooks & ComponentHooks.Kind.Late) != 0) _lateHooks.Add(c);
        if (c.Owner.Built) RefreshComponent(c);
    }

    /// <summary>Brings a component's hooks in line with its state: wake, enable or disable as needed.</summary>
    internal void RefreshComponent(Component c)
    {
        var o = c.Owner;
        if (!o.Built || c.Removed) return;
        bool active = o.IsActiveInHierarchy;
        if (active && !c.Woken)
        {
            // Set before the call, so that a hook which leads back here, or throws, does not cause
            // a second wake.
            c.Woken = true;
            try { c.OnWake(); }
            catch (Exception e) { ReportFailure(c, e); }
            // OnWake may have removed the component, ended its object or switched it off, so the
            // state is read again before enabling.
            if (c.Removed || !o.IsLive) return;
            active = o.IsActiveInHierarchy;
        }
        bool want = active && c.Enabled && o.IsLive && !c.Removed;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            if (!c.Started) _toBegin.Add(c);
            try { c.OnEnabled(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            try { c.OnDisabled(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
    }

    /// <summary>Re-evaluates activity of an object and its subtree after SetActive or a parent change.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        if (!obj.Built) return;
        bool now = obj.ComputeActiveInHierarchy();
        // An unchanged object with components or children still goes on to Propagate, which then
        // leaves its own components alone and checks the children.
        if (now == obj.ActiveInHierarchyCache && obj.Components.Count == 0 && obj.Transform.ChildCount == 0) return;
        Propagate(obj, now);
    }

    void Propagate(SceneObject obj, bool active)
    {
        bool was = obj.ActiveInHierarchyCache;
        obj.ActiveInHierarchyCache = active;
        if (was != active)
        {
            if (!active) Routines.StopAllOn(obj);
            // Snapshot: hooks may add or remove components. Rented, because pooled objects are switched on
            // and off during play and a level must not make garbage.
            int n = obj.Components.Count;
            var comps = ArrayPool<Component>.Shared.Rent(n);
            for (int i = 0; i < n; i++) comps[i] = obj.Components[i];
            try { for (int i = 0; i < n; i++) RefreshComponent(comps[i]); }
            finally { ArrayPool<Component>.Shared.Return(comps, clearArray: true); }
        }
        // Counted after the component hooks have run, so children they added or moved away are
        // taken as they now stand.
        int count = obj.Transform.ChildCount;
        if (count == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) children[i] = obj.Transform.GetChild(i);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = children[i].Owner;
                // Skips the child's whole subtree; ReleaseDeferred works out its activity once the
                // build ends.
                if (!child.Built) continue;
                Propagate(child, active && child.ActiveSelf);
            }
        }
        finally { ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    /// <summary>Runs a builder; the objects it creates wake and enable after it returns, in creation order.</summary>
    public T Build<T>(Func<T> builder)
    {
        _buildDepth++;
        T result;
        try { result = builder(); }
        finally { _buildDepth--; }
        // A Build inside a builder takes the depth from 1 to 2 and back to 1, so nothing wakes
        // until the outer call returns it to 0.
        if (_buildDepth == 0) ReleaseDeferred();
        return result;
    }

    /// <summary>
    /// The returned 0 makes the lambda a Func&lt;int&gt;; without it this method would call itself.
    /// </summary>
    public void Build(Action builder) => Build(() => { builder(); return 0; });

    void ReleaseDeferred()
    {
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
            // Emptied before any hook runs, so that a hook which calls Build does not release this
            // batch a second time.
            _deferred.Clear();
            foreach (var o in batch) o.Built = true;
            // Activity is read off the finished tree, so creation order does not matter.
            foreach (var o in batch)
            {
                if (!o.IsLive) continue;
                bool active = o.ComputeActiveInHierarchyFromBuilt();
                o.ActiveInHierarchyCache = active;
                if (!active) continue;
                foreach (var c in o.Components.ToArray()) RefreshComponent(c);
            }
        }
    }

    internal SceneObject CreateFromTemplate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent, bool place)
    {
        // Parent and placement are set inside the builder, so wake hooks already see the final
        // position. With place false, position and rotation are ignored.
        return Build(() =>
        {
            var root = template.Build();
            if (parent != null) root.Transform.SetParent(parent, false);
            if (place)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
            }
            return root;
        });
    }
}
