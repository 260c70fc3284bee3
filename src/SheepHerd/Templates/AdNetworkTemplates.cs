using Kestra.Resources;
using Packages.AdNetworks.IronSource;
using Packages.AdNetworks.Leadbolt;

namespace SheepHerd.Templates;

/// <summary>The SDK objects two networks need in the scene, under the resource paths their adapters load.</summary>
public static class AdNetworkTemplates
{
    public const string IronSourceEventsPath = "VarnelInteractive/Lumora/IronSource/IronSourceEventsPrefab";
    public const string LeadboltPath = "VarnelInteractive/Lumora/Leadbolt/AppTrackerAndroid";

    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(IronSourceEventsPath, IronSourceEventHub.BuildTemplate());
        ResourceRegistry.RegisterTemplate(LeadboltPath, LeadboltAgent.BuildTemplate());
    }
}
