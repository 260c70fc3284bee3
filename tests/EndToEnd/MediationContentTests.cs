/*
 * Checks the mediation settings inside the test process, without starting the game. xUnit makes a
 * new instance for each test, so the constructor's clearing of static settings, log capture and
 * resource registry runs before each one, and Dispose clears most of it again. Two tests only read
 * settings; the other two also make a World current, register the game's content in it and shut it
 * down in a finally block.
 */
using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using Packages.AdNetworks.Sandbox;
using SheepHerd;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace EndToEnd;

/// <summary>The title's mediation settings as shipped: sequences for every placement the screens use, and records that match.</summary>
public sealed class MediationContentTests : IDisposable
{
    static string AssetFile => Path.Combine(AppContext.BaseDirectory, "Content", "Resources", "VarnelInteractive", "Lumora", "LMSettings.json");

    /// <summary>
    /// The registry, both settings singletons and the platform identity are static, so state left
    /// by an earlier test would otherwise be seen here. The content root has to be in place before
    /// a test first touches LMSettings.Instance.
    /// </summary>
    public MediationContentTests()
    {
        Log.ToConsole = false;
        Log.ClearCapture();
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        LMSettings.ForgetInstance();
        ORVSettings.ForgetInstance();
        SharedUtils.ResetIdentity();
    }

    [Fact]
    public void Every_list_validates_and_both_ways_of_walking_are_used()
    {
        var s = LMSettings.Instance;
        Assert.NotEmpty(s.BannerAdSequences);
        // Arguments are evaluated left to right, so the out message is already filled when it is
        // passed on as the failure text.
        Assert.True(s.ValidateBannerSequence(out var m1), m1);
        Assert.True(s.ValidateInterstitialSequence(out var m2), m2);
        Assert.True(s.ValidateRewardedVideoSequence(out var m3), m3);
        Assert.True(s.ValidateNativeAdSequence(out var m4), m4);
        // Gathers the iteration types of the banner, interstitial and rewarded lists into one set.
        // The comparison below ignores order and repeats, but fails if either way of walking is
        // used by none of these lists.
        var iterations = s.BannerAdSequences.Select(q => q.IterationType).Concat(s.InterstitialAdSequences.Select(q => q.IterationType))
            .Concat(s.RewardedAdSequences.Select(q => q.IterationType)).ToHashSet();
        Assert.Equal(new HashSet<IterationTypes> { IterationTypes.Sequential, IterationTypes.RoundRobin }, iterations);
        // The capture was emptied in the constructor, so an entry of any level logged while
        // loading or validating fails the test.
        Assert.Empty(Log.Captured);
    }

    [Fact]
    public void Every_placement_the_screens_show_has_its_sequence()
    {
        // Network and mixed placements fall back to the network interstitial; the revive needs its rewarded video.
        foreach (var p in Enum.GetValues<PlacementNames>())
        {
            var placement = ORVSettings.GetPlacementByName(p);
            // The pattern is false for null as well as for a placement with Use off, so both are
            // skipped.
            if (placement is { Use: true }) Assert.True(LMSettings.GetInterstitialAdSequenceByPlacement(p) != null, "no interstitial sequence for " + p);
        }
        Assert.NotNull(LMSettings.GetBannerAdSequenceByPlacement(PlacementNames.MainMenu));
        Assert.NotNull(LMSettings.GetNativeAdSequenceByPlacement(PlacementNames.LoadingScreen));

        // The revive placement is read from the scene's own ORV_GamePlay rather than named here,
        // so changing it in the content also changes which rewarded sequence is required.
        var world = new World().MakeCurrent();
        try
        {
            GameContent.Register();
            SceneDirector();
            var game = SceneObject.FindFirst<ORV_GamePlay>(includeInactive: true)!;
            Assert.True(game.EnableReviveSystem);
            Assert.True(game.ReviveCountdown >= 5);
            Assert.NotNull(LMSettings.GetRewardedVideoSequenceByPlacement(game.RevivePlacement));
            Assert.NotNull(ResourceRegistry.LoadTemplate(LM_FacebookAds.LandscapeViewPath));
            Assert.NotNull(ResourceRegistry.LoadTemplate(LM_FacebookAds.PortraitViewPath));
        }
        finally
        {
            world.Shutdown();
        }
    }

