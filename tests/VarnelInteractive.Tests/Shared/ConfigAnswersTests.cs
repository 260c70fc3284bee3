/*
 * Pins how ConfigAnswers turns the text of a server answer into a status, a value and a reason.
 * The value is present only when the status is Usable; one bad row or unreadable value rejects the
 * whole answer, so the game does not work with half a list. Each request kind has its own reader,
 * and Read picks it and flattens the result so that one theory can cover several kinds. Reasons
 * are compared as literal text, so rewording a message breaks these tests. The last test closes
 * the loop by reading back what the writers produce.
 */
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace VarnelInteractive.Tests.Shared;

public class ConfigAnswersTests
{
    /// <summary>
    /// An absent key keeps the record's own default: ShowAds starts as true and the others as false
    /// or 0, so an empty object is usable and gives the first row. The unknown key Extra is
    /// ignored.
    /// </summary>
    [Theory]
    // body, TestAds, ShowAds, ShowCrossPromo, EnableLog, CampaignType, CampaignOverride
    [InlineData("{}", false, true, false, false, 0, 0)]
    [InlineData("{\"ShowAds\":false}", false, false, false, false, 0, 0)]
    [InlineData("{\"TestAds\":true,\"ShowAds\":true,\"ShowCrossPromo\":true,\"EnableLog\":true,\"CampaignType\":2,\"CampaignOverride\":3,\"Extra\":\"x\"}", true, true, true, true, 2, 3)]
    public void Project_record_keeps_defaults_for_absent_keys(string body, bool testAds, bool showAds, bool crossPromo, bool log, int campaign, int campaignOverride)
    {
        // The first argument carries the request's error text; null means the request itself went
        // through, so only the body decides.
        var answer = ConfigAnswers.ReadProject(null, body);

        Assert.Equal(AnswerStatus.Usable, answer.Status);
        var v = answer.Value!;
        Assert.Equal((testAds, showAds, crossPromo, log, campaign, campaignOverride),
            (v.TestAds, v.ShowAds, v.ShowCrossPromo, v.EnableLog, v.CampaignType, v.CampaignOverride));
    }

    /// <summary>
    /// Campaign numbers are checked after parsing, so well-formed JSON can still be refused. The
    /// value 7 is too high and -1 too low, whereas the theory above accepts 2 and 3. A top-level
    /// array fails earlier, in the JSON reader, and its message is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"CampaignType\":7}", "CampaignType 7 is not a campaign")]
    [InlineData("{\"CampaignOverride\":-1}", "CampaignOverride -1 is not a campaign")]
    [InlineData("[{}]", "Invalid JSON record: the top level must be an object, found an array")]
    public void Project_record_outside_the_protocol_is_unusable(string body, string reason)
    {
        var answer = ConfigAnswers.ReadProject(null, body);
        Assert.Equal((AnswerStatus.Unusable, null, reason), (answer.Status, answer.Value, answer.Reason));
    }

    [Fact]
    public void Placement_rows_become_kit_placements_in_order()
    {
        // Use arrives as a number and becomes a bool: 0 is false, and -3 is true just as 1 is, so
        // the reader tests for non-zero and not for 1.
        var answer = ConfigAnswers.ReadPlacements(null,
            "{\"Data\":[{\"Placement\":\"PauseScreen\",\"PlacementType\":\"CrossPromo\",\"Use\":0}," +
            "{\"Placement\":\"MainMenu\",\"PlacementType\":\"Both\",\"Use\":-3}]}");

        Assert.True(answer.IsUsable, answer.Reason);
        Assert.Equal([(false, PlacementNames.PauseScreen, PlacementTypes.CrossPromo), (true, PlacementNames.MainMenu, PlacementTypes.Both)],
            answer.Value!.Select(p => (p.Use, p.PlacementName, p.PlacementType)));
    }

    /// <summary>
    /// A valid row placed before a bad one shows that good rows are not kept. It has to be a
    /// constant because attribute arguments are built from it.
    /// </summary>
    const string GoodRow = "{\"Placement\":\"MainMenu\",\"PlacementType\":\"Network\",\"Use\":1}";

