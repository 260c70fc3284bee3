using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.UI;

namespace Packages.AdNetworks.Sandbox;

/// <summary>
/// Draws the test ads above the game, as a phone draws an SDK's views above the app: banners as strips
/// on a canvas above the game's screens but below every dialogue (the game stays playable around them,
/// and a dialogue dims them), full-screen ads on a modal canvas above the dialogues. Both survive scene loads. Every ad says which network and
/// kind it is and that it is a test ad. Buttons: "AdClick" (the ad's body) and "AdClose".
/// </summary>
internal static class AdOverlay
{
    public const string BannerLayerName = "AdBannerLayer";
    public const string FullScreenLayerName = "AdFullScreenLayer";
    public const string ClickButton = "AdClick";
    public const string CloseButton = "AdClose";

    // Banners lie with the other views over the game, under every dialogue; full-screen ads cover dialogues too.
    const int BannerOrder = UiLayers.Views + 100;
    const int FullScreenOrder = UiLayers.FullScreen + 100;
    // Phone points to canvas units: a 320-point strip is a third of a 1920-unit landscape screen.
    const float PointScale = 2.25f;

    static readonly Rgba Ink = new(1f, 1f, 1f);
    static readonly Rgba Waiting = new(1f, 1f, 1f, 0.35f);
    static readonly Rgba Badge = new(1f, 0.84f, 0.2f);

    static SceneObject? _banners;
    static bool _dirty;

    // Each network's own hue, deep enough that white text reads at 4.5:1 and the yellow badge at 3:1 on it.
    public static Rgba ColourOf(AdNetwork n) => n switch
    {
        AdNetwork.AdMob => new Rgba(0.16f, 0.38f, 0.72f),
        AdNetwork.AdColony => new Rgba(0.06f, 0.42f, 0.42f),
        AdNetwork.AppLovin => new Rgba(0.12f, 0.35f, 0.65f),
        AdNetwork.FacebookAudienceNetwork => new Rgba(0.23f, 0.35f, 0.60f),
        AdNetwork.InMobi => new Rgba(0.72f, 0.30f, 0.08f),
        AdNetwork.IronSource => new Rgba(0.35f, 0.35f, 0.40f),
        AdNetwork.Leadbolt => new Rgba(0.55f, 0.25f, 0.60f),
        AdNetwork.KestraAds => new Rgba(0.12f, 0.44f, 0.20f),
        _ => new Rgba(0.70f, 0.20f, 0.30f),
    };

    public static void Refresh(AdSandbox sandbox) => _dirty = true;

    /// <summary>Late phase: rebuilds the strips after a change, or when the world was replaced.</summary>
    public static void Keep(AdSandbox sandbox)
    {
        bool live = SceneObject.Live(_banners) && _banners!.World == World.Current;
        if (!_dirty && (live || !sandbox.VisibleBanners().Any())) return;
        _dirty = false;
        if (live)
        {
            _banners!.SetActive(false);
            SceneObject.Destroy(_banners);
        }
        _banners = null;
        var visible = sandbox.VisibleBanners().ToList();
        if (visible.Count == 0) return;
        _banners = World.Current.Build(() =>
        {
            var root = UiBuild.Canvas(BannerLayerName, BannerOrder);
            // Sized by the window's shorter side, as the game's screens are, so a portrait strip is not a sliver.
            root.Get<Canvas>()!.ScaleMode = CanvasScaleMode.FitTurned;
            root.KeepAcrossSceneLoads();
            foreach (var ad in visible) BuildStrip(sandbox, root, ad);
            return root;
        });
    }

    static void BuildStrip(AdSandbox sandbox, SceneObject root, SandboxAd ad)
    {
        float w = ad.Width * PointScale, h = ad.Height * PointScale;
        bool top = ad.Edge == BannerEdge.Top;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        SceneObject strip;
        if (ad.FullWidth)
        {
            strip = UiBuild.Group(root, "AdBanner", new Vector2(0f, anchor.Y), new Vector2(1f, anchor.Y));
            var r = strip.Get<UiRect>()!;
            r.Pivot = anchor;
            r.Size = new Vector2(0f, h);
        }
        else
        {
            strip = UiBuild.Rect(root, "AdBanner", Vector2.Zero, new Vector2(w, h), anchor);
            strip.Get<UiRect>()!.Pivot = anchor;
        }
        strip.Add<UiImage>().Color = ColourOf(ad.Network);
        var button = UiBuild.Button(strip, ClickButton, "", Vector2.Zero, Vector2.Zero, null, new Rgba(0f, 0f, 0f, 0f));
        button.Get<UiRect>()!.Stretch();
        button.Clicked.Add(() => sandbox.Click(ad));
        string size = ad.FullWidth ? "smart" : ad.Width.ToString(CultureInfo.InvariantCulture) + " x " + ad.Height.ToString(CultureInfo.InvariantCulture);
        var label = UiBuild.Label(strip, "Label", "TEST AD  " + ad.Title + " (" + size + ")", MathF.Min(40f, h * 0.42f), Ink);
        label.RichText = false;
        label.Bold = true;
    }

