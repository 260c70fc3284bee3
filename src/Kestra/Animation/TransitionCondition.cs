namespace Kestra.Animation;

/// <summary>One test a transition needs to pass. <paramref name="Threshold"/> is used by the number comparisons.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionKind Kind, float Threshold = 0f);
