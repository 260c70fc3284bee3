/*
 * Names the two screen orientations; Landscape is the default value, 0.
 */
namespace Kestra.Platform;

public enum ScreenOrientation { Landscape, Portrait }
