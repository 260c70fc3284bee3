using Kestra.Core;

namespace Kestra.Animation;

/// <summary>
/// Calls clip-event operations on the components of one object. Bound delegates are kept per
/// operation and rebuilt when the object's components change, so firing an event allocates nothing.
/// </summary>
internal sealed class EventDispatch
{
    readonly SceneObject _owner;
    readonly List<Component> _components = new();
    readonly Dictionary<string, (Component Target, Action Call)[]> _bound = new(StringComparer.Ordinal);

    public EventDispatch(SceneObject owner) { _owner = owner; }

    /// <summary>Answers whether any enabled component had the operation.</summary>
    public bool Send(string operation)
    {
        if (!UpToDate())
        {
            _components.Clear();
            _components.AddRange(_owner.Components);
            _bound.Clear();
        }
        if (!_bound.TryGetValue(operation, out var receivers))
        {
            receivers = Bind(operation);
            _bound[operation] = receivers;
        }
        bool any = false;
        foreach (var (target, call) in receivers)
        {
            if (!target.IsActiveAndEnabled) continue;
            any = true;
            try { call(); }
            catch (Exception e) { _owner.World.ReportFailure(target, e); }
        }
        return any;
    }

    bool UpToDate()
    {
        var now = _owner.Components;
        if (now.Count != _components.Count) return false;
        for (int i = 0; i < now.Count; i++) if (!ReferenceEquals(now[i], _components[i])) return false;
        return true;
    }

    (Component, Action)[] Bind(string operation)
    {
        var list = new List<(Component, Action)>();
        foreach (var c in _components)
        {
            var m = OperationInvoker.FindMethod(c.GetType(), operation);
            if (m == null) continue;
            var call = m.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), c, m)
                : () => m.Invoke(c, null);
            list.Add((c, call));
        }
        return list.ToArray();
    }
}
