using Kestra.Platform;
using Kestra.UI;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Lumora;

/// <summary>
/// The consent dialogue's root component: the privacy-policy toggle with its page button, the consent
/// toggle, and the accept and close buttons. The template connects each control to its operation.
/// </summary>
public sealed class ConsentDialogue : Kestra.Core.Component
{
    public UiToggle? PrivacyToggle;
    public UiText? PrivacyText;
    public UiButton? PrivacyButton;
    public UiToggle? ConsentToggle;
    public UiText? ConsentText;
    public UiButton? AcceptButton;
    public UiButton? CloseButton;
    public LM_PrivacyConsent? _Privacy;

    public void SetConsentComponent(LM_PrivacyConsent privacy)
    {
        _Privacy = privacy;
        // Consent is an active choice: the tick starts off every time the dialogue is set up.
        if (ConsentToggle != null) ConsentToggle.IsOn = false;
        string brand = LMSettings.GetBrand().ToString();
        if (PrivacyText != null) PrivacyText.Text = "I accept <color=#000080ff>" + brand + "'s</color> Privacy Policy.";
        if (ConsentText != null)
            ConsentText.Text = "I consent to " + brand + "'s use of my data to optimize the services offered to me and to show me relevant ads.";
    }

    public void CheckConsentStatus()
    {
        bool on = PrivacyToggle != null && PrivacyToggle.IsOn;
        if (AcceptButton != null) AcceptButton.Interactable = on;
        // Outside the EEA the close button keeps its state from the template.
        if (_Privacy != null && _Privacy.TreatedAsEEA && CloseButton != null) CloseButton.Interactable = on;
    }

    public void AcceptConsentStatus()
    {
        bool consent = ConsentToggle != null && ConsentToggle.IsOn;
        StoredSettings.SetInt(LM_PrivacyConsent.ConsentKey, consent ? LM_PrivacyConsent.Given : LM_PrivacyConsent.Refused);
        _Privacy?.HideConsent();
    }

    public void CloseConsentDialogue() => _Privacy?.HideConsent();

    public void OpenPrivacyURL()
    {
        string? page = ServiceAddresses.GetPrivacyPage(LMSettings.GetBrand());
        if (page != null) AppInfo.OpenUrl(page);
    }
}
