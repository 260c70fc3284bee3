/*
 * Names the gamepad controls; InputState sizes its arrays from DpadRight, so that stays last.
 */
namespace Kestra.Input;

public enum GamepadControl { South, East, West, North, Start, Back, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight }
