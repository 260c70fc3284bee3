using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using LumoraCore = VarnelInteractive.Lumora.Lumora;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// A kit scope with the mediation layer on fake adapters: kit settings with ads, house ads and logs on,
/// mediation settings holding the sequences the test gives, and the core created on its object "Lumora"
/// and (by default) initialised. Given a kit scope (a level fixture's), it lives in that one. <see cref="Fakes"/> holds one fake per network, all writing to one journal.
/// </summary>
internal sealed class MediationScope : IDisposable
{
    public MediationScope(Action<LMSettings>? sequences = null, bool initialize = true, Action<ORVSettings>? kit = null, Action<LMNetwork, FakeAdapter>? onCreate = null, KitScope? within = null)
    {
        _ownsKit = within == null;
        Kit = within ?? new KitScope();
        Kit.Settings(s =>
        {
            s.EnableLogs = true;
            s.EnableAdvertisements = true;
            s.EnableCrossPromo = true;
            s.AdPlacement = new List<AdPlacements>
            {
                new(true, PlacementNames.MainMenu, PlacementTypes.Both),
                new(true, PlacementNames.PauseScreen, PlacementTypes.Network),
                new(true, PlacementNames.GamePlayInterstitial, PlacementTypes.CrossPromo),
                new(false, PlacementNames.GamePlayVideo, PlacementTypes.Network),
            };
            kit?.Invoke(s);
        });
        ORVSettings.OverrideSharedData();
        Settings = new LMSettings();
        sequences?.Invoke(Settings);
        ResourceRegistry.RegisterAsset(LMSettings.ResourcePath, Settings);
        LMSettings.ForgetInstance();
        SaveData.Instance ??= new SaveData();

        foreach (LMNetwork n in Enum.GetValues<LMNetwork>()) Fakes[n] = null!;
        LumoraCore.AdapterFactory = (obj, network) =>
        {
            var fake = obj.Add<FakeAdapter>();
            fake.NetworkName = network.ToString();
            fake.Journal = Journal;
            Fakes[network] = fake;
            onCreate?.Invoke(network, fake);
            return fake;
        };
        Core = new SceneObject("Lumora").Add<LumoraCore>();
        if (initialize) Core.Init();
        Log.ClearCapture();
        Journal.Clear();
    }

    readonly bool _ownsKit;

    public KitScope Kit { get; }
    public LMSettings Settings { get; }
    public LumoraCore Core { get; }
    public List<string> Journal { get; } = new();
    public Dictionary<LMNetwork, FakeAdapter> Fakes { get; } = new();

    public FakeAdapter this[LMNetwork n] => Fakes[n];

    /// <summary>The log lines written so far, with their prefixes.</summary>
    public static List<string> Lines => Log.Captured.Select(l => l.Text).ToList();

    /// <summary>The core's waterfall lines ("(INTERSTITIAL) ...") without the layer's prefix.</summary>
    public static List<string> WalkLines => Lines.Where(l => l.StartsWith("Lumora: (", StringComparison.Ordinal)).Select(l => l["Lumora: ".Length..]).ToList();

    public void Dispose()
    {
        LumoraCore.ForgetInstance();
        if (_ownsKit) Kit.Dispose();
    }
}
