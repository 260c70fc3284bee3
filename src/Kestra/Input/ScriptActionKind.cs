namespace Kestra.Input;

/// <summary>What one line of an input script does.</summary>
public enum ScriptActionKind
{
    Click,
    Axis,
    Button,
    Key,
    Pad,
    Slider,
    Screenshot,
    Quit,
    Expect,
    WaitLog,
    Log,
    StatsReset,
    Size,
    DrawList,
}
