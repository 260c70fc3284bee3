namespace Kestra.Input;

/// <summary>
/// One parsed line of an input script: at <see cref="Time"/> real seconds since start, do
/// <see cref="Kind"/> to <see cref="Target"/> (an object name, axis, button, path or text).
/// </summary>
public sealed record ScriptAction(int Line, double Time, ScriptActionKind Kind, string Target)
{
    /// <summary>Axis or slider value.</summary>
    public float Value { get; init; }

    /// <summary>Down (true) or up for buttons and keys.</summary>
    public bool Down { get; init; }

    public Key Key { get; init; }

    public GamepadControl Pad { get; init; }

    /// <summary>Window size in pixels ('size WxH').</summary>
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>Real seconds a wait-log waits at most.</summary>
    public double Timeout { get; init; }
}
