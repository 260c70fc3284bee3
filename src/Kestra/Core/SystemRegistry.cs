namespace Kestra.Core;

/// <summary>
/// The systems a world runs, in the order they joined: the frame runs their hooks in that order, and
/// code finds one by its type. A system joins when it is first needed (the physics world with the
/// first collider or body, audio with the first source) or when it is added.
/// </summary>
internal sealed class SystemRegistry
{
    readonly List<IWorldSystem> _list = new();

    public int Count => _list.Count;

    public IWorldSystem this[int index] => _list[index];

    public List<IWorldSystem>.Enumerator GetEnumerator() => _list.GetEnumerator();

    public void Add(IWorldSystem system) { if (!_list.Contains(system)) _list.Add(system); }

    public T? Get<T>() where T : class, IWorldSystem { foreach (var s in _list) if (s is T t) return t; return null; }

    public T GetOrAdd<T>() where T : class, IWorldSystem, new()
    {
        var s = Get<T>();
        if (s != null) return s;
        s = new T();
        _list.Add(s);
        return s;
    }
}
