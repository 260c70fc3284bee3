using Kestra.Core;
using Kestra.Resources;
using Packages.GameAnalytics;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The mediation layer's analytics: scene loads and level start, win and fail become progression events of
/// the analytics service, house-ad impressions and clicks become design events, and each gets a readable
/// log line. Lives on the core's persistent object; keeps no event state.
/// </summary>
public sealed class LM_GameAnalytics : Component, IAnalyticsBase, ISceneEvents, ILevelEvents, ICrossPromoEvents
{
    public const string TemplatePath = "GameAnalytics/GameAnalytics";

    /// <summary>The service's object template (it carries the title's keys).</summary>
    public ObjectTemplate? GAPrefab;

    AnalyticsService? _service;

    /// <summary>The running analytics service, if it started (the inspector reads its recent events).</summary>
    internal AnalyticsService? Service => _service;

    public void InitializeAnalytics()
    {
        SharedUtils.ShowMessage_LM("Setting up GameAnalytics !");
        GAPrefab = ResourceRegistry.LoadTemplate(TemplatePath);
        if (GAPrefab == null)
        {
            // Without the service the game runs on; events are only logged.
            SharedUtils.ShowError_LM("GameAnalytics template \"" + TemplatePath + "\" not found; analytics events are not sent.");
            return;
        }
        var created = SceneObject.Create(GAPrefab, Transform);
        _service = created.GetInChildren<AnalyticsService>(true);
        if (_service == null)
        {
            SharedUtils.ShowError_LM("GameAnalytics template \"" + TemplatePath + "\" has no analytics service; analytics events are not sent.");
            return;
        }
        // The event file is the outbox; an offline run keeps it for a later one.
        if (_service.StartSession() && !Kestra.Net.WebSettings.Offline) _service.StartSending(ServiceAddresses.GetConfigServer());
    }

    public void SceneLoadEvent(string LevelName)
    {
        _service?.RecordProgress(ProgressStatus.Start, LevelName);
        SharedUtils.ShowMessage_LM("GameAnalytics: Scene Started -> Scene Name : " + LevelName);
    }

    public void SceneLoadEvent(string LevelName, int LevelIndex)
    {
        string index = LevelIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _service?.RecordProgress(ProgressStatus.Start, LevelName, index);
        SharedUtils.ShowMessage_LM("GameAnalytics: Scene Started -> Scene Name : " + LevelName + " | Level : " + index);
    }

    public void LevelStartEvent(string LevelIndex)
    {
        _service?.RecordProgress(ProgressStatus.Start, LevelIndex);
        SharedUtils.ShowMessage_LM("GameAnalytics: Level Start -> Level : " + LevelIndex);
    }

    public void LevelWinEvent(string LevelIndex)
    {
        _service?.RecordProgress(ProgressStatus.Complete, LevelIndex);
        SharedUtils.ShowMessage_LM("GameAnalytics: Level Win -> Level : " + LevelIndex);
    }

    public void LevelFailedEvent(string LevelIndex)
    {
        _service?.RecordProgress(ProgressStatus.Fail, LevelIndex);
        SharedUtils.ShowMessage_LM("GameAnalytics: Level Fail -> Level : " + LevelIndex);
    }

    public void CrossPromoAdDisplayed(AdTypes adType, string ApplicationName) => CrossPromo(adType, ApplicationName, "Displayed");

    public void CrossPromoAdClicked(AdTypes adType, string ApplicationName) => CrossPromo(adType, ApplicationName, "Clicked");

    void CrossPromo(AdTypes adType, string app, string what)
    {
        var platform = SharedUtils.GetCurrentPlatform();
        // The id's prefix is spelt as the dashboards have always known it.
        _service?.RecordDesign(DesignEventId(adType, app, platform, what));
        SharedUtils.ShowMessage_LM("GameAnalytics: VarnelAds [" + adType + "] : " + what + " -> Application Name : " + app + " Platform: " + platform);
    }

    /// <summary>A network ad shown or clicked at a placement: a design event "Ads:KIND:PLACEMENT:NETWORK:Shown" (or ":Clicked"), no log line of its own.</summary>
    internal void NetworkAdEvent(AdTypes kind, PlacementNames placement, string network, string what) =>
        _service?.RecordDesign("Ads:" + kind + ":" + placement + ":" + network + ":" + what);

    internal static string DesignEventId(AdTypes adType, string app, Platforms platform, string what) =>
        "VanrelAds:" + adType + ":" + app + ":" + platform + ":" + what;
}
