using System.Numerics;

namespace Kestra.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a transform, components and children.
/// Creating one registers it with the current world; an active one wakes and enables its
/// components at once (or at the end of the template or scene build it is part of).
/// </summary>
public sealed class SceneObject
{
    bool _activeSelf = true;
    internal bool ActiveInHierarchyCache = true;
    internal bool PendingDestroy;
    internal bool Built = true;
    readonly List<Component> _components = new();

    public SceneObject(string name = "Object", SceneObject? parent = null) : this(World.Current, name, parent) { }

    internal SceneObject(World world, string name, SceneObject? parent)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        SceneName = world.Scenes.ActiveName;
        world.Register(this);
        if (parent != null) Transform.SetParent(parent.Transform, false);
        else ActiveInHierarchyCache = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene it was created in; survivors of scene loads keep their first scene's name.</summary>
    public string SceneName { get; internal set; }

    /// <summary>Set for objects that survive single-mode scene loads.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public bool IsLive { get; internal set; } = true;
    public bool ActiveSelf => _activeSelf;
    public bool IsActiveInHierarchy => ActiveInHierarchyCache && IsLive;

    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshHierarchy(this);
    }

    public void KeepAcrossSceneLoads()
    {
        // Only roots survive on their own; a child is carried by its root.
        var root = Transform.Root.Owner;
        root.SurvivesSceneLoads = true;
    }

    internal void OnParentChanged()
    {
        if (!IsLive) return;
        World.RefreshHierarchy(this);
    }

    internal bool ComputeActiveInHierarchyFromBuilt()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (!t.Owner._activeSelf || !t.Owner.IsLive) return false;
        return true;
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf) return false;
        var p = Transform.Parent;
        return p == null || p.Owner.ActiveInHierarchyCache;
    }

    // ---- components ----

    public T Add<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Owner != null) throw new InvalidOperationException("component already attached");
        component.Owner = this;
        _components.Add(component);
        if (component is IObjectListener)
        {
            (_listeners ??= new()).Add(component);
            ListenerVersion++;
        }
        World.AttachComponent(component);
        return component;
    }

    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Removed) return t;
        return null;
    }

    public bool TryGet<T>(out T value) where T : class
    {
        value = Get<T>()!;
        return value != null;
    }

    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Removed) list.Add(t);
        return list;
    }

    /// <summary>On this object or its descendants, depth first.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy) return null;
        var own = Get<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.Owner.GetInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetAllInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.Removed) list.Add(t);
        foreach (var child in Transform.Children) child.Owner.CollectInChildren(list, includeInactive);
    }

    public T? GetInParents<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Owner.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void DropComponent(Component c)
    {
        _components.Remove(c);
        if (_listeners != null && _listeners.Remove(c)) ListenerVersion++;
    }

    List<Component>? _listeners;
    static readonly List<Component> NoListeners = new();

    /// <summary>The components that are <see cref="IObjectListener"/>s, in attach order (a system reads it instead of walking every component).</summary>
    internal List<Component> Listeners => _listeners ?? NoListeners;

    /// <summary>
    /// Changes whenever a listener joins or leaves any object, so that a system (physics) can keep
    /// "nobody listens here" per collider and trust it until this moves.
    /// </summary>
    internal static int ListenerVersion;

    // ---- world-wide helpers ----

    /// <summary>False for null and for objects that have been destroyed.</summary>
    public static bool Live(SceneObject? obj) => obj != null && obj.IsLive;

    public static bool Live(Component? c) => c != null && c.IsLive;

    /// <summary>The first active live object with this name, or null.</summary>
    public static SceneObject? FindByName(string name) => World.Current.FindByName(name);

    /// <summary>The active live objects with this tag, in creation order.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static SceneObject? FindWithTag(string tag) => World.Current.FindFirstWithTag(tag);

    /// <summary>Components of a type on active objects of the loaded scenes (and survivors).</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => World.Current.FindFirst<T>(includeInactive);

    /// <summary>Removes the object (and its children) at the end of the frame, or after a game-time delay.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || !obj.IsLive) return;
        obj.World.RequestDestroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.Removed) return;
        component.Owner.World.RequestDestroy(component);
    }

    /// <summary>Builds an object hierarchy from a template at a position and rotation, optionally under a parent.</summary>
    public static SceneObject Create(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => World.Current.CreateFromTemplate(template, position, rotation, parent, true);

    public static SceneObject Create(ObjectTemplate template, Transform? parent = null)
        => World.Current.CreateFromTemplate(template, Vector3.Zero, Quaternion.Identity, parent, false);

    public override string ToString() => Name;
}
