namespace Kestra.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionKind
{
    /// <summary>The trigger is set; firing the transition consumes it.</summary>
    Trigger,
    BoolTrue,
    BoolFalse,
    Greater,
    Less,
    Equals,
    NotEquals,
}
