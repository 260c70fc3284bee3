namespace Kestra.Core;

/// <summary>
/// The frame order, written down once. <see cref="World.RunFrame"/> runs the phases in this order:
/// <list type="number">
/// <item>Input: the backend and input feeders (script, virtual joystick) fill the input state.</item>
/// <item>Begin: components that have not started get their begin hook.</item>
/// <item>Physics: fixed steps of game time; per-step hooks, then the physics systems (bodies, contacts, events).</item>
/// <item>Frame: per-frame hooks.</item>
/// <item>Routines: main-thread completions, then routines and delayed calls whose wait has elapsed.</item>
/// <item>Late: late hooks, then the late systems (animation).</item>
/// <item>Draw: the backend draws the world, the canvas and overlays (nothing headless).</item>
/// <item>End: destroyed objects leave; a requested scene load happens.</item>
/// </list>
/// </summary>
public enum FramePhase
{
    Input,
    Begin,
    Physics,
    Frame,
    Routines,
    Late,
    Draw,
    End,
}
