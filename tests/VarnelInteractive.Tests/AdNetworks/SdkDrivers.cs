using Kestra.Core;
using Packages.AdNetworks.AdColony;
using Packages.AdNetworks.AdMob;
using Packages.AdNetworks.AppLovin;
using Packages.AdNetworks.FacebookAudienceNetwork;
using Packages.AdNetworks.InMobi;
using Packages.AdNetworks.IronSource;
using Packages.AdNetworks.KestraAds;
using Packages.AdNetworks.Leadbolt;
using Packages.AdNetworks.Sandbox;
using Packages.AdNetworks.Vungle;

namespace VarnelInteractive.Tests.AdNetworks;

// One small driver per SDK shape, written the way the adapters use them.

public sealed class AdMobDriver : SdkDriver
{
    FullScreenSpot? _inter;
    RewardSpot? _reward;
    public override AdNetwork Network => AdNetwork.AdMob;
    static AdAsk Ask() => new AdAsk().WithExtra("npa", "1");

    protected override void OnStart(SceneObject host) => AdMobSdk.Start("ca-app-test~1");

    protected override void OnLoad(AdKind kind)
    {
        if (kind == AdKind.Interstitial)
        {
            _inter?.Destroy();
            _inter = new FullScreenSpot("ca-inter-1");
            _inter.Loaded += () => Record("loaded", kind);
            _inter.LoadFailed += _ => Record("failed", kind);
            _inter.Opened += () => Record("opened", kind);
            _inter.Dismissed += () => Record("closed", kind);
            _inter.PresentFailed += _ => Record("showfailed", kind);
            _inter.Load(Ask());
        }
        else
        {
            _reward?.Destroy();
            _reward = new RewardSpot("ca-reward-1");
            _reward.Loaded += () => Record("loaded", kind);
            _reward.LoadFailed += _ => Record("failed", kind);
            _reward.Opened += () => Record("opened", kind);
            _reward.RewardEarned += _ => Record("reward", kind);
            _reward.Dismissed += () => Record("closed", kind);
            _reward.PresentFailed += _ => Record("showfailed", kind);
            _reward.Load(Ask());
        }
    }

    protected override bool OnIsReady(AdKind kind) => kind == AdKind.Interstitial ? _inter?.IsLoaded == true : _reward?.IsLoaded == true;

    protected override void OnShow(AdKind kind)
    {
        if (kind == AdKind.Interstitial) { if (_inter != null) _inter.Present(); else Record("declined", kind); }
        else if (_reward != null) _reward.Present();
        else Record("declined", kind);
    }
}

public sealed class AdColonyDriver : SdkDriver
{
    ZoneAd? _inter, _reward;
    public override AdNetwork Network => AdNetwork.AdColony;
    static AdKind KindOf(string zone) => zone == "zone-reward" ? AdKind.Rewarded : AdKind.Interstitial;

    protected override void OnStart(SceneObject host)
    {
        AdColonySdk.Configured += zones => Record(zones.Count > 0 ? "configured" : "configfailed", AdKind.Interstitial);
        AdColonySdk.AdReady += ad =>
        {
            if (ad.ZoneId == "zone-inter") _inter = ad; else _reward = ad;
            Record("loaded", KindOf(ad.ZoneId));
        };
        AdColonySdk.AdRequestFailed += zone => Record("failed", KindOf(zone));
        AdColonySdk.AdOpened += ad => Record("opened", KindOf(ad.ZoneId));
        AdColonySdk.AdExpiring += ad => Record("expired", KindOf(ad.ZoneId));
        AdColonySdk.AdClosed += ad => Record("closed", KindOf(ad.ZoneId));
        AdColonySdk.RewardGranted += (zone, ok, _, _) => Record(ok ? "reward" : "noreward", KindOf(zone));
        AdColonySdk.Configure("app-test", new ZoneOptions { ConsentRequired = true, ConsentString = "0" }, "zone-inter", "zone-reward");
    }

    protected override void OnLoad(AdKind kind)
    {
        if (kind == AdKind.Interstitial) _inter = null; else _reward = null;
        AdColonySdk.RequestAd(kind == AdKind.Interstitial ? "zone-inter" : "zone-reward", kind == AdKind.Interstitial ? ZoneKind.Interstitial : ZoneKind.Rewarded);
    }

