using System.Globalization;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

// The request log: every show request with the networks tried, timed until its ad is on screen, and the inspector's forced shows.
public sealed partial class Lumora
{
    /// <summary>Starts the log entry of a show request; the walk fills it in.</summary>
    LMRequest Open(AdTypes kind, PlacementNames placement, bool forced)
    {
        var request = new LMRequest(++_requestCount, Owner.World.Clock.RealSinceStart, kind, placement, forced);
        if (_requests.Count >= RequestsKept) _requests.RemoveAt(0);
        _requests.Add(request);
        return request;
    }

    /// <summary>One entry tried: its display step, with the load its SDK was asked for meanwhile.</summary>
    LMAttempt Try(LMRequest request, string entry, LMNetwork? network, Func<LMStepResult> display)
    {
        var sdkOf = network == null ? null : LMNetworkTable.Of(network.Value)?.Sdk;
        var sandbox = sdkOf == null ? null : AdSandbox.Existing;
        var sdk = sdkOf ?? default;
        int asks = sandbox?.LoadAskCount(sdk) ?? 0;
        var errorBefore = sandbox?.LastError(sdk);
        // An ad can reach the screen inside the show call itself; it belongs to this request then.
        _trying = request;
        _tryingNetwork = network;
        LMStepResult result;
        try { result = display(); }
        finally { _trying = null; }
        string? load = sandbox != null && sandbox.LoadAskCount(sdk) != asks ? sandbox.LastLoadAsk(sdk)?.Text : null;
        // A refused show names what its SDK said in the call; an earlier failure is not its reason.
        var lastError = sandbox?.LastError(sdk);
        if (result == LMStepResult.ShowRefused && Equals(lastError, errorBefore)) lastError = null;
        string? error = result is LMStepResult.NotReady or LMStepResult.ShowRefused && lastError is { } e
            ? e.Text + " (at " + e.Time.ToString("0.00", CultureInfo.InvariantCulture) + " s)"
            : null;
        return new LMAttempt(entry, result is LMStepResult.Shown or LMStepResult.ShowRefused, load, result, error);
    }

    LMRequest? _trying;
    LMNetwork? _tryingNetwork;

    // An ad on screen: the newest request of its kind that this network showed is timed, once.
    void OnAdAppeared(AdNetwork network, AdKind adKind)
    {
        var kind = adKind switch
        {
            AdKind.Banner => AdTypes.BANNER,
            AdKind.Interstitial => AdTypes.INTERSTITIAL,
            AdKind.Rewarded => AdTypes.REWARDED,
            _ => AdTypes.NATIVE,
        };
        if (_trying != null && _trying.Kind == kind && _tryingNetwork is { } n && LMNetworkTable.Of(n)?.Sdk == network)
        {
            _trying.SecondsToScreen ??= Math.Max(0, Owner.World.Clock.RealSinceStart - _trying.RealTime);
            return;
        }
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            var r = _requests[i];
            if (r.Kind != kind || r.ShownNetwork == null || LMNetworkTable.Of(r.ShownNetwork.Value)?.Sdk != network) continue;
            r.SecondsToScreen ??= Math.Max(0, Owner.World.Clock.RealSinceStart - r.RealTime);
            return;
        }
    }

    /// <summary>
    /// A request the ads facade turned away before it reached a sequence (ads switched off, the placement
    /// not in use), or answered with a house ad: logged so that the inspector shows it with the rest.
    /// </summary>
    internal void NoteFacadeRequest(AdTypes kind, PlacementNames placement, string? shownBy, string? reason)
    {
        var request = Open(kind, placement, false);
        request.ShownBy = shownBy;
        request.NothingShownReason = shownBy == null ? reason : null;
    }

    /// <summary>
    /// Shows one kind from one network at a placement, past the placement's sequence and its rotation (the
    /// inspector's test of one network's integration). Logged like any request, marked as forced.
    /// </summary>
    internal LMRequest ForceShow(LMNetwork network, AdTypes kind, PlacementNames placement)
    {
        var request = Open(kind, placement, true);
        var row = LMNetworkTable.Of(network);
        string name = LMNetworkTable.NameOf(network);
        var notServed = new LMAttempt(name, false, null, LMStepResult.NotServed);
        var attempt = kind switch
        {
            AdTypes.BANNER when row?.Banner is { } banner => Try(request, banner.ToString(), network, () => DisplayBannerAd(banner)),
            AdTypes.INTERSTITIAL when row?.Interstitial is { } inter => Try(request, inter.ToString(), network, () => DisplayInterstitialAd(inter)),
            AdTypes.REWARDED when row?.Rewarded is { } rewarded => Try(request, rewarded.ToString(), network, () => DisplayRewardedVideo(rewarded, placement)),
            AdTypes.NATIVE when row?.Native is { } native => Try(request, native.ToString(), network, () => DisplayNativeAd(native)),
            _ => notServed,
        };
        request.Add(attempt);
        if (attempt.Shown)
        {
            request.ShownBy = attempt.Network;
            request.ShownNetwork = network;
            if (kind == AdTypes.INTERSTITIAL) FullScreenAdShown();
        }
        else request.NothingShownReason = attempt.Result switch
        {
            LMStepResult.ShowRefused => name + " was ready but refused the show" + (attempt.LastError is { } why ? ": " + why : ""),
            LMStepResult.NotServed => name + " has no " + kind + " ads",
            LMStepResult.NoAdapter => name + "'s adapter is not running",
            _ => name + " had no " + kind + " ready",
        };
        SharedUtils.ShowMessage_LM("Inspector: forced " + kind + " of " + name + " at " + placement + (attempt.Shown ? ": shown" : ": " + request.NothingShownReason));
        return request;
    }
}