    /// <summary>
    /// Names must match exactly: other casing, a number such as 0 and a comma list such as Network,
    /// Both are refused, although Enum.Parse would take the last two. Two ways of counting meet in
    /// the reasons: the kit's own checks count rows from 1, while the JSON reader's paths count
    /// from 0, so the second row is row 2 in one message and Data[1] in another.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\":[" + GoodRow + ",{\"Placement\":\"Shop\",\"PlacementType\":\"Network\",\"Use\":1}]}", "\"Placement\" of row 2 is not a known name: \"Shop\"")]
    [InlineData("{\"Data\":[{\"Placement\":\"mainmenu\",\"PlacementType\":\"Network\",\"Use\":1}]}", "\"Placement\" of row 1 is not a known name: \"mainmenu\"")]
    [InlineData("{\"Data\":[{\"Placement\":\"0\",\"PlacementType\":\"Network\",\"Use\":1}]}", "\"Placement\" of row 1 is not a known name: \"0\"")]
    [InlineData("{\"Data\":[{\"Placement\":\"MainMenu\",\"PlacementType\":\"Network, Both\",\"Use\":1}]}", "\"PlacementType\" of row 1 is not a known name: \"Network, Both\"")]
    [InlineData("{\"Data\":[{\"PlacementType\":\"Network\",\"Use\":1}]}", "\"Placement\" of row 1 is missing")]
    [InlineData("{\"Data\":[" + GoodRow + ",null]}", "row 2 is empty")]
    [InlineData("{\"Data\":[" + GoodRow + ",7]}", "Invalid value at Data[1]: expected an object or null, found 7")]
    [InlineData("{\"Rows\":[" + GoodRow + "]}", "the answer has no readable \"Data\" list")]
    [InlineData("{\"Data\":[]}", "the answer has no rows")]
    public void Placement_answer_with_any_bad_row_is_unusable_as_a_whole(string body, string reason)
    {
        var answer = ConfigAnswers.ReadPlacements(null, body);
        // Status, value and reason are compared in one tuple, so a partly filled value beside an
        // unusable status would fail too.
        Assert.Equal((AnswerStatus.Unusable, null, reason), (answer.Status, answer.Value, answer.Reason));
    }

    /// <summary>
    /// The shared part of the reader's message for whole numbers. It also covers 6.5, which is a
    /// number but not a whole one.
    /// </summary>
    const string Int32 = "a whole number from -2147483648 to 2147483647";
    /// <summary>
    /// Begins with a space because it is joined directly to the escape it describes.
    /// </summary>
    const string HalfCharacter = " is half of a character (a lone surrogate)";

    public static TheoryData<string, ConfigRequestKind, string, string> UnreadableValues => new()
    {
        // case, request, body, reason
        { "wrong type", ConfigRequestKind.Project, "{\"ShowAds\":\"false\"}", "Invalid value at ShowAds: expected true or false, found the string \"false\"" },
        { "wrong type", ConfigRequestKind.Placements, "{\"Data\":[" + GoodRow + ",{\"Placement\":\"MainMenu\",\"PlacementType\":\"Network\",\"Use\":\"1\"}]}", "Invalid value at Data[1].Use: expected " + Int32 + ", found the string \"1\"" },
        { "wrong type", ConfigRequestKind.NetworkData, "{\"Data\":[{\"Placement\":\"MainMenu\",\"IterationType\":\"Sequential\",\"Adtype\":6.5,\"Network\":\"ADMOBVIDEO\",\"NetworkListId\":1}]}", "Invalid value at Data[0].Adtype: expected " + Int32 + ", found 6.5" },
        { "wrong type", ConfigRequestKind.CrossPromoProjects, "{\"Data\":[{\"Id\":\"102\"}]}\n{\"Data\":[]}", "line 1: Invalid value at Data[0].Project: expected " + Int32 + ", found the string \"102\"" },
        { "wrong type", ConfigRequestKind.CrossPromoProjects, "{\"Data\":[{\"Id\":102}]}\n{\"Data\":[{\"Project\":102,\"PromoMessage\":[\"Baa\"]}]}", "line 2: Invalid value at Data[0].PromoMessage: expected a string or null, found an array" },
        { "wrong type", ConfigRequestKind.CrossPromoFiles, "{\"Data\":{\"Name\":\"Rock Hop\"}}", "Invalid value at Data: expected an array or null, found an object" },
        { "lone surrogate", ConfigRequestKind.Project, "{\"ShowAds\":false,\"Name\":\"\\ud800\"}", "Invalid JSON at line 1, position 26: the escape \\ud800" + HalfCharacter },
        { "lone surrogate", ConfigRequestKind.Placements, "{\"Data\":[{\"Placement\":\"Main\\udc00Menu\",\"PlacementType\":\"Network\",\"Use\":1}]}", "Invalid JSON at line 1, position 28: the escape \\udc00" + HalfCharacter },
        { "lone surrogate", ConfigRequestKind.NetworkData, "{\"Data\":[{\"Placement\":\"MainMenu\",\"IterationType\":\"Sequential\",\"Adtype\":6,\"Network\":\"\\ud83d\",\"NetworkListId\":1}]}", "Invalid JSON at line 1, position 85: the escape \\ud83d" + HalfCharacter },
        { "lone surrogate", ConfigRequestKind.CrossPromoProjects, "{\"Data\":[{\"Id\":102}]}\n{\"Data\":[{\"Project\":102,\"PromoMessage\":\"Baa\\ud83d!\"}]}", "line 2: Invalid JSON at line 1, position 44: the escape \\ud83d" + HalfCharacter },
        { "lone surrogate", ConfigRequestKind.CrossPromoFiles, "{\"Data\":[{\"Name\":\"\\udc11 Rock Hop\",\"Project\":102,\"AdType\":2,\"FileLink\":\"102/i.png\",\"DownloadLink\":\"x\"}]}", "Invalid JSON at line 1, position 19: the escape \\udc11" + HalfCharacter },
    };

    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void An_answer_with_a_value_the_game_cannot_read_is_unusable_as_a_whole(string @case, ConfigRequestKind kind, string body, string reason)
    {
        var (status, value, why) = Read(kind, null, body);
        // Assert.True is used with a message so that a failure shows the case label together with
        // the status and reason received; the label plays no other part.
        Assert.True((AnswerStatus.Unusable, null, reason) == (status, value, why), @case + ": " + status + " " + why);
    }

