using System.Numerics;

namespace Kestra.Core;

/// <summary>
/// Reuses objects built from a template, so that what a level makes and clears all the time (hazards,
/// their markers and effects) costs no garbage once each has been built. <see cref="Take"/> hands out a
/// parked object of the template (reset, placed and activated) or builds one; <see cref="Return"/>
/// parks it at the end of the frame, where a destroyed object would leave: until then it is still in
/// play (drawn, found, counted), and then its delayed calls are cancelled and it is deactivated, so its
/// colliders leave physics with the usual exit events. A scene load removes parked objects with the
/// rest of the scene.
/// </summary>
public sealed class ObjectPool : IWorldSystem
{
    readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _parked = new();
    readonly List<PooledObject> _leaving = new();
    readonly List<(PooledObject Member, int Use, double At)> _timed = new();

    /// <summary>An object of the template, in play at the given place.</summary>
    public static SceneObject Take(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        World.Current.GetOrAddSystem<ObjectPool>().TakeOne(template, position, rotation);

    /// <summary>
    /// Gives an object back: parked at the end of this frame, or once <paramref name="delaySeconds"/> of
    /// game time have passed. An object that no pool built is destroyed instead.
    /// </summary>
    public static void Return(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || !obj.IsLive) return;
        var member = obj.Get<PooledObject>();
        if (member == null)
        {
            SceneObject.Destroy(obj, delaySeconds);
            return;
        }
        if (member.Parked) return;
        var pool = obj.World.GetOrAddSystem<ObjectPool>();
        if (delaySeconds > 0)
        {
            pool._timed.Add((member, member.Uses, obj.World.Clock.GameSinceStart + delaySeconds));
            return;
        }
        pool.Leave(member);
    }

    /// <summary>Live and not parked: what "still there" means for an object that may come from a pool.</summary>
    public static bool InPlay(SceneObject? obj)
    {
        if (obj == null || !obj.IsLive) return false;
        var member = obj.Get<PooledObject>();
        return member == null || !member.Parked;
    }

    /// <summary>
    /// Builds parked objects of the template until <paramref name="count"/> wait for use, so that the
    /// first take in play costs no building either. They are built inactive: nothing of them wakes
    /// before that take.
    /// </summary>
    public static void Prepare(ObjectTemplate template, int count = 1)
    {
        var world = World.Current;
        var pool = world.GetOrAddSystem<ObjectPool>();
        while (pool.ParkedCount(template) < count)
        {
            var obj = world.Build(() =>
            {
                var root = template.Build();
                root.SetActive(false);
                return root;
            });
            var member = obj.Add<PooledObject>();
            member.Template = template;
            member.Parked = true;
            pool.StackOf(template).Push(obj);
        }
    }

    Stack<SceneObject> StackOf(ObjectTemplate template)
    {
        if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
        return stack;
    }

    /// <summary>Parked objects of the template, ready for reuse.</summary>
    public int ParkedCount(ObjectTemplate template)
    {
        if (!_parked.TryGetValue(template, out var stack)) return 0;
        int n = 0;
        foreach (var obj in stack) if (obj.IsLive && !obj.PendingDestroy) n++;
        return n;
    }

    SceneObject TakeOne(ObjectTemplate template, Vector3 position, Quaternion rotation)
    {
        if (_parked.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var obj = stack.Pop();
                // A parked object can still have been destroyed by code that held on to it.
                if (!obj.IsLive || obj.PendingDestroy) continue;
                var member = obj.Get<PooledObject>()!;
                member.Parked = false;
                member.Uses++;
                ResetTree(obj);
                obj.Transform.Position = position;
                obj.Transform.Rotation = rotation;
                obj.SetActive(true);
                return obj;
            }
        }
        var made = SceneObject.Create(template, position, rotation);
        var mark = made.Add<PooledObject>();
        mark.Template = template;
        mark.Uses = 1;
        return made;
    }

    void Leave(PooledObject member)
    {
        if (member.Leaving) return;
        member.Leaving = true;
        _leaving.Add(member);
    }

    static void ResetTree(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IReusable reusable && !components[i].Removed) reusable.ResetForReuse();
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) ResetTree(t.GetChild(i).Owner);
    }

    /// <summary>Its delayed calls go now (they would wait while it is parked and fire on its next use).</summary>
    static void CancelWork(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            obj.World.Calls.CancelAllOn(components[i]);
            obj.World.Routines.StopAll(components[i]);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) CancelWork(t.GetChild(i).Owner);
    }

    void Park(PooledObject member)
    {
        member.Leaving = false;
        var obj = member.Owner;
        if (member.Removed || !obj.IsLive || obj.PendingDestroy) return;
        CancelWork(obj);
        obj.SetActive(false);
        member.Parked = true;
        StackOf(member.Template).Push(obj);
    }

    void IWorldSystem.FrameEnd(World world)
    {
        if (_timed.Count > 0)
        {
            double now = world.Clock.GameSinceStart + 1e-9;
            for (int i = _timed.Count - 1; i >= 0; i--)
            {
                var (member, use, at) = _timed[i];
                // A later use of the same object is not cut short by a return meant for an earlier one.
                if (member.Uses != use || member.Parked || !member.IsLive) { _timed.RemoveAt(i); continue; }
                if (now >= at) { _timed.RemoveAt(i); Leave(member); }
            }
        }
        for (int i = 0; i < _leaving.Count; i++) Park(_leaving[i]);
        _leaving.Clear();
    }

    void IWorldSystem.SceneUnloading()
    {
        // The scene's objects, parked ones included, are about to go; nothing of them is kept.
        foreach (var stack in _parked.Values) stack.Clear();
        foreach (var member in _leaving) member.Leaving = false;
        _leaving.Clear();
        _timed.Clear();
    }
}
