using Kestra.Core;
using Kestra.Platform;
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

public class SdkRefusalTests
{
    // Each row: a bad call, whether the SDK was started first, the reason it must log, and the failure
    // callback it must send (null where the shape has none).
    public static TheoryData<string> Rows() => new(Cases.Keys);

    sealed record Case(bool Started, string Reason, Func<Action<string>, Action> Make);

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["AdMob empty unit"] = new(true, "the id is empty", hit => () =>
        {
            var a = new FullScreenSpot("");
            a.LoadFailed += hit;
            a.Load(new AdAsk());
        }),
        ["AdMob null unit"] = new(true, "the id is null", hit => () =>
        {
            var a = new RewardSpot(null!);
            a.LoadFailed += hit;
            a.Load(new AdAsk());
        }),
        ["AdMob malformed unit"] = new(true, "blanks or control characters", hit => () =>
        {
            var a = new StripView("ca app\n1", StripSize.Standard, StripPlacement.Top);
            a.LoadFailed += hit;
            a.Load(new AdAsk());
        }),
        ["AdMob bad npa extra"] = new(true, "\"npa\" must be", hit => () =>
        {
            var a = new FullScreenSpot("ca-1");
            a.LoadFailed += hit;
            a.Load(new AdAsk().WithExtra("npa", "yes"));
        }),
        ["AdMob load before start"] = new(false, "the SDK is not started", hit => () =>
        {
            var a = new FullScreenSpot("ca-1");
            a.LoadFailed += hit;
            a.Load(new AdAsk());
        }),
        ["AdMob show not loaded"] = new(true, "no ad is loaded", hit => () =>
        {
            var a = new FullScreenSpot("ca-1");
            a.PresentFailed += hit;
            a.Present();
        }),
        ["AdColony zone not configured"] = new(false, "the SDK is not configured", hit => () =>
        {
            AdColonySdk.AdRequestFailed += hit;
            AdColonySdk.RequestAd("zone-x", ZoneKind.Interstitial);
        }),
        ["AppLovin bad consent text"] = new(false, "expected \"True\" or \"False\"", _ => () => AppLovinSdk.SetConsent("yes")),
        ["AppLovin show before start"] = new(false, "the SDK is not started", _ => () => AppLovinSdk.ShowRewarded()),
        ["Facebook load unregistered"] = new(false, "not registered with a scene object", hit => () =>
        {
            var a = new AudienceInterstitial("fb-1") { OnFailed = hit };
            a.Load();
        }),
        ["InMobi unsupported size"] = new(true, "unsupported banner size 320 x 51", hit => () =>
        {
            var b = new InMobiBanner("123", 320, 51, InMobiBannerPosition.TopCentre);
            b.LoadFailed += hit;
            b.Load();
        }),
        ["InMobi load before start"] = new(false, "the SDK is not started", hit => () =>
        {
            var a = new InMobiFullScreenAd("123", InMobiAdFormat.RewardedVideo);
            a.LoadFailed += hit;
            a.Load();
        }),
        ["IronSource interstitial before start"] = new(false, "the SDK is not started", _ => () => IronSourceSdk.LoadInterstitial()),
        ["Leadbolt unknown module"] = new(true, "unknown module \"banner\"", hit => () =>
        {
            LeadboltSdk.ModuleCacheFailed += (_, e) => hit(e);
            LeadboltSdk.CacheModule("banner");
        }),
        ["Leadbolt start without its object"] = new(false, "is not in the scene", _ => () => LeadboltSdk.StartSession("key", true)),
        ["KestraAds unknown placement"] = new(true, "unknown placement \"banner\"", _ => () => KestraAdsSdk.GetContent("banner")),
        ["Vungle load before initialised"] = new(false, "not initialised yet", hit => () =>
        {
            VungleSdk.PlacementAvailability += (_, ok) => { if (!ok) hit("unavailable"); };
            VungleSdk.Begin("app");
            VungleSdk.LoadPlacement("p1", VunglePlacementKind.Interstitial);
        }),
        ["Vungle consent without version"] = new(false, "no consent message version", _ => () => VungleSdk.UpdateConsent(VungleConsent.Accepted, "")),
    };

    static readonly HashSet<string> WithCallback = new()
    {
        "AdMob empty unit", "AdMob null unit", "AdMob malformed unit", "AdMob bad npa extra", "AdMob load before start",
        "AdMob show not loaded", "AdColony zone not configured", "Facebook load unregistered", "InMobi unsupported size",
        "InMobi load before start", "Leadbolt unknown module", "Vungle load before initialised",
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Bad_calls_are_refused_with_a_logged_reason_and_a_later_failure_callback_never_an_exception(string row)
    {
        using var s = new AdScope();
        var c = Cases[row];
        if (c.Started)
        {
            AdMobSdk.Start("app-1");
            InMobiSdk.Begin("999");
            World.Current.Build(() => LeadboltAgent.BuildTemplate().Build());
            LeadboltSdk.StartSession("lb", false);
            KestraAdsSdk.Start("game", true);
            s.Seconds(0.5);
        }
        var heard = new List<string>();
        var call = c.Make(heard.Add);
        call();
        Assert.Empty(heard); // never inside the call
        Assert.True(Log.Captured.Any(l => l.Text.Contains("refused") && l.Text.Contains(c.Reason)), row + ": no refusal logged with '" + c.Reason + "'");
        s.Seconds(0.3);
        if (WithCallback.Contains(row)) Assert.Single(heard);
        Assert.Equal(0, s.World.World.FailureCount);
    }

    [Fact]
    public void A_second_full_screen_ad_is_refused_while_one_is_up()
    {
        using var s = new AdScope();
        var admob = SdkDriver.For(AdNetwork.AdMob);
        var inmobi = SdkDriver.For(AdNetwork.InMobi);
        admob.Start();
        inmobi.Start();
        s.Seconds(0.5);
        admob.Load(AdKind.Interstitial);
        inmobi.Load(AdKind.Interstitial);
        s.Seconds(1);
        admob.Show(AdKind.Interstitial);
        inmobi.Show(AdKind.Interstitial);
        Assert.True(Log.Contains("another full-screen ad is on screen"));
        s.Drain();
        Assert.Equal(1, inmobi.Count("showfailed"));
        Assert.Equal(1, admob.Count("closed"));
        Assert.True(inmobi.IsReady(AdKind.Interstitial)); // the refused ad stays loaded
    }
}
