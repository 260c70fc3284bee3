/*
 * Builds the scene objects that the engine instantiates when it shows an ad, so the tests run
 * without authored assets. Register ties one builder per ad kind to the engine's resource paths
 * and has to run before the first show. Builders create the canvas, add the view component and
 * hand it the parts it fills in; pictures and texts start empty, so what a test reads there was
 * put in by the view. Banner and interstitial share one generic builder, and the native ad reuses
 * the same set of parts inside a movable panel.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Resources;
using Kestra.UI;
using Kestra.Video;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>Plain view templates with every part a view fills in, under the engine's landscape and portrait paths.</summary>
internal static class TestTemplates
{
    public static void Register()
    {
        // The same builders serve both suffixes, so the tests do not depend on the screen's
        // orientation.
        foreach (string suffix in new[] { VarnelAds.VarnelAds.LandscapeSuffix, VarnelAds.VarnelAds.PortraitSuffix })
        {
            ResourceRegistry.RegisterTemplate(VarnelAds.VarnelAds.IconPath + suffix, Icon);
            // The builder is registered as a function, so a show gets its own newly built object
            // and two live views never share parts.
            ResourceRegistry.RegisterTemplate(VarnelAds.VarnelAds.BannerPath + suffix, () => Full<VarnelAdsBanner>("BannerAd", v => v.Components));
            ResourceRegistry.RegisterTemplate(VarnelAds.VarnelAds.InterstitialPath + suffix, () => Full<VarnelAdsInterstitial>("InterstitialAd", v => v.Components));
            ResourceRegistry.RegisterTemplate(VarnelAds.VarnelAds.NativePath + suffix, Native);
            ResourceRegistry.RegisterTemplate(VarnelAds.VarnelAds.VideoPath + suffix, Video);
        }
    }

    static SceneObject Icon()
    {
        var root = UiBuild.Canvas("IconAd");
        var view = root.Add<VarnelAdsIcon>();
        view.Components.Icon = UiBuild.RawImage(root, "Icon", null, Vector2.Zero, new Vector2(200, 200));
        view.Components.Name = UiBuild.Label(root, "Name", "", 30f);
        view.Components.DownloadBtn = UiBuild.Button(root, "DownloadBtn", "Get", new Vector2(0, -150), new Vector2(200, 60));
        return root;
    }

    /// <summary>
    /// The caller passes the function that picks out Components, because the constraint on T does
    /// not offer that member.
    /// </summary>
    static SceneObject Full<T>(string name, Func<T, InterstitialData> parts) where T : Component, new()
    {
        var root = UiBuild.Canvas(name);
        var c = parts(root.Add<T>());
        Fill(root, c);
        return root;
    }

    /// <summary>
    /// Parent is the canvas root for full-screen kinds and the inner panel for the native ad. The
    /// close button must exist before its fill, which is attached to the button's own object.
    /// </summary>
    static void Fill(SceneObject parent, InterstitialData c)
    {
        c.AdBG = UiBuild.RawImage(parent, "AdBG", null, Vector2.Zero, new Vector2(1920, 1080));
        c.AdImage = UiBuild.RawImage(parent, "AdImage", null, Vector2.Zero, new Vector2(1280, 720));
        c.Icon = UiBuild.RawImage(parent, "Icon", null, new Vector2(-500, -400), new Vector2(150, 150));
        c.Name = UiBuild.Label(parent, "Name", "", 50f);
        c.PromoText = UiBuild.Label(parent, "PromoText", "", 30f);
        c.DownloadBtn = UiBuild.Button(parent, "DownloadBtn", "Download", new Vector2(400, -400), new Vector2(300, 100));
        c.CloseBtn = UiBuild.Button(parent, "CloseBtn", "X", new Vector2(880, 460), new Vector2(100, 100));
        // Starts at 0, the empty state from which the interstitial's countdown fills it to 1.
        c.CloseFill = UiBuild.Fill(c.CloseBtn.Owner, "CloseFill", Rgba.White, FillMethod.Radial360, 0f);
    }

    static SceneObject Native()
    {
        var root = UiBuild.Canvas("NativeAd");
        var view = root.Add<VarnelAdsNative>();
        var panel = UiBuild.Rect(root, "NativeObject", new Vector2(0, 300), new Vector2(1200, 300));
        view.NativeObject = panel;
        // The parts go under the panel and not the root, so moving NativeObject carries the whole
        // ad with it.
        Fill(panel, view.Components);
        return root;
    }

    /// <summary>
    /// The player sits on the root while the screen it draws to sits on the panel, so a position
    /// given to VideoObject moves the picture, label and button together.
    /// </summary>
    static SceneObject Video()
    {
        var root = UiBuild.Canvas("VideoAd");
        var view = root.Add<VarnelAdsVideo>();
        // The player is not assigned to the view here; the view has to find it on its own object.
        var player = root.Add<VideoPlayer>();
        var panel = UiBuild.Rect(root, "VideoObject", new Vector2(600, 0), new Vector2(560, 420));
        view.VideoObject = panel;
        player.TargetRawImage = UiBuild.RawImage(panel, "VideoScreen", null, Vector2.Zero, new Vector2(520, 292));
        view.AppName = UiBuild.Label(panel, "AppName", "", 30f);
        // The view gets no reference to this button. It is the only button in the template, which
        // a search by type relies on.
        UiBuild.Button(panel, "DownloadBtn", "Play now", new Vector2(0, -170), new Vector2(200, 60));
        return root;
    }
}
