using System.Buffers;
using System.Numerics;
using Kestra.Platform;
using Kestra.Routines;
using Kestra.Scenes;
using Kestra.Time;

namespace Kestra.Core;

/// <summary>
/// Owns every scene object, runs the frame (see <see cref="FramePhase"/>) and the scene changes.
/// One world is current at a time; game code reaches it through the static helpers.
/// </summary>
public sealed class World
{
    static World? _current;

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _components = new();
    // Per hook, the components whose type overrides it, in attach order: a crowd of objects with many
    // components but few hooks costs only the hooks it has.
    readonly List<Component> _frameHooks = new(), _stepHooks = new(), _lateHooks = new();
    List<Component> _toBegin = new();
    List<Component> _beginBatch = new();
    readonly List<SceneObject> _toDestroy = new();
    readonly List<Component> _componentsToDestroy = new();
    readonly List<(SceneObject Obj, double At)> _timedDestroy = new();
    readonly List<IWorldSystem> _systems = new();
    readonly StepAccumulator _accumulator;
    int _buildDepth;
    readonly List<SceneObject> _deferred = new();
    readonly HashSet<object> _suspendHolders = new();
    bool _suspended;
    bool _objectsDirty, _componentsDirty;

    public World()
    {
        Clock = new Clock();
        _accumulator = new StepAccumulator(Clock.FixedStep);
        Routines = new RoutineRunner(this);
        Calls = new CallQueue(this);
        Scenes = new SceneTable(this);
        _current ??= this;
    }

    /// <summary>The world game code talks to. A new world becomes current with <see cref="MakeCurrent"/>.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => _current != null;

    public World MakeCurrent() { _current = this; return this; }

    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public CallQueue Calls { get; }
    public SceneTable Scenes { get; }
    public FramePhase Phase { get; private set; } = FramePhase.End;

    /// <summary>Exceptions escaping a component: logged, counted; the host ends a strict run on them.</summary>
    public int FailureCount { get; private set; }
    public event Action<Component?, Exception>? Failed;

    /// <summary>Input feeders and the draw backend plug in here.</summary>
    public List<Action<World>> InputFeeders { get; } = new();
    public Action<World>? DrawHook { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public int ComponentCount => _components.Count;

    // ------------------------------------------------------------------ suspension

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

    // Applied at the frame boundary so that no frame runs half suspended.
    void ApplySuspension()
    {
        bool want = _suspendHolders.Count > 0;
        if (want == _suspended) return;
        _suspended = want;
        Audio.AudioMixdown.Paused = want;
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

    public void AddSystem(IWorldSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }
    public T? GetSystem<T>() where T : class, IWorldSystem { foreach (var s in _systems) if (s is T t) return t; return null; }

    public T GetOrAddSystem<T>() where T : class, IWorldSystem, new()
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = new T();
        _systems.Add(s);
        return s;
    }

    // ------------------------------------------------------------------ frame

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
        RunBegins();

        Phase = FramePhase.Physics;
        _accumulator.Add(Clock.GameDelta);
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
        RunFrameEnds();
        RunTimedDestroys();
        FlushDestroys();
        Scenes.ApplyPending();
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
            c.Started = true;
            try { c.OnBegin(); }
            catch (Exception e) { ReportFailure(c, e); }
        }
        batch.Clear();
    }

    void RunHook(HookKind kind)
    {
        var list = kind switch { HookKind.Frame => _frameHooks, HookKind.PhysicsStep => _stepHooks, _ => _lateHooks };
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

    // ------------------------------------------------------------------ failures

    internal void Guard(Component? c, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFailure(c, e); }
    }

    public void ReportFailure(Component? c, Exception e)
    {
        string where = c == null ? "engine" : c.GetType().Name + " on '" + (c.Owner?.Name ?? "?") + "'";
        Report(c, where, e);
    }

    /// <summary>A failure of code that belongs to no component (<paramref name="where"/> names it in the log).</summary>
    public void ReportFailureOf(string where, Exception e) => Report(null, where, e);

    void Report(Component? c, string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: not null } tie) e = tie.InnerException!;
        FailureCount++;
        Log.Error("Exception in " + where + ": " + e.GetType().Name + ": " + e.Message + " " + FirstFrames(e));
        Failed?.Invoke(c, e);
    }

    static string FirstFrames(Exception e)
    {
        var st = e.StackTrace;
        if (st == null) return "";
        var lines = st.Split('\n');
        return string.Join(" <- ", lines.Take(4).Select(l => l.Trim()));
    }

    // ------------------------------------------------------------------ objects and components

    internal void Register(SceneObject obj)
    {
        _objects.Add(obj);
        if (_buildDepth > 0)
        {
            obj.Built = false;
            _deferred.Add(obj);
        }
    }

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
            c.Woken = true;
            try { c.OnWake(); }
            catch (Exception e) { ReportFailure(c, e); }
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
        int count = obj.Transform.ChildCount;
        if (count == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++) children[i] = obj.Transform.GetChild(i);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = children[i].Owner;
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
        if (_buildDepth == 0) ReleaseDeferred();
        return result;
    }

    public void Build(Action builder) => Build(() => { builder(); return 0; });

    void ReleaseDeferred()
    {
        while (_deferred.Count > 0)
        {
            var batch = _deferred.ToArray();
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

    internal void RequestDestroy(SceneObject obj, float delay)
    {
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
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, at) = _timedDestroy[i];
            if (!o.IsLive) { _timedDestroy.RemoveAt(i); continue; }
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
        c.Removed = true;
        if (c.Woken)
        {
            try { c.OnRemoved(); } catch (Exception e) { ReportFailure(c, e); }
        }
        _componentsDirty = true;
    }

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
        foreach (var o in _objects.ToArray())
        {
            if (!o.IsLive || o.Transform.Parent != null) continue;
            if (o.SurvivesSceneLoads) continue;
            DestroyNow(o);
        }
        _toBegin.RemoveAll(c => c.Removed);
        Compact();
    }

    // ------------------------------------------------------------------ queries

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Also finds inactive objects; scripts and tests use it to reach hidden panels.</summary>
    public SceneObject? FindByNameIncludingInactive(string name)
    {
        foreach (var o in _objects) if (o.IsLive && o.Name == name) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        int n = 0;
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) n++;
        var arr = new SceneObject[n];
        int i = 0;
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) arr[i++] = o;
        return arr;
    }

    public SceneObject? FindFirstWithTag(string tag)
    {
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c.Removed || c is not T t) continue;
            if (!includeInactive && !c.Owner.IsActiveInHierarchy) continue;
            list.Add(t);
        }
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
        {
            if (c.Removed || c is not T t) continue;
            if (!includeInactive && !c.Owner.IsActiveInHierarchy) continue;
            return t;
        }
        return null;
    }

    /// <summary>Every live component, in attach order (renderers and systems walk it).</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Tears everything down (tests and host shutdown).</summary>
    public void Shutdown()
    {
        foreach (var o in _objects.ToArray()) if (o.IsLive && o.Transform.Parent == null) DestroyNow(o);
        Compact();
        Routines.Clear();
        Calls.Clear();
        _suspendHolders.Clear();
        if (_suspended) { _suspended = false; Audio.AudioMixdown.Paused = false; }
        if (_current == this) _current = null;
    }
}