    protected override bool OnIsReady(AdKind kind) => (kind == AdKind.Interstitial ? _inter : _reward)?.IsReady == true;

    protected override void OnShow(AdKind kind)
    {
        var ad = kind == AdKind.Interstitial ? _inter : _reward;
        if (ad == null || !AdColonySdk.Show(ad)) Record("declined", kind);
    }
}

public sealed class AppLovinDriver : SdkDriver
{
    public override AdNetwork Network => AdNetwork.AppLovin;

    sealed class Sink : Component, IAppLovinMessageSink
    {
        public AppLovinDriver? Driver;
        public void OnAppLovinMessage(string m) => Driver?.Hear(m);
    }

    void Hear(string m)
    {
        AdKind k = m.Contains("REWARD") ? AdKind.Rewarded : m.Contains("BANNER") ? AdKind.Banner : AdKind.Interstitial;
        string name = m switch
        {
            _ when m.StartsWith("LOADED", StringComparison.Ordinal) => "loaded",
            _ when m.StartsWith("LOAD", StringComparison.Ordinal) => "failed",
            _ when m.StartsWith("DISPLAYED", StringComparison.Ordinal) => "opened",
            _ when m.StartsWith("DISPLAY", StringComparison.Ordinal) => "showfailed",
            _ when m.StartsWith("HIDDEN", StringComparison.Ordinal) => "closed",
            _ when m.StartsWith("REWARDAPPROVEDINFO", StringComparison.Ordinal) => "reward",
            _ when m.StartsWith("CLICKED", StringComparison.Ordinal) => "clicked",
            _ => "other:" + m,
        };
        Record(name, k);
    }

    protected override void OnStart(SceneObject host)
    {
        host.Add<Sink>().Driver = this;
        AppLovinSdk.SetKey("sdk-key-test");
        AppLovinSdk.SetTestAds("True");
        AppLovinSdk.SetConsent("False");
        AppLovinSdk.Start();
        AppLovinSdk.ListenOn(host.Name);
    }

    protected override void OnLoad(AdKind kind)
    {
        if (kind == AdKind.Interstitial) AppLovinSdk.PreloadInterstitial(); else AppLovinSdk.LoadRewarded();
    }

    protected override bool OnIsReady(AdKind kind) => kind == AdKind.Interstitial ? AppLovinSdk.HasInterstitial() : AppLovinSdk.IsRewardedReady();

    protected override void OnShow(AdKind kind)
    {
        if (kind == AdKind.Interstitial) AppLovinSdk.ShowInterstitial(); else AppLovinSdk.ShowRewarded();
    }
}

public sealed class FacebookDriver : SdkDriver
{
    AudienceInterstitial? _inter;
    AudienceRewarded? _reward;
    public override AdNetwork Network => AdNetwork.FacebookAudienceNetwork;

    protected override void OnStart(SceneObject host) { }

    protected override void OnLoad(AdKind kind)
    {
        if (kind == AdKind.Interstitial)
        {
            _inter?.Dispose();
            var ad = _inter = new AudienceInterstitial("fb-inter");
            ad.Register(Host);
            ad.OnLoaded = () => Record("loaded", kind);
            ad.OnFailed = _ => Record("failed", kind);
            ad.OnImpression = () => Record("opened", kind);
            ad.OnClosed = () => Record("closed", kind);
            ad.Load();
        }
        else
        {
            _reward?.Dispose();
            var ad = _reward = new AudienceRewarded("fb-reward");
            ad.Register(Host);
            ad.OnLoaded = () => Record("loaded", kind);
            ad.OnFailed = _ => Record(ad.IsValid() || _shown ? "showfailed" : "failed", kind);
            ad.OnImpression = () => Record("opened", kind);
            ad.OnCompleted = () => Record("reward", kind);
            ad.OnClosed = () => Record("closed", kind);
            _shown = false;
            ad.Load();
        }
    }

    bool _shown;

