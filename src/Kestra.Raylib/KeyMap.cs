/*
 * Pairs our keys and pad controls with the window library's codes, in two arrays built once when
 * the type is first used. RaylibBackend.ReadInput walks them: it asks the library about one half
 * of a pair and sets the other half in InputState, so a key or button without a pair here goes
 * unseen by that method.
 */
using Kestra.Input;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>Our keys and pad controls against the window library's codes.</summary>
internal static class KeyMap
{
    public static readonly (Key Ours, KeyboardKey Theirs)[] Keys = Build();

    /// <summary>
    /// Face buttons pair by position, so South is the lower one whatever letter or shape the pad
    /// prints on it.
    /// </summary>
    public static readonly (GamepadControl Ours, GamepadButton Theirs)[] PadButtons =
    {
        (GamepadControl.South, GamepadButton.RightFaceDown),
        (GamepadControl.East, GamepadButton.RightFaceRight),
        (GamepadControl.West, GamepadButton.RightFaceLeft),
        (GamepadControl.North, GamepadButton.RightFaceUp),
        (GamepadControl.Start, GamepadButton.MiddleRight),
        (GamepadControl.Back, GamepadButton.MiddleLeft),
        (GamepadControl.LeftShoulder, GamepadButton.LeftTrigger1),
        (GamepadControl.RightShoulder, GamepadButton.RightTrigger1),
        (GamepadControl.DpadUp, GamepadButton.LeftFaceUp),
        (GamepadControl.DpadDown, GamepadButton.LeftFaceDown),
        (GamepadControl.DpadLeft, GamepadButton.LeftFaceLeft),
        (GamepadControl.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// Letters, digits and function keys are mapped by offset, which holds only while both enums
    /// keep each run consecutive and in the same order.
    /// </summary>
    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // For Key.C the offset is 2, which gives KeyboardKey.A + 2, that is KeyboardKey.C.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
