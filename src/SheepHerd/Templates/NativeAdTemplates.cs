/*
 * Registers two template builders, one for each ad view path, that differ only in object name and
 * panel size. Both run the same build step, which creates a canvas, lays out the panel's parts by
 * arithmetic on that size, and stores each part in a field of the view component on the root. A
 * part left unassigned there would be unknown to the view.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Resources;
using Kestra.UI;
using Packages.AdNetworks.FacebookAudienceNetwork;
using SheepHerd.Scenes;
using VarnelInteractive.Lumora;

namespace SheepHerd.Templates;

/// <summary>
/// The native-ad views of the Facebook network, one per orientation: a card of its own canvas with the
/// advertiser's name, social context, body, sponsored label, icon, media picture, the call-to-action
/// button and the "why this ad" mark, hidden until an ad is handed to it.
/// </summary>
public static class NativeAdTemplates
{
    public const int CanvasSortOrder = UiLayers.Views;

    static readonly Rgba Card = new(0.98f, 0.96f, 0.9f);

    public static void Register()
    {
        // The lambda defers the work: registering builds nothing, and each call of it makes a new
        // canvas.
        ResourceRegistry.RegisterTemplate(LM_FacebookAds.LandscapeViewPath, () => Build("NativeAd (Landscape)", new Vector2(1200f, 300f)));
        ResourceRegistry.RegisterTemplate(LM_FacebookAds.PortraitViewPath, () => Build("NativeAd (Portrait)", new Vector2(1000f, 420f)));
    }

    static SceneObject Build(string name, Vector2 size)
    {
        var root = UiBuild.Canvas(name, CanvasSortOrder);
        root.Get<Canvas>()!.ScaleMode = MenuStyle.Scaling;
        var view = root.Add<LM_FacebookNative>();
        // Anchored at bottom centre; half the height plus 20 leaves a 20-unit margin below, so the
        // landscape centre is at 170.
        var panel = UiBuild.Rect(root, "NativeAdPanel", new Vector2(0f, size.Y * 0.5f + 20f), size, new Vector2(0.5f, 0f));
        panel.Add<UiImage>().Color = Card;
        view.NativeAdPanel = panel;
        // Children are placed from the panel's centre, so its left edge is -600 in landscape and
        // -500 in portrait.
        float left = -size.X * 0.5f;
        view.iconImage = UiBuild.RawImage(panel, "Icon", null, new Vector2(left + 90f, size.Y * 0.5f - 90f), new Vector2(120f, 120f)).Owner;
        view.advertiserName = UiBuild.Label(panel, "AdvertiserName", "", 40f, new Vector2(left + 480f, size.Y * 0.5f - 60f), new Vector2(560f, 56f), MenuStyle.Ink, TextAlignment.Left);
        view.advertiserName.Bold = true;
        view.socialContext = UiBuild.Label(panel, "SocialContext", "", 28f, new Vector2(left + 480f, size.Y * 0.5f - 115f), new Vector2(560f, 44f), MenuStyle.Ink, TextAlignment.Left);
        view.body = UiBuild.Label(panel, "Body", "", 28f, new Vector2(left + 480f, -40f), new Vector2(560f, 100f), MenuStyle.Ink, TextAlignment.Left);
        view.sponsored = UiBuild.Label(panel, "Sponsored", "", 24f, new Vector2(left + 80f, -size.Y * 0.5f + 30f), new Vector2(140f, 36f), MenuStyle.Ink, TextAlignment.Left);
        // The height follows the panel's: 160 in landscape, spanning -50 to 110, which ends 11
        // units above the button's top at -61.
        view.mediaView = UiBuild.RawImage(panel, "MediaView", null, new Vector2(size.X * 0.5f - 260f, 30f), new Vector2(420f, size.Y - 140f)).Owner;
        view.callToActionButton = MenuStyle.Button(panel, "CallToAction", "Install", new Vector2(size.X * 0.5f - 260f, -size.Y * 0.5f + 51f), new Vector2(300f, 76f), MenuStyle.Accent, 30f);
        var mark = UiBuild.Label(panel, "AdChoices", "", 22f, new Vector2(size.X * 0.5f - 70f, size.Y * 0.5f - 24f), new Vector2(120f, 32f), MenuStyle.Ink);
        view.adChoices = mark.Owner.Add<PrivacyMark>();
        return root;
    }
}
