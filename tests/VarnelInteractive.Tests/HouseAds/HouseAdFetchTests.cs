/*
 * Covers the house-ad engine's start from the titles request to the finished downloads. Each test
 * describes the server's answers and the files already on disk, starts the engine through
 * HouseAdScope, lets it settle and checks its state, the log, the requests and the folders. The
 * titles request comes first, the creative list depends on its answer, and downloads and clean-up
 * follow from that list. Several tests call Restart to see what a second run does with the files
 * left by the first, against the same server.
 */
using Kestra.Platform;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.HouseAds;

/// <summary>The engine's start: titles, creative list, eligibility, clean-up and the downloads, against a loopback server.</summary>
public sealed class HouseAdFetchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each one has its own server, disk folder
    /// and engine, disposed with the instance.
    /// </summary>
    readonly HouseAdScope _s = new();

    public void Dispose() => _s.Dispose();

    static readonly (int, string[])[] TitlesFiveAndNine = { (5, new[] { "Hop on!" }), (9, new[] { "Nine lives." }) };

    /// <summary>
    /// Title 5 has an icon (type 1), a picture (type 2) and a clip (type 4), while title 9 has only
    /// a clip and therefore cannot be shown. Its file is served all the same, so a missing download
    /// is the engine's choice and not a server error.
    /// </summary>
    void ServeFiveAndNine()
    {
        _s.Server.Promote(TitlesFiveAndNine,
            ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"), ("Five", 5, 4, "5/clip.gif"), ("Nine", 9, 4, "9/clip.gif"));
        _s.Server.Files["5/icon.png"] = HouseAdScope.Png();
        _s.Server.Files["5/big.png"] = HouseAdScope.Png(16);
        _s.Server.Files["5/clip.gif"] = HouseAdScope.Gif();
        _s.Server.Files["9/clip.gif"] = HouseAdScope.Gif();
    }

    [Fact]
    public void Title_without_pictures_is_dropped_and_the_others_files_are_downloaded_in_order()
    {
        ServeFiveAndNine();
        _s.Start().Settle(5);

        Assert.True(_s.Engine.FetchCompleted);
        // Both titles stay in crossPromoData. The drop shows in crossPromoURLs, which holds only
        // the files of title 5.
        Assert.Equal(new[] { 5, 9 }, _s.Engine.crossPromoData.Select(d => d.Project));
        Assert.Equal(new[] { "Hop on!" }, _s.Engine.crossPromoData[0].PromoMessage);
        Assert.Equal(new[] { "5/icon.png", "5/big.png", "5/clip.gif" }, _s.Engine.crossPromoURLs.Select(u => u.FileLink));
        // Title 9 lacks both the icon and the picture, so both names run together in its one line.
        // Title 5 adds no such line.
        Assert.Single(HouseAdScope.Lines, "Lumora: Icon AdInterstitial Ad Hasn't Been Synced");
        Assert.Equal(new[] { "5/icon.png", "5/big.png", "5/clip.gif" }, _s.Server.Downloads);
        Assert.Equal(_s.Server.Files["5/big.png"], File.ReadAllBytes(_s.PathIn("5/big.png")));
        Assert.False(Directory.Exists(_s.PathIn("9")));
        // Title 9 is promoted but cannot be shown: it is not counted.
        Assert.Contains("Lumora: House ads ready: 3 creatives of 1 titles", HouseAdScope.Lines);
        // The numbered fields of the creative-list request follow the title order.
        var form = _s.Server.Received.Single(r => r.Path.EndsWith("fetchcpadurl.php", StringComparison.Ordinal)).Body;
        // Count is 2 although title 9 is dropped later, since only the answer to this request
        // shows that it has no pictures.
        Assert.StartsWith("ProjectId1=5&ProjectId2=9&Signature=sig&Platform=Google&Count=2", form);
    }

    [Fact]
    public void Second_run_with_every_file_present_downloads_nothing_and_is_ready_at_once()
    {
        ServeFiveAndNine();
        _s.Start().Settle(5);
        Assert.True(_s.Engine.FetchCompleted);

        _s.Restart().Settle(2);
        Assert.True(_s.Engine.FetchCompleted);
        // Each run posts two forms, so four in total less the first run's two leaves two. The
        // downloads stay at the three of the first run.
        Assert.Equal(2, _s.Server.Received.Count(r => r.Method == "POST") - 2);
        Assert.Equal(3, _s.Server.Downloads.Count);
    }

    [Fact]
    public void Nothing_to_promote_sends_no_second_request_and_never_becomes_ready()
    {
        _s.Server.TitlesAnswer = "No Promo Message Synced";
        _s.Start().Settle(1);
        // The condition is never true, so this keeps the engine running for the full 0.3 and gives
        // an unwanted second request time to appear. The same wait is used below wherever
        // something must not happen.
        _s.RunUntil(() => false, 0.3);

        Assert.Single(_s.Server.Received);
        Assert.False(_s.Engine.FetchCompleted);
        // A show request made before the engine is ready is turned down with false.
        Assert.False(_s.Core.ShowCrossPromoIconAd());
    }

    public static TheoryData<string, string, string?> StartFailures => new()
    {
        // what the titles answer is, its body, the log line it leaves (null: none from the engine)
        { "error words", "Sorry, project invalid", null },
        { "no second line", "{\"Data\":[{\"Id\":5}]}", "Lumora: Promoted titles answer not used: the answer has no second line" },
        { "garbled list", "{\"Data\":[{\"Id\":5}\n{\"Data\":[]}", "Lumora: Promoted titles answer not used: line 1" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void Unusable_titles_answer_stops_before_the_file_list(string @case, string body, string? line)
    {
        _s.Server.TitlesAnswer = body;
        _s.Start().Settle(1);
        _s.RunUntil(() => false, 0.3);

        // Written as a condition with a message, so a failure names the case.
        Assert.True(_s.Server.Received.Count == 1, @case);
        Assert.False(_s.Engine.FetchCompleted);
        Assert.Empty(_s.Engine.crossPromoData);
        var engineLines = HouseAdScope.Lines.Where(l => l.StartsWith("Lumora: Promoted", StringComparison.Ordinal)).ToList();
        if (line == null) Assert.Empty(engineLines);
        else Assert.StartsWith(line, Assert.Single(engineLines));
    }

    [Fact]
    public void Transport_error_of_the_titles_request_is_logged_as_its_text()
    {
        // Nothing listens on the closed port, so no request reaches the test server. The wait is
        // for the log line instead.
        _s.Start(Kestra.Tests.Net.LoopbackServer.ClosedPortUrl());
        _s.RunUntil(() => HouseAdScope.Lines.Contains("Lumora: " + Kestra.Net.WebRequest.CannotConnectError));

        Assert.Contains("Lumora: " + Kestra.Net.WebRequest.CannotConnectError, HouseAdScope.Lines);
        Assert.False(_s.Engine.FetchCompleted);
    }

    [Fact]
    public void No_eligible_title_deletes_every_marked_project_folder_and_warns()
    {
        // OnDisk leaves the folders marked as the engine's own, which is what allows the clean-up
        // to delete them.
        _s.OnDisk("5/icon.png", HouseAdScope.Png());
        _s.OnDisk("7/icon.png", HouseAdScope.Png());
        // Title 5 is still promoted but has an icon and no picture, so it is not eligible. Its
        // folder therefore goes as well as that of title 7, which is no longer listed.
        _s.Server.Promote(new[] { (5, Array.Empty<string>()) }, ("Five", 5, 1, "5/icon.png"));
        _s.Start().Settle(2);
        _s.RunUntil(() => false, 0.3);

        Assert.Contains("Lumora: No Id Fetch. Check the server", HouseAdScope.Lines);
        Assert.Contains("Lumora: Interstitial Ad Hasn't Been Synced", HouseAdScope.Lines);
        Assert.False(Directory.Exists(_s.PathIn("5")));
        Assert.False(Directory.Exists(_s.PathIn("7")));
        Assert.Empty(_s.Server.Downloads);
        Assert.False(_s.Engine.FetchCompleted);
    }

    [Fact]
    public void Clean_up_deletes_only_the_engines_own_folders_of_titles_no_longer_listed()
    {
        // Both files of title 5 are already in place, so the run needs no download and the outcome
        // depends on the clean-up alone.
        _s.OnDisk("5/icon.png", HouseAdScope.Png());
        _s.OnDisk("5/big.png", HouseAdScope.Png());
        _s.OnDisk("7/icon.png", HouseAdScope.Png());
        // The player's own folders: one of letters, one that merely has a number for a name.
        Directory.CreateDirectory(_s.PathIn("sheep"));
        Directory.CreateDirectory(_s.PathIn("2024"));
        File.WriteAllText(_s.PathIn("2024/holiday.txt"), "mine");
        // A marked folder reached through a link is not the engine's to delete.
        string elsewhere = Path.Combine(_s.Kit.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, CreativePaths.FolderMark), "");
        File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "keep");
        // The name looks like a project number and the target carries the mark, so the fact that
        // it is a link is all that keeps the target from being deleted.
        Directory.CreateSymbolicLink(_s.PathIn("8"), elsewhere);

        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        _s.Start().Settle(2);

        Assert.True(_s.Engine.FetchCompleted);
        Assert.False(Directory.Exists(_s.PathIn("7")));
        Assert.True(File.Exists(_s.PathIn("5/icon.png")));
        Assert.True(Directory.Exists(_s.PathIn("sheep")));
        Assert.Equal("mine", File.ReadAllText(_s.PathIn("2024/holiday.txt")));
        // The file behind the link is checked, because deleting through the link would empty a
        // folder outside the creatives.
        Assert.True(File.Exists(Path.Combine(elsewhere, "keep.txt")));
        Assert.Empty(_s.Server.Downloads);
    }

    /// <summary>
    /// The state in which title 7's folder is left between the two runs. Only in the first state is
    /// each file one that the engine downloaded and that has not changed since.
    /// </summary>
    public enum Unmarked { OnlyOurDownloads, OneOfOursChanged, PlayersFileAdded, NeverDownloaded }

    // A folder of a title no longer promoted that has no mark (made before folders were marked) goes only
    // when every file in it is one the engine wrote, unchanged.
    [Theory]
    [InlineData(Unmarked.OnlyOurDownloads, false)]
    [InlineData(Unmarked.OneOfOursChanged, true)]
    [InlineData(Unmarked.PlayersFileAdded, true)]
    [InlineData(Unmarked.NeverDownloaded, true)]
    public void An_unmarked_folder_of_a_title_no_longer_listed_goes_only_when_it_holds_nothing_but_our_downloads(Unmarked folder, bool stays)
    {
        _s.Server.Promote(new[] { (5, new[] { "x" }), (7, new[] { "y" }) },
            ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"), ("Seven", 7, 1, "7/icon.png"), ("Seven", 7, 2, "7/big.png"));
        foreach (var f in new[] { "5/icon.png", "5/big.png", "7/icon.png", "7/big.png" }) _s.Server.Files[f] = HouseAdScope.Png();
        // With the icon already on disk the first run does not download it, so the engine has no
        // record of having written it, even though its bytes equal the served ones.
        if (folder == Unmarked.NeverDownloaded) _s.OnDisk("7/icon.png", HouseAdScope.Png());
        _s.Start().Settle(5);
        Assert.True(_s.Engine.FetchCompleted);
        // The first run marks the folder, so the mark is removed afterwards to give the second run
        // a folder without one.
        File.Delete(_s.PathIn("7/" + CreativePaths.FolderMark));
        // The name stays the same and only the content differs, so a check by file name would
        // wrongly delete the folder.
        if (folder == Unmarked.OneOfOursChanged) File.WriteAllBytes(_s.PathIn("7/big.png"), HouseAdScope.Png(12));
        if (folder == Unmarked.PlayersFileAdded) File.WriteAllText(_s.PathIn("7/notes.txt"), "mine");

        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        // The second run gets a list without title 7, which makes its folder a candidate for the
        // clean-up.
        _s.Restart().Settle(2);

        Assert.True(_s.Engine.FetchCompleted);
        Assert.Equal(stays, Directory.Exists(_s.PathIn("7")));
        Assert.True(File.Exists(_s.PathIn("5/big.png")));
    }

    [Fact]
    public void Download_cut_off_midway_leaves_no_file_and_the_next_run_fetches_it_whole()
    {
        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        // Both pictures are served whole, but the server breaks off while sending big.png.
        _s.Server.Files["5/icon.png"] = HouseAdScope.Png(64);
        _s.Server.Files["5/big.png"] = HouseAdScope.Png(64);
        _s.Server.CutOff["5/big.png"] = true;
        _s.Start().Settle(4);

        // A failed download does not keep the engine from becoming ready with what it has.
        Assert.True(_s.Engine.FetchCompleted);
        Assert.True(File.Exists(_s.PathIn("5/icon.png")));
        Assert.False(File.Exists(_s.PathIn("5/big.png")));
        // The folder holds just the mark and the finished icon, so neither a partial picture nor a
        // temporary file remains. The names are sorted because the order of GetFiles is not
        // guaranteed.
        Assert.Equal(new[] { CreativePaths.FolderMark, "icon.png" }, Directory.GetFiles(_s.PathIn("5")).Select(Path.GetFileName).Order());
        // The length check makes sure that a reason follows the fixed words.
        Assert.Contains(HouseAdScope.Lines, l => l.StartsWith("Lumora: Ads download Failed.", StringComparison.Ordinal) && l.Length > "Lumora: Ads download Failed.".Length);
        // The picture that did not arrive is not counted among what can be shown.
        Assert.Contains("Lumora: House ads ready: 1 creatives of 1 titles", HouseAdScope.Lines);

        _s.Server.CutOff.Clear();
        _s.Restart().Settle(3);
        Assert.True(_s.Engine.FetchCompleted);
        Assert.Equal(_s.Server.Files["5/big.png"], File.ReadAllBytes(_s.PathIn("5/big.png")));
        // big.png appears twice because the broken attempt is counted too. icon.png appears once,
        // since the second run found it on disk.
        Assert.Equal(new[] { "5/icon.png", "5/big.png", "5/big.png" }, _s.Server.Downloads);
    }

    [Fact]
    public void A_write_cut_off_before_its_rename_leaves_nothing_for_the_next_run_but_other_files_stay()
    {
        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        _s.Server.Files["5/icon.png"] = HouseAdScope.Png(64);
        _s.Server.Files["5/big.png"] = HouseAdScope.Png(64);
        // This run puts the finished files and the mark in folder 5, so the leftovers planted next
        // lie in a folder that the engine owns.
        _s.Start().Settle(4);
        Assert.True(_s.Engine.FetchCompleted);
        // What a kill between the write and the rename of big.png leaves, beside files that are not such leftovers.
        File.Delete(_s.PathIn("5/big.png"));
        // The leftovers to be deleted end in ".tmp-" and twelve hexadecimal digits, here and in
        // the subfolder. "notes.tmp-mine" resembles them but lacks such an ending, and the photo
        // has the ending but lies in an unmarked folder, so both stay.
        File.WriteAllText(_s.PathIn("5/big.png.tmp-0123456789ab"), "half");
        Directory.CreateDirectory(_s.PathIn("5/extra"));
        File.WriteAllText(_s.PathIn("5/extra/clip.gif.tmp-abcdef012345"), "half");
        File.WriteAllText(_s.PathIn("5/notes.tmp-mine"), "not ours");
        Directory.CreateDirectory(_s.PathIn("2024"));
        File.WriteAllText(_s.PathIn("2024/photo.jpg.tmp-0123456789ab"), "the player's, in an unmarked folder");

        _s.Restart().Settle(3);

        Assert.True(_s.Engine.FetchCompleted);
        // Ordinal sorting keeps the expected order independent of the machine's culture.
        Assert.Equal(new[] { CreativePaths.FolderMark, "big.png", "icon.png", "notes.tmp-mine" }, Directory.GetFiles(_s.PathIn("5")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // GetFiles throws when the folder is missing, so this also shows that the subfolder itself
        // was left in place.
        Assert.Empty(Directory.GetFiles(_s.PathIn("5/extra")));
        Assert.True(File.Exists(_s.PathIn("2024/photo.jpg.tmp-0123456789ab")));
        Assert.Equal(_s.Server.Files["5/big.png"], File.ReadAllBytes(_s.PathIn("5/big.png")));
    }

    /// <summary>
    /// The links cover absolute and drive paths, steps upward with either slash, another project's
    /// folder, no project folder, doubled or "." parts, a home sign, an empty link, and control or
    /// line-separator characters. "5/../7/icon.png" would stay inside the creatives folder, yet it
    /// is refused because it leaves project 5.
    /// </summary>
    public static TheoryData<string> HostileLinks => new()
    {
        "/etc/passwd",
        "../outside.png",
        "5/../../outside.png",
        "5/../7/icon.png",
        "C:/Windows/icon.png",
        "5\\..\\..\\outside.png",
        "7/icon.png",
        "icon.png",
        "5//icon.png",
        "5/./icon.png",
        "~/icon.png",
        "",
        "5/icon\u0000.png",
        "5/icon\r[error] forged.png",
        "5/icon\u2028[error] forged\u0085.png",
    };

    [Theory]
    [MemberData(nameof(HostileLinks))]
    public void Hostile_FileLink_is_refused_never_downloaded_and_does_not_make_its_title_eligible(string link)
    {
        // Only the icon's link is hostile. Refusing it leaves title 5 without an icon, so the
        // title is not eligible and its good picture is not downloaded either.
        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, link), ("Five", 5, 2, "5/big.png"));
        _s.Server.Files["5/big.png"] = HouseAdScope.Png();
        _s.Start().Settle(2);
        _s.RunUntil(() => false, 0.3);

        Assert.Contains(HouseAdScope.Lines, l => l.StartsWith("Lumora: creative link", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
        // A raw line break in a link could otherwise start a forged log entry.
        Assert.DoesNotContain(HouseAdScope.Lines, l => l.Any(LogText.NeedsEscape)); // the link is quoted escaped
        Assert.Contains("Lumora: Icon Ad Hasn't Been Synced", HouseAdScope.Lines);
        Assert.Empty(_s.Server.Downloads);
        Assert.Empty(_s.Engine.crossPromoURLs);
        Assert.False(File.Exists(Path.Combine(_s.Kit.Root, "outside.png")));
        Assert.False(Directory.Exists(_s.PathIn("7")));
    }

    [Fact]
    public void Link_through_a_linked_project_folder_is_refused()
    {
        string elsewhere = Path.Combine(_s.Kit.Root, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The link text is well formed here, so the refusal has to come from looking at the folder
        // on disk. Writing to it would put the files in the other folder.
        Directory.CreateSymbolicLink(_s.PathIn("5"), elsewhere);
        _s.Server.Promote(new[] { (5, new[] { "x" }) }, ("Five", 5, 1, "5/icon.png"), ("Five", 5, 2, "5/big.png"));
        // Both files are served, so an empty download list means that the engine did not ask for
        // them.
        _s.Server.Files["5/icon.png"] = HouseAdScope.Png();
        _s.Server.Files["5/big.png"] = HouseAdScope.Png();
        _s.Start().Settle(2);
        _s.RunUntil(() => false, 0.3);

        Assert.Empty(_s.Server.Downloads);
        Assert.Empty(Directory.GetFiles(elsewhere));
    }
}
