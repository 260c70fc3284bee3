/*
 * Calls its handlers in the order added, from an array that Add, Remove and Clear replace instead
 * of editing, so a running Invoke keeps the set it started with.
 */
using Kestra.Core;

namespace Kestra.UI;

/// <summary>Listeners of a UI event that carries a value (a toggle's state, a slider's value); see <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] _listeners = Array.Empty<Action<T>>();
    readonly Component? _owner;

    public UiEvent(Component? owner = null) { _owner = owner; }

    public int Count => _listeners.Length;

    public void Add(Action<T> listener)
    {
        if (listener == null) return;
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public bool Remove(Action<T> listener)
    {
        // Delegates match by method and target; of duplicates, only the earliest goes.
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return false;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        // Closes the gap: removing index 1 of 3 copies one element from index 2 to 1.
        Array.Copy(_listeners, i + 1, a, i, a.Length - i);
        _listeners = a;
        return true;
    }

    public void Clear() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            // Caught per listener, so one failure cannot end the loop.
            try { snapshot[i](value); }
            catch (Exception e) { UiFailures.Report(_owner, e); }
        }
    }
}
