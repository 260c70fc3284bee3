namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// One ad slot of an SDK shape (a banner view, an interstitial object, a placement): the checks every
/// careful SDK makes before a load or a show, and the simulated ad behind it. A refused call logs its
/// reason and answers through the failure callback (in a later frame), never by throwing.
/// </summary>
internal sealed class SdkAd
{
    readonly AdNetwork _network;
    readonly AdKind _kind;

    public SdkAd(AdNetwork network, AdKind kind, string? unitId)
    {
        _network = network;
        _kind = kind;
        UnitId = unitId ?? "";
        IdProblem = AdSandbox.IdProblem(unitId);
    }

    public string UnitId { get; }
    public string? IdProblem { get; }
    public SandboxAd? Ad { get; private set; }
    public bool Disposed { get; private set; }

    public bool IsLoaded => Ad is { IsLoaded: true };
    public bool IsLoading => Ad is { State: SandboxAdState.Loading };
    public bool IsExpired => Ad is { State: SandboxAdState.Expired };

    // Banner placement, kept across reloads.
    public bool Visible;
    public BannerEdge Edge = BannerEdge.Bottom;
    public float Width = 320, Height = 50;
    public bool FullWidth;
    public Action? Clicked;
    public Action? Expired;

    /// <summary>
    /// Starts a load unless a check refuses it. <paramref name="startedProblem"/> is the SDK's own reason
    /// to refuse (not started), or null.
    /// </summary>
    public bool Load(string call, string? startedProblem, Action? loaded, Action<string>? failed, double notBefore = 0)
    {
        var sandbox = AdSandbox.Current;
        string? problem = Disposed ? "the ad object was disposed" : startedProblem ?? IdProblem;
        if (problem == null && IsLoading) { AdSandbox.Note(_network, call + " ignored: a load of " + UnitId + " is running"); sandbox.NoteLoadAsk(_network, _kind, call, "ignored, one is loading"); return false; }
        if (problem == null && IsLoaded) { AdSandbox.Note(_network, call + " ignored: " + UnitId + " is loaded already"); sandbox.NoteLoadAsk(_network, _kind, call, "ignored, one is loaded"); return false; }
        if (problem != null)
        {
            sandbox.NoteLoadAsk(_network, _kind, call, "refused, " + problem);
            AdSandbox.Refuse(_network, call, problem);
            if (failed != null) sandbox.Post(_network, "load refused", () => failed(problem));
            return false;
        }
        if (Ad != null) sandbox.Dispose(Ad);
        var ad = sandbox.NewAd(_network, _kind, UnitId);
        ad.Visible = Visible;
        ad.Edge = Edge;
        ad.Width = Width;
        ad.Height = Height;
        ad.FullWidth = FullWidth;
        ad.Clicked = Clicked;
        ad.Expired = Expired;
        Ad = ad;
        sandbox.NoteLoadAsk(_network, _kind, call, "started");
        sandbox.Load(ad, loaded, failed, notBefore);
        return true;
    }

    /// <summary>Starts a full-screen show; a refusal is logged and answered through <paramref name="refused"/>.</summary>
    public bool Show(string call, string? startedProblem, FullScreenHandlers handlers, Action<string>? refused)
    {
        var sandbox = AdSandbox.Current;
        string? problem = Disposed ? "the ad object was disposed" : startedProblem ?? IdProblem;
        string reason = problem ?? "";
        if (problem == null && Ad == null) { problem = "no ad is loaded"; reason = problem; }
        if (problem == null && !sandbox.TryShowFullScreen(Ad!, handlers, out reason)) problem = reason;
        if (problem == null) return true;
        AdSandbox.Refuse(_network, call, problem);
        if (refused != null) sandbox.Post(_network, "show refused", () => refused(problem));
        return false;
    }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (Ad != null) AdSandbox.Current.SetBannerVisible(Ad, visible);
    }

    public void Place(BannerEdge edge, float width, float height, bool fullWidth)
    {
        Edge = edge; Width = width; Height = height; FullWidth = fullWidth;
        if (Ad == null) return;
        Ad.Edge = edge; Ad.Width = width; Ad.Height = height; Ad.FullWidth = fullWidth;
        AdSandbox.Current.BannerChanged();
    }

    /// <summary>Drops the ad: it leaves the screen and nothing it had pending is delivered.</summary>
    public void Dispose()
    {
        Disposed = true;
        if (Ad != null) AdSandbox.Current.Dispose(Ad);
    }

    /// <summary>Forgets the used or failed ad so that the slot can load again (single-slot SDKs).</summary>
    public void Reset()
    {
        if (Ad != null && Ad.State != SandboxAdState.Showing) AdSandbox.Current.Dispose(Ad);
        if (Ad is not { State: SandboxAdState.Showing }) Ad = null;
    }
}