    /// <summary>
    /// Error words are looked for in the body even where they sit inside a JSON value, and the list
    /// of words differs by request. A title whose name contains failed therefore turns the files
    /// answer into an error, while the same word in a placement note does no harm.
    /// </summary>
    [Theory]
    // the word "failed" counts only for the project record; the placement and network requests read on
    [InlineData(ConfigRequestKind.Project, "failed", AnswerStatus.ErrorWords)]
    [InlineData(ConfigRequestKind.Placements, "failed", AnswerStatus.Usable)]
    [InlineData(ConfigRequestKind.NetworkData, "failed", AnswerStatus.Usable)]
    [InlineData(ConfigRequestKind.CrossPromoFiles, "failed", AnswerStatus.ErrorWords)]
    [InlineData(ConfigRequestKind.Placements, "Invalid", AnswerStatus.ErrorWords)]
    [InlineData(ConfigRequestKind.NetworkData, "SORRY", AnswerStatus.ErrorWords)]
    [InlineData(ConfigRequestKind.CrossPromoProjects, "mismatch", AnswerStatus.ErrorWords)]
    public void Error_words_inside_values_follow_each_requests_test(ConfigRequestKind kind, string word, AnswerStatus status)
    {
        // Apart from the word, each body is a valid answer for its request, so the word alone
        // decides the status. The rows go either into an extra Note key or into a text the request
        // really carries, such as the promo message or the title name.
        string body = kind switch
        {
            ConfigRequestKind.Project => "{\"Note\":\"" + word + "\"}",
            ConfigRequestKind.Placements => "{\"Data\":[{\"Placement\":\"MainMenu\",\"PlacementType\":\"Network\",\"Use\":1,\"Note\":\"" + word + "\"}]}",
            ConfigRequestKind.NetworkData => "{\"Data\":[{\"Placement\":\"MainMenu\",\"IterationType\":\"Sequential\",\"Adtype\":5,\"Network\":\"ADMOBBANNER\",\"NetworkListId\":1,\"Note\":\"" + word + "\"}]}",
            ConfigRequestKind.CrossPromoProjects => "{\"Data\":[{\"Id\":102}]}\n{\"Data\":[{\"Project\":102,\"PromoMessage\":\"No " + word + " here\"}]}",
            _ => "{\"Data\":[{\"Name\":\"Rock " + word + "\",\"Project\":102,\"AdType\":1,\"FileLink\":\"102/i.png\",\"DownloadLink\":\"x\"}]}",
        };
        Assert.Equal(status, Read(kind, null, body).Status);
    }

