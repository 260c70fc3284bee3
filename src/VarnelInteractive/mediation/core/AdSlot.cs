using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// One kind of ad on one network: the request, ready and show steps every adapter goes through. The
/// adapter hands in its own SDK calls and log lines; the slot decides when each runs, so that every
/// network answers the core the same way.
/// </summary>
public sealed class AdSlot
{
    readonly Func<bool> _serving;
    readonly Func<bool> _ready;
    readonly Action _load;

    /// <param name="label">The kind as the network's lines name it ("AdMob Banner").</param>
    /// <param name="serving">Whether the adapter serves at all (it has its identifiers, its SDK started).</param>
    /// <param name="ready">Whether the SDK holds an ad that can be shown now.</param>
    /// <param name="load">The SDK calls that ask for an ad.</param>
    public AdSlot(string label, Func<bool> serving, Func<bool> ready, Action load)
    {
        Label = label;
        _serving = serving;
        _ready = ready;
        _load = load;
        RequestLine = "Requesting " + label + ".";
    }

    public string Label { get; }

    /// <summary>The kind's own unit identifier, for networks that have one per kind: an empty one asks for nothing ("… Id is NULL").</summary>
    public Func<string?>? UnitId { get; init; }

    /// <summary>Asked after the identifier, before the request line: answering false stops the request (the adapter does something else instead).</summary>
    public Func<bool>? Gate { get; init; }

    /// <summary>The line a request writes before its SDK calls.</summary>
    public string RequestLine { get; init; }

    /// <summary>Whether a "not ready" answer asks for an ad (most networks); some SDKs load by themselves.</summary>
    public bool RequestsWhenNotReady { get; init; } = true;

    /// <summary>Whether a show that finds nothing ready asks for an ad.</summary>
    public bool ShowRequestsWhenNotReady { get; init; } = true;

    public void Request()
    {
        if (!_serving()) return;
        if (UnitId != null && UnitId() == "")
        {
            SharedUtils.ShowMessage_LM(Label + " Id is NULL");
            return;
        }
        if (Gate != null && !Gate()) return;
        SharedUtils.ShowMessage_LM(RequestLine);
        _load();
    }

    public bool IsAvailable()
    {
        if (!_serving()) return false;
        if (_ready()) return true;
        if (RequestsWhenNotReady) Request();
        return false;
    }

    /// <summary>
    /// Shows the ready ad through <paramref name="present"/>, which answers whether the SDK put it on
    /// screen; <paramref name="shownLine"/> is written only then (a refusal is the SDK's to log).
    /// </summary>
    public bool Show(Func<bool> present, string? shownLine)
    {
        if (!_serving()) return false;
        if (!_ready())
        {
            if (ShowRequestsWhenNotReady) Request();
            return false;
        }
        bool onScreen = present();
        if (onScreen && shownLine != null) SharedUtils.ShowMessage_LM(shownLine);
        return onScreen;
    }
}
