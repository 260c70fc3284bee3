using Kestra.Core;
using Kestra.Platform;

namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// The simulated core the nine SDK shapes share, one per world: the profiles' draws (one random stream
/// per network, seeded from the run's seed, so one network's draws never shift another's), the queue
/// that hands callbacks to the game, the ads on screen and the full-screen session that suspends the game.
/// Callbacks run on the main thread in the late phase, never inside the call that caused them (at the
/// earliest the next frame) and never while the game is suspended: what an ad reports while it covers the
/// game arrives, in order, in the first frame after it closed.
/// </summary>
public sealed class AdSandbox : IWorldSystem
{
    readonly Random[] _streams;
    readonly List<PostedCallback> _queue = new();
    readonly List<SandboxAd> _ads = new();
    readonly World _world;
    readonly int _thread;
    long _seq;
    int _serial;
    int _sceneChanges;
    FullScreenSession? _session;
    readonly Dictionary<Type, object> _states = new();
    // What the inspector reads per network: load asks made and the last of them, the last error.
    readonly int[] _loadAsks;
    readonly SandboxNote?[] _lastLoadAsk;
    readonly SandboxNote?[] _lastError;

    public AdSandbox() : this(World.Current) { }

    AdSandbox(World world)
    {
        _world = world;
        _thread = Environment.CurrentManagedThreadId;
        int count = Enum.GetValues<AdNetwork>().Length;
        _streams = new Random[count];
        _loadAsks = new int[count];
        _lastLoadAsk = new SandboxNote?[count];
        _lastError = new SandboxNote?[count];
        for (int i = 0; i < count; i++) _streams[i] = new Random(StreamSeed(RandomSource.Seed, (AdNetwork)i));
    }

    /// <summary>The current world's sandbox, created on first use.</summary>
    public static AdSandbox Current => World.Current.GetOrAddSystem<AdSandbox>();

    /// <summary>The sandbox of the current world if one exists already.</summary>
    public static AdSandbox? Existing => World.HasCurrent ? World.Current.GetSystem<AdSandbox>() : null;

    /// <summary>A stream per network from the run's seed; the mix keeps neighbouring seeds apart.</summary>
    static int StreamSeed(int seed, AdNetwork network)
    {
        unchecked
        {
            uint h = (uint)seed * 2654435761u ^ ((uint)network + 1u) * 40503u;
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
            return (int)(h & 0x7fffffff);
        }
    }

    public bool RunsWhileSuspended => true;

    /// <summary>
    /// Whether a full-screen ad closes by itself at the end of its length. Null (the default) follows the
    /// host: headless runs close by themselves, a window waits for the player's "AdClose".
    /// </summary>
    public bool? AutoClose { get; set; }

    bool ClosesByItself => AutoClose ?? (GameHost.Backend == null || GameHost.Backend.IsHeadless);

    public AdProfile ProfileOf(AdNetwork network) => AdProfileBook.Active.For(network);

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool IsFullScreenUp => _session != null;

    /// <summary>The network and kind of the full-screen ad on screen, if any.</summary>
    public (AdNetwork Network, AdKind Kind)? FullScreen => _session == null ? null : (_session.Ad.Network, _session.Ad.Kind);

    // Counters for whoever checks that nothing is lost: posted = delivered + dropped + pending.
    public int PostedCount { get; private set; }
    public int DeliveredCount { get; private set; }
    /// <summary>Callbacks of an ad that was disposed before they came due; a disposed ad says nothing more.</summary>
    public int DroppedCount { get; private set; }
    public int PendingCount => _queue.Count;

    /// <summary>What is waiting to be delivered, in order ("network: label").</summary>
    public IEnumerable<string> PendingLabels => _queue.Select(p => p.Network + ": " + p.Label);
    /// <summary>Deliveries that found themselves off the world's thread (always 0 unless something is badly wrong).</summary>
    public int OffThreadCount { get; private set; }

    /// <summary>Raised after each delivered callback (tests, the ad inspector).</summary>
    public event Action<AdDelivery>? Delivered;

    /// <summary>Raised when a full-screen show ends, with its outcome.</summary>
    public event Action<AdShowRecord>? ShowEnded;

