namespace Kestra.Input;

/// <summary>Where the player's latest input came from.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }
