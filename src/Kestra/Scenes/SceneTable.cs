using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Scenes;

/// <summary>The registered scenes of a world and the one that is active.</summary>
public sealed class SceneTable
{
    /// <summary>Fraction of the remaining way to 0.9 that an asynchronous load covers per frame.</summary>
    const float AsyncStep = 0.15f;

    readonly List<(string Name, Action Build)> _scenes = new();
    readonly World _world;
    string? _requested;
    readonly List<SceneLoadOperation> _async = new();

    internal SceneTable(World world) { _world = world; }

    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    public int Count => _scenes.Count;
    public bool IsLoadPending => _requested != null;

    /// <summary>Registers a scene; build indexes follow registration order from 0.</summary>
    public int Register(string name, Action build)
    {
        int existing = IndexOf(name);
        if (existing >= 0) { _scenes[existing] = (name, build); return existing; }
        _scenes.Add((name, build));
        return _scenes.Count - 1;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public string? NameAt(int index) => index >= 0 && index < _scenes.Count ? _scenes[index].Name : null;

    /// <summary>Single-mode load at the end of this frame. Answers false for an unknown scene.</summary>
    public bool Load(string name)
    {
        if (IndexOf(name) < 0)
        {
            Log.Error("Scene '" + name + "' is not registered");
            return false;
        }
        _requested = name;
        return true;
    }

    public bool Load(int index)
    {
        var name = NameAt(index);
        if (name == null) { Log.Error("No scene with build index " + index); return false; }
        return Load(name);
    }

    public bool Reload() => ActiveName.Length > 0 && Load(ActiveName);

    public SceneLoadOperation? LoadAsync(string name)
    {
        if (IndexOf(name) < 0) { Log.Error("Scene '" + name + "' is not registered"); return null; }
        var op = new SceneLoadOperation(name);
        _async.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadAsync(int index)
    {
        var name = NameAt(index);
        if (name == null) { Log.Error("No scene with build index " + index); return null; }
        return LoadAsync(name);
    }

    /// <summary>Early in each frame: asynchronous loads make progress.</summary>
    internal void TickAsync()
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (op.Progress < 0.9f)
            {
                op.Progress = MathF.Min(0.9f, op.Progress + MathF.Max(0.02f, (0.9f - op.Progress) * AsyncStep));
                if (0.9f - op.Progress < 0.005f) op.Progress = 0.9f;
            }
            else if (op.AllowActivation && _requested == null)
            {
                _requested = op.SceneName;
            }
        }
    }

    /// <summary>End of frame: run the requested load, if any.</summary>
    internal void ApplyPending()
    {
        // Kept apart from the load itself: the closure there would otherwise be allocated every frame.
        if (_requested != null) LoadNow();
    }

    void LoadNow()
    {
        string name = _requested!;
        _requested = null;
        int index = IndexOf(name);
        _world.UnloadForSceneChange();
        ActiveName = name;
        ActiveIndex = index;
        _world.Build(() => _scenes[index].Build());
        for (int i = _async.Count - 1; i >= 0; i--)
        {
            if (_async[i].SceneName != name || !_async[i].AllowActivation || _async[i].Progress < 0.9f) continue;
            var op = _async[i];
            _async.RemoveAt(i);
            op.Finish();
        }
        Log.Info("Scene loaded: " + name);
    }
}