    [Fact]
    public void Network_rows_come_in_the_order_received_and_only_sequence_rows_have_their_placement_checked()
    {
        // The two RoundRobin rows carry SortIndex 2 and then 1 and come back in that order, so the
        // reader does not sort; whoever uses the rows has to.
        var answer = ConfigAnswers.ReadNetworkData(null, "{\"Data\":[" +
            "{\"Placement\":\"MainMenu\",\"IterationType\":\"RoundRobin\",\"Adtype\":5,\"SortIndex\":2,\"Network\":\"ADMOBBANNER\",\"NetworkListId\":7}," +
            "{\"Placement\":\"Lobby\",\"IterationType\":\"Sequential\",\"Adtype\":4,\"SortIndex\":0,\"Network\":\"X\",\"NetworkListId\":8}," +
            "{\"Placement\":\"MainMenu\",\"IterationType\":\"RoundRobin\",\"Adtype\":5,\"SortIndex\":1,\"Network\":\"FACEBOOKBANNER\",\"NetworkListId\":7}]}");

        Assert.True(answer.IsUsable, answer.Reason);
        Assert.Equal([("ADMOBBANNER", 7, 2), ("X", 8, 0), ("FACEBOOKBANNER", 7, 1)], answer.Value!.Select(r => (r.Network!, r.NetworkListId, r.SortIndex)));

        // The unknown placement Lobby passed above with Adtype 4 and is refused here with Adtype
        // 2. Both rows say Sequential, so it is Adtype, not IterationType, that decides whether
        // the placement is checked.
        var bad = ConfigAnswers.ReadNetworkData(null,
            "{\"Data\":[{\"Placement\":\"Lobby\",\"IterationType\":\"Sequential\",\"Adtype\":2,\"Network\":\"X\",\"NetworkListId\":8}]}");
        Assert.Equal((AnswerStatus.Unusable, "\"Placement\" of row 1 is not a known name: \"Lobby\""), (bad.Status, bad.Reason));
    }

    /// <summary>
    /// The titles line may name its number Id or Project, and the two lines may be split by a line
    /// feed or by a carriage return and line feed. Both bodies must give the same titles and texts.
    /// </summary>
    [Theory]
    [InlineData("{\"Data\":[{\"Id\":102},{\"Id\":104}]}\n{\"Data\":[{\"Project\":104,\"PromoMessage\":\"Go!\"}]}")]
    [InlineData("{\"Data\":[{\"Project\":102},{\"Project\":104}]}\r\n{\"Data\":[{\"Project\":104,\"PromoMessage\":\"Go!\"}]}")]
    public void Promoted_titles_read_the_same_with_id_or_project_keys(string body)
    {
        var answer = ConfigAnswers.ReadCrossPromoProjects(null, body);

        Assert.True(answer.IsUsable, answer.Reason);
        // Title 104 has a text and 102 has none; the two lists are returned as received and are
        // not matched against each other.
        Assert.Equal([102, 104], answer.Value!.Titles.Select(t => t.Project));
        Assert.Equal([(104, "Go!")], answer.Value.Texts.Select(t => (t.Project, t.PromoMessage!)));
    }

    /// <summary>
    /// The plain sentence No Promo Message Synced means there is nothing to promote, whether it is
    /// the whole body or only the second line, and it is kept apart from a broken answer. A missing
    /// second line and an empty one give the same reason. In the last row the titles line is fine,
    /// but the broken texts line still discards it.
    /// </summary>
    [Theory]
    [InlineData("No Promo Message Synced", AnswerStatus.NothingToPromote, "No Promo Message Synced")]
    [InlineData("{\"Data\":[{\"Id\":102}]}\nNo Promo Message Synced", AnswerStatus.NothingToPromote, "No Promo Message Synced")]
    [InlineData("{\"Data\":[{\"Id\":102}]}", AnswerStatus.Unusable, "the answer has no second line")]
    [InlineData("{\"Data\":[{\"Id\":102}]}\n", AnswerStatus.Unusable, "the answer has no second line")]
    [InlineData("{\"Data\":[{\"Id\":102}]}\n{\"Data\":[{\"Project\":\"x\",\"PromoMessage\":7}],", AnswerStatus.Unusable, "line 2: Invalid JSON")]
    public void Promoted_titles_without_both_lines_give_nothing(string body, AnswerStatus status, string reason)
    {
        var answer = ConfigAnswers.ReadCrossPromoProjects(null, body);
        Assert.Equal(status, answer.Status);
        Assert.Null(answer.Value);
        // Only the start is compared, because the last row gives just the beginning of the JSON
        // reader's message and leaves out its details.
        Assert.StartsWith(reason, answer.Reason);
    }

