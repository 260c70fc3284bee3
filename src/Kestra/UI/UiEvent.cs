using Kestra.Core;

namespace Kestra.UI;

/// <summary>
/// Listeners of a UI event. A listener that throws is reported like a failing component and the others
/// still run; listeners added or removed while it fires take effect from the next time.
/// </summary>
public sealed class UiEvent
{
    Action[] _listeners = Array.Empty<Action>();
    readonly Component? _owner;

    public UiEvent(Component? owner = null) { _owner = owner; }

    public int Count => _listeners.Length;

    public void Add(Action listener)
    {
        if (listener == null) return;
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public bool Remove(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return false;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, a.Length - i);
        _listeners = a;
        return true;
    }

    public void Clear() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { UiFailures.Report(_owner, e); }
        }
    }
}
