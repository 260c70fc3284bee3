using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// One show request as the core handled it: when it came (real seconds since start), the kind and
/// placement, how its sequence was walked, every network tried in order, which one showed, how long it
/// took until the ad was on the player's screen, and, when nothing showed, why. The core writes it while
/// it walks; everyone else reads it.
/// </summary>
public sealed class LMRequest
{
    readonly List<LMAttempt> _attempts = new();

    internal LMRequest(int number, double realTime, AdTypes kind, PlacementNames placement, bool forced)
    {
        Number = number;
        RealTime = realTime;
        Kind = kind;
        Placement = placement;
        Forced = forced;
    }

    /// <summary>Counts from 1 over the run, so a reader sees how many have rolled out of the log.</summary>
    public int Number { get; }
    public double RealTime { get; }
    public AdTypes Kind { get; }
    public PlacementNames Placement { get; }

    /// <summary>Asked from the inspector for one network, past the placement's sequence.</summary>
    public bool Forced { get; }

    /// <summary>The sequence's iteration type; null when there was no sequence (or the request was forced).</summary>
    public IterationTypes? Iteration { get; internal set; }

    /// <summary>The entries of the sequence as they stood, in their order.</summary>
    public IReadOnlyList<string> Sequence { get; internal set; } = Array.Empty<string>();

    /// <summary>The index the walk started at (round robin moves it on per request).</summary>
    public int StartIndex { get; internal set; }

    public IReadOnlyList<LMAttempt> Attempts => _attempts;

    /// <summary>The entry that showed, or null.</summary>
    public string? ShownBy { get; internal set; }

    /// <summary>Real seconds from the request until the ad was on screen; null until then (or when it never was).</summary>
    public double? SecondsToScreen { get; internal set; }

    /// <summary>Why nothing showed; null when something did.</summary>
    public string? NothingShownReason { get; internal set; }

    public bool NothingShown => ShownBy == null;

    // The network behind ShownBy, so that its ad reaching the screen can be matched to this request.
    internal LMNetwork? ShownNetwork { get; set; }

    internal void Add(LMAttempt attempt) => _attempts.Add(attempt);
}
