namespace Packages.NativeServices;

/// <summary>How a share sheet ended.</summary>
public enum ShareResult
{
    /// <summary>Dismissed without sharing.</summary>
    Closed,
    /// <summary>Handed to a target (on the desktop: copied to the clipboard).</summary>
    Shared,
}
