namespace Kestra.Animation;

/// <summary>A state of a graph: a name, the clip it plays and its outgoing transitions.</summary>
public sealed class AnimationState
{
    readonly List<AnimationTransition> _transitions = new();

    internal AnimationState(AnimationGraph graph, string name, AnimationClip clip, float speed)
    {
        Graph = graph;
        Name = name;
        Clip = clip;
        Speed = speed;
        FullPathHash = AnimationController.HashOf(AnimationGraph.LayerName + "." + name);
        NameHash = AnimationController.HashOf(name);
    }

    public AnimationGraph Graph { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the time step of this state; negative values count as 0.</summary>
    public float Speed { get; set; }

    /// <summary>Hash of "Base Layer." + name.</summary>
    public int FullPathHash { get; }

    public int NameHash { get; }

    /// <summary>Tested in the order they were added, after the graph's any-state transitions.</summary>
    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    internal void AddTransition(AnimationTransition t) => _transitions.Add(t);

    public override string ToString() => Name;
}
