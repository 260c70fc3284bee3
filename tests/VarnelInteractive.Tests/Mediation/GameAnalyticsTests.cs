/*
 * Checks that game events sent to the mediation core reach the analytics service as the right
 * event ids, and that each writes its log line. WithAnalytics registers a service template and
 * then initializes the core, which creates the service beneath its owner object. The tests send
 * one event through the core and read it back from the service's Recent list. One test leaves the
 * template out to show that the rest of the startup still runs.
 */
using Kestra.Core;
using Kestra.Resources;
using Packages.GameAnalytics;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using VarnelInteractive.Tests.GameAnalytics;

namespace VarnelInteractive.Tests.Mediation;

public class GameAnalyticsTests
{
    /// <summary>
    /// Registers a factory rather than an object, so the service is built when the template is used
    /// and already carries its keys.
    /// </summary>
    static void RegisterServiceTemplate() => ResourceRegistry.RegisterTemplate(LM_GameAnalytics.TemplatePath, () =>
    {
        var root = new SceneObject("GameAnalytics");
        root.Add<AnalyticsService>().Keys = new AnalyticsKeys { GameKey = AnalyticsFixture.GameKey, SecretKey = AnalyticsFixture.SecretKey };
        return root;
    });

    static AnalyticsService ServiceOf(MediationScope m) => m.Core.Owner.GetInChildren<AnalyticsService>(true)!;

    /// <summary>
    /// The scope is created uninitialized because Init looks the template up; registering it
    /// afterwards would be too late.
    /// </summary>
    static MediationScope WithAnalytics()
    {
        var m = new MediationScope(initialize: false);
        RegisterServiceTemplate();
        m.Core.Init();
        return m;
    }

    /// <summary>
    /// An id joins the action and its details with colons. Level 0 is a real level and gives
    /// "Start:0", while a scene sent without a level has no level part. The type is written
    /// Lumora.Lumora because the bare name means the namespace here.
    /// </summary>
    public static TheoryData<Action<Lumora.Lumora>, string, string> Progressions => new()
    {
        { c => c.LevelWinEvent(3), "Complete:3", "Lumora: GameAnalytics: Level Win -> Level : 3" },
        { c => c.LevelStartEvent(0), "Start:0", "Lumora: GameAnalytics: Level Start -> Level : 0" },
        { c => c.LevelFailedEvent(12), "Fail:12", "Lumora: GameAnalytics: Level Fail -> Level : 12" },
        { c => c.SceneLoadEvent("GamePlay", 2), "Start:GamePlay:2", "Lumora: GameAnalytics: Scene Started -> Scene Name : GamePlay | Level : 2" },
        { c => c.SceneLoadEvent("SplashScreen"), "Start:SplashScreen", "Lumora: GameAnalytics: Scene Started -> Scene Name : SplashScreen" },
    };

    [Theory]
    [MemberData(nameof(Progressions))]
    public void Scene_and_level_events_become_progression_events_with_their_log_line(Action<Lumora.Lumora> send, string eventId, string line)
    {
        using var m = WithAnalytics();
        // Removes the setup lines, so the exact comparison below sees only what this event logged.
        Kestra.Platform.Log.ClearCapture();
        send(m.Core);
        var e = Assert.Single(ServiceOf(m).Recent);
        Assert.Equal((EventCategory.Progression, eventId, true), (e.Category, e.EventId, e.Accepted));
        Assert.Equal(new[] { line }, MediationScope.Lines);
        Assert.Contains(AnalyticsFixture.Lines(m.Kit), l => l.Contains(eventId, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdTypes.NATIVE, "Demo App", Platforms.Amazon, true, "VanrelAds:NATIVE:Demo App:Amazon:Clicked", "Lumora: GameAnalytics: VarnelAds [NATIVE] : Clicked -> Application Name : Demo App Platform: Amazon")]
    [InlineData(AdTypes.ICON, "Demo App", Platforms.Google, false, "VanrelAds:ICON:Demo App:Google:Displayed", "Lumora: GameAnalytics: VarnelAds [ICON] : Displayed -> Application Name : Demo App Platform: Google")]
    public void House_ad_impressions_and_clicks_become_design_events(AdTypes type, string app, Platforms platform, bool click, string id, string line)
    {
        using var m = WithAnalytics();
        // Set before the event is sent, because the platform is the fourth part of the id, as in
        // "ICON:Demo App:Google:Displayed".
        SharedUtils.Platform = platform;
        Kestra.Platform.Log.ClearCapture();
        if (click) m.Core.CrossPromoAdClicked(type, app);
        else m.Core.CrossPromoAdDisplayed(type, app);
        var e = Assert.Single(ServiceOf(m).Recent);
        Assert.Equal((EventCategory.Design, id, true), (e.Category, e.EventId, e.Accepted));
        Assert.Equal(new[] { line }, MediationScope.Lines);
    }

    [Fact]
    public void A_missing_service_template_is_logged_and_the_placements_are_still_cached()
    {
        // No template is registered here, and one banner placement is configured so that the
        // caching has something to count.
        using var m = new MediationScope(s => s.BannerAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.MainMenu) }, initialize: false);
        m.Core.Init();
        var lines = MediationScope.Lines;
        int missing = lines.IndexOf("Lumora: GameAnalytics template \"GameAnalytics/GameAnalytics\" not found; analytics events are not sent.");
        // IndexOf gives -1 for an absent line, so this comparison also fails when the message
        // about the missing template was never logged.
        Assert.True(missing > lines.IndexOf("Lumora: Setting up GameAnalytics !"));
        Assert.True(lines.IndexOf("Lumora: Caching Placement Data!") > missing);
        Assert.Single(m.Core.BannerData);
        // Events still log their line; nothing is sent.
        m.Core.LevelWinEvent(1);
        Assert.Contains("Lumora: GameAnalytics: Level Win -> Level : 1", MediationScope.Lines);
    }

    [Fact]
    public void The_secret_key_never_reaches_the_log()
    {
        using var m = WithAnalytics();
        // Sends an event so that the captured lines cover both the setup and the sending.
        m.Core.LevelStartEvent(1);
        Assert.DoesNotContain(MediationScope.Lines, l => l.Contains(AnalyticsFixture.SecretKey, StringComparison.Ordinal));
    }
}
