/*
 * Builds the object trees that show house ads and registers a builder for each kind and
 * orientation. Every builder starts with Root, which makes the canvas and fixes its layer, adds
 * the view component for its kind, lays out a Card with pictures, labels and a badge, and returns
 * the root. The parts a view must reach are handed to it by assignment, so a slot left out here
 * stays at whatever the view gave it. The trees carry no ad content: pictures start as null and ad
 * texts as empty strings. Siblings are created back to front, so the order of the calls is also
 * the drawing order.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Resources;
using Kestra.UI;
using Kestra.Video;
using SheepHerd.Scenes;
using VarnelInteractive.VarnelAds;

namespace SheepHerd.Templates;

/// <summary>
/// The ten house-ad templates, each kind in landscape and portrait: the icon as a card in the main
/// menu's top-left corner, the banner as a strip along the top, the interstitial over the whole screen
/// (a dialog layer, so nothing beneath takes a press until it closes), the native ad as a panel on the
/// loading screen and the video playing in a panel at the menu's side. Buttons are "DownloadBtn" and
/// "CloseBtn" for scripts.
/// </summary>
public static class HouseAdTemplates
{
    /// <summary>Over the game's screens with the network banner, under every dialogue.</summary>
    public const int ViewSortOrder = UiLayers.Views;

    /// <summary>The interstitial's dialog layer: with the full-screen ads, above the dialogues and below the fader.</summary>
    public const int InterstitialSortOrder = UiLayers.FullScreen;

    static readonly Rgba CardColour = new(0.99f, 0.97f, 0.91f);
    /// <summary>
    /// Black at 28 percent, so the screen beneath still shows through the part of the shadow that
    /// the face leaves uncovered.
    /// </summary>
    static readonly Rgba Shadow = new(0f, 0f, 0f, 0.28f);
    /// <summary>
    /// An alpha of 0.72 lets 28 percent of the interstitial's full-screen picture through, enough
    /// to tint the surround without competing with the sharp copy.
    /// </summary>
    static readonly Rgba Dim = new(0.04f, 0.06f, 0.05f, 0.72f);
    static readonly Rgba Badge = new(0.98f, 0.8f, 0.2f);

    /// <summary>
    /// Hands over builders only: no tree is made until one of the lambdas is called. Two
    /// orientations times five kinds give the ten templates, and the key is always the VarnelAds
    /// path plus the orientation's suffix, so a lookup must add the same suffix.
    /// </summary>
    public static void Register()
    {
        foreach (bool portrait in new[] { false, true })
        {
            string suffix = portrait ? VarnelAds.PortraitSuffix : VarnelAds.LandscapeSuffix;
            // Declared inside the loop, like the suffix, so the five lambdas of one pass keep that
            // pass's orientation when they run later.
            bool p = portrait;
            ResourceRegistry.RegisterTemplate(VarnelAds.IconPath + suffix, () => Icon("IconAd" + suffix, p));
            ResourceRegistry.RegisterTemplate(VarnelAds.BannerPath + suffix, () => Banner("BannerAd" + suffix, p));
            ResourceRegistry.RegisterTemplate(VarnelAds.InterstitialPath + suffix, () => Interstitial("InterstitialAd" + suffix, p));
            ResourceRegistry.RegisterTemplate(VarnelAds.NativePath + suffix, () => Native("NativeAd" + suffix, p));
            ResourceRegistry.RegisterTemplate(VarnelAds.VideoPath + suffix, () => Video("VideoAd" + suffix, p));
        }
    }

    /// <summary>
    /// The reference size set here is the unit for every position and size in the builders: 1080 x
    /// 1920 in portrait, 1920 x 1080 in landscape. A number tuned for one orientation therefore
    /// rarely fits the other, which is why the builders choose between pairs. Only the interstitial
    /// passes dialog as true; the other kinds leave the screen beneath them usable.
    /// </summary>
    static SceneObject Root(string name, bool portrait, int sortOrder, bool dialog = false)
    {
        var root = new SceneObject(name);
        var canvas = root.Add<Canvas>();
        canvas.ReferenceWidth = portrait ? 1080f : 1920f;
        canvas.ReferenceHeight = portrait ? 1920f : 1080f;
        canvas.SortOrder = sortOrder;
        canvas.IsModalLayer = dialog;
        return root;
    }

    /// <summary>
    /// A card with a soft shadow: an empty panel (the part that is placed) holding the "Shadow", the
    /// "Face" and then whatever goes on the card.
    /// </summary>
    static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var card = UiBuild.Rect(parent, name, position, size, anchor);
        var shadow = UiBuild.Panel(card, "Shadow", Vector2.Zero, Vector2.One, Shadow);
        // The shadow is stretched to the card's full size and then moved 8 right and 10 down, so
        // only a strip along those two edges shows once the face is laid over it.
        shadow.Get<UiRect>()!.AnchoredPosition = new Vector2(8f, -10f);
        UiBuild.Panel(card, "Face", Vector2.Zero, Vector2.One, CardColour);
        return card;
    }

    /// <summary>
    /// Works only on an object made by Card: it looks the child up by the name "Face" and uses the
    /// result unchecked, so renaming that child in Card must be matched here.
    /// </summary>
    static UiImage Face(SceneObject card) => card.Transform.Find("Face")!.Owner.Get<UiImage>()!;

    /// <summary>
    /// The offset has to point inwards from the chosen corner: (1, 1) goes with a negative x, as in
    /// (-6, -6), and (0, 1) with a positive one, as in (6, -6). Call it after the card's other
    /// content, so that the badge is drawn over the pictures.
    /// </summary>
    static void AdBadge(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var badge = UiBuild.Image(parent, "AdBadge", null, position, new Vector2(64f, 40f), Badge, anchor);
        var text = UiBuild.Label(badge.Owner, "Label", "AD", 26f, MenuStyle.Ink);
        text.Bold = true;
    }

    /// <summary>
    /// The colour comes from MenuStyle.Calm, so changing that recolours the banner, native and
    /// video buttons together. The interstitial's download button uses MenuStyle.Accent instead.
    /// </summary>
    static UiButton GreenButton(SceneObject parent, string name, string label, Vector2 position, Vector2 size, float fontSize, Vector2? anchor = null) =>
        MenuStyle.Button(parent, name, label, position, size, MenuStyle.Calm, fontSize, anchor);

    // ------------------------------------------------------------------ icon

    static SceneObject Icon(string name, bool portrait)
    {
        var root = Root(name, portrait, ViewSortOrder);
        var view = root.Add<VarnelAdsIcon>();
        var size = portrait ? new Vector2(230f, 280f) : new Vector2(250f, 312f);
        // In portrait the menu's title spans the top of the narrow window: the icon sits in the band under
        // the privacy row, left of the player's coins.
        var card = Card(root, "IconCard", new Vector2(0f, 1f), portrait ? new Vector2(40f, -420f) : new Vector2(40f, -40f), size);
        // The whole card is the download button: a tap on the picture reaches it through the picture.
        var button = card.Add<UiButton>();
        // The card object is only a placed panel without a picture of its own, so the button's
        // tints need the face as their target.
        button.TargetGraphic = Face(card);
        // Replaces the name "IconCard" given above, so a script looking for "DownloadBtn" gets the
        // whole card. The children keep their names.
        card.Name = "DownloadBtn";
        button.HoverTint = new Rgba(1.05f, 1.05f, 1.05f);
        button.PressedTint = new Rgba(0.85f, 0.85f, 0.85f);
        // The picture is a square 15 in from each side of the card, and the name gets the height
        // left after it and 30 of margins: in landscape 250 - 30 = 220 and 312 - 220 - 30 = 62, in
        // portrait 200 and 50.
        float side = size.X - 30f;
        view.Components.Icon = UiBuild.RawImage(card, "Icon", null, new Vector2(0f, -15f), new Vector2(side, side), new Vector2(0.5f, 1f));
        view.Components.Name = UiBuild.Label(card, "Name", "", portrait ? 34f : 30f, new Vector2(0f, 14f), new Vector2(size.X - 16f, size.Y - side - 30f),
            MenuStyle.Ink, TextAlignment.Center, new Vector2(0.5f, 0f));
        view.Components.Name.Bold = true;
        view.Components.DownloadBtn = button;
        AdBadge(card, new Vector2(1f, 1f), new Vector2(-6f, -6f));
        return root;
    }

    // ------------------------------------------------------------------ banner

    static SceneObject Banner(string name, bool portrait)
    {
        var root = Root(name, portrait, ViewSortOrder);
        var view = root.Add<VarnelAdsBanner>();
        var size = portrait ? new Vector2(1040f, 170f) : new Vector2(1100f, 150f);
        var strip = Card(root, "BannerStrip", new Vector2(0.5f, 1f), new Vector2(0f, -16f), size);
        float h = size.Y;
        view.Components.Icon = UiBuild.RawImage(strip, "Icon", null, new Vector2(14f, 0f), new Vector2(h - 24f, h - 24f), new Vector2(0f, 0.5f));
        // Text starts clear of the icon, which is h - 24 wide and begins 14 in, and stops 330
        // short of the right edge to leave room for both buttons. In landscape that is 150 + 10 =
        // 160 and 1100 - 160 - 330 = 610; in portrait 180 and 530.
        float textLeft = h + 10f, textWidth = size.X - textLeft - 330f;
        view.Components.Name = UiBuild.Label(strip, "Name", "", 44f, new Vector2(textLeft, -12f), new Vector2(textWidth, 56f),
            MenuStyle.Ink, TextAlignment.Left, new Vector2(0f, 1f));
        view.Components.Name.Bold = true;
        view.Components.PromoText = UiBuild.Label(strip, "PromoText", "", 30f, new Vector2(textLeft, 12f), new Vector2(textWidth, h - 80f),
            MenuStyle.Ink, TextAlignment.TopLeft, new Vector2(0f, 0f));
        view.Components.DownloadBtn = GreenButton(strip, "DownloadBtn", "Get", new Vector2(-90f, 0f), new Vector2(200f, h - 50f), 44f, new Vector2(1f, 0.5f));
        // At least 48 px in a 1280 x 720 window, as every button.
        var close = MenuStyle.Button(strip, "CloseBtn", "x", new Vector2(-14f, -10f), new Vector2(72f, 72f), MenuStyle.Quiet, 40f, new Vector2(1f, 1f));
        // The banner's close press is wired here, in the template, to the view's own method, which
        // goes by the name CloseInterstitial on this view too.
        close.Clicked.Add(view.CloseInterstitial);
        view.Components.CloseBtn = close;
        AdBadge(strip, new Vector2(0f, 1f), new Vector2(6f, -6f));
        return root;
    }

    // ------------------------------------------------------------------ interstitial

    static SceneObject Interstitial(string name, bool portrait)
    {
        var root = Root(name, portrait, InterstitialSortOrder, dialog: true);
        var view = root.Add<VarnelAdsInterstitial>();
        // Shorthand for the view's own set of slots. Filling it through a local reaches the view
        // only while Components is a reference type.
        var c = view.Components;
        var cover = UiBuild.Group(root, "Cover", Vector2.Zero, Vector2.One);
        // Made first so that it lies behind everything else. It has its own slot, AdBG, apart from
        // the sharp AdImage, and both need the ad's picture.
        c.AdBG = cover.Add<UiRawImage>();
        // The same picture behind, darkened, frames the sharp one in the middle.
        UiBuild.Panel(root, "Dim", Vector2.Zero, Vector2.One, Dim);

        Vector2 imageSize = portrait ? new(1000f, 562f) : new(1280f, 720f);
        Vector2 imageAt = portrait ? new(0f, 330f) : new(0f, 110f);
        // 16 larger than the picture in both directions and centred on the same point, which
        // leaves a white border of 8 all round. It must be made before the picture or it would
        // cover it.
        var frame = UiBuild.Rect(root, "AdImageFrame", imageAt, imageSize + new Vector2(16f, 16f));
        frame.Add<UiImage>().Color = Rgba.White;
        c.AdImage = UiBuild.RawImage(root, "AdImage", null, imageAt, imageSize);

        // The landscape width is the picture's 1280 plus the frame's 16, so the edges line up. The
        // heights are tied to the picture's place as well: the frame's lower edge is at 110 - 368
        // = -258 and the panel's top at -375 + 100 = -275, a gap of 17.
        Vector2 panelSize = portrait ? new(1000f, 560f) : new(1296f, 200f);
        Vector2 panelAt = portrait ? new(0f, -330f) : new(0f, -375f);
        var panel = Card(root, "InfoPanel", new Vector2(0.5f, 0.5f), panelAt, panelSize);
        if (portrait)
        {
            // Portrait stacks the parts down the middle: icon, name and text are measured from the
            // panel's top, while the button is measured from its bottom edge.
            c.Icon = UiBuild.RawImage(panel, "Icon", null, new Vector2(0f, -30f), new Vector2(180f, 180f), new Vector2(0.5f, 1f));
            c.Name = UiBuild.Label(panel, "Name", "", 64f, new Vector2(0f, -225f), new Vector2(940f, 80f), MenuStyle.Ink, TextAlignment.Center, new Vector2(0.5f, 1f));
            c.PromoText = UiBuild.Label(panel, "PromoText", "", 40f, new Vector2(0f, -310f), new Vector2(900f, 110f), MenuStyle.Ink, TextAlignment.Center, new Vector2(0.5f, 1f));
            c.DownloadBtn = MenuStyle.Button(panel, "DownloadBtn", "Download", new Vector2(0f, 40f), new Vector2(560f, 110f), MenuStyle.Accent, 54f, new Vector2(0.5f, 0f));
        }
        else
        {
            // Landscape puts them in a row: the icon ends at 24 + 160 = 184, the texts run from
            // 210 to 890, and the button starts at 1296 - 30 - 340 = 926.
            c.Icon = UiBuild.RawImage(panel, "Icon", null, new Vector2(24f, 0f), new Vector2(160f, 160f), new Vector2(0f, 0.5f));
            c.Name = UiBuild.Label(panel, "Name", "", 60f, new Vector2(210f, -22f), new Vector2(680f, 76f), MenuStyle.Ink, TextAlignment.Left, new Vector2(0f, 1f));
            c.PromoText = UiBuild.Label(panel, "PromoText", "", 36f, new Vector2(210f, 22f), new Vector2(680f, 90f), MenuStyle.Ink, TextAlignment.TopLeft, new Vector2(0f, 0f));
            c.DownloadBtn = MenuStyle.Button(panel, "DownloadBtn", "Download", new Vector2(-30f, 0f), new Vector2(340f, 120f), MenuStyle.Accent, 52f, new Vector2(1f, 0.5f));
        }
        c.Name.Bold = true;
        AdBadge(panel, new Vector2(0f, 1f), new Vector2(8f, -8f));

        // The close button waits above a bar that fills over the countdown.
        var close = UiBuild.Button(root, "CloseBtn", "", new Vector2(-60f, -60f), new Vector2(110f, 110f), new Vector2(1f, 1f),
            new Rgba(0.12f, 0.14f, 0.12f, 0.9f), 40f, UiArt.Disc);
        close.DisabledTint = new Rgba(0.7f, 0.7f, 0.7f, 0.8f);
        var track = UiBuild.Rect(root, "CloseTrack", new Vector2(-60f, -184f), new Vector2(110f, 14f), new Vector2(1f, 1f));
        track.Add<UiImage>().Color = new Rgba(1f, 1f, 1f, 0.35f);
        // Starts empty at 0. The view gets the fill itself, not the track around it, because the
        // fill amount is what shows the countdown.
        c.CloseFill = UiBuild.Fill(track, "CloseFill", MenuStyle.Accent, FillMethod.Horizontal, 0f);
        var x = UiBuild.Label(close.Owner, "Label", "X", 46f, Rgba.White);
        x.Bold = true;
        c.CloseBtn = close;
        return root;
    }

    // ------------------------------------------------------------------ native

    static SceneObject Native(string name, bool portrait)
    {
        var root = Root(name, portrait, ViewSortOrder);
        var view = root.Add<VarnelAdsNative>();
        var c = view.Components;
        var size = portrait ? new Vector2(1000f, 640f) : new Vector2(1240f, 300f);
        var at = portrait ? new Vector2(0f, 560f) : new Vector2(0f, 350f);
        var panel = Card(root, "NativeObject", new Vector2(0.5f, 0.5f), at, size);
        // The view gets the panel as well as sitting on the root, so it can address the visible
        // part without touching the object it runs on.
        view.NativeObject = panel;
        if (portrait)
        {
            // The 16:9 picture takes the top 20 + 360 = 380 of the 640, leaving 260 below for a
            // row of icon, texts and button measured from the bottom edge.
            c.AdImage = UiBuild.RawImage(panel, "AdImage", null, new Vector2(0f, -20f), new Vector2(640f, 360f), new Vector2(0.5f, 1f));
            c.Icon = UiBuild.RawImage(panel, "Icon", null, new Vector2(30f, 30f), new Vector2(200f, 200f), new Vector2(0f, 0f));
            c.Name = UiBuild.Label(panel, "Name", "", 52f, new Vector2(250f, 160f), new Vector2(450f, 70f), MenuStyle.Ink, TextAlignment.Left, new Vector2(0f, 0f));
            c.PromoText = UiBuild.Label(panel, "PromoText", "", 32f, new Vector2(250f, 40f), new Vector2(450f, 110f), MenuStyle.Ink, TextAlignment.TopLeft, new Vector2(0f, 0f));
            c.DownloadBtn = GreenButton(panel, "DownloadBtn", "Install", new Vector2(-30f, 60f), new Vector2(240f, 110f), 44f, new Vector2(1f, 0f));
        }
        else
        {
            // The picture fills the left side with 15 above and below (270 of 300) and ends at 15
            // + 480 = 495, so the icon and promo text both start at 520 and the name, beside the
            // icon, at 650.
            c.AdImage = UiBuild.RawImage(panel, "AdImage", null, new Vector2(15f, 0f), new Vector2(480f, 270f), new Vector2(0f, 0.5f));
            c.Icon = UiBuild.RawImage(panel, "Icon", null, new Vector2(520f, -20f), new Vector2(110f, 110f), new Vector2(0f, 1f));
            c.Name = UiBuild.Label(panel, "Name", "", 48f, new Vector2(650f, -28f), new Vector2(560f, 64f), MenuStyle.Ink, TextAlignment.Left, new Vector2(0f, 1f));
            c.PromoText = UiBuild.Label(panel, "PromoText", "", 32f, new Vector2(520f, 28f), new Vector2(420f, 120f), MenuStyle.Ink, TextAlignment.TopLeft, new Vector2(0f, 0f));
            c.DownloadBtn = GreenButton(panel, "DownloadBtn", "Install", new Vector2(-24f, 28f), new Vector2(240f, 100f), 42f, new Vector2(1f, 0f));
        }
        c.Name.Bold = true;
        AdBadge(panel, new Vector2(1f, 1f), new Vector2(-8f, -8f));
        return root;
    }

    // ------------------------------------------------------------------ video

    static SceneObject Video(string name, bool portrait)
    {
        var root = Root(name, portrait, ViewSortOrder);
        var view = root.Add<VarnelAdsVideo>();
        // The player sits on the root beside the view and draws into the raw image assigned to
        // TargetRawImage below, so the clip appears inside the panel rather than over the screen.
        var player = root.Add<VideoPlayer>();
        player.Loop = true;
        // Beside the menu's buttons in landscape; below them, above the bottom row, in portrait.
        // Smaller than the menu's Play, which stays the largest control there; its button still 48 px high.
        var size = new Vector2(340f, 310f);
        var anchor = portrait ? new Vector2(0.5f, 0f) : new Vector2(1f, 0.5f);
        var at = portrait ? new Vector2(0f, 140f) : new Vector2(-40f, -60f);
        var panel = Card(root, "VideoObject", anchor, at, size);
        view.VideoObject = panel;
        // The panel's width less 12 on each side gives 316, so the 16:9 screen is 177.75 high. The
        // name and button below share the rest: 310 - 177.75 - 40 = 92.25, where the 40 covers the
        // 12 above the screen, the 18 under the row and a gap of 10. Changing the panel's size
        // moves all of these together.
        float w = size.X - 24f;
        var screen = UiBuild.RawImage(panel, "VideoScreen", null, new Vector2(0f, -12f), new Vector2(w, w * 9f / 16f), new Vector2(0.5f, 1f));
        player.TargetRawImage = screen;
        view.AppName = UiBuild.Label(panel, "AppName", "", portrait ? 40f : 38f, new Vector2(20f, 18f), new Vector2(size.X * 0.55f, size.Y - w * 9f / 16f - 40f),
            MenuStyle.Ink, TextAlignment.Left, new Vector2(0f, 0f));
        view.AppName.Bold = true;
        GreenButton(panel, "DownloadBtn", "Play now", new Vector2(-16f, 18f), new Vector2(size.X * 0.38f, size.Y - w * 9f / 16f - 40f), portrait ? 36f : 34f,
            new Vector2(1f, 0f));
        AdBadge(panel, new Vector2(0f, 1f), new Vector2(6f, -6f));
        return root;
    }
}
