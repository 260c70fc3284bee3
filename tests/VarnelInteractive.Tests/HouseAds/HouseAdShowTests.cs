/*
 * Checks which row of the creative list each kind of house ad picks, what its view then holds, and
 * how the engine copes with missing or unreadable files. The constructor runs a full fetch before
 * each test, so the tests begin with a ready engine and all five creatives on disk. They then call
 * the engine's show methods and compare its current selections with the views that are live in the
 * scene. Row numbers in the assertions are positions in the list promoted by the constructor.
 */
using Kestra.Core;
using Kestra.Imaging;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>
/// Showing house ads once the engine is ready. The list: 0 icon of "One" (project 1), 1 its picture,
/// 2 the picture of "Two" (project 2), 3 its icon, 4 a video of "One". "Two" has no sentence.
/// </summary>
public sealed class HouseAdShowTests : IDisposable
{
    readonly HouseAdScope _s = new();

    public HouseAdShowTests()
    {
        _s.Server.Promote(new[] { (1, new[] { "One is fun." }), (2, Array.Empty<string>()) },
            ("One", 1, 1, "1/icon.png"), ("One", 1, 2, "1/big.png"), ("Two", 2, 2, "2/big.png"), ("Two", 2, 1, "2/icon.png"), ("One", 1, 4, "1/clip.gif"));
        foreach (var link in new[] { "1/icon.png", "1/big.png", "2/big.png", "2/icon.png" }) _s.Server.Files[link] = HouseAdScope.Png();
        _s.Server.Files["1/clip.gif"] = HouseAdScope.Gif();
        // Seven requests: the two lists and five files.
        _s.Start().Settle(7);
        Assert.True(_s.Engine.FetchCompleted);
    }

    public void Dispose() => _s.Dispose();

    VarnelAds.VarnelAds E => _s.Engine;

    static List<T> Live<T>() where T : Component => SceneObject.FindAll<T>(true).Where(v => v.IsLive).ToList();

    [Fact]
    public void Icons_and_banners_each_run_their_own_cycle_through_the_icon_files()
    {
        var icons = new List<int>();
        var banners = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            E.ShowIcon();
            icons.Add(E.currentIcon);
            // Stopping before the fourth banner leaves four icons against three banners. With one
            // shared cycle the calls would alternate between rows 0 and 3, and the icons would
            // read 0, 0, 0, 0 instead of 0, 3, 0, 3.
            if (i == 3) break;
            E.ShowBanner();
            banners.Add(E.currentBanner);
        }

