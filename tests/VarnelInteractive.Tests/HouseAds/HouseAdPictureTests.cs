/*
 * Starts the house-ad engine against a local configuration server and checks which creative files
 * its views show and how it treats project folders on disk. Each test sets the server's answers
 * first, then starts the engine and runs frames until the fetch settles, because the lists are
 * requested during start-up. Server, engine and data folder belong to one scope, which is disposed
 * after each test.
 */
using Kestra.Core;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>
/// Which pictures a house ad gets when the list starts with a picture: 0 the picture of "One" (project 1),
/// 1 its icon, 2 the icon of "Two" (project 2), 3 its picture. Every file is its own.
/// </summary>
public sealed class HouseAdPictureTests : IDisposable
{
    readonly HouseAdScope _s = new();

    public void Dispose() => _s.Dispose();

    VarnelAds.VarnelAds E => _s.Engine;

    static List<T> Live<T>() where T : Component => SceneObject.FindAll<T>(true).Where(v => v.IsLive).ToList();

    void StartWithTwoTitles()
    {
        // "One" lists its picture before its icon and "Two" the other way round, so a view that
        // chose by row position instead of by project and type would show the wrong file.
        _s.Server.Promote(new[] { (1, new[] { "One is fun." }), (2, new[] { "Two too." }) },
            ("One", 1, 2, "1/big.png"), ("One", 1, 1, "1/icon.png"), ("Two", 2, 1, "2/icon.png"), ("Two", 2, 2, "2/big.png"));
        foreach (var link in new[] { "1/big.png", "1/icon.png", "2/icon.png", "2/big.png" }) _s.Server.Files[link] = HouseAdScope.Png();
        // Six requests are the two lists plus the four files.
        _s.Start().Settle(6);
        Assert.True(E.FetchCompleted);
    }

    // The creative a view shows, as "project/file".
    static string Of(Kestra.UI.UiRawImage? image) =>
        image?.Texture?.Name is { } n ? Path.GetFileName(Path.GetDirectoryName(n)) + "/" + Path.GetFileName(n) : "none";

    [Fact]
    public void Every_ad_shows_its_own_titles_icon_and_the_picture_at_row_zero_is_shown()
    {
        StartWithTwoTitles();
        for (int i = 0; i < 2; i++)
        {
            E.ShowInterstitial();
            E.ShowBanner();
            E.ShowNativeAd();
        }

        // The first show takes row 0 and the second row 3, the next picture row; the icons beside
        // them come from the same project, rows 1 and 2.
        Assert.Equal(new[] { "One 1/big.png 1/icon.png", "Two 2/big.png 2/icon.png" },
            Live<VarnelAdsInterstitial>().Select(v => v.appName + " " + Of(v.Components.AdImage) + " " + Of(v.Components.Icon)));
        Assert.Equal(new[] { "One 1/icon.png", "Two 2/icon.png" }, Live<VarnelAdsBanner>().Select(v => v.appName + " " + Of(v.Components.Icon)));
        Assert.Equal(new[] { "One 1/big.png 1/icon.png", "Two 2/big.png 2/icon.png" },
            Live<VarnelAdsNative>().Select(v => v.appName + " " + Of(v.Components.AdImage) + " " + Of(v.Components.Icon)));
    }

    [Fact]
    public void Without_a_project_number_no_house_ad_request_is_sent()
    {
        _s.Server.Promote(new[] { (1, Array.Empty<string>()) }, ("One", 1, 1, "1/icon.png"), ("One", 1, 2, "1/big.png"));
        _s.Start(project: -1);
        // A request would end this wait early and fail the check below; the silence has to last
        // the full half second.
        _s.RunUntil(() => _s.Server.Received.Count > 0, 0.5);

        Assert.Empty(_s.Server.Received);
        Assert.Contains("Lumora: Project Id Not Created. Sync Project First", HouseAdScope.Lines);
        Assert.False(E.FetchCompleted);
    }

    [Fact]
    public void A_players_folder_that_a_title_downloads_into_is_not_marked_and_survives_the_titles_end()
    {
        Directory.CreateDirectory(_s.PathIn("9"));
        // The folder exists before the engine first runs, so it must stay unmarked even though two
        // creatives are downloaded into it.
        File.WriteAllText(_s.PathIn("9/mine.txt"), "mine");
        _s.Server.Promote(new[] { (9, Array.Empty<string>()) }, ("Nine", 9, 1, "9/icon.png"), ("Nine", 9, 2, "9/big.png"));
        foreach (var link in new[] { "9/icon.png", "9/big.png", "5/icon.png", "5/big.png" }) _s.Server.Files[link] = HouseAdScope.Png();
        _s.Start().Settle(4);
        Assert.True(File.Exists(_s.PathIn("9/icon.png")));
        Assert.False(CreativePaths.IsMarked(_s.PathIn("9")));

        // The next run no longer promotes 9: its creatives may stay, the player's file must.
        _s.Server.Promote(new[] { (5, Array.Empty<string>()) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        _s.Restart().Settle(4);

        Assert.True(_s.Engine.FetchCompleted);
        Assert.Equal("mine", File.ReadAllText(_s.PathIn("9/mine.txt")));
        // Folder 5 did not exist before this run, so unlike folder 9 it gets the mark.
        Assert.True(CreativePaths.IsMarked(_s.PathIn("5")));
    }
}
