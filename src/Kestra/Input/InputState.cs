using System.Numerics;

namespace Kestra.Input;

/// <summary>
/// What the player is doing this frame. The backend fills the raw devices; scripts and the on-screen
/// joystick hold virtual axes and buttons. Game code reads axes ("Horizontal", "Vertical") and buttons
/// ("Jump") that combine all sources.
/// </summary>
public static class InputState
{
    static readonly HashSet<Key> Held = new(), PrevHeld = new();
    static readonly HashSet<Key> ScriptHeld = new();
    static readonly bool[] Pointer = new bool[3], PrevPointer = new bool[3];
    static readonly bool[] Pad = new bool[PadCount], PrevPad = new bool[PadCount], ScriptPad = new bool[PadCount];
    const int PadCount = (int)GamepadControl.DpadRight + 1;
    static Vector2 _pointer, _leftStick;
    static readonly Dictionary<string, float> VirtualAxes = new(StringComparer.Ordinal);
    static readonly Dictionary<string, (bool Now, bool Before)> VirtualButtons = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> SourceAxes = new(StringComparer.Ordinal);

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 PointerPosition
    {
        get => _pointer;
        set { if (value != _pointer) LastDevice = InputDevice.Pointer; _pointer = value; }
    }
    public static float Wheel { get; set; }
    public static Vector2 LeftStick
    {
        get => _leftStick;
        set { if (value.LengthSquared() > StickTouched * StickTouched) LastDevice = InputDevice.Gamepad; _leftStick = value; }
    }

    /// <summary>A stick pushed further than this counts as the gamepad being used.</summary>
    const float StickTouched = 0.3f;

    /// <summary>
    /// The device of the latest press (or pointer move, or stick push); the pointer until something else is
    /// used. Touch controls show only for the pointer; the focus ring only for keys and pads.
    /// </summary>
    public static InputDevice LastDevice { get; private set; }

    /// <summary>A script's click works the UI as a pointer would.</summary>
    public static void NotePointerUsed() => LastDevice = InputDevice.Pointer;
    public static Vector2 RightStick { get; set; }
    public static bool GamepadConnected { get; set; }

    /// <summary>Called by the host at the start of the input phase, before devices are read.</summary>
    public static void BeginFrame()
    {
        PrevHeld.Clear(); PrevHeld.UnionWith(Held);
        Held.Clear();
        Held.UnionWith(ScriptHeld);
        Array.Copy(Pointer, PrevPointer, 3);
        for (int i = 0; i < PadCount; i++) PrevPad[i] = Pad[i] || ScriptPad[i];
        Consumed.Clear();
        ConsumedPad.Clear();
        Wheel = 0;
        foreach (var k in VirtualButtons.Keys.ToArray())
        {
            var v = VirtualButtons[k];
            VirtualButtons[k] = (v.Now, v.Now);
        }
    }

    // ---- raw devices (backend) ----
    public static void SetKey(Key key, bool down)
    {
        if (down) { if (Held.Add(key) && !PrevHeld.Contains(key)) LastDevice = InputDevice.Keyboard; }
        else Held.Remove(key);
    }
    public static void SetPointerButton(PointerButton b, bool down)
    {
        if (down && !PrevPointer[(int)b]) LastDevice = InputDevice.Pointer;
        Pointer[(int)b] = down;
    }
    public static void SetGamepadControl(GamepadControl c, bool down)
    {
        if (down && !PrevPad[(int)c]) LastDevice = InputDevice.Gamepad;
        Pad[(int)c] = down;
    }

    /// <summary>
    /// Marks a press as used up this frame (the UI pressed a button with it), so that game code reading
    /// the same key later in the frame does not act on it too.
    /// </summary>
    public static void Consume(Key key) => Consumed.Add(key);
    public static void Consume(GamepadControl c) => ConsumedPad.Add(c);
    static readonly HashSet<Key> Consumed = new();
    static readonly HashSet<GamepadControl> ConsumedPad = new();

    // ---- scripted / virtual sources ----
    /// <summary>A key held by a script until released; survives frames.</summary>
    public static void HoldKey(Key key, bool down)
    {
        if (down) { ScriptHeld.Add(key); SetKey(key, true); }
        else { ScriptHeld.Remove(key); Held.Remove(key); }
    }

    /// <summary>A gamepad control held by a script until released, beside any real pad.</summary>
    public static void HoldGamepad(GamepadControl c, bool down)
    {
        if (down && !ScriptPad[(int)c] && !PrevPad[(int)c]) LastDevice = InputDevice.Gamepad;
        ScriptPad[(int)c] = down;
    }
    public static void SetVirtualAxis(string name, float value) => VirtualAxes[name] = Math.Clamp(value, -1f, 1f);
    public static void ClearVirtualAxis(string name) => VirtualAxes.Remove(name);

