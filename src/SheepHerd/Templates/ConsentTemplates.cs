using System.Numerics;
using Kestra.Core;
using Kestra.Resources;
using Kestra.UI;
using SheepHerd.Scenes;
using VarnelInteractive.Lumora;

namespace SheepHerd.Templates;

/// <summary>
/// The two consent dialogues: a parchment card over a dimmed screen, with the privacy-policy toggle
/// and its page button, the consent toggle, and "Not now" and "Accept". Both toggles start off: "Accept"
/// waits for the policy tick, and consent is only ever what the player ticked; "Not now" starts usable,
/// so the player can always put the question off.
/// </summary>
public static class ConsentTemplates
{
    /// <summary>Above the screens, their views and pop-ups; below the system's alerts, full-screen ads and the fader.</summary>
    public const int SortOrder = UiLayers.Dialogues + 1000;

    static readonly Rgba Card = new(0.98f, 0.96f, 0.9f);
    static readonly Rgba Dim = new(0.03f, 0.06f, 0.03f, 0.6f);

    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(LM_PrivacyConsent.LandscapeTemplatePath, () => Build(landscape: true));
        ResourceRegistry.RegisterTemplate(LM_PrivacyConsent.PortraitTemplatePath, () => Build(landscape: false));
    }

    static SceneObject Build(bool landscape)
    {
        var root = new SceneObject(landscape ? "Consent-Dialogue (Landscape)" : "Consent-Dialogue (Portrait)");
        var canvas = root.Add<Canvas>();
        canvas.ReferenceWidth = landscape ? 1920 : 1080;
        canvas.ReferenceHeight = landscape ? 1080 : 1920;
        canvas.SortOrder = SortOrder;
        var dialogue = root.Add<ConsentDialogue>();

        // The dimmed screen takes every click meant for what lies under it.
        UiBuild.Panel(root, "Backdrop", Vector2.Zero, Vector2.One, Dim);
        float w = landscape ? 1340f : 980f, h = landscape ? 860f : 1480f;
        var card = UiBuild.Rect(root, "Card", Vector2.Zero, new Vector2(w, h));
        card.Add<UiImage>().Color = Card;
        UiBuild.Rect(card, "Stripe", new Vector2(0f, h / 2f - 14f), new Vector2(w, 28f)).Add<UiImage>().Color = MenuStyle.Calm;

        float inner = w - 120f;
        float y = h / 2f - 110f;
        UiBuild.Label(card, "Heading", "Before the flock heads out", 66f, new Vector2(0f, y), new Vector2(inner, 90f), MenuStyle.Ink).Bold = true;
        y -= landscape ? 110f : 150f;
        UiBuild.Label(card, "Intro", "Sheep Herd is free to play because it shows ads. Please tell us how your data may be used.",
            36f, new Vector2(0f, y), new Vector2(inner, landscape ? 100f : 160f), MenuStyle.Ink);

        y -= landscape ? 130f : 190f;
        float left = -inner / 2f;
        float textWidth = landscape ? inner - 470f : inner - 110f;
        dialogue.PrivacyToggle = Box(card, "PrivacyToggle", new Vector2(left + 42f, y), isOn: false);
        dialogue.PrivacyText = Text(card, "PrivacyText", left + 110f, y, textWidth, 84f, 38f);
        var page = landscape ? new Vector2(inner / 2f - 170f, y) : new Vector2(0f, y - 120f);
        dialogue.PrivacyButton = MenuStyle.Button(card, "PrivacyButton", "Read the policy", page, new Vector2(320f, 84f), MenuStyle.Quiet, 34f);

        y -= landscape ? 170f : 300f;
        float consentHeight = landscape ? 130f : 220f;
        dialogue.ConsentToggle = Box(card, "ConsentToggle", new Vector2(left + 42f, y), isOn: false);
        dialogue.ConsentText = Text(card, "ConsentText", left + 110f, y, inner - 110f, consentHeight, 34f);

        float buttonsY = -h / 2f + 100f;
        dialogue.CloseButton = MenuStyle.Button(card, "CloseButton", "Not now", new Vector2(landscape ? -260f : -220f, buttonsY),
            new Vector2(380f, 110f), MenuStyle.Quiet, 44f);
        dialogue.AcceptButton = MenuStyle.Button(card, "AcceptButton", "Accept", new Vector2(landscape ? 260f : 220f, buttonsY),
            new Vector2(380f, 110f), MenuStyle.Accent, 48f);
        dialogue.AcceptButton.Interactable = false;

        dialogue.PrivacyToggle.Changed.Add(_ => dialogue.CheckConsentStatus());
        dialogue.PrivacyButton.Clicked.Add(dialogue.OpenPrivacyURL);
        dialogue.AcceptButton.Clicked.Add(dialogue.AcceptConsentStatus);
        dialogue.CloseButton.Clicked.Add(dialogue.CloseConsentDialogue);
        return root;
    }

    // A tick box; its text is a label of its own beside it.
    static UiToggle Box(SceneObject card, string name, Vector2 centre, bool isOn) =>
        UiBuild.Toggle(card, name, "", centre, new Vector2(84f, 84f), isOn);

    // Left-aligned text whose left edge is at x, vertically centred on y.
    static UiText Text(SceneObject card, string name, float x, float y, float width, float height, float size)
    {
        var label = UiBuild.Label(card, name, "", size, new Vector2(x + width / 2f, y), new Vector2(width, height), MenuStyle.Ink, TextAlignment.Left);
        return label;
    }
}
