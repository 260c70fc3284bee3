/*
 * Checks how the house-ad views behave after the engine has created them, from the display report
 * to the closing tap. The constructor fetches one title with one icon, one picture and one clip,
 * then clears the captured log and the opened addresses so that each test counts only its own.
 * Tests show an ad, step frames or seconds by hand, press buttons, and read the results from the
 * view, the log lines and the list of opened store pages. Reports depend on frames having run, so
 * the number of frames stepped before an assertion matters.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;
using Kestra.Video;
using VarnelInteractive.Shared;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>The five views as the engine creates them: reports, store page, countdown, placement, playback.</summary>
public sealed class HouseAdViewTests : IDisposable
{
    readonly HouseAdScope _s = new();

    public HouseAdViewTests()
    {
        _s.Server.Promote(new[] { (1, new[] { "One is fun." }) },
            ("One", 1, 1, "1/icon.png"), ("One", 1, 2, "1/big.png"), ("One", 1, 4, "1/clip.gif"));
        _s.Server.Files["1/icon.png"] = HouseAdScope.Png();
        _s.Server.Files["1/big.png"] = HouseAdScope.Png();
        _s.Server.Files["1/clip.gif"] = HouseAdScope.Gif();
        // Five requests: two lists and three files.
        _s.Start().Settle(5);
        Assert.True(_s.Engine.FetchCompleted);
        Log.ClearCapture();
        AppInfo.OpenedUrls.Clear();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Single throws when no view or more than one is live, so a test using this also proves that
    /// exactly one was made.
    /// </summary>
    static T View<T>() where T : Component => SceneObject.FindAll<T>(true).Single(v => v.IsLive);

    /// <summary>
    /// The whole line has to match, so a report with another application name or platform counts as
    /// zero.
    /// </summary>
    static int Count(string kind, string what) =>
        HouseAdScope.Lines.Count(l => l == "Lumora: GameAnalytics: VarnelAds [" + kind + "] : " + what + " -> Application Name : One Platform: Google");

    [Fact]
    public void Interstitial_close_waits_three_seconds_with_its_fill_while_download_works()
    {
        _s.Engine.ShowInterstitial();
        var view = View<VarnelAdsInterstitial>();
        var c = view.Components;
        Assert.False(c.CloseBtn!.Interactable);
        // Reported once a whole frame has shown it, not when it is made.
        _s.Kit.Frames(1);
        Assert.Equal(0, Count("INTERSTITIAL", "Displayed"));
        _s.Kit.Frames(1);
        Assert.Equal(1, Count("INTERSTITIAL", "Displayed"));

        _s.Kit.Seconds(1.5);
        // Half of the three seconds has passed, so the fill is near 0.5; the margin allows for the
        // two frames already run.
        Assert.InRange(c.CloseFill!.FillAmount, 0.45f, 0.55f);
        // A button that is not interactable refuses the click and returns false, while the
        // download button works during the countdown.
        Assert.False(c.CloseBtn.Click());
        Assert.True(c.DownloadBtn!.Click());
        Assert.Equal(new[] { "https://store.example/1" }, AppInfo.OpenedUrls);
        Assert.Equal(1, Count("INTERSTITIAL", "Clicked"));

        // 1.5 + 1.45 is 2.95 seconds, just short of the limit, with the fill at about 0.98. The
        // next 0.1 passes three seconds, where fill and timer stop at exactly 1 and 3.
        _s.Kit.Seconds(1.45);
        Assert.False(c.CloseBtn.Interactable);
        Assert.True(c.CloseFill.FillAmount is > 0.95f and < 1f);
        _s.Kit.Seconds(0.1);
        Assert.True(c.CloseBtn.Interactable);
        Assert.Equal(1f, c.CloseFill.FillAmount);
        Assert.Equal(3f, view.Timer);

        Assert.True(c.CloseBtn.Click());
        _s.Kit.Frames(1);
        Assert.False(view.IsLive);
    }

    [Fact]
    public void Countdown_runs_in_real_time_while_the_game_is_paused()
    {
        // At this scale 3.1 seconds are only 0.031 of game time, so a countdown on game time would
        // still be locked. The scale is static and must be put back for the tests that follow.
        Kestra.Time.GameTime.Scale = 0.01f;
        try
        {
            _s.Engine.ShowInterstitial();
            _s.Kit.Seconds(3.1);
            Assert.True(View<VarnelAdsInterstitial>().Components.CloseBtn!.Interactable);
        }
        finally { Kestra.Time.GameTime.Scale = 1f; }
    }

    public static TheoryData<AdTypes> Kinds => new() { AdTypes.ICON, AdTypes.BANNER, AdTypes.INTERSTITIAL, AdTypes.NATIVE, AdTypes.VIDEO };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Two_taps_on_download_open_the_store_twice_and_report_two_clicks(AdTypes kind)
    {
        UiButton? download = null;
        switch (kind)
        {
            case AdTypes.ICON: _s.Engine.ShowIcon(); download = View<VarnelAdsIcon>().Components.DownloadBtn; break;
            case AdTypes.BANNER: _s.Engine.ShowBanner(); download = View<VarnelAdsBanner>().Components.DownloadBtn; break;
            case AdTypes.INTERSTITIAL: _s.Engine.ShowInterstitial(); download = View<VarnelAdsInterstitial>().Components.DownloadBtn; break;
            case AdTypes.NATIVE: _s.Engine.ShowNativeAd(); download = View<VarnelAdsNative>().Components.DownloadBtn; break;
            // The video's button is looked up among the view's children, where the other kinds
            // take it from their Components.
            case AdTypes.VIDEO: _s.Engine.ShowVideo(); download = View<VarnelAdsVideo>().GetInChildren<UiButton>(); break;
        }
        // Two frames let the display report go out before the taps, so the last check also shows
        // that tapping does not report a second display.
        _s.Kit.Frames(2);
        Assert.True(download!.Click());
        Assert.True(download.Click());

        Assert.Equal(new[] { "https://store.example/1", "https://store.example/1" }, AppInfo.OpenedUrls);
        Assert.Equal(2, Count(kind.ToString(), "Clicked"));
        Assert.Equal(1, Count(kind.ToString(), "Displayed"));
    }

    [Fact]
    public void Native_ad_with_position_leaves_its_panel_there_unrotated()
    {
        _s.Engine.ShowNativeAdWithPosition(100f, 200f);
        var view = View<VarnelAdsNative>();
        _s.Kit.Frames(1);

        Assert.Equal(new Vector3(100f, 200f, 0f), view.NativeObject!.Transform.Position);
        Assert.Equal(Quaternion.Identity, view.NativeObject.Transform.Rotation);
        // The same point is checked again on the canvas: the panel's centre, not a corner, sits at
        // the given position.
        var box = view.NativeObject.Get<UiRect>()!.CanvasRect;
        Assert.Equal(new Vector2(100f, 200f), box.Center);
        Assert.Equal("One is fun.", view.Components.PromoText!.Text);
    }

    [Fact]
    public void Video_reports_its_display_with_the_first_frame_not_when_playback_ends()
    {
        _s.Engine.ShowVideoWithPosition(300f, 250f);
        var view = View<VarnelAdsVideo>();
        _s.Kit.Frames(2);
        // The report is already there before the test waits for playback to start, and the count
        // after that wait must still be 1.
        Assert.Equal(1, Count("VIDEO", "Displayed"));
        Assert.Equal(_s.PathIn("1/clip.gif"), view.player!.Url);
        Assert.Equal("One", view.AppName!.Text);

        Assert.True(_s.RunUntil(() => view.player.IsPlaying));
        Assert.NotNull(view.VideoObject!.GetInChildren<UiRawImage>()!.Texture);
        Assert.Equal(new Vector3(300f, 250f, 0f), view.VideoObject.Transform.Position);
        Assert.Equal(1, Count("VIDEO", "Displayed"));
    }

    /// <summary>
    /// What happens in the same frame as the show, before the ad has been drawn.
    /// </summary>
    public enum AfterShow { SceneLoads, DestroyedAtOnce }

    // The level's exit shows the house interstitial and reloads the scene in the same frame: the ad must
    // stay for the player (only its close button takes it away), and an ad no frame drew is not "Displayed".
    [Theory]
    [InlineData(AfterShow.SceneLoads, true, 1)]
    [InlineData(AfterShow.DestroyedAtOnce, false, 0)]
    public void An_interstitial_outlives_the_scene_it_was_shown_for_and_is_reported_only_once_drawn(AfterShow then, bool staysUp, int displayed)
    {
        Kestra.Scenes.SceneDirector.Register("Next", () => _ = new SceneObject("NextScene"));
        Assert.True(_s.Engine.ShowInterstitial());
        var view = View<VarnelAdsInterstitial>();
        if (then == AfterShow.SceneLoads) Assert.True(Kestra.Scenes.SceneDirector.Load("Next"));
        else _s.Engine.DestroyAd(AdTypes.INTERSTITIAL);
        // One frame more than the two a display report needs, so a count of 0 means it was
        // withheld and not merely late.
        _s.Kit.Frames(3);

        Assert.Equal(staysUp, view.IsLive);
        Assert.Equal(displayed, Count("INTERSTITIAL", "Displayed"));
        // The destroyed ad has nothing left to close; the rest proves that the surviving one still
        // counts down and closes in the new scene.
        if (!staysUp) return;
        Assert.Equal("Next", Kestra.Scenes.SceneDirector.ActiveName);
        _s.Kit.Seconds(3.1);
        Assert.True(view.Components.CloseBtn!.Click());
        _s.Kit.Frames(1);
        Assert.False(view.IsLive);
    }

    [Fact]
    public void Banner_closes_itself()
    {
        _s.Engine.ShowBanner();
        var view = View<VarnelAdsBanner>();
        // Despite its name, this method closes the banner it is called on; the view is gone after
        // the next frame.
        view.CloseInterstitial();
        _s.Kit.Frames(1);
        Assert.False(view.IsLive);
    }
}
