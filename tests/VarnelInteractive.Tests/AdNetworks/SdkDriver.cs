using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

/// <summary>
/// Works one SDK shape the way its adapter would and writes what it hears in one vocabulary:
/// "loaded", "failed", "opened", "reward", "closed", "showfailed", "expired", "clicked".
/// </summary>
public abstract class SdkDriver
{
    readonly List<SdkEvent> _events = new();
    bool _inside;
    int _sceneChanges;

    public abstract AdNetwork Network { get; }

    /// <summary>Full-screen kinds the shape offers (banners are driven separately).</summary>
    public virtual IReadOnlyList<AdKind> FullScreenKinds { get; } = new[] { AdKind.Interstitial, AdKind.Rewarded };

    /// <summary>The SDK loads this kind by itself; a load call does nothing.</summary>
    public virtual bool LoadsByItself(AdKind kind) => false;

    /// <summary>The SDK has a load event (some only answer readiness tests).</summary>
    public virtual bool ReportsLoads => true;

    /// <summary>The SDK reports a watched rewarded video in its close event (no separate close follows).</summary>
    public virtual bool RewardIsTheClose => false;

    public IReadOnlyList<SdkEvent> Events => _events;
    public SceneObject Host { get; private set; } = null!;
    public int Thread { get; } = Environment.CurrentManagedThreadId;

    public void NoteSceneChange() => _sceneChanges++;

    protected void Record(string name, AdKind kind)
        => _events.Add(new SdkEvent(name, kind, World.Current.Clock.FrameCount, Environment.CurrentManagedThreadId, _inside, _sceneChanges, World.Current.Clock.RealSinceStart));

    protected void Call(Action a)
    {
        _inside = true;
        try { a(); }
        finally { _inside = false; }
    }

    public void Start()
    {
        Host = new SceneObject("AdHost");
        Host.KeepAcrossSceneLoads();
        Call(() => OnStart(Host));
    }

    public void Load(AdKind kind) => Call(() => OnLoad(kind));
    public void Show(AdKind kind) => Call(() => OnShow(kind));
    public bool IsReady(AdKind kind) { bool r = false; Call(() => r = OnIsReady(kind)); return r; }

    protected abstract void OnStart(SceneObject host);
    protected abstract void OnLoad(AdKind kind);
    protected abstract bool OnIsReady(AdKind kind);
    protected abstract void OnShow(AdKind kind);

    public int Count(string name, AdKind? kind = null) => _events.Count(e => e.Name == name && (kind == null || e.Kind == kind));

    public override string ToString() => Network.ToString();

    public static SdkDriver For(AdNetwork n) => n switch
    {
        AdNetwork.AdMob => new AdMobDriver(),
        AdNetwork.AdColony => new AdColonyDriver(),
        AdNetwork.AppLovin => new AppLovinDriver(),
        AdNetwork.FacebookAudienceNetwork => new FacebookDriver(),
        AdNetwork.InMobi => new InMobiDriver(),
        AdNetwork.IronSource => new IronSourceDriver(),
        AdNetwork.Leadbolt => new LeadboltDriver(),
        AdNetwork.KestraAds => new KestraAdsDriver(),
        _ => new VungleDriver(),
    };
}
