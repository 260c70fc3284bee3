using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// One step of the waterfall as the core decided it: when (real seconds since start), which kind of ad for
/// which placement, the network entry tried, and whether it showed, so that a reader need not scrape the log.
/// </summary>
public readonly record struct LMDecision(double RealTime, AdTypes Kind, PlacementNames Placement, string Network, bool Shown);