    [Fact]
    public void What_the_server_writes_the_game_reads_back()
    {
        // ShowAds is false here although its default is true, and the other values differ from
        // their defaults as well, so a key lost in writing or reading would show up.
        var record = new ORVVariables { TestAds = true, ShowAds = false, ShowCrossPromo = true, EnableLog = true, CampaignType = 1, CampaignOverride = 3 };
        var project = ConfigAnswers.ReadProject(null, ConfigAnswers.WriteProject(record)).Value!;
        Assert.Equal((true, false, true, true, 1, 3), (project.TestAds, project.ShowAds, project.ShowCrossPromo, project.EnableLog, project.CampaignType, project.CampaignOverride));
        // The interval between full-screen ads is optional: left out when unset, read back when set.
        Assert.DoesNotContain("FullScreenAdInterval", ConfigAnswers.WriteProject(record));
        // An absent interval must come back as null and not as 0, so that unset can be told from a
        // real number.
        Assert.Null(project.FullScreenAdInterval);
        record.FullScreenAdInterval = 90;
        Assert.Equal(90, ConfigAnswers.ReadProject(null, ConfigAnswers.WriteProject(record)).Value!.FullScreenAdInterval);

        // The server row holds names as strings and Use as 1; reading it back gives the enum
        // values and true, so writer and reader must agree on the spelling of the names.
        var placements = ConfigAnswers.ReadPlacements(null, ConfigAnswers.WriteList([new AdPlacementsServer("GamePlayVideo", "Both", 1)])).Value!;
        Assert.Equal((true, PlacementNames.GamePlayVideo, PlacementTypes.Both), (placements[0].Use, placements[0].PlacementName, placements[0].PlacementType));

        // The message contains quotes and a line break. The reader splits the answer at line ends,
        // so a raw break inside the text would cut the second document in two.
        var titlesText = ConfigAnswers.WriteCrossPromoProjects([102, 103], [new PromoText { Project = 103, PromoMessage = "Identical \"twins\"\nline" }]);
        Assert.Equal(2, titlesText.Split('\n').Length); // a line break inside a sentence stays escaped
        // The writer uses the key Id for titles, and the reader returns it as Project, which the
        // next lines check.
        Assert.StartsWith("{\"Data\":[{\"Id\":102}", titlesText);
        var titles = ConfigAnswers.ReadCrossPromoProjects(null, titlesText).Value!;
        Assert.Equal([102, 103], titles.Titles.Select(t => t.Project));
        Assert.Equal("Identical \"twins\"\nline", titles.Texts[0].PromoMessage);

        // The download link contains an ampersand, a character some JSON writers escape; it must
        // come back unchanged in either case.
        var files = ConfigAnswers.ReadCrossPromoFiles(null, ConfigAnswers.WriteList(new[]
        {
            new CrossPromoURL { Name = "Rock Hop", Project = 102, AdType = 4, FileLink = "102/video.mp4", DownloadLink = "https://store/x?id=1&b=2" },
        })).Value!;
        Assert.Equal(("Rock Hop", 102, 4, "102/video.mp4", "https://store/x?id=1&b=2"), (files[0].Name, files[0].Project, files[0].AdType, files[0].FileLink, files[0].DownloadLink));
    }

    /// <summary>Reads a body with the reader of a request kind; the value is null unless usable.</summary>
    internal static (AnswerStatus Status, object? Value, string Reason) Read(ConfigRequestKind kind, string? error, string? body) => kind switch
    {
        ConfigRequestKind.Project => Tuple(ConfigAnswers.ReadProject(error, body)),
        ConfigRequestKind.Placements => Tuple(ConfigAnswers.ReadPlacements(error, body)),
        ConfigRequestKind.NetworkData => Tuple(ConfigAnswers.ReadNetworkData(error, body)),
        ConfigRequestKind.CrossPromoProjects => Tuple(ConfigAnswers.ReadCrossPromoProjects(error, body)),
        _ => Tuple(ConfigAnswers.ReadCrossPromoFiles(error, body)),
    };

    /// <summary>
    /// The readers return ServerAnswer with different type arguments, so this generic step brings
    /// them to one tuple type. The class constraint lets Value be passed on as a nullable object,
    /// with null still meaning that there is no value.
    /// </summary>
    static (AnswerStatus, object?, string) Tuple<T>(ServerAnswer<T> a) where T : class => (a.Status, a.Value, a.Reason);
}
