/*
 * Names the two screen orientations, with Landscape as the zero default.
 */
namespace VarnelInteractive.Shared;

public enum Orientation
{
    Landscape = 0,
    Portrait = 1,
}
