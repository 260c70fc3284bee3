namespace Packages.AdNetworks.Sandbox;

/// <summary>Something a network's SDK reported, with the real time (seconds since start) it happened.</summary>
public readonly record struct SandboxNote(double Time, string Text);
