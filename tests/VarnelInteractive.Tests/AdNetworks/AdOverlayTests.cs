/*
 * Exercises the sandbox ad views as the game would meet them: a banner strip, a full-screen
 * rewarded video and a native ad drawn inside the game's own view. Each test opens an AdScope,
 * which supplies the world and the sandbox, then loads an ad and lets simulated time pass. Loading
 * and the ad callbacks are checked only after such a wait. Clicks go through
 * UiSystem.FindClickable or the button itself, and the results are read from callbacks and the
 * recorded AppInfo.OpenedUrls.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;
using Packages.AdNetworks.AdMob;
using Packages.AdNetworks.FacebookAudienceNetwork;
using Packages.AdNetworks.Sandbox;

namespace VarnelInteractive.Tests.AdNetworks;

public class AdOverlayTests
{
    [Fact]
    public void A_banner_loads_hidden_shows_as_a_strip_at_its_edge_and_its_click_opens_the_advertiser()
    {
        using var s = new AdScope();
        AdMobSdk.Start("app");
        var banner = new StripView("ca-banner", StripSize.Standard, StripPlacement.Top);
        int clicks = 0;
        banner.Clicked += () => clicks++;
        banner.Load(new AdAsk().WithExtra("npa", "0"));
        // Called straight after Load, before any time has passed, so the banner is already hidden
        // when loading finishes.
        banner.Conceal();
        s.Seconds(1);
        Assert.True(banner.IsLoaded);
        Assert.Equal(0, s.Sandbox.VisibleBannerCount);
        Assert.Null(UiSystem.FindClickable("AdClick"));
        Assert.Equal("0", banner.LastAsk!.Extras["npa"]);

        banner.Reveal();
        s.World.Frames(2);
        var strip = s.World.World.FindByName("AdBanner")!;
        var rect = strip.Get<UiRect>()!.CanvasRect;
        var canvas = strip.GetInParents<Canvas>()!;
        // The standard strip is 320 units wide and is scaled by 2.25, which gives 720 on the
        // canvas.
        Assert.Equal(320 * 2.25f, rect.Width, 1);
        Assert.Equal(canvas.Size.Y, rect.Y + rect.Height, 1); // touches the top edge
        Assert.True(UiSystem.FindClickable("AdClick")!.Click());
        // The click callback is checked after a short wait, not directly after Click returns.
        s.Seconds(0.1);
        Assert.Equal(1, clicks);
        Assert.Contains(AppInfo.OpenedUrls, u => u.StartsWith("https://admob.example.com/test-ad/banner", StringComparison.Ordinal));

        s.ReloadScene();
        s.World.Frames(2);
        Assert.NotNull(s.World.World.FindByName("AdBanner")); // survives scene loads
        banner.Destroy();
        s.World.Frames(2);
        Assert.Null(s.World.World.FindByName("AdBanner"));
    }

    [Fact]
    public void A_full_screen_ad_takes_every_click_its_close_waits_for_the_delay_and_an_early_close_skips_the_reward()
    {
        // The close button is due after 1 second and the ad lasts 4, which leaves a wide gap in
        // which closing counts as early.
        using var s = new AdScope(AdScope.Quick with { AdLengthSeconds = 4, CloseDelaySeconds = 1 });
        // With automatic closing on, the sandbox could end the ad itself; here the test has to
        // press the close button.
        s.Sandbox.AutoClose = false;
        var below = UiBuild.Canvas("Game");
        var play = UiBuild.Button(below, "PlayGame", "Play", Vector2.Zero, new Vector2(100, 100));
        // The dialog sits on the modal layer, so the failed lookup of "Ok" below shows that the ad
        // lies above even that layer.
        var dialog = UiBuild.Panel(ModalLayer.Root, "Dialog", Vector2.Zero, Vector2.One, Rgba.Black);
        UiBuild.Button(dialog, "Ok", "Ok", Vector2.Zero, new Vector2(100, 100));
        AdMobSdk.Start("app");
        var video = new RewardSpot("ca-reward");
        var heard = new List<string>();
        video.RewardEarned += _ => heard.Add("reward");
        video.Dismissed += () => heard.Add("closed");
        video.Load(new AdAsk());
        s.Seconds(1);
        video.Present();
        s.World.Frame();

        Assert.Null(UiSystem.FindClickable("PlayGame"));
        Assert.Null(UiSystem.FindClickable("Ok"));
        Assert.Null(UiSystem.FindClickable("AdClose")); // not yet
        Assert.Equal("TEST AD", s.World.World.FindByName("Badge")!.Get<UiText>()!.Text);
        Assert.Equal("AdMob rewarded video", s.World.World.FindByName("Title")!.Get<UiText>()!.Text);
        // This passes the close delay of 1 second but stays well short of the ad's 4 seconds, so
        // no reward is due yet.
        s.Seconds(1.1);
        Assert.True(UiSystem.FindClickable("AdClose")!.Click());
        s.Seconds(0.2);
        // The comparison covers the whole list, so a reward reported before or after the closing
        // would fail it.
        Assert.Equal(new[] { "closed" }, heard);
        Assert.NotNull(UiSystem.FindClickable("PlayGame"));
        Assert.True(play.IsInteractive);
    }

    [Fact]
    public void A_native_ad_fills_the_games_view_and_its_registered_parts_open_the_advertiser()
    {
        using var s = new AdScope();
        var host = new SceneObject("NativeHost");
        var ad = new AudienceNative("fb-native");
        ad.Register(host);
        int loaded = 0, impressions = 0, clicks = 0;
        // The callbacks are set before Load so that none can be missed.
        ad.OnLoaded = () => loaded++;
        ad.OnImpression = () => impressions++;
        ad.OnClick = () => clicks++;
        ad.Load();
        s.Seconds(1);
        Assert.Equal(1, loaded);
        // The view is built after loading because its button text and icon are taken from the
        // loaded ad.
        var canvas = UiBuild.Canvas("View");
        var cta = UiBuild.Button(canvas, "CallToAction", ad.CallToAction, Vector2.Zero, new Vector2(200, 80));
        var icon = UiBuild.Image(canvas, "Icon", ad.Icon, new Vector2(300, 0), new Vector2(128, 128)).Owner;
        ad.AttachHandler(canvas);
        ad.RegisterForClicks(null, cta, icon);
        s.Seconds(0.1);
        Assert.Equal(1, impressions);
        // The icon was built as an image; it is its registration for clicks that is expected to
        // make a UiButton available on it.
        Assert.True(icon.Get<UiButton>()!.Click());
        Assert.True(cta.Click());
        s.Seconds(0.1);
        // One click from the icon and one from the button: each registered part reports once and
        // opens one page.
        Assert.Equal(2, clicks);
        Assert.Equal(2, AppInfo.OpenedUrls.Count(u => u.Contains("facebookaudiencenetwork.example.com/test-ad/native", StringComparison.Ordinal)));
        Assert.Equal(128, ad.Icon.Width);
        Assert.Contains("test", ad.Body, StringComparison.OrdinalIgnoreCase);
    }
}
