namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// A copy of one live ad object of a network as the sandbox holds it: kind, the unit it was asked for,
/// its state ("Loading", "Loaded", "Failed", "Expired", "Showing", ...), whether a banner is on screen
/// and when it loaded (real seconds since start; 0 before).
/// </summary>
public readonly record struct SandboxAdInfo(AdNetwork Network, AdKind Kind, string UnitId, int Serial, string State, bool Visible, double LoadedAt);