        Assert.Equal(new[] { 0, 3, 0, 3 }, icons);
        Assert.Equal(new[] { 0, 3, 0 }, banners);
        Assert.Equal(1, E.currentBannerProject);
        // Showing another ad does not replace the earlier one: all four icon views are still live,
        // in the order they were shown.
        Assert.Equal(new[] { "One", "Two", "One", "Two" }, Live<VarnelAdsIcon>().Select(v => v.appName));
        Assert.Equal(new[] { "https://store.example/1", "https://store.example/2", "https://store.example/1" }, Live<VarnelAdsBanner>().Select(v => v.appURL));
    }

    [Fact]
    public void First_native_ad_takes_the_first_picture_even_after_an_interstitial_showed_it()
    {
        E.ShowInterstitial();
        Assert.Equal(1, E.currentInterstitial);
        // Native ads keep their own position, so this one starts at row 1 although the
        // interstitial has already used it; both kinds then move on to row 2.
        E.ShowNativeAd();
        Assert.Equal(1, E.currentNative);
        Assert.Equal(1, E.currentNativeProject);
        E.ShowInterstitial();
        E.ShowNativeAd();
        Assert.Equal(2, E.currentInterstitial);
        Assert.Equal(2, E.currentNative);
        Assert.Equal(2, E.currentInterstitialProject);
    }

    [Fact]
    public void Views_get_the_pictures_name_sentence_and_an_empty_sentence_for_a_title_without()
    {
        E.ShowInterstitial();
        E.ShowInterstitial();
        var views = Live<VarnelAdsInterstitial>();
        Assert.Equal(new[] { "One", "Two" }, views.Select(v => v.appName));
        Assert.Equal(new[] { "One is fun.", "" }, views.Select(v => v.Components.PromoText!.Text));
        var first = views[0].Components;
        Assert.EndsWith("1/big.png", first.AdImage!.Texture!.Name);
        // The background reuses the very texture object of the picture, not a second decoded copy.
        Assert.Same(first.AdImage.Texture, first.AdBG!.Texture);
        Assert.EndsWith("1/icon.png", first.Icon!.Texture!.Name);
        Assert.Equal("", E.GetPromoText(2));
        // Project 77 is in no list, and the answer is still an empty string rather than null.
        Assert.Equal("", E.GetPromoText(77));
    }

    [Fact]
    public void A_kind_without_candidates_shows_nothing_and_keeps_its_selection()
    {
        // Row 4 is the one video row, so removing it leaves no candidate; the selection must then
        // stay at -1, its value before any video was shown.
        _s.Engine.crossPromoURLs.RemoveAll(u => u.AdType == (int)AdTypes.VIDEO);
        E.ShowVideo();
        _s.Kit.Frames(1);
        Assert.Equal(-1, E.currentVideo);
        Assert.Empty(Live<VarnelAdsVideo>());
    }

    public static TheoryData<string, byte[]?> BrokenIcons => new()
    {
        { "not a picture", "this is not a picture"u8.ToArray() },
        { "cut short", HouseAdScope.Png(64)[..40] },
        { "missing (its download failed)", null },
    };

    [Theory]
    [MemberData(nameof(BrokenIcons))]
    public void Unreadable_creative_shows_nothing_is_logged_once_and_the_rotation_goes_on(string @case, byte[]? bytes)
    {
        // Pictures are decoded once, before the engine is ready: the broken file is what the next run finds.
        string path = _s.PathIn("1/icon.png");
        // The missing file must also leave the server, or the next run would download it again. In
        // the other two cases the server still has the good picture, so they pass only if the
        // engine keeps the file it finds on disk.
        if (bytes == null) { File.Delete(path); _s.Server.Files.TryRemove("1/icon.png", out _); }
        else File.WriteAllBytes(path, bytes);
        Kestra.Platform.Log.ClearCapture();
        _s.Restart().Settle(bytes == null ? 3 : 2);
        Assert.True(E.FetchCompleted);

        // The icons try rows 0, 3, 0, 3: the broken row 0 shows nothing twice but still advances
        // the cycle. The banner starts at row 0 as well and does not fall through to row 3.
        for (int i = 0; i < 4; i++) E.ShowIcon();
        E.ShowBanner();
        _s.Kit.Frames(2);

        Assert.Equal(new[] { "Two", "Two" }, Live<VarnelAdsIcon>().Select(v => v.appName));
        Assert.Empty(Live<VarnelAdsBanner>());
        // Two icons and one banner tried the broken file, yet its path is logged once. The case
        // name is passed as the message so that a failure tells which file it was.
        Assert.True(1 == HouseAdScope.Lines.Count(l => l.Contains(Path.GetFullPath(path), StringComparison.Ordinal)), @case);
    }

    [Fact]
    public void Undecodable_video_shows_no_panel()
    {
        // Unlike the pictures, the clip can be broken after start-up, because it is only opened
        // when a video is shown.
        File.WriteAllText(_s.PathIn("1/clip.gif"), "no clip here");
        E.ShowVideo();
        E.ShowVideo();
        _s.Kit.Frames(2);
        Assert.Empty(Live<VarnelAdsVideo>());
        Assert.Single(HouseAdScope.Lines, l => l.Contains("clip.gif", StringComparison.Ordinal) && l.Contains("cannot be shown", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdTypes.ICON)]
    [InlineData(AdTypes.BANNER)]
    [InlineData(AdTypes.INTERSTITIAL)]
    [InlineData(AdTypes.NATIVE)]
    [InlineData(AdTypes.VIDEO)]
    public void DestroyAd_removes_every_view_of_its_kind_and_no_other(AdTypes kind)
    {
        // Two views of each kind, so that destroying only the latest one would be noticed.
        for (int i = 0; i < 2; i++)
        {
            E.ShowIcon(); E.ShowBanner(); E.ShowInterstitial(); E.ShowNativeAd(); E.ShowVideo();
        }
        _s.Kit.Frames(1);
        E.DestroyAd(kind);
        // No view of this kind was shown, so the call must leave the others untouched.
        E.DestroyAd(AdTypes.REWARDED);
        _s.Kit.Frames(1);

        var counts = new Dictionary<AdTypes, int>
        {
            [AdTypes.ICON] = Live<VarnelAdsIcon>().Count,
            [AdTypes.BANNER] = Live<VarnelAdsBanner>().Count,
            [AdTypes.INTERSTITIAL] = Live<VarnelAdsInterstitial>().Count,
            [AdTypes.NATIVE] = Live<VarnelAdsNative>().Count,
            [AdTypes.VIDEO] = Live<VarnelAdsVideo>().Count,
        };
        foreach (var (k, n) in counts) Assert.True(n == (k == kind ? 0 : 2), k + ": " + n);
    }

    [Fact]
    public void Core_shows_and_destroys_through_the_engine()
    {
        Assert.True(_s.Core.ShowCrossPromoNativeAdWithPosition(100f, 200f));
        Assert.True(_s.Core.ShowCrossPromoIconAd());
        _s.Core.DestroyCrossPromoAd(AdTypes.ICON);
        _s.Kit.Frames(1);
        Assert.Empty(Live<VarnelAdsIcon>());
        Assert.Single(Live<VarnelAdsNative>());
    }
}
