/*
 * Pointer buttons, whose values index the three-slot Pointer arrays in InputState.
 */
namespace Kestra.Input;

public enum PointerButton { Left, Right, Middle }