    public static SceneObject BuildFullScreen(AdSandbox sandbox, FullScreenSession s) => World.Current.Build(() =>
    {
        var ad = s.Ad;
        var root = new SceneObject(FullScreenLayerName);
        var canvas = root.Add<Canvas>();
        canvas.IsModalLayer = true;
        canvas.Exclusive = true;
        canvas.SortOrder = FullScreenOrder;
        canvas.ScaleMode = CanvasScaleMode.FitTurned;
        root.KeepAcrossSceneLoads();
        var c = ColourOf(ad.Network);
        var backdrop = UiBuild.Panel(root, "AdBackdrop", Vector2.Zero, Vector2.One, new Rgba(c.R * 0.45f, c.G * 0.45f, c.B * 0.45f));
        var body = UiBuild.Button(backdrop, ClickButton, "", Vector2.Zero, Vector2.Zero, null, c);
        var bodyRect = body.Get<UiRect>()!;
        bodyRect.AnchorMin = new Vector2(0.1f, 0.12f);
        bodyRect.AnchorMax = new Vector2(0.9f, 0.82f);
        bodyRect.OffsetMin = Vector2.Zero;
        bodyRect.OffsetMax = Vector2.Zero;
        body.Clicked.Add(sandbox.ClickFullScreen);
        Text(body.Owner, "Badge", "TEST AD", 60f, new Vector2(0f, 0.72f), new Vector2(1f, 0.92f), Badge, true);
        Text(body.Owner, "Title", ad.Title, 72f, new Vector2(0f, 0.48f), new Vector2(1f, 0.70f), Ink, true);
        Text(body.Owner, "Note", "This is a test ad from the " + NetworkNames.Display(ad.Network) + " sandbox. Click here to visit the advertiser.",
            36f, new Vector2(0.05f, 0.28f), new Vector2(0.95f, 0.46f), Ink, false);
        Text(body.Owner, "Countdown", "", 40f, new Vector2(0f, 0.06f), new Vector2(1f, 0.24f), Ink, false);
        var close = UiBuild.Button(backdrop, CloseButton, "X", new Vector2(-70f, -70f), new Vector2(110f, 110f), new Vector2(1f, 1f), new Rgba(0.1f, 0.1f, 0.1f), 56f);
        var closeLabel = close.Owner.Transform.Find("Label")?.Owner.Get<UiText>();
        // Faded until its delay has passed, so the player sees when the ad can be closed.
        if (closeLabel != null) closeLabel.Color = Waiting;
        close.Interactable = false;
        close.Clicked.Add(sandbox.CloseFullScreen);
        return root;
    });

    static void Text(SceneObject parent, string name, string text, float size, Vector2 min, Vector2 max, Rgba colour, bool bold)
    {
        var t = UiBuild.Label(parent, name, text, size, colour, TextAlignment.Center, min, max);
        t.RichText = false;
        t.Bold = bold;
    }

    /// <summary>Follows the ad's clock: the close button wakes after its delay; the countdown changes once a second.</summary>
    public static void TickFullScreen(AdSandbox sandbox, FullScreenSession s, double now)
    {
        if (!SceneObject.Live(s.View)) return;
        var root = s.View!;
        var close = root.Transform.Find("AdBackdrop/" + CloseButton)?.Owner.Get<UiButton>();
        if (close != null && !close.Interactable && now >= s.CloseAt)
        {
            close.Interactable = true;
            var label = close.Owner.Transform.Find("Label")?.Owner.Get<UiText>();
            if (label != null) label.Color = Ink;
        }
        int left = (int)Math.Ceiling(Math.Max(0, s.EndsAt - now));
        if (left == s.ShownSecond) return;
        s.ShownSecond = left;
        var countdown = root.Transform.Find("AdBackdrop/" + ClickButton + "/Countdown")?.Owner.Get<UiText>();
        if (countdown == null) return;
        bool rewarded = s.Ad.Kind == AdKind.Rewarded;
        countdown.Text = left > 0
            ? (rewarded ? "Reward in " : "Ad ends in ") + left.ToString(CultureInfo.InvariantCulture) + " s"
            : (rewarded ? "Reward earned - close the ad" : "Close the ad to go back to the game");
    }

    public static void CloseFullScreen(FullScreenSession s)
    {
        if (!SceneObject.Live(s.View)) return;
        // Hidden at once so its buttons can no longer be found; destroyed at the frame's end.
        s.View!.SetActive(false);
        SceneObject.Destroy(s.View);
        s.View = null;
    }
}
