using Kestra.Input;

namespace Packages.TouchInput;

/// <summary>
/// The touch package's reading side: the joystick axes and the jump button, as the game asks for them.
/// The engine's input state already merges keyboard, gamepad, the on-screen controls and scripts, so
/// these are plain reads of it; the on-screen controls (<see cref="VirtualJoystick"/>,
/// <see cref="JumpButton"/>) feed it.
/// </summary>
public static class TouchControls
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string JumpButtonName = "Jump";

    /// <summary>-1..1; right and up are positive.</summary>
    public static float GetAxis(string name) => InputState.GetAxis(name);

    /// <summary>Held this frame.</summary>
    public static bool GetButton(string name) => InputState.GetButton(name);

    /// <summary>Went down this frame.</summary>
    public static bool GetButtonDown(string name) => InputState.GetButtonPressed(name);
}
