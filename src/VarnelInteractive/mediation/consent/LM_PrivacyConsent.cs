using System.Collections;
using Kestra.Core;
using Kestra.Json;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.Routines;
using Kestra.Time;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// Settles the player's consent to personalised ads before any network starts: asks the region
/// service whether the device is in the European Economic Area, creates the consent dialogue, shows
/// it while an answer is still needed and, once it is closed or not needed, starts the mediation
/// layer. The answer is the stored setting "ConsentGiven": 2 not asked yet, 1 given, 0 refused; only
/// the player's own answer is stored (outside the EEA consent is assumed for the run, never written).
/// </summary>
public sealed class LM_PrivacyConsent : Component
{
    public const string ConsentKey = "ConsentGiven";
    public const int NotAsked = 2;
    public const int Given = 1;
    public const int Refused = 0;

    public const string LandscapeTemplatePath = "VarnelInteractive/Lumora/Privacy/Prefabs/Consent-Dialogue (Landscape)";
    public const string PortraitTemplatePath = "VarnelInteractive/Lumora/Privacy/Prefabs/Consent-Dialogue (Portrait)";

    /// <summary>The game all but stops behind the dialogue.</summary>
    public const float DialogueTimeScale = 0.001f;

    const string RegionErrorMessage = "Region Status : Validate EEA region status via Google service error: ";

    /// <summary>The region service's answer.</summary>
    [Kestra.Json.StoredRecord]
    public sealed class GoogleServiceResponse
    {
        // Nullable so that an answer lacking the field is told apart from a "no": it is no answer at all.
        public bool? is_request_in_eea_or_unknown;

        public bool IsFromEEA() => is_request_in_eea_or_unknown == true;
    }

    public SceneObject? ConsentDialogue;
    public ConsentDialogue? _consent;
    public EEARegionStatus Region = EEARegionStatus.Unknown;

    /// <summary>What became of the region check: not asked yet, waiting, answered, or why it failed.</summary>
    public string RegionNote { get; private set; } = "not asked yet";

    /// <summary>
    /// Whether the player is treated as inside the EEA. A region that could not be determined counts
    /// as inside: a failed check must never record a consent the player did not give.
    /// </summary>
    public bool TreatedAsEEA => Region != EEARegionStatus.NotInEEA;

    public void InitializePrivacy()
    {
        if (!StoredSettings.Has(ConsentKey)) StoredSettings.SetInt(ConsentKey, NotAsked);
        StartRoutine(DetectRegionViaGoogleService());
    }

    public IEnumerator DetectRegionViaGoogleService()
    {
        // The run may still be bringing up the server that answers for the region.
        if (!ServiceAddresses.IsReady) yield return new WaitUntilTrue(() => ServiceAddresses.IsReady);
        // Asked during the start like the configuration requests, so it has their time limit.
        var request = WebRequest.Get(ServiceAddresses.GetRegionServiceURL(), ConfigProtocol.RequestTimeout);
        RegionNote = "waiting for " + ServiceAddresses.GetRegionServiceURL();
        yield return request;
        if (request.Error != null)
        {
            RegionNote = "the region service failed: " + request.Error;
            SharedUtils.ShowMessage_LM(RegionErrorMessage + request.Error);
            Region = EEARegionStatus.Unknown;
        }
        else
        {
            try
            {
                var answer = ReadAnswer(request.Text);
                Region = answer?.is_request_in_eea_or_unknown == null ? EEARegionStatus.Unknown
                    : answer.IsFromEEA() ? EEARegionStatus.InEEA : EEARegionStatus.NotInEEA;
                RegionNote = answer == null ? "the region service answered without a record"
                    : answer.is_request_in_eea_or_unknown == null ? "the region service's answer lacks is_request_in_eea_or_unknown"
                    : "answered";
                SharedUtils.ShowMessage_LM("Region Status : " + Region);
            }
            catch (JsonFormatException e)
            {
                Region = EEARegionStatus.Unknown;
                RegionNote = "the region service's answer could not be read: " + e.Message;
                SharedUtils.ShowMessage_LM(RegionErrorMessage + e.Message);
            }
        }
        InitializeConsent();
    }

    // A JSON null (or nothing at all) is an answer without a record.
    static GoogleServiceResponse? ReadAnswer(string body)
    {
        string text = body.Trim();
        if (text.Length == 0 || text == "null") return null;
        return JsonRecord.Read<GoogleServiceResponse>(text, RecordReading.Strict);
    }

    public void InitializeConsent()
    {
        if (!SceneObject.Live(ConsentDialogue))
        {
            string path = SharedUtils.GameOrientation() == Orientation.Portrait ? PortraitTemplatePath : LandscapeTemplatePath;
            var template = ResourceRegistry.LoadTemplate(path);
            if (template != null)
            {
                ConsentDialogue = SceneObject.Create(template, Transform);
                _consent = ConsentDialogue.GetInChildren<ConsentDialogue>(true);
            }
            if (_consent == null)
            {
                // Without a dialogue the player cannot be asked; the stored answer stands and the networks start.
                SharedUtils.ShowError_LM("Consent dialogue template '" + path + "' not found");
                HideConsent();
                return;
            }
        }
        _consent!.SetConsentComponent(this);
        isConsentRequired();
        if (AnswerNeeded) ShowConsent();
        else HideConsent();
    }

    /// <summary>
    /// Inside the EEA (or where the region is unknown) an answer is needed until the player gives one.
    /// Outside, "not asked yet" counts as given for this run only: it stays stored as not asked, so a
    /// later start inside the EEA still asks. Only what the player answered is ever stored.
    /// </summary>
    public bool isConsentRequired()
    {
        SharedUtils.ConsentAssumedForRun = !TreatedAsEEA;
        return TreatedAsEEA;
    }

    /// <summary>Whether the dialogue must come up at this start: an answer is needed and none was given.</summary>
    bool AnswerNeeded => TreatedAsEEA && StoredSettings.GetInt(ConsentKey, NotAsked) == NotAsked;

    public void ShowConsent()
    {
        if (!SceneObject.Live(ConsentDialogue))
        {
            SharedUtils.ShowWarning_LM("The consent dialogue is not ready yet");
            return;
        }
        ConsentDialogue!.SetActive(true);
        GameTime.Scale = DialogueTimeScale;
    }

    public void HideConsent()
    {
        if (SceneObject.Live(ConsentDialogue)) ConsentDialogue!.SetActive(false);
        GameTime.Scale = 1f;
        var core = Lumora.Instance;
        if (core != null && !core.IsInitialized) core.InitializeLM();
    }
}
