/*
 * Runs the configuration requests and the house-ad engine against loopback servers that redirect,
 * stay silent or serve too much. The first tests call ConfigProtocol directly and pump each
 * request until it is done. The others fill the server of a HouseAdScope, start the engine, let it
 * settle, and then look at the log, the files on disk and the views. Timeouts and house-ad limits
 * are static settings, so they must be set before the requests start.
 */
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Tests.Net;
using VarnelInteractive.Shared;
using VarnelInteractive.Tests.Shared;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>
/// A configuration server that tries to send the game's form elsewhere, or to make it store and decode
/// more than the views can show: refused, with a line that names the reason or the limit.
/// </summary>
public sealed class HostileServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the main-thread queue is drained before
    /// and after each one, and work left by one case does not run in the next.
    /// </summary>
    public HostileServerTests()
    {
        Log.ToConsole = false;
        MainThread.Pump();
    }

    public void Dispose() => MainThread.Pump();

    /// <summary>
    /// Under HTTP, 307 and 308 ask the client to repeat the POST with its body, which would hand
    /// the signed form to the other address. 301, 302 and 303 are commonly followed with a GET.
    /// Each is paired with a different request kind, and the expected reason quotes the status
    /// line.
    /// </summary>
    public static TheoryData<ConfigRequestKind, int, string> FormRedirects => new()
    {
        { ConfigRequestKind.Project, 307, "HTTP/1.1 307 Temporary Redirect: redirect not followed" },
        { ConfigRequestKind.Placements, 308, "HTTP/1.1 308 Permanent Redirect: redirect not followed" },
        { ConfigRequestKind.NetworkData, 301, "HTTP/1.1 301 Moved Permanently: redirect not followed" },
        { ConfigRequestKind.CrossPromoProjects, 302, "HTTP/1.1 302 Found: redirect not followed" },
        { ConfigRequestKind.CrossPromoFiles, 303, "HTTP/1.1 303 See Other: redirect not followed" },
    };

    [Theory]
    [MemberData(nameof(FormRedirects))]
    public void Redirect_of_a_form_request_is_an_error_answer_and_the_signature_goes_nowhere_else(ConfigRequestKind kind, int status, string reason)
    {
        // The other server would give a good answer, so a redirect that was followed would show
        // both in its received list and in the result.
        using var elsewhere = LoopbackServer.Answering(200, "{\"ShowAds\":false}");
        using var server = new LoopbackServer((ctx, _) =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.RedirectLocation = elsewhere.BaseUrl + "steal.php";
            return Task.CompletedTask;
        });

        var request = ConfigProtocol.Send(server.BaseUrl, kind, new FormFields().Add("ProjectId", 101).Add("Signature", "sig-secret"));
        RequestPump.UntilDone(request);
        // The answer goes through the same reading as an ordinary one, which shows that the
        // refusal reaches the caller as a transport error with a reason and no value.
        var (got, value, why) = ConfigAnswersTests.Read(kind, request.Error, request.Text);

        Assert.Equal((AnswerStatus.TransportError, reason), (got, why));
        Assert.Null(value);
        Assert.Empty(elsewhere.Received);
        // One request only: the refused redirect does not lead to a second try.
        Assert.Single(server.Received);
    }

    [Fact]
    public void A_server_that_never_answers_costs_the_protocols_own_time_limit_not_the_engines_default()
    {
        var engineDefault = WebSettings.Timeout;
        // The engine-wide timeout is raised to ten minutes so that only the protocol's own 300 ms
        // can end the requests in reasonable time. Both settings are static and are restored in
        // the finally block.
        WebSettings.Timeout = TimeSpan.FromMinutes(10);
        ConfigProtocol.RequestTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            using var server = LoopbackServer.Silent();
            // A form and a download are both tried, because each must apply the limit itself.
            var form = ConfigProtocol.Send(server.BaseUrl, ConfigRequestKind.Project, new FormFields().Add("ProjectId", 101));
            var download = ConfigProtocol.Download(ConfigProtocol.CreativeUrl(server.BaseUrl, "1/icon.png"), 1000);
            RequestPump.UntilDone(form);
            RequestPump.UntilDone(download);

            Assert.Equal((WebRequest.TimeoutError, WebRequest.TimeoutError), (form.Error, download.Error));
        }
        finally
        {
            WebSettings.Timeout = engineDefault;
            ConfigProtocol.RequestTimeout = ConfigProtocol.DefaultRequestTimeout;
        }
    }

    /// <summary>One hostile house-ad server: its titles, creative rows, files and the limits of the run.</summary>
    public sealed record Case(
        string Name,
        HouseAdLimits Limits,
        int Titles,
        (int Project, int AdType, string Link, byte[] Bytes)[] Files,
        string Line,
        string[] Kept)
    {
        /// <summary>
        /// The runner shows this text for the case. The text a record generates would list the
        /// fields and show the arrays only as type names.
        /// </summary>
        public override string ToString() => Name;
    }

    static byte[] Png(int side) => Texture.Solid(side, side, Rgba.White).ToPng();

    /// <summary>
    /// Two frames of different colours make it an animation, which the video creative type needs.
    /// </summary>
    static byte[] Gif(int side) => GifEncoder.Encode(new[] { Texture.Solid(side, side, Rgba.White), Texture.Solid(side, side, Rgba.Black) }, new[] { 0.1f, 0.1f });

    /// <summary>
    /// Gives a title its icon (type 1) and its picture (type 2), the pair that makes it showable.
    /// The default sides of 8 and 16 stay under the lowered limit of 32, so only a side that a case
    /// raises can break it.
    /// </summary>
    static (int, int, string, byte[])[] Title(int project, int iconSide = 8, int pictureSide = 16) =>
        new[] { (project, 1, project + "/icon.png", Png(iconSide)), (project, 2, project + "/big.png", Png(pictureSide)) };

    /// <summary>
    /// Each case lowers one limit and breaks just that one. In the creatives case, three titles
    /// with two files each list 6, so title 3 falls away after the first 4. In the folder case, the
    /// two 1500-byte pictures alone use up 3000 bytes, so with the icons added the second picture
    /// goes over, while the small icon before it still fits. The byte-filled pictures are not real
    /// images, which does not matter to limits on size in bytes.
    /// </summary>
    public static TheoryData<Case> Limits => new()
    {
        new Case("more titles than the limit", HouseAdLimits.Default with { MaxTitles = 2 }, 4,
            Title(1).Concat(Title(2)).ToArray(),
            "Lumora: 4 promoted titles, over the limit of 2; the first 2 are used",
            new[] { "1/icon.png", "1/big.png", "2/icon.png", "2/big.png" }),
        new Case("more creatives than the limit", HouseAdLimits.Default with { MaxCreatives = 4 }, 3,
            Title(1).Concat(Title(2)).Concat(Title(3)).ToArray(),
            "Lumora: 6 creatives listed, over the limit of 4; the first 4 are used",
            new[] { "1/icon.png", "1/big.png", "2/icon.png", "2/big.png" }),
        new Case("a creative over the byte limit", HouseAdLimits.Default with { MaxCreativeBytes = 2000 }, 1,
            new[] { (1, 1, "1/icon.png", Png(8)), (1, 2, "1/big.png", new byte[5000]) },
            "Lumora: Ads download Failed.Body exceeds limit of 2000 bytes",
            new[] { "1/icon.png" }),
        new Case("an icon larger than an icon is shown", HouseAdLimits.Default with { MaxIconSide = 32 }, 1,
            Title(1, iconSide: 64),
            "Lumora: creative link \"1/icon.png\" of project 1 refused: 64x64 pixels, over the limit of 32x32",
            new[] { "1/big.png" }),
        new Case("a picture larger than the screen", HouseAdLimits.Default with { MaxPictureSide = 32 }, 1,
            Title(1, pictureSide: 40),
            "Lumora: creative link \"1/big.png\" of project 1 refused: 40x40 pixels, over the limit of 32x32",
            new[] { "1/icon.png" }),
        new Case("a video larger than the screen", HouseAdLimits.Default with { MaxPictureSide = 32 }, 1,
            Title(1).Append((1, 4, "1/clip.gif", Gif(48))).ToArray(),
            "Lumora: creative link \"1/clip.gif\" of project 1 refused: 48x48 pixels, over the limit of 32x32",
            new[] { "1/icon.png", "1/big.png" }),
        new Case("more bytes in all than the folder's limit", HouseAdLimits.Default with { MaxFolderBytes = 3000 }, 2,
            new[] { (1, 1, "1/icon.png", Png(8)), (1, 2, "1/big.png", new byte[1500]), (2, 1, "2/icon.png", Png(8)), (2, 2, "2/big.png", new byte[1500]) },
            "Lumora: creative link \"2/big.png\" of project 2 refused: its 1500 bytes would take the creatives past their limit of 3000 bytes",
            new[] { "1/icon.png", "1/big.png", "2/icon.png" }),
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void House_ad_server_past_a_limit_is_refused_with_the_limit_named_and_the_rest_is_kept(Case c)
    {
        using var s = new HouseAdScope();
        var titles = Enumerable.Range(1, c.Titles).Select(p => (p, new[] { "Title " + p })).ToArray();
        // Every listed title gets a message, including those without files, so the title count in
        // the answer can exceed the limit while the creative rows stay few.
        s.Server.Promote(titles, c.Files.Select(f => ("T" + f.Project, f.Project, f.AdType, f.Link)).ToArray());
        foreach (var f in c.Files) s.Server.Files[f.Link] = f.Bytes;
        VarnelAds.VarnelAds.Limits = c.Limits;

        s.Start().Settle(2 + c.Files.Length);

        Assert.True(s.Engine.FetchCompleted);
        // Exactly one such line: the limit is reported once, not for each item past it.
        Assert.Single(HouseAdScope.Lines, c.Line);
        // The files are filtered in the order the case lists them, so the comparison with Kept is
        // about which files exist and not about the order of downloading.
        var kept = c.Files.Select(f => f.Link).Where(l => File.Exists(s.PathIn(l))).ToArray();
        Assert.Equal(c.Kept, kept);
        // What was asked for is bounded too: never more titles in the creative list request than the limit.
        var form = s.Server.Received.Single(r => r.Path == ConfigProtocol.CrossPromoFilesPath).Body;
        Assert.Contains("Count=" + Math.Min(c.Titles, c.Limits.MaxTitles), form);
    }

    [Fact]
    public void Pictures_are_decoded_once_before_the_engine_is_ready_and_shows_read_no_file()
    {
        using var s = new HouseAdScope();
        s.Server.Promote(new[] { (1, new[] { "x" }) }, ("One", 1, 1, "1/icon.png"), ("One", 1, 2, "1/big.png"));
        s.Server.Files["1/icon.png"] = Png(8);
        s.Server.Files["1/big.png"] = Png(16);
        s.Start().Settle(4);
        Assert.True(s.Engine.FetchCompleted);
        // With both files gone, a show that went back to the disk would have no picture to
        // display.
        File.Delete(s.PathIn("1/icon.png"));
        File.Delete(s.PathIn("1/big.png"));

        s.Engine.ShowIcon();
        s.Engine.ShowIcon();
        s.Engine.ShowInterstitial();

        var icons = SceneObject.FindAll<VarnelAdsIcon>(true).Select(v => v.Components.Icon!.Texture).ToList();
        // Each ShowIcon call leaves its own view, and the same texture object in both shows that
        // the picture was not decoded again for the second.
        Assert.Equal(2, icons.Count);
        Assert.Same(icons[0], icons[1]);
        var interstitial = Assert.Single(SceneObject.FindAll<VarnelAdsInterstitial>(true));
        // The size tells the two pictures apart: 16x16 is big.png, while the icon is 8x8.
        Assert.Equal((16, 16), (interstitial.Components.AdImage!.Texture!.Width, interstitial.Components.AdImage.Texture.Height));
        Assert.Same(icons[0], interstitial.Components.Icon!.Texture);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Creative_download_follows_a_redirect_on_its_scheme_only(bool toAnotherScheme, bool kept)
    {
        using var s = new HouseAdScope();
        using var mirror = LoopbackServer.Answering(200, Png(8));
        s.Server.Promote(new[] { (1, new[] { "x" }) }, ("One", 1, 1, "1/icon.png"), ("One", 1, 2, "1/big.png"));
        s.Server.Files["1/big.png"] = Png(16);
        // The loopback server speaks plain HTTP, so the https address is a change of scheme and
        // the mirror's address is not. Unlike the forms above, a download carries no signed fields
        // in a body, and a redirect on the same scheme is followed.
        s.Server.Redirects["1/icon.png"] = toAnotherScheme ? "https://127.0.0.1:1/icon.png" : mirror.BaseUrl + "icon.png";

        s.Start().Settle(4);

        // The fetch completes in both cases: a creative that could not be fetched does not hold up
        // the engine.
        Assert.True(s.Engine.FetchCompleted);
        Assert.Equal(kept, File.Exists(s.PathIn("1/icon.png")));
        // The mirror's own count shows that the file really came through the redirect, and that
        // the mirror was not contacted in the refused case.
        Assert.Equal(kept ? 1 : 0, mirror.Received.Count);
        if (!kept) Assert.Contains("Lumora: Ads download Failed.HTTP/1.1 302 Found: redirect to another scheme (https) not followed", HouseAdScope.Lines);
    }

}
