using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Packages.AdNetworks.IronSource;
using Packages.AdNetworks.Leadbolt;
using Packages.AdNetworks.Sandbox;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;
using LumoraCore = VarnelInteractive.Lumora.Lumora;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// The mediation core with its nine real adapters over the simulated SDKs, in a kit scope, with every
/// network behaving as the given profile says (fill at once unless told otherwise). Identifiers are the
/// platform's records ("id-" + the flat field's name), or the test identifiers with test ads on.
/// </summary>
internal sealed class RealAdapters : IDisposable
{
    readonly AdProfileBook _before = AdProfileBook.Active;

    public RealAdapters(AdProfile? profile = null, Action<LMSettings>? settings = null, bool testAds = false, bool consent = false, bool initialize = true)
    {
        Kit = new KitScope();
        SharedUtils.EnableLogs = true;
        SharedUtils.TestAds = testAds;
        StoredSettings.SetInt("ConsentGiven", consent ? 1 : 0);
        AdProfileBook.Active = AdProfileBook.Uniform(profile ?? Quick);
        AdSandbox.Current.AutoClose = true;
        ResourceRegistry.RegisterTemplate(LM_IronSource.EventsTemplatePath, IronSourceEventHub.BuildTemplate());
        ResourceRegistry.RegisterTemplate(LM_Leadbolt.SdkTemplatePath, LeadboltAgent.BuildTemplate());

        var s = new LMSettings { Google_IDs = new AdIds() };
        foreach (var f in typeof(AdIds).GetFields()) f.SetValue(s.Google_IDs, "id-" + f.Name);
        s.SetupAdNetworkIDs();
        settings?.Invoke(s);
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, s);
        Settings = s;
        Core = new SceneObject("Lumora").Add<LumoraCore>();
        LumoraCore.OnRewardedVideoCompleted += Paid;
        if (initialize) Core.InitializeLM();
    }

    /// <summary>Fills every load after a tenth of a second; ads last a second, closable after half of one.</summary>
    public static AdProfile Quick => new() { LatencyMinSeconds = 0.1, LatencyMaxSeconds = 0.1, AdLengthSeconds = 1, CloseDelaySeconds = 0.5 };

    public KitScope Kit { get; }
    public LMSettings Settings { get; }
    public LumoraCore Core { get; }
    public AdSandbox Sandbox => AdSandbox.Current;
    public List<(PlacementNames Placement, int Thread)> Payouts { get; } = new();
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;

    void Paid(PlacementNames placement) => Payouts.Add((placement, Environment.CurrentManagedThreadId));

    public void Seconds(double s) => Kit.Seconds(s);

    public bool RunUntil(Func<bool> condition, double seconds = 20) => Kit.World.RunUntil(condition, seconds);

    /// <summary>The layer's own lines ("Lumora: " taken off), in order.</summary>
    public static List<string> Lines => Log.Captured.Select(l => l.Text).Where(t => t.StartsWith("Lumora: ", StringComparison.Ordinal)).Select(t => t["Lumora: ".Length..]).ToList();

    /// <summary>Whether the lines appear in this order (others may come between).</summary>
    public static bool InOrder(IEnumerable<string> expected, out string missing)
    {
        var lines = Lines;
        int at = 0;
        foreach (var e in expected)
        {
            int i = lines.IndexOf(e, at);
            if (i < 0) { missing = e; return false; }
            at = i + 1;
        }
        missing = "";
        return true;
    }

    public void Dispose()
    {
        LumoraCore.OnRewardedVideoCompleted -= Paid;
        LumoraCore.ForgetInstance();
        AdProfileBook.Active = _before;
        StoredSettings.Delete("ConsentGiven");
        Kit.Dispose();
    }
}
