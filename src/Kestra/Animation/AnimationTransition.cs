namespace Kestra.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when all its conditions hold and,
/// with an exit time, once the state has played that far. Built fluently:
/// <c>graph.AddTransition(idle, run).WhenBool("run", true)</c>.
/// </summary>
public sealed class AnimationTransition
{
    readonly List<TransitionCondition> _conditions = new();

    internal AnimationTransition(AnimationGraph graph, AnimationState? from, AnimationState to)
    {
        Graph = graph;
        From = from;
        To = to;
    }

    public AnimationGraph Graph { get; }

    /// <summary>Null for an any-state transition.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>In normalised time: 1 is the end of the clip's first pass.</summary>
    public float ExitTime { get; private set; } = 1f;

    /// <summary>Any-state transitions skip the state they lead to unless this is set, so a held bool does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Declares the trigger in the graph when it is not declared yet.</summary>
    public AnimationTransition WhenTrigger(string trigger) => Add(trigger, ParameterKind.Trigger, ConditionKind.Trigger, 0);

    public AnimationTransition WhenBool(string parameter, bool value) =>
        Add(parameter, ParameterKind.Bool, value ? ConditionKind.BoolTrue : ConditionKind.BoolFalse, 0);

    /// <summary><paramref name="kind"/> is Greater, Less, Equals or NotEquals.</summary>
    public AnimationTransition WhenFloat(string parameter, ConditionKind kind, float threshold) =>
        Add(parameter, ParameterKind.Float, CheckComparison(kind), threshold);

    public AnimationTransition WhenInt(string parameter, ConditionKind kind, int threshold) =>
        Add(parameter, ParameterKind.Int, CheckComparison(kind), threshold);

    /// <summary>Waits until the state has played to <paramref name="normalizedTime"/> (1 = its clip has ended).</summary>
    public AnimationTransition AfterClipEnds(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = float.IsFinite(normalizedTime) && normalizedTime >= 0 ? normalizedTime : 1f;
        Graph.Touch();
        return this;
    }

    public AnimationTransition AllowSelf()
    {
        CanTransitionToSelf = true;
        return this;
    }

    AnimationTransition Add(string parameter, ParameterKind declare, ConditionKind kind, float threshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Graph.DeclareIfMissing(parameter, declare);
        _conditions.Add(new TransitionCondition(parameter, kind, threshold));
        Graph.Touch();
        return this;
    }

    static ConditionKind CheckComparison(ConditionKind kind) =>
        kind is ConditionKind.Greater or ConditionKind.Less or ConditionKind.Equals or ConditionKind.NotEquals
            ? kind
            : throw new ArgumentException("a number condition compares with Greater, Less, Equals or NotEquals", nameof(kind));

    public override string ToString() => (From?.Name ?? "Any State") + " -> " + To.Name;
}