    protected override bool OnIsReady(AdKind kind) => kind == AdKind.Interstitial ? _inter?.IsValid() == true : _reward?.IsValid() == true;

    protected override void OnShow(AdKind kind)
    {
        bool ok = kind == AdKind.Interstitial ? _inter?.Show() == true : (_shown = _reward?.Show() == true);
        if (!ok) Record("declined", kind);
    }
}

public sealed class InMobiDriver : SdkDriver
{
    InMobiFullScreenAd? _inter, _reward;
    public override AdNetwork Network => AdNetwork.InMobi;

    protected override void OnStart(SceneObject host) => InMobiSdk.Begin("1234567890");

    protected override void OnLoad(AdKind kind)
    {
        var ad = new InMobiFullScreenAd(kind == AdKind.Interstitial ? "1000001" : "1000002",
            kind == AdKind.Interstitial ? InMobiAdFormat.Interstitial : InMobiAdFormat.RewardedVideo);
        ad.LoadSucceeded += () => Record("loaded", kind);
        ad.LoadFailed += _ => Record("failed", kind);
        ad.Displayed += () => Record("opened", kind);
        ad.DisplayFailed += _ => Record("showfailed", kind);
        ad.Dismissed += () => Record("closed", kind);
        ad.RewardActionCompleted += _ => Record("reward", kind);
        if (kind == AdKind.Interstitial) _inter = ad; else _reward = ad;
        ad.Load();
    }

    protected override bool OnIsReady(AdKind kind) => (kind == AdKind.Interstitial ? _inter : _reward)?.IsReady() == true;

    protected override void OnShow(AdKind kind)
    {
        var ad = kind == AdKind.Interstitial ? _inter : _reward;
        if (ad == null) Record("declined", kind); else ad.Show();
    }
}

public sealed class IronSourceDriver : SdkDriver
{
    public override AdNetwork Network => AdNetwork.IronSource;
    public override bool LoadsByItself(AdKind kind) => kind == AdKind.Rewarded;

    protected override void OnStart(SceneObject host)
    {
        var hub = World.Current.Build(() =>
        {
            var o = IronSourceEventHub.BuildTemplate().Build();
            o.Transform.SetParent(host.Transform, false);
            return o;
        }).Get<IronSourceEventHub>()!;
        hub.InterstitialReady += () => Record("loaded", AdKind.Interstitial);
        hub.InterstitialLoadFailed += _ => Record("failed", AdKind.Interstitial);
        hub.InterstitialOpened += () => Record("opened", AdKind.Interstitial);
        hub.InterstitialClosed += () => Record("closed", AdKind.Interstitial);
        hub.InterstitialShowFailed += _ => Record("showfailed", AdKind.Interstitial);
        hub.RewardedAvailabilityChanged += a => Record(a ? "loaded" : "unavailable", AdKind.Rewarded);
        hub.RewardedOpened += () => Record("opened", AdKind.Rewarded);
        hub.Rewarded += _ => Record("reward", AdKind.Rewarded);
        hub.RewardedClosed += () => Record("closed", AdKind.Rewarded);
        hub.RewardedShowFailed += _ => Record("showfailed", AdKind.Rewarded);
        IronSourceSdk.SetConsent(false);
        IronSourceSdk.Start("iron-key");
        IronSourceSdk.CheckIntegration();
    }

    protected override void OnLoad(AdKind kind) { if (kind == AdKind.Interstitial) IronSourceSdk.LoadInterstitial(); }

    protected override bool OnIsReady(AdKind kind) => kind == AdKind.Interstitial ? IronSourceSdk.IsInterstitialReady() : IronSourceSdk.HasRewardedVideo();

    protected override void OnShow(AdKind kind)
    {
        if (kind == AdKind.Interstitial) IronSourceSdk.ShowInterstitial(); else IronSourceSdk.ShowRewardedVideo();
    }
}

public sealed class LeadboltDriver : SdkDriver
{
    public override AdNetwork Network => AdNetwork.Leadbolt;
    public override bool RewardIsTheClose => true;
    static AdKind KindOf(string m) => m == LeadboltSdk.RewardModule ? AdKind.Rewarded : AdKind.Interstitial;
    static string ModuleOf(AdKind k) => k == AdKind.Rewarded ? LeadboltSdk.RewardModule : LeadboltSdk.InAppModule;