    /// <summary>
    /// Raised when an ad is on screen for the player: a full-screen ad that starts covering the game, a
    /// banner that is (or already was) visible and loaded. The request log times its shows by it.
    /// </summary>
    public event Action<AdNetwork, AdKind>? Appeared;

    // ------------------------------------------------------------------ read-only view

    /// <summary>How many loads the network's SDK was asked for (started, ignored or refused).</summary>
    public int LoadAskCount(AdNetwork network) => _loadAsks[(int)network];

    /// <summary>The last load the network's SDK was asked for and what became of the ask, if any.</summary>
    public SandboxNote? LastLoadAsk(AdNetwork network) => _lastLoadAsk[(int)network];

    /// <summary>The network's last refusal or failure (load, show), if any.</summary>
    public SandboxNote? LastError(AdNetwork network) => _lastError[(int)network];

    /// <summary>The network's live ad objects (loading, loaded or on screen), in the order they were made.</summary>
    public List<SandboxAdInfo> AdsOf(AdNetwork network)
    {
        var list = new List<SandboxAdInfo>();
        foreach (var a in _ads)
            if (a.Network == network)
                list.Add(new SandboxAdInfo(a.Network, a.Kind, a.UnitId, a.Serial, a.State.ToString(), a.Visible && a.IsLoaded, a.LoadedAt));
        return list;
    }

    internal void NoteLoadAsk(AdNetwork network, AdKind kind, string call, string outcome)
    {
        _loadAsks[(int)network]++;
        _lastLoadAsk[(int)network] = new SandboxNote(Now, KindWord(kind) + " load (" + call + "): " + outcome);
    }

    internal void NoteError(AdNetwork network, string text) => _lastError[(int)network] = new SandboxNote(Now, text);

