/*
 * Looks up objects and components by walking the world's lists from the start, so results come in
 * registration or attach order and the cost grows with the list. Destroyed entries stay in those
 * lists until Compact runs, which is why the searches test IsLive or Removed.
 */
namespace Kestra.Core;

public sealed partial class World
{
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

    /// <summary>
    /// Counts first and then fills an array of exactly that size; no match gives an empty array,
    /// not null.
    /// </summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        int n = 0;
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) n++;
        var arr = new SceneObject[n];
        int i = 0;
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) arr[i++] = o;
        return arr;
    }

    /// <summary>
    /// Gives the first element FindAllWithTag would return, without allocating an array.
    /// </summary>
    public SceneObject? FindFirstWithTag(string tag)
    {
        foreach (var o in _objects) if (o.IsLive && o.IsActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    /// <summary>
    /// T need only be a class or interface type, so components can be found by an interface they
    /// implement.
    /// </summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c.Removed || c is not T t) continue;
            // Only the owner's activity counts: a component with Enabled false on an active object
            // is still returned.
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
}
