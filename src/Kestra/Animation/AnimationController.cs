using System.Text;
using Kestra.Core;
using Kestra.Platform;

namespace Kestra.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on its object: named parameters set by game code, the
/// current state and its clip time, transitions, clip events and curves. Evaluated once a frame in the
/// late phase by <see cref="AnimationSystem"/>; clip time follows game time unless <see cref="UseRealTime"/>.
/// </summary>
public sealed class AnimationController : Component
{
    // Event times and exit times are compared with this slack, so that summed frame steps which land a
    // hair short of a key still reach it on the frame they should.
    const double Epsilon = 1e-5;

    AnimationGraph? _graph;
    int _graphVersion = -1;
    float[] _values = Array.Empty<float>();
    AnimationState? _state;
    double _local;   // seconds into the current pass; unbounded for a clip that does not loop
    int _loops;      // completed passes of a looping clip
    bool _pendingEntry;
    AnimationSystem? _system;
    EventDispatch? _dispatch;
    // Clips bound before the last two; made when a third clip binds (a sheep plays two: its run and "die").
    Dictionary<AnimationClip, BoundClip>? _bound;
    readonly List<PoseTarget> _poseTargets = new();
    // Made with the first warning, which most controllers never give.
    HashSet<(string Kind, string Name)>? _warned;

    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            foreach (var p in _poseTargets) p.Restore();
            _poseTargets.Clear();
            _bound?.Clear();
            _lastClip = _otherClip = null;
            _lastBound = _otherBound = null;
            _graph = value;
            _graphVersion = -1;
            _values = Array.Empty<float>();
            _state = null;
            Sync();
        }
    }

    /// <summary>Clip time follows real time, so the animation runs while the game is paused or slowed.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Multiplies every state's time step; negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the current state of the base layer, "" without a graph.</summary>
    public string CurrentState { get { Sync(); return _state?.Name ?? ""; } }

    /// <summary>Hash of "Base Layer." + the current state's name (see <see cref="HashOf"/>), 0 without a state.</summary>
    public int CurrentStateHash { get { Sync(); return _state?.FullPathHash ?? 0; } }

    public AnimationState? State { get { Sync(); return _state; } }

    /// <summary>Passes of the current clip played: 0.5 halfway through the first, 2 after two loops. A clip of length 0 counts as played.</summary>
    public float NormalizedTime
    {
        get
        {
            Sync();
            if (_state == null) return 0;
            double len = _state.Clip.Length;
            if (len <= 0) return 1;
            return (float)((_state.Clip.Loop ? _loops : 0) + _local / len);
        }
    }

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime
    {
        get
        {
            Sync();
            if (_state == null) return 0;
            return (float)(_loops * (double)_state.Clip.Length + _local);
        }
    }

    public bool IsInState(string name) => CurrentState == name;

    /// <summary>
    /// A stable 32-bit hash (FNV-1a over UTF-8) of a state path, the same in every run and build:
    /// <c>controller.CurrentStateHash == AnimationController.HashOf("Base Layer.Attack_1")</c>.
    /// </summary>
    public static int HashOf(string fullPath)
    {
        uint h = 2166136261;
        if (!string.IsNullOrEmpty(fullPath))
        {
            Span<byte> utf8 = stackalloc byte[4];
            foreach (var rune in fullPath.EnumerateRunes())
            {
                int n = rune.EncodeToUtf8(utf8);
                for (int i = 0; i < n; i++)
                {
                    h ^= utf8[i];
                    h = unchecked(h * 16777619);
                }
            }
        }
        return unchecked((int)h);
    }

    // ------------------------------------------------------------------ parameters

    public void SetBool(string name, bool value)
    {
        int i = Find(name, ParameterKind.Bool);
        if (i >= 0) _values[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Find(name, ParameterKind.Bool);
        return i >= 0 && _values[i] != 0;
    }

    /// <summary>Stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name)
    {
        int i = Find(name, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 1;
    }

    public void ResetTrigger(string name)
    {
        int i = Find(name, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 0;
    }

    public bool IsTriggerSet(string name)
    {
        int i = Find(name, ParameterKind.Trigger);
        return i >= 0 && _values[i] != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Find(name, ParameterKind.Float);
        if (i >= 0 && !float.IsNaN(value)) _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Find(name, ParameterKind.Float);
        return i >= 0 ? _values[i] : 0;
    }

    public void SetInt(string name, int value)
    {
        int i = Find(name, ParameterKind.Int);
        if (i >= 0) _values[i] = value;
    }

    public int GetInt(string name)
    {
        int i = Find(name, ParameterKind.Int);
        return i >= 0 ? (int)_values[i] : 0;
    }

    /// <summary>Jumps to a state now; its events at time 0 fire in the next evaluation (none when starting part-way in).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        Sync();
        var s = _graph?.FindState(state);
        if (s == null)
        {
            if (FirstTime("state", state)) Warn("has no state '" + state + "'; Play ignored");
            return;
        }
        Enter(s);
        if (normalizedTime > 0 && float.IsFinite(normalizedTime) && s.Clip.Length > 0)
        {
            _pendingEntry = false;
            double at = normalizedTime * (double)s.Clip.Length;
            if (s.Clip.Loop)
            {
                _loops = (int)Math.Floor(normalizedTime);
                _local = at - _loops * (double)s.Clip.Length;
            }
            else _local = at;
        }
    }

    int Find(string name, ParameterKind kind)
    {
        Sync();
        if (_graph == null)
        {
            if (FirstTime("graph", "")) Warn("has no animation graph; parameter '" + name + "' ignored");
            return -1;
        }
        int i = _graph.IndexOf(name);
        if (i < 0)
        {
            if (FirstTime("param", name)) Warn("parameter '" + name + "' does not exist");
            return -1;
        }
        if (_graph.KindAt(i) != kind)
        {
            if (FirstTime("param", name)) Warn("parameter '" + name + "' is a " + _graph.KindAt(i) + ", not a " + kind);
            return -1;
        }
        return i;
    }

    // Keyed by a pair so that asking costs no allocation on every frame a bad name is used.
    bool FirstTime(string kind, string name) => (_warned ??= new()).Add((kind, name ?? ""));

    void Warn(string text) => Log.Warning("AnimationController on '" + (Owner?.Name ?? "?") + "': " + text);

    /// <summary>Picks up parameters and states added to the graph since the last look.</summary>
    void Sync()
    {
        if (_graph == null || _graphVersion == _graph.Version) return;
        _graphVersion = _graph.Version;
        int n = _graph.ParameterCount;
        if (_values.Length < n)
        {
            var old = _values;
            _values = new float[n];
            Array.Copy(old, _values, old.Length);
            for (int i = old.Length; i < n; i++) _values[i] = _graph.DefaultAt(i);
        }
        if (_state == null && _graph.DefaultState != null) Enter(_graph.DefaultState);
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnWake()
    {
        _system = Owner.World.GetOrAddSystem<AnimationSystem>();
        _system.Register(this);
    }

    protected internal override void OnRemoved()
    {
        _system?.Unregister(this);
        _system = null;
    }

    // ------------------------------------------------------------------ evaluation

    /// <summary>One late-phase step: advance the clip (firing its events), take at most one transition, apply curves.</summary>
    internal void Evaluate(float dt)
    {
        Sync();
        if (_state == null) return;
        if (!float.IsFinite(dt) || dt < 0) dt = 0;

        if (_pendingEntry)
        {
            _pendingEntry = false;
            FireEntryEvents();
        }
        else
        {
            Advance(dt * (double)Math.Max(0f, Speed) * Math.Max(0f, _state.Speed));
        }
        if (!IsActiveAndEnabled || _state == null) return;

        var t = PickTransition();
        if (t != null)
        {
            Consume(t);
            Enter(t.To);
            _pendingEntry = false;
            FireEntryEvents();
            if (!IsActiveAndEnabled || _state == null) return;
        }
        ApplyCurves();
    }

    void Enter(AnimationState s)
    {
        _state = s;
        _local = 0;
        _loops = 0;
        _pendingEntry = true;
    }

    void FireEntryEvents()
    {
        var state = _state!;
        var events = state.Clip.Events;
        for (int i = 0; i < events.Count && _state == state; i++)
            if (events[i].Time <= Epsilon) Fire(state.Clip, events[i]);
    }

    void Advance(double step)
    {
        var state = _state!;
        var clip = state.Clip;
        double len = clip.Length;
        if (step <= 0) return;
        if (len <= 0)
        {
            // Everything of a zero-length clip happened on entry.
            _local += step;
            return;
        }
        if (!clip.Loop)
        {
            double prev = _local;
            _local += step;
            FireBetween(state, prev, _local);
            return;
        }

        double remaining = step;
        for (int wraps = 0; remaining > 0; wraps++)
        {
            double room = len - _local;
            if (remaining + Epsilon < room)
            {
                double prev = _local;
                _local += remaining;
                FireBetween(state, prev, _local);
                return;
            }
            FireBetween(state, _local, len);
            if (_state != state) return;
            remaining = Math.Max(0, remaining - room);
            _loops++;
            _local = 0;
            if (wraps >= 32)
            {
                // A stall worth many passes skips their events rather than flooding the game with them.
                _loops += (int)(remaining / len);
                _local = remaining % len;
                return;
            }
            FireEntryEvents();
            if (_state != state) return;
        }
    }

    /// <summary>Events after <paramref name="from"/> up to and including <paramref name="to"/> (clip seconds).</summary>
    void FireBetween(AnimationState state, double from, double to)
    {
        var events = state.Clip.Events;
        for (int i = 0; i < events.Count && _state == state; i++)
        {
            double at = events[i].Time;
            if (at > from + Epsilon && at <= to + Epsilon) Fire(state.Clip, events[i]);
        }
    }

    void Fire(AnimationClip clip, ClipEvent e)
    {
        _dispatch ??= new EventDispatch(Owner);
        if (!_dispatch.Send(e.Operation))
            if (FirstTime("event", e.Operation)) Warn("event " + e.Operation + " of clip '" + clip.Name + "' has no receiver");
    }

    AnimationTransition? PickTransition()
    {
        var any = _graph!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To == _state && !t.CanTransitionToSelf) continue;
            if (Passes(t)) return t;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) return own[i];
        return null;
    }

    bool Passes(AnimationTransition t)
    {
        if (t.HasExitTime)
        {
            double len = _state!.Clip.Length;
            double slack = len > 0 ? Epsilon / len : 0;
            if (NormalizedTime + slack < t.ExitTime) return false;
        }
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    bool Holds(TransitionCondition c)
    {
        int i = _graph!.IndexOf(c.Parameter);
        if (i < 0)
        {
            if (FirstTime("param", c.Parameter)) Warn("a transition tests parameter '" + c.Parameter + "', which does not exist");
            return false;
        }
        var kind = _graph.KindAt(i);
        float v = _values[i];
        bool fits = c.Kind switch
        {
            ConditionKind.Trigger => kind == ParameterKind.Trigger,
            ConditionKind.BoolTrue or ConditionKind.BoolFalse => kind == ParameterKind.Bool,
            _ => kind is ParameterKind.Float or ParameterKind.Int,
        };
        if (!fits)
        {
            if (FirstTime("cond", c.Parameter)) Warn("a transition tests " + kind + " parameter '" + c.Parameter + "' as " + c.Kind);
            return false;
        }
        return c.Kind switch
        {
            ConditionKind.Trigger or ConditionKind.BoolTrue => v != 0,
            ConditionKind.BoolFalse => v == 0,
            ConditionKind.Greater => v > c.Threshold,
            ConditionKind.Less => v < c.Threshold,
            ConditionKind.Equals => v == c.Threshold,
            ConditionKind.NotEquals => v != c.Threshold,
            _ => false,
        };
    }

    void Consume(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Kind != ConditionKind.Trigger) continue;
            int i = _graph!.IndexOf(c.Parameter);
            if (i >= 0) _values[i] = 0;
        }
    }

    // ------------------------------------------------------------------ curves

    void ApplyCurves()
    {
        var clip = _state!.Clip;
        if (clip.CurveCount == 0 && _poseTargets.Count == 0) return;
        double len = clip.Length;
        float at = (float)(clip.Loop || _local < len ? _local : len);
        var bound = Bind(clip);
        for (int i = 0; i < _poseTargets.Count; i++) _poseTargets[i].Begin();
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var setter = bound.Setters[i];
            var target = bound.Targets[i];
            if (setter == null && target == null) continue;
            float v = curves[i].Curve.Evaluate(at);
            if (!float.IsFinite(v)) continue;
            if (setter != null) setter(v);
            else target!.Set(curves[i].Channel, v);
        }
        for (int i = 0; i < _poseTargets.Count; i++) _poseTargets[i].End();
    }

    // The clip of the last frame and the one before it, kept beside the table: a crowd of controllers
    // that each play one clip then never touch their tables, which would otherwise be one more cold
    // lookup a frame each, and most never need a table at all.
    AnimationClip? _lastClip, _otherClip;
    BoundClip? _lastBound, _otherBound;

    BoundClip Bind(AnimationClip clip)
    {
        if (clip == _lastClip && _lastBound!.Version == clip.Version) return _lastBound;
        BoundClip? b = null;
        if (clip == _otherClip) b = _otherBound;
        else _bound?.TryGetValue(clip, out b);
        if (_lastClip != null && clip != _lastClip)
        {
            // The last clip becomes the other one; the other goes into the table.
            if (_otherClip != null && _otherClip != clip) (_bound ??= new())[_otherClip] = _otherBound!;
            _otherClip = _lastClip;
            _otherBound = _lastBound;
        }
        if (b == null || b.Version != clip.Version) b = BindNew(clip);
        _lastClip = clip;
        _lastBound = b;
        return b;
    }

    BoundClip BindNew(AnimationClip clip)
    {
        BoundClip b;
        var curves = clip.Curves;
        b = new BoundClip(clip.Version, curves.Count);
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Setter != null) b.Setters[i] = c.Setter;
            else if (c.Binder != null)
            {
                try { b.Setters[i] = c.Binder(Owner); }
                catch (Exception e) { Warn("curve " + i + " of clip '" + clip.Name + "' could not bind: " + e.Message); }
            }
            else
            {
                var path = c.ChildPath ?? "";
                var t = path.Length == 0 ? Owner.Transform : Owner.Transform.Find(path);
                if (t == null) { if (FirstTime("path", path)) Warn("clip '" + clip.Name + "' drives '" + path + "', which is not a child"); }
                else b.Targets[i] = TargetFor(t);
            }
        }
        return b;
    }

    PoseTarget TargetFor(Transform t)
    {
        foreach (var p in _poseTargets) if (p.Transform == t) return p;
        var target = new PoseTarget(t);
        _poseTargets.Add(target);
        return target;
    }

    public override string ToString()
    {
        var sb = new StringBuilder("AnimationController on ").Append(Owner?.Name ?? "?");
        if (_state != null) sb.Append(" in ").Append(_state.Name);
        return sb.ToString();
    }
}