    static string KindWord(AdKind k) => k switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded video",
        _ => "native ad",
    };

    internal double Now => _world.Clock.RealSinceStart;
    internal int SceneChanges => _sceneChanges;

    /// <summary>An SDK's own state in this world (started, listeners), created on first use.</summary>
    internal T StateOf<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var o)) return (T)o;
        var t = new T();
        _states[typeof(T)] = t;
        return t;
    }

    /// <summary>Why an identifier cannot be used, or null when it can.</summary>
    internal static string? IdProblem(string? id)
    {
        if (id == null) return "the id is null";
        if (id.Length == 0) return "the id is empty";
        if (id.Length > 128) return "the id is longer than 128 characters";
        if (id.Trim().Length != id.Length) return "the id has blanks around it";
        foreach (char ch in id)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return "the id has blanks or control characters in it";
        return null;
    }

    internal double Draw(AdNetwork network) => _streams[(int)network].NextDouble();

    // ------------------------------------------------------------------ callbacks

    /// <summary>Queues a callback for the game: due after <paramref name="delay"/> real seconds, never in this frame.</summary>
    internal void Post(AdNetwork network, string label, Action action, double delay = 0, SandboxAd? ad = null, bool holdForSceneChange = false)
    {
        var p = new PostedCallback
        {
            Seq = ++_seq,
            Due = Now + Math.Max(0, delay),
            PostedAt = Now,
            PostedFrame = _world.Clock.FrameCount,
            HoldUntilSceneChange = holdForSceneChange ? _sceneChanges : -1,
            ScenesAtPost = _sceneChanges,
            Network = network,
            Label = label,
            Ad = ad,
            Action = action,
        };
        // Kept in (due, posting) order; most posts go to the end.
        int i = _queue.Count;
        while (i > 0 && _queue[i - 1].Due > p.Due) i--;
        _queue.Insert(i, p);
        PostedCount++;
    }

    void DeliverDue()
    {
        if (_queue.Count == 0 || _world.IsSuspended || _session != null) return;
        double now = Now + 1e-9;
        long frame = _world.Clock.FrameCount;
        for (int i = 0; i < _queue.Count;)
        {
            var p = _queue[i];
            if (p.Due > now) break;
            if (p.PostedFrame >= frame || Held(p, now)) { i++; continue; }
            _queue.RemoveAt(i);
            if (p.Ad is { IsGone: true })
            {
                DroppedCount++;
                continue;
            }
            if (Environment.CurrentManagedThreadId != _thread) OffThreadCount++;
            DeliveredCount++;
            try { p.Action(); }
            catch (Exception e) { _world.ReportFailure(null, e); }
            Delivered?.Invoke(new AdDelivery(p.Network, p.Label, p.PostedFrame, frame, _sceneChanges - p.ScenesAtPost, Now - p.PostedAt));
            // A callback may have started a full-screen ad; the rest wait until it is over.
            if (_session != null) return;
        }
    }

    bool Held(PostedCallback p, double now)
        => p.HoldUntilSceneChange >= 0 && _sceneChanges <= p.HoldUntilSceneChange && now < p.PostedAt + AdProfile.LateHoldLimitSeconds;

    // ------------------------------------------------------------------ refusals

    /// <summary>Logs why a call was refused, in the SDK's own voice.</summary>
    internal static void Refuse(AdNetwork network, string call, string reason)
    {
        Log.Warning(NetworkNames.Display(network) + " SDK: " + call + " refused: " + reason);
        Existing?.NoteError(network, call + " refused: " + reason);
    }

    internal static void Note(AdNetwork network, string text) => Log.Info(NetworkNames.Display(network) + " SDK: " + text);

    // ------------------------------------------------------------------ ads

    internal SandboxAd NewAd(AdNetwork network, AdKind kind, string unitId)
    {
        var ad = new SandboxAd(network, kind, unitId, ++_serial);
        _ads.Add(ad);
        return ad;
    }

    /// <summary>
    /// Starts a load with the network's draws (fill, latency, faults). <paramref name="notBefore"/> is the
    /// real time before which it cannot finish (an SDK still starting up).
    /// </summary>
    internal void Load(SandboxAd ad, Action? loaded, Action<string>? failed, double notBefore = 0)
    {
        if (ad.IsGone) return;
        var profile = ProfileOf(ad.Network);
        // Both draws always happen, so a run's streams do not depend on which loads filled.
        bool fills = Draw(ad.Network) < profile.FillRate;
        double latency = profile.LatencyMinSeconds + Draw(ad.Network) * (profile.LatencyMaxSeconds - profile.LatencyMinSeconds);
        double delay = Math.Max(latency, notBefore - Now);
        string? error = profile.Faults.LoadError ?? (fills ? null : "No fill");
        ad.State = SandboxAdState.Loading;
        bool late = profile.Faults.LateAfterSceneChange;
        if (error == null)
        {
            Post(ad.Network, "loaded", () =>
            {
                ad.State = SandboxAdState.Loaded;
                ad.LoadedAt = Now;
                double expire = profile.Faults.ExpireAfterSeconds;
                ad.ExpiresAt = expire > 0 ? Now + expire : double.PositiveInfinity;
                AdOverlay.Refresh(this);
                if (ad.Kind == AdKind.Banner && ad.Visible) Appeared?.Invoke(ad.Network, ad.Kind);
                loaded?.Invoke();
            }, delay, ad, late);
        }
        else
        {
            Post(ad.Network, "load failed", () =>
            {
                ad.State = SandboxAdState.Failed;
                Forget(ad);
                Note(ad.Network, "load of " + ad.UnitId + " failed: " + error);
                NoteError(ad.Network, "load of " + ad.UnitId + " failed: " + error);
                failed?.Invoke(error);
            }, delay, ad, late);
        }
    }

    // An ad that failed, expired or was used can never load or show again (a reload makes a new one),
    // so the sandbox lets go of it: only its SDK object may still hold it, and SDKs that retry by
    // themselves or hand a fresh object per load drop the old one without disposing it.
    void Forget(SandboxAd ad) => _ads.Remove(ad);

    internal void Dispose(SandboxAd ad)
    {
        if (ad.IsGone) return;
        if (_session?.Ad == ad) return; // on screen: it goes when it closes
        ad.State = SandboxAdState.Disposed;
        ad.Visible = false;
        _ads.Remove(ad);
        AdOverlay.Refresh(this);
    }

    internal void SetBannerVisible(SandboxAd ad, bool visible)
    {
        if (ad.IsGone) return;
        if (ad.Visible != visible)
        {
            ad.Visible = visible;
            AdOverlay.Refresh(this);
        }
        if (visible && ad.IsLoaded) Appeared?.Invoke(ad.Network, ad.Kind);
    }

    internal void BannerChanged() => AdOverlay.Refresh(this);

    /// <summary>The banners a player sees now: loaded, shown and not disposed.</summary>
    internal IEnumerable<SandboxAd> VisibleBanners()
    {
        foreach (var a in _ads)
            if (a.Kind == AdKind.Banner && a.Visible && a.IsLoaded) yield return a;
    }

    /// <summary>How many banners are on screen (tests and the demo).</summary>
    public int VisibleBannerCount => VisibleBanners().Count();

    /// <summary>Raised on a player's click on any network's ad (analytics counts them whatever the SDK's shape).</summary>
    public event Action<AdNetwork, AdKind>? AdClicked;

    /// <summary>A click on an ad: the advertiser's address opens and the ad's SDK hears of it.</summary>
    internal void Click(SandboxAd ad)
    {
        if (ad.IsGone) return;
        AdClicked?.Invoke(ad.Network, ad.Kind);
        AppInfo.OpenUrl(ad.ClickUrl);
        var clicked = ad.Clicked;
        if (clicked != null) Post(ad.Network, "clicked", clicked, 0, ad);
    }

    // ------------------------------------------------------------------ preview

    SdkAd? _previewBanner;

    /// <summary>
    /// Shows a test ad of one network without going through its SDK shape (the ad demo scene): loads
    /// through the network's profile and, once loaded, shows it. A banner toggles; a native ad hands
    /// itself to <paramref name="nativeLoaded"/> (network, advertiser, body, call to action). Answers false
    /// when the load or show was refused. A banner lies at the bottom edge, or the top one with <paramref name="top"/>.
    /// </summary>
    public bool Preview(AdNetwork network, AdKind kind, Action<string>? nativeLoaded = null, bool top = false)
    {
        if (kind == AdKind.Banner)
        {
            if (_previewBanner != null) { _previewBanner.Dispose(); _previewBanner = null; return true; }
            var b = new SdkAd(network, AdKind.Banner, "preview-banner") { Visible = true };
            b.Place(top ? BannerEdge.Top : BannerEdge.Bottom, 320, 50, false);
            _previewBanner = b;
            return b.Load("Preview", null, null, null);
        }
        var slot = new SdkAd(network, kind, "preview-" + kind.ToString().ToLowerInvariant());
        return slot.Load("Preview", null, () =>
        {
            if (kind == AdKind.Native) { nativeLoaded?.Invoke(NetworkNames.Display(network)); return; }
            slot.Show("Preview", null, new FullScreenHandlers(), null);
        }, e => Note(network, "preview " + kind + " did not load: " + e));
    }

    // ------------------------------------------------------------------ full screen

    /// <summary>
    /// Starts a full-screen show of a loaded ad. False (with the reason) when it cannot start: not
    /// loaded, expired, already used, or another full-screen ad is up. A rewarded video whose drawn
    /// outcome is a failure starts and fails at once (ShowFailed), without covering the game.
    /// </summary>
    internal bool TryShowFullScreen(SandboxAd ad, FullScreenHandlers handlers, out string reason)
    {
        reason = "";
        if (_session != null) { reason = "another full-screen ad is on screen"; return false; }
        switch (ad.State)
        {
            case SandboxAdState.Loaded: break;
            case SandboxAdState.Expired: reason = "the ad has expired"; return false;
            case SandboxAdState.Used or SandboxAdState.Showing: reason = "the ad was shown already"; return false;
            case SandboxAdState.Disposed: reason = "the ad was disposed"; return false;
            default: reason = "no ad is loaded"; return false;
        }
        var profile = ProfileOf(ad.Network);
        var outcome = ad.Kind == AdKind.Rewarded ? profile.OutcomeFor(Draw(ad.Network)) : RewardOutcome.Completed;
        if (outcome == RewardOutcome.Failed)
        {
            ad.State = SandboxAdState.Used;
            Forget(ad);
            ShowEnded?.Invoke(new AdShowRecord(ad.Network, ad.Kind, outcome, Now - ad.LoadedAt));
            Note(ad.Network, ad.Title + " could not be played");
            NoteError(ad.Network, ad.Title + " (" + ad.UnitId + ") could not be played");
            if (handlers.ShowFailed != null) Post(ad.Network, "show failed", () => handlers.ShowFailed("The video could not be played"), 0, null);
            return true;
        }
        ad.State = SandboxAdState.Showing;
        var s = new FullScreenSession(ad, handlers, profile, outcome, Now);
        _session = s;
        _world.RequestSuspend(this);
        s.View = AdOverlay.BuildFullScreen(this, s);
        Note(ad.Network, "showing " + ad.Title + " (" + ad.UnitId + ")");
        if (handlers.Opened != null) Post(ad.Network, "opened", handlers.Opened, 0, null);
        Appeared?.Invoke(ad.Network, ad.Kind);
        return true;
    }

    /// <summary>The "AdClose" button: ends the ad on screen once its close delay has passed.</summary>
    internal void CloseFullScreen()
    {
        var s = _session;
        if (s == null || s.Closed || Now + 1e-9 < s.CloseAt) return;
        Finish(s);
    }

    internal void ClickFullScreen()
    {
        if (_session != null) Click(_session.Ad);
    }

    void Finish(FullScreenSession s)
    {
        s.Closed = true;
        var ad = s.Ad;
        var h = s.Handlers;
        bool rewarded = ad.Kind == AdKind.Rewarded;
        var outcome = rewarded && !s.Watched ? RewardOutcome.Skipped : s.Outcome;
        if (h.Closed != null) Post(ad.Network, "closed", () => h.Closed(outcome), 0, null);
        if (rewarded && s.Watched && s.Profile.Faults.RewardAfterClose) PostRewards(s);
        Note(ad.Network, ad.Title + " closed (" + outcome + ")");
        ad.State = SandboxAdState.Used;
        Forget(ad);
        _session = null;
        ShowEnded?.Invoke(new AdShowRecord(ad.Network, ad.Kind, outcome, s.StartedAt - ad.LoadedAt));
        AdOverlay.CloseFullScreen(s);
        _world.ReleaseSuspend(this);
    }

    void PostRewards(FullScreenSession s)
    {
        var h = s.Handlers;
        if (h.Rewarded == null) return;
        Post(s.Ad.Network, "rewarded", h.Rewarded, 0, null);
        if (s.Profile.Faults.DoubleReward) Post(s.Ad.Network, "rewarded", h.Rewarded, 0, null);
    }

    void TickSession()
    {
        var s = _session;
        if (s == null) return;
        double now = Now + 1e-9;
        if (!s.Watched && now >= s.EndsAt && s.Outcome == RewardOutcome.Completed)
        {
            s.Watched = true;
            if (s.Ad.Kind == AdKind.Rewarded && !s.Profile.Faults.RewardAfterClose) PostRewards(s);
        }
        AdOverlay.TickFullScreen(this, s, now);
        if (s.Outcome == RewardOutcome.Skipped && now >= s.CloseAt) { Finish(s); return; }
        if (s.Watched && ClosesByItself) Finish(s);
    }

    void TickExpiry()
    {
        if (_ads.Count == 0) return;
        double now = Now + 1e-9;
        for (int i = 0; i < _ads.Count;)
        {
            var a = _ads[i];
            if (a.State != SandboxAdState.Loaded || now < a.ExpiresAt) { i++; continue; }
            a.State = SandboxAdState.Expired;
            a.Visible = false;
            _ads.RemoveAt(i);
            Note(a.Network, a.Title + " (" + a.UnitId + ") expired");
            if (a.Expired != null) Post(a.Network, "expired", a.Expired, 0, a);
            AdOverlay.Refresh(this);
        }
    }

    // ------------------------------------------------------------------ frame

    public void LateFrame()
    {
        TickSession();
        TickExpiry();
        DeliverDue();
        AdOverlay.Keep(this);
    }

    public void SceneUnloading() => _sceneChanges++;
}
