using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Packages.GameAnalytics;

namespace SheepHerd.Templates;

/// <summary>
/// The analytics service's object: one <see cref="AnalyticsService"/> carrying this title's keys,
/// which are authored in the settings asset at <see cref="KeysPath"/>.
/// </summary>
public static class AnalyticsTemplate
{
    public const string KeysPath = "GameAnalytics/AnalyticsKeys";

    public static void Register() => ResourceRegistry.RegisterTemplate(AnalyticsService.TemplatePath, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("GameAnalytics");
        var service = root.Add<AnalyticsService>();
        var keys = ResourceRegistry.Load<AnalyticsKeys>(KeysPath);
        if (keys == null) Log.Warning("No analytics keys at " + KeysPath + "; the analytics service will not start");
        // A copy: the cached asset stays as authored whatever a service object does with its own.
        else service.Keys = keys.Copy();
        return root;
    }
}