    /// <summary>An axis fed by a named on-screen source (the joystick); the strongest source wins.</summary>
    public static void SetSourceAxis(string name, float value) => SourceAxes[name] = Math.Clamp(value, -1f, 1f);

    public static void SetVirtualButton(string name, bool down)
    {
        var v = VirtualButtons.GetValueOrDefault(name);
        VirtualButtons[name] = (down, v.Before);
    }

    // ---- queries ----
    public static bool IsKeyDown(Key key) => Held.Contains(key);
    public static bool WasKeyPressed(Key key) => Held.Contains(key) && !PrevHeld.Contains(key) && !Consumed.Contains(key);
    public static bool WasKeyReleased(Key key) => !Held.Contains(key) && PrevHeld.Contains(key);
    public static bool IsPointerDown(PointerButton b = PointerButton.Left) => Pointer[(int)b];
    public static bool WasPointerPressed(PointerButton b = PointerButton.Left) => Pointer[(int)b] && !PrevPointer[(int)b];
    public static bool WasPointerReleased(PointerButton b = PointerButton.Left) => !Pointer[(int)b] && PrevPointer[(int)b];
    public static bool IsGamepadDown(GamepadControl c) => Pad[(int)c] || ScriptPad[(int)c];
    public static bool WasGamepadPressed(GamepadControl c) => IsGamepadDown(c) && !PrevPad[(int)c] && !ConsumedPad.Contains(c);

    /// <summary>A named axis in -1..1 from the keyboard, gamepad, on-screen sources and scripts.</summary>
    public static float GetAxis(string name)
    {
        if (VirtualAxes.TryGetValue(name, out var v)) return v;
        float best = SourceAxes.GetValueOrDefault(name);
        float keys = KeyAxis(name), stick = name switch { "Horizontal" => LeftStick.X, "Vertical" => LeftStick.Y, _ => 0f };
        if (MathF.Abs(keys) > MathF.Abs(best)) best = keys;
        if (MathF.Abs(stick) > MathF.Abs(best)) best = stick;
        return best;
    }

    /// <summary>What the keys alone give a named axis (W A S D and the arrows; 0 for other names).</summary>
    public static float KeyAxis(string name) => name switch
    {
        "Horizontal" => (IsKeyDown(Key.D) || IsKeyDown(Key.Right) ? 1 : 0) - (IsKeyDown(Key.A) || IsKeyDown(Key.Left) ? 1 : 0),
        "Vertical" => (IsKeyDown(Key.W) || IsKeyDown(Key.Up) ? 1 : 0) - (IsKeyDown(Key.S) || IsKeyDown(Key.Down) ? 1 : 0),
        _ => 0f,
    };

    // What a recording reads: the names of the virtual and on-screen sources and the held virtual buttons.
    internal static IEnumerable<string> VirtualAxisNames => VirtualAxes.Keys;
    internal static IEnumerable<string> SourceAxisNames => SourceAxes.Keys;
    internal static IReadOnlyDictionary<string, (bool Now, bool Before)> VirtualButtonStates => VirtualButtons;

    /// <summary>A named button: "Jump" is Space or the gamepad's south button; any name can be held virtually.</summary>
    public static bool GetButton(string name)
    {
        if (VirtualButtons.TryGetValue(name, out var v) && v.Now) return true;
        return name switch
        {
            "Jump" => IsKeyDown(Key.Space) || IsGamepadDown(GamepadControl.South),
            "Submit" => IsKeyDown(Key.Enter),
            "Cancel" => IsKeyDown(Key.Escape),
            _ => false,
        };
    }

    public static bool GetButtonPressed(string name)
    {
        if (VirtualButtons.TryGetValue(name, out var v) && v.Now && !v.Before) return true;
        return name switch
        {
            "Jump" => WasKeyPressed(Key.Space) || WasGamepadPressed(GamepadControl.South),
            "Submit" => WasKeyPressed(Key.Enter),
            "Cancel" => WasKeyPressed(Key.Escape),
            _ => false,
        };
    }

    /// <summary>Forgets everything (tests, host start).</summary>
    public static void Reset()
    {
        Held.Clear(); PrevHeld.Clear(); ScriptHeld.Clear();
        Array.Clear(Pointer); Array.Clear(PrevPointer); Array.Clear(Pad); Array.Clear(PrevPad); Array.Clear(ScriptPad);
        Consumed.Clear(); ConsumedPad.Clear();
        VirtualAxes.Clear(); VirtualButtons.Clear(); SourceAxes.Clear();
        _pointer = default; Wheel = 0; _leftStick = default; RightStick = default;
        LastDevice = InputDevice.Pointer;
    }
}
