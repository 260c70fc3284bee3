using System.Numerics;
using Kestra.Core;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.Tests.Net;
using Kestra.Time;
using Kestra.UI;
using VarnelInteractive.Lumora;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.Mediation;

/// <summary>
/// The consent step on fake adapters: a region service answering as the test says (or no network at
/// all), a small dialogue template wired the way a title wires it, the stored answer as the test
/// leaves it, and the mediation core not yet initialised.
/// </summary>
internal sealed class ConsentScope : IDisposable
{
    readonly LoopbackServer? _region;

    /// <param name="status">HTTP status of the region answer; 0 for no network at all.</param>
    /// <param name="body">The region answer's body.</param>
    /// <param name="stored">The stored consent answer to start from; none when null.</param>
    /// <param name="brand">The maker the project is set to.</param>
    public ConsentScope(int status, string body, int? stored = null, Brands brand = Brands.Zanthe)
    {
        StoredSettings.DeleteAll();
        if (stored != null) StoredSettings.SetInt(LM_PrivacyConsent.ConsentKey, stored.Value);
        Mediation = new MediationScope(s => s.Brand = brand, initialize: false);
        RegisterTemplates();
        ServiceAddresses.Instance.ZantheSite = "https://zanthe.test";
        ServiceAddresses.Instance.MorvikSite = "https://morvik.test/";
        ServiceAddresses.Instance.QuellanSite = "https://quellan.test";
        if (status == 0)
        {
            WebSettings.Offline = true;
            ServiceAddresses.PointAt("http://127.0.0.1:9");
        }
        else
        {
            _region = LoopbackServer.Answering(status, body);
            ServiceAddresses.PointAt(_region.BaseUrl);
        }
    }

    public MediationScope Mediation { get; }
    public Lumora.Lumora Core => Mediation.Core;
    public LM_PrivacyConsent Privacy => Core._Privacy!;
    public ConsentDialogue Dialogue => Privacy._consent!;
    public bool DialogueShown => Privacy.ConsentDialogue is { ActiveSelf: true };
    public static int? Stored => StoredSettings.Has(LM_PrivacyConsent.ConsentKey) ? StoredSettings.GetInt(LM_PrivacyConsent.ConsentKey) : null;
    public static float TimeScale => GameTime.Scale;

    /// <summary>Starts the consent step and lets the region answer arrive.</summary>
    public ConsentScope Start()
    {
        Core.Init();
        Settle();
        return this;
    }

    /// <summary>Runs frames, letting background transfers finish before each, as a headless run does.</summary>
    public void Settle(int frames = 6)
    {
        for (int i = 0; i < frames; i++)
        {
            BackgroundWork.WaitIdle(TimeSpan.FromSeconds(10));
            Mediation.Kit.Frames(1);
        }
    }

    public static string? LoadedTemplate;

    static void RegisterTemplates()
    {
        LoadedTemplate = null;
        ResourceRegistry.RegisterTemplate(LM_PrivacyConsent.LandscapeTemplatePath, () => Build("Landscape"));
        ResourceRegistry.RegisterTemplate(LM_PrivacyConsent.PortraitTemplatePath, () => Build("Portrait"));
    }

    static SceneObject Build(string orientation)
    {
        LoadedTemplate = orientation;
        var root = new SceneObject("Consent-Dialogue (" + orientation + ")");
        root.Add<Canvas>();
        var d = root.Add<ConsentDialogue>();
        d.PrivacyToggle = UiBuild.Toggle(root, "PrivacyToggle", "", Vector2.Zero, new Vector2(80, 80));
        d.PrivacyText = UiBuild.Label(root, "PrivacyText", "", 30f);
        d.PrivacyButton = UiBuild.Button(root, "PrivacyButton", "Policy", Vector2.Zero, new Vector2(100, 50));
        d.ConsentToggle = UiBuild.Toggle(root, "ConsentToggle", "", Vector2.Zero, new Vector2(80, 80));
        d.ConsentText = UiBuild.Label(root, "ConsentText", "", 30f);
        d.AcceptButton = UiBuild.Button(root, "AcceptButton", "Accept", Vector2.Zero, new Vector2(100, 50));
        d.CloseButton = UiBuild.Button(root, "CloseButton", "Close", Vector2.Zero, new Vector2(100, 50));
        d.AcceptButton.Interactable = false;
        d.PrivacyToggle.Changed.Add(_ => d.CheckConsentStatus());
        d.PrivacyButton.Clicked.Add(d.OpenPrivacyURL);
        d.AcceptButton.Clicked.Add(d.AcceptConsentStatus);
        d.CloseButton.Clicked.Add(d.CloseConsentDialogue);
        return root;
    }

    public void Dispose()
    {
        WebSettings.Offline = false;
        _region?.Dispose();
        Mediation.Dispose();
        StoredSettings.DeleteAll();
    }
}
