using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

/// <summary>One callback as a test saw it: what, for which kind, when and on which thread.</summary>
public sealed record SdkEvent(string Name, AdKind Kind, long Frame, int Thread, bool InsideCall, int SceneChanges, double Time);