    protected override void OnStart(SceneObject host)
    {
        World.Current.Build(() =>
        {
            var o = LeadboltAgent.BuildTemplate().Build();
            o.Transform.SetParent(host.Transform, false);
            return o;
        });
        LeadboltSdk.ModuleCached += m => Record("loaded", KindOf(m));
        LeadboltSdk.ModuleCacheFailed += (m, _) => Record("failed", KindOf(m));
        LeadboltSdk.ModuleOpened += m => Record("opened", KindOf(m));
        LeadboltSdk.ModuleClosed += (m, reward) => Record(reward ? "reward" : "closed", KindOf(m));
        LeadboltSdk.StartSession("lb-key", false);
    }

    protected override void OnLoad(AdKind kind) => LeadboltSdk.CacheModule(ModuleOf(kind));
    protected override bool OnIsReady(AdKind kind) => LeadboltSdk.IsModuleReady(ModuleOf(kind));
    protected override void OnShow(AdKind kind) => LeadboltSdk.OpenModule(ModuleOf(kind));
}

public sealed class KestraAdsDriver : SdkDriver
{
    public override AdNetwork Network => AdNetwork.KestraAds;
    public override bool LoadsByItself(AdKind kind) => true;
    public override bool ReportsLoads => false;
    public override bool RewardIsTheClose => true;
    static string PlacementOf(AdKind k) => k == AdKind.Rewarded ? KestraAdsSdk.RewardedPlacement : KestraAdsSdk.VideoPlacement;

    protected override void OnStart(SceneObject host)
    {
        KestraAdsSdk.SetMetaData(new MetaGroup("gdpr").Set("consent", "False"));
        KestraAdsSdk.Start("kestra-game", true);
    }

    protected override void OnLoad(AdKind kind) { }
    protected override bool OnIsReady(AdKind kind) => KestraAdsSdk.IsReady(PlacementOf(kind));

    protected override void OnShow(AdKind kind)
    {
        if (KestraAdsSdk.GetContent(PlacementOf(kind)) is not VideoContent content) { Record("declined", kind); return; }
        content.Show(r => Record(r switch
        {
            ShowFinish.Finished => kind == AdKind.Rewarded ? "reward" : "closed",
            ShowFinish.Skipped => "closed",
            _ => "showfailed",
        }, kind));
    }
}

public sealed class VungleDriver : SdkDriver
{
    public override AdNetwork Network => AdNetwork.Vungle;
    public override bool RewardIsTheClose => true;
    static AdKind KindOf(string id) => id == "vungle-reward" ? AdKind.Rewarded : AdKind.Interstitial;

    protected override void OnStart(SceneObject host)
    {
        VungleSdk.Initialized += () => Record("initialized", AdKind.Interstitial);
        VungleSdk.PlacementAvailability += (id, ok) => Record(ok ? "loaded" : "failed", KindOf(id));
        VungleSdk.PlacementStarted += id => Record("opened", KindOf(id));
        VungleSdk.PlacementFinished += (id, s) => Record(s.CompletedView && KindOf(id) == AdKind.Rewarded ? "reward" : "closed", KindOf(id));
        VungleSdk.PlacementError += (id, _) => Record("showfailed", KindOf(id));
        VungleSdk.UpdateConsent(VungleConsent.Denied, "1.0");
        VungleSdk.Begin("vungle-app");
    }

    protected override void OnLoad(AdKind kind)
        => VungleSdk.LoadPlacement(kind == AdKind.Rewarded ? "vungle-reward" : "vungle-inter", kind == AdKind.Rewarded ? VunglePlacementKind.Rewarded : VunglePlacementKind.Interstitial);

    protected override bool OnIsReady(AdKind kind) => VungleSdk.IsPlacementReady(kind == AdKind.Rewarded ? "vungle-reward" : "vungle-inter");
    protected override void OnShow(AdKind kind) => VungleSdk.PlayPlacement(kind == AdKind.Rewarded ? "vungle-reward" : "vungle-inter");
}
