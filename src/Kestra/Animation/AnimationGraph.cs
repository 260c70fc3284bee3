using Kestra.Platform;

namespace Kestra.Animation;

/// <summary>
/// The state machine a controller runs: named parameters, states with clips, transitions. A graph is a
/// definition shared by any number of controllers; each controller keeps its own parameter values,
/// state and time. The first state added is the default state.
/// </summary>
public sealed class AnimationGraph
{
    /// <summary>The single layer's name; state hashes are taken of this + "." + state name.</summary>
    public const string LayerName = "Base Layer";

    readonly List<AnimationState> _states = new();
    readonly List<AnimationTransition> _anyState = new();
    readonly List<(string Name, ParameterKind Kind, float Default)> _parameters = new();
    readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    AnimationState? _default;

    public IReadOnlyList<AnimationState> States => _states;
    public IReadOnlyList<AnimationTransition> AnyStateTransitions => _anyState;
    public int ParameterCount => _parameters.Count;

    public AnimationState? DefaultState
    {
        get => _default;
        set
        {
            if (value != null && value.Graph != this) throw new ArgumentException("the state belongs to another graph");
            _default = value;
            Touch();
        }
    }

    /// <summary>Bumped on every change; controllers pick up new parameters when it moves.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    // ---- parameters

    public AnimationGraph AddBool(string name, bool initial = false) => Declare(name, ParameterKind.Bool, initial ? 1 : 0);
    public AnimationGraph AddTrigger(string name) => Declare(name, ParameterKind.Trigger, 0);
    public AnimationGraph AddFloat(string name, float initial = 0) => Declare(name, ParameterKind.Float, initial);
    public AnimationGraph AddInt(string name, int initial = 0) => Declare(name, ParameterKind.Int, initial);

    public bool HasParameter(string name) => name != null && _parameterIndex.ContainsKey(name);

    public bool TryGetParameterKind(string name, out ParameterKind kind)
    {
        kind = default;
        if (name == null || !_parameterIndex.TryGetValue(name, out int i)) return false;
        kind = _parameters[i].Kind;
        return true;
    }

    public IEnumerable<string> ParameterNames => _parameters.Select(p => p.Name);

    internal int IndexOf(string name) => name != null && _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    internal ParameterKind KindAt(int index) => _parameters[index].Kind;
    internal float DefaultAt(int index) => _parameters[index].Default;
    internal string NameAt(int index) => _parameters[index].Name;

    AnimationGraph Declare(string name, ParameterKind kind, float initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.TryGetValue(name, out int i))
        {
            if (_parameters[i].Kind != kind)
                Log.Warning("Animation graph: parameter '" + name + "' is already a " + _parameters[i].Kind + "; not redeclared as " + kind);
            else
                _parameters[i] = (name, kind, initial);
            Touch();
            return this;
        }
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add((name, kind, initial));
        Touch();
        return this;
    }

    internal void DeclareIfMissing(string name, ParameterKind kind)
    {
        if (!_parameterIndex.ContainsKey(name)) Declare(name, kind, 0);
    }

    // ---- states and transitions

    /// <summary>Adds a state; without a clip it holds a still, non-looping clip of length 0.</summary>
    public AnimationState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = FindState(name);
        if (existing != null)
        {
            Log.Warning("Animation graph: state '" + name + "' already exists; the first one is kept");
            return existing;
        }
        var state = new AnimationState(this, name, clip ?? new AnimationClip(name, 0), float.IsFinite(speed) ? speed : 1f);
        _states.Add(state);
        _default ??= state;
        Touch();
        return state;
    }

    public AnimationState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public AnimationState? FindState(int fullPathHash)
    {
        foreach (var s in _states) if (s.FullPathHash == fullPathHash) return s;
        return null;
    }

    public AnimationTransition AddTransition(AnimationState from, AnimationState to)
    {
        Own(from);
        Own(to);
        var t = new AnimationTransition(this, from, to);
        from.AddTransition(t);
        Touch();
        return t;
    }

    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public AnimationTransition AddAnyStateTransition(AnimationState to)
    {
        Own(to);
        var t = new AnimationTransition(this, null, to);
        _anyState.Add(t);
        Touch();
        return t;
    }

    void Own(AnimationState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Graph != this) throw new ArgumentException("state '" + s.Name + "' belongs to another graph");
    }
}