    /// <summary>
    /// Shares its simple name with the engine's type, which is why the call inside spells out the
    /// namespace. It needs a current World, and steps it one frame after the load before the caller
    /// searches the scene.
    /// </summary>
    static void SceneDirector()
    {
        Kestra.Scenes.SceneDirector.Load("GamePlay");
        World.Current.RunFrame(1.0 / 60);
    }

    /// <summary>
    /// Reads the asset into two separate objects and rebuilds the network records in only one.
    /// Comparing both through the same writer makes the file's own formatting irrelevant; a
    /// difference means the flat records were edited without rebuilding the derived ones.
    /// </summary>
    [Fact]
    public void The_network_records_are_the_ones_built_from_each_platforms_flat_record()
    {
        var shipped = JsonRecord.Read<LMSettings>(File.ReadAllText(AssetFile));
        var rebuilt = JsonRecord.Read<LMSettings>(File.ReadAllText(AssetFile));
        rebuilt.SetupAdNetworkIDs();
        Assert.Equal(JsonRecord.Write(rebuilt, indented: true), JsonRecord.Write(shipped, indented: true));
        foreach (var platform in new[] { Platforms.Google, Platforms.Apple, Platforms.Amazon })
        {
            // The platform is static and the fetches below take no platform argument, so it must
            // be set before them on each pass.
            SharedUtils.Platform = platform;
            Assert.False(string.IsNullOrEmpty(LMSettings.FetchAdMobAdsIDs()?.AppID), "no AdMob record for " + platform);
            Assert.False(string.IsNullOrEmpty(LMSettings.FetchVungleIDs()?.RewardedVideoPlacementID), "no Vungle record for " + platform);
        }
    }

    [Fact]
    public void A_native_ad_fills_the_titles_view_and_goes_with_it()
    {
        // Neither the constructor nor Dispose touches the active ad profile, so it is kept here
        // and put back in the finally block.
        var before = AdProfileBook.Active;
        var world = new World().MakeCurrent();
        try
        {
            AppInfo.DataFolder = GameProcess.TempFolder("native");
            GameContent.Register();
            AdProfileBook.Active = AdProfileBook.Uniform(new AdProfile { LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1 });
            SharedUtils.TestAds = true;
            var core = new SceneObject("Lumora").Add<Lumora>();
            core.InitializeLM();
            // Sixty frames of 1/60 s make one second of game time, well beyond the fixed 0.1 s
            // latency (about 6 frames), so the ad has time to load before it is shown.
            for (int i = 0; i < 60; i++) world.RunFrame(1.0 / 60);

            core.ShowNativeAd(PlacementNames.LoadingScreen);
            // Held in a local because NativeAd refers to a different view after the hide; the
            // checks below need the old one.
            var view = core._FacebookAds!.NativeAd!;
            Assert.True(view.NativeAdPanel!.ActiveSelf);
            var ad = core._FacebookAds.nativeAd!;
            Assert.Equal((ad.AdvertiserName, ad.Body, ad.SponsoredLabel), (view.advertiserName!.Text, view.body!.Text, view.sponsored!.Text));
            Assert.Equal(ad.CallToAction, view.callToActionButton!.Owner.GetInChildren<UiText>()!.Text);
            Assert.Same(ad.Media, view.mediaView!.Get<UiRawImage>()!.Texture);

            core.HideNativeAd(PlacementNames.LoadingScreen);
            world.RunFrame(1.0 / 60);
            Assert.False(view.IsLive);
            Assert.True(ad.IsDisposed);
            // A fresh view is made, hidden, for the next ad.
            Assert.False(core._FacebookAds.NativeAd!.NativeAdPanel!.ActiveSelf);
        }
        finally
        {
            world.Shutdown();
            Lumora.ForgetInstance();
            AdProfileBook.Active = before;
        }
    }

    public void Dispose()
    {
        LMSettings.ForgetInstance();
        ORVSettings.ForgetInstance();
        SharedUtils.ResetIdentity();
        ResourceRegistry.Clear();
    }
}
