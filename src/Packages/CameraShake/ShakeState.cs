namespace Packages.CameraShake;

/// <summary>Where a shake is in its life: rising, falling, or over.</summary>
public enum ShakeState
{
    FadingIn,
    FadingOut,
    Finished,
}
