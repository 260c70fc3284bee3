namespace VarnelInteractive.Shared;

/// <summary>
/// One network entry of a placement's network sequence, as the network-data request answers it.
/// Names travel as text and are parsed strictly by the reader, because the JSON reader would keep
/// the old value on a name it does not know.
/// </summary>
public sealed class NetworkServerDataFetch
{
    /// <summary>A placement name.</summary>
    public string? Placement;
    /// <summary>"Sequential" or "RoundRobin".</summary>
    public string? IterationType;
    /// <summary>The ad-type number of the sequence's kind: 2 interstitial, 3 native, 5 banner, 6 rewarded video.</summary>
    public int Adtype;
    /// <summary>The server's own ordering; the client takes the rows in the order received.</summary>
    public int SortIndex;
    /// <summary>A network name of that kind's sequence.</summary>
    public string? Network;
    /// <summary>The sequence this row belongs to; the rows of one sequence come one after another.</summary>
    public int NetworkListId;
}
