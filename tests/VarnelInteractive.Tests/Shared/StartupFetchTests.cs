/*
 * Runs the start-up fetch from the initializer to the started mediation layer and checks what each
 * server answer changes, logs or leaves alone. A test builds a Fetch with the answers it wants,
 * and Run adds the initializer and steps frames until the requests have settled. The test then
 * compares the requested paths, the "Orvane: " log lines, the kit settings and the ad sequences
 * with what the fixture started from. Stored settings, service addresses, the offline switch and
 * the log are static state, so a Fetch must be disposed before the next one is built.
 */
using System.Text;
using Kestra.Core;
using Kestra.Net;
using Kestra.Platform;
using Kestra.Tests.Net;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.Tests.Mediation;
using B = VarnelInteractive.Lumora.BannerAdSequence.AdvertType;

namespace VarnelInteractive.Tests.Shared;

/// <summary>The start-up fetch against a small fake configuration server that answers by path.</summary>
public partial class StartupFetchTests
{
    /// <summary>
    /// The region answer every run gets; no test varies it.
    /// </summary>
    const string NotInEEA = "{\"is_request_in_eea_or_unknown\":false}";
    /// <summary>
    /// The tail shared by the fetch messages; 101 is the default project number of Fetch, so a test
    /// with another number cannot use it.
    /// </summary>
    const string Where = " for Project ID: 101 - Platform: Google";

    // The rows of two sequences: banner list 7 (a video row of type 4 in between is skipped), interstitial list 9.
    const string Rows = """
        {"Data":[
        {"Placement":"MainMenu","IterationType":"RoundRobin","Adtype":5,"SortIndex":1,"Network":"INMOBIBANNER","NetworkListId":7},
        {"Placement":"MainMenu","IterationType":"Sequential","Adtype":4,"SortIndex":2,"Network":"SOMEVIDEO","NetworkListId":8},
        {"Placement":"MainMenu","IterationType":"RoundRobin","Adtype":5,"SortIndex":3,"Network":"ADMOBBANNER","NetworkListId":7},
        {"Placement":"PauseScreen","IterationType":"Sequential","Adtype":2,"SortIndex":1,"Network":"VUNGLEVIDEOINTERSTITIAL","NetworkListId":9}]}
        """;

    /// <summary>
    /// Use is a number in the answer and a flag in the settings: 0 reads back as False and 2 as
    /// True. The word "failed" in the note is there on purpose, because the same word in a project
    /// record makes that record an error.
    /// </summary>
    const string Placements = """{"Data":[{"Placement":"PauseScreen","PlacementType":"CrossPromo","Use":0,"Note":"failed once, fixed"},{"Placement":"MainMenu","PlacementType":"Network","Use":2}]}""";

    /// <summary>
    /// One start-up from beginning to end. The constructor prepares settings and server without
    /// requesting anything, so a test can still change the addresses before Run adds the
    /// initializer.
    /// </summary>
    sealed class Fetch : IDisposable
    {
        /// <summary>
        /// Answers by absolute path; a path that is not listed, such as the house ads' request,
        /// gets a 404.
        /// </summary>
        readonly Dictionary<string, (int Status, string Body)> _answers;

        public Fetch(int projectId = 101, bool logs = true, string project = "{\"EnableLog\":true,\"ShowAds\":true,\"CampaignType\":1}",
            string placements = Placements, string networks = Rows, bool offline = false)
        {
            _answers = new()
            {
                [ConfigProtocol.ProjectPath] = (200, project),
                [ConfigProtocol.PlacementsPath] = (200, placements),
                [ConfigProtocol.NetworkDataPath] = (200, networks),
                [ConfigProtocol.RegionPath] = (200, NotInEEA),
            };
            // Cleared here and again in Dispose, so that values stored by one run cannot reach the
            // settings of another.
            StoredSettings.DeleteAll();
            Mediation = new MediationScope(s =>
            {
                // Sequential with one network, where Rows gives RoundRobin with two for the same
                // placement, so a replaced sequence cannot be mistaken for this one.
                s.BannerAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.MainMenu, new() { B.ADMOBBANNER }) };
                s.NativeAdSequences = new() { new(IterationTypes.Sequential, PlacementNames.LoadingScreen, new() { NativeAdSequence.AdvertType.FACEBOOKNATIVEAD }) };
            }, initialize: false, kit: s =>
            {
                s.ProjectID = projectId;
                s.UserSignature = "sig-for-tests";
                s.EnableLogs = logs;
                // Test ads on and an interval of 45 are starting values that a fetched record
                // visibly changes: a record without the test ads key turns them off, while one
                // without an interval leaves the 45.
                s.EnableTestAds = true;
                s.FullScreenAdInterval = 45;
            });
            SharedUtils.ResetIdentity();
            Server = new LoopbackServer(async (ctx, _) =>
            {
                var (status, body) = _answers.GetValueOrDefault(ctx.Request.Url!.AbsolutePath, (404, "no such page"));
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                ctx.Response.StatusCode = status;
                // The length is counted in bytes, not characters: U+2028 in one of the answers is
                // a single character but three bytes in UTF-8.
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes, CancellationToken.None);
            });
            WebSettings.Offline = offline;
            // The server must be listening before its address is given out, and the address must
            // be set before Run, or the initializer would have nowhere to send its first request.
            ServiceAddresses.PointAt(Server.BaseUrl);
        }

        public MediationScope Mediation { get; }
        public LoopbackServer Server { get; }
        public SceneObject? Initializer { get; private set; }

        /// <summary>
        /// Taken afresh on each read, in the order the server received the requests.
        /// </summary>
        public List<string> Paths => Server.Received.Select(r => r.Path).ToList();

        /// <summary>
        /// Returns the harness itself, so that a test can build, run and hold it for disposal in
        /// one statement.
        /// </summary>
        public Fetch Run(int frames = 10)
        {
            Initializer = new SceneObject("ORV_Initializer");
            Initializer.Add<ORV_Initializer>();
            Settle(frames);
            return this;
        }

        /// <summary>
        /// Each pass lets background work finish before it steps one frame, so an answer is ready
        /// when the frame that picks it up runs. Requests started in that frame are waited for in
        /// the next pass. The follow-up fetches start only after the project record has been
        /// handled, so a single pass is not enough.
        /// </summary>
        public void Settle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                BackgroundWork.WaitIdle(TimeSpan.FromSeconds(10));
                Mediation.Kit.Frames(1);
            }
        }

        public void Dispose()
        {
            // The switch is static and would otherwise keep later tests offline.
            WebSettings.Offline = false;
            Server.Dispose();
            Mediation.Dispose();
            StoredSettings.DeleteAll();
        }
    }

    // The kit settings the scope registered: the object the overrides change.
    static ORVSettings Kit => Kestra.Resources.ResourceRegistry.Load<ORVSettings>(ORVSettings.ResourcePath)!;

    /// <summary>
    /// Only lines with this exact prefix count. The raw error answer, which is logged behind
    /// asterisks, is therefore not in this list and has to be looked for in all lines.
    /// </summary>
    static List<string> Orvane => MediationScope.Lines.Where(l => l.StartsWith("Orvane: ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Banner and interstitial sequences are spelled out, rewarded and native ones only counted, so
    /// a change within an equally long rewarded or native list does not show here.
    /// </summary>
    static string Sequences() =>
        "banner " + string.Join(" | ", LMSettings.GetBannerAdSequences().Select(s => s.PlacementName + " " + s.IterationType + " " + string.Join(",", s.NetworkList)))
        + "; interstitial " + string.Join(" | ", LMSettings.GetInterstitialAdSequences().Select(s => s.PlacementName + " " + s.IterationType + " " + string.Join(",", s.NetworkList)))
        + "; rewarded " + LMSettings.GetRewardedAdSequences().Count + "; native " + LMSettings.GetNativeAdAdSequences().Count;

    /// <summary>
    /// What Sequences gives for the fixture's own settings: one banner sequence, nothing after
    /// "interstitial" because there is none, no rewarded and one native sequence.
    /// </summary>
    const string BuiltIn = "banner MainMenu Sequential ADMOBBANNER; interstitial ; rewarded 0; native 1";

    [Fact]
    public void The_three_answers_replace_the_built_in_settings_and_the_mediation_layer_starts()
    {
        using var f = new Fetch().Run();

        // The project record first; then the placements, the network data and the region check are in flight together.
        Assert.Equal(ConfigProtocol.ProjectPath, f.Paths[0]);
        // (The house ads' own request, once the mediation layer has started, is not the start-up fetch's.)
        Assert.Equal(new[] { ConfigProtocol.NetworkDataPath, ConfigProtocol.PlacementsPath, ConfigProtocol.RegionPath }.Order(),
            f.Paths.Skip(1).Where(p => p != ConfigProtocol.CrossPromoProjectsPath).Order());
        Assert.Equal(new[]
        {
            "Orvane: Project record fetched from server" + Where,
            "Orvane: Project ad placements fetched from server" + Where,
            "Orvane: Project network data fetched from server" + Where,
        }, Orvane);
        // The project record: absent keys fall back to their defaults, and the log switch reaches the shared fields.
        var kit = Kit;
        // The fixture had test ads on; the record has no such key, so its default of off has
        // replaced them.
        Assert.False(kit.EnableTestAds);
        Assert.False(SharedUtils.TestAds);
        Assert.True(kit.EnableAdvertisements);
        Assert.False(kit.EnableCrossPromo);
        // The record's CampaignType 1 is read as BrandCampaign, while the absent universal ads
        // value falls back to LocalCampaign.
        Assert.Equal(CampaignType.BrandCampaign, kit.CampaignType);
        Assert.Equal(CampaignType.LocalCampaign, kit.ReceiveUniversalAds);
        // The placements, in order; "failed" inside a value is no error for this request.
        Assert.Equal("PauseScreen CrossPromo False, MainMenu Network True",
            string.Join(", ", kit.AdPlacement.Select(p => p.PlacementName + " " + p.PlacementType + " " + p.Use)));
        // Rows 7, 7, 9 with a type-4 row skipped between the two of list 7; the kinds without rows become empty.
        Assert.Equal("banner MainMenu RoundRobin INMOBIBANNER,ADMOBBANNER; interstitial PauseScreen Sequential VUNGLEVIDEOINTERSTITIAL; rewarded 0; native 0", Sequences());
        Assert.NotNull(f.Mediation.Core._Privacy);
        Assert.True(f.Mediation.Core.IsInitialized);
        Assert.False(SceneObject.Live(f.Initializer), "the initializer goes once its fetches are done");
    }

    [Fact]
    public void Without_a_project_number_nothing_is_fetched_and_the_mediation_layer_stays_idle()
    {
        using var f = new Fetch(projectId: -1).Run();

        // Not even the region check is sent, which fits the missing privacy object below.
        Assert.Empty(f.Paths);
        Assert.Equal(new[] { "Orvane: Project Id hasn't been assigned. Please sync this project !" }, Orvane);
        Assert.Null(f.Mediation.Core._Privacy);
        Assert.False(f.Mediation.Core.IsInitialized);
        Assert.Equal(BuiltIn, Sequences());
    }

    /// <summary>
    /// The first case is valid JSON, but "failed" inside the name marks the answer as an error. In
    /// the lone surrogate case the position counts characters from 1: the opening quote of the
    /// EnableLog value is character 30, so the backslash of the escape is 31.
    /// </summary>
    public static TheoryData<string, string, bool, string> FailedProjects => new()
    {
        // case, project answer, offline, message
        { "error word", "{\"ShowAds\":false,\"Name\":\"Sync failed\"}", false, "Orvane: Project record not synced to server" + Where },
        { "mismatch", "Signature mismatch", false, "Orvane: Project record not synced to server" + Where },
        { "unknown campaign", "{\"CampaignType\":9}", false, "Orvane: Project record from server not used" + Where + ": CampaignType 9 is not a campaign" },
        { "wrong type", "{\"ShowAds\":\"false\"}", false, "Orvane: Project record from server not used" + Where + ": Invalid value at ShowAds: expected true or false, found the string \"false\"" },
        { "lone surrogate", "{\"ShowAds\":false,\"EnableLog\":\"\\udc00\"}", false, "Orvane: Project record from server not used" + Where + ": Invalid JSON at line 1, position 31: the escape \\udc00 is half of a character (a lone surrogate)" },
        { "negative interval", "{\"FullScreenAdInterval\":-5}", false, "Orvane: Project record from server not used" + Where + ": FullScreenAdInterval -5 is not a number of seconds" },
        { "no network", "{}", true, "Orvane: Cannot connect to destination host" },
    };

    [Theory]
    [MemberData(nameof(FailedProjects))]
    public void A_failed_project_fetch_applies_nothing_fetches_nothing_more_and_still_starts_the_mediation_layer(string @case, string project, bool offline, string message)
    {
        using var f = new Fetch(project: project, offline: offline).Run();

        // FirstOrDefault gives null when nothing was logged, so the check fails with the case name
        // and the logged lines in its message instead of throwing.
        Assert.True(message == Orvane.FirstOrDefault(), @case + ": " + string.Join(" / ", Orvane));
        Assert.Single(Orvane);
        Assert.DoesNotContain(ConfigProtocol.PlacementsPath, f.Paths);
        Assert.DoesNotContain(ConfigProtocol.NetworkDataPath, f.Paths);
        Assert.True(Kit.EnableTestAds);
        // Several of the refused records carry ShowAds false ahead of the part that is wrong. Ads
        // still being on shows that a record is applied as a whole or not at all.
        Assert.True(Kit.EnableAdvertisements);
        // Four placements are there before any fetch; the fetched answer would have left two.
        Assert.Equal(4, Kit.AdPlacement.Count);
        Assert.Equal(BuiltIn, Sequences());
        Assert.NotNull(f.Mediation.Core._Privacy);
    }

    [Fact]
    public void An_empty_project_record_shows_ads_and_switches_everything_else_off()
    {
        using var f = new Fetch(project: "{}").Run();

        var kit = Kit;
        Assert.Equal((false, true, false, false, CampaignType.LocalCampaign, CampaignType.LocalCampaign),
            (kit.EnableTestAds, kit.EnableAdvertisements, kit.EnableCrossPromo, kit.EnableLogs, kit.CampaignType, kit.ReceiveUniversalAds));
        // Logging is off from then on: the follow-up fetches apply their answers silently.
        Assert.Equal(new[] { "Orvane: Project record fetched from server" + Where }, Orvane);
        // The two fetched placements are the proof that the silent follow-up fetches did run.
        Assert.Equal(2, kit.AdPlacement.Count);
    }

    // The interval between full-screen ads is optional in the record: an older server that does not send it leaves the title's own.
    [Theory]
    [InlineData("{\"FullScreenAdInterval\":15}", 15)]
    [InlineData("{\"FullScreenAdInterval\":0}", 0)]
    [InlineData("{\"ShowAds\":true}", 45)]
    public void The_project_record_sets_the_least_time_between_full_screen_ads_when_it_has_one(string project, int interval)
    {
        using var f = new Fetch(project: project).Run();
        Assert.Contains("Orvane: Project record fetched from server" + Where, Orvane);
        // Zero is a value of its own and replaces the 45, unlike an absent key, which leaves it.
        Assert.Equal(interval, ORVSettings.GetFullScreenAdInterval());
    }

    /// <summary>
    /// Each case spoils one thing in Rows. Row numbers start at 1 and include the skipped video
    /// row, so ADMOBBANNER is in row 3 and PauseScreen in row 4. The first replacement includes the
    /// Adtype, because the skipped row is Sequential as well and must stay as it is.
    /// </summary>
    public static TheoryData<string, string, string> RefusedNetworkData => new()
    {
        // case, network answer, why
        { "unknown iteration type", Rows.Replace("\"Sequential\",\"Adtype\":2", "\"Random\",\"Adtype\":2"), "\"IterationType\" of row 4 is not a known name: \"Random\"" },
        { "network of another kind", Rows.Replace("ADMOBBANNER", "FACEBOOKNATIVEAD"), "\"Network\" of row 3 is not a known name: \"FACEBOOKNATIVEAD\"" },
        { "name in another case", Rows.Replace("INMOBIBANNER", "InMobiBanner"), "\"Network\" of row 1 is not a known name: \"InMobiBanner\"" },
        { "unknown placement", Rows.Replace("PauseScreen", "Shop"), "\"Placement\" of row 4 is not a known name: \"Shop\"" },
        { "no rows", "{\"Data\":[]}", "the answer has no rows" },
    };

    [Theory]
    [MemberData(nameof(RefusedNetworkData))]
    public void A_network_answer_with_anything_unknown_changes_no_sequence(string @case, string networks, string why)
    {
        using var f = new Fetch(networks: networks).Run();

        // One bad row refuses the whole answer: when only interstitial row 4 is wrong, the good
        // banner rows 1 and 3 are not applied either.
        Assert.True(BuiltIn == Sequences(), @case);
        Assert.Contains("Orvane: Project network data from server not used" + Where + ": " + why, Orvane);
        Assert.DoesNotContain("Orvane: Project network data fetched from server" + Where, Orvane);
        // The placements arrived on their own.
        Assert.Contains("Orvane: Project ad placements fetched from server" + Where, Orvane);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_network_data_error_answer_is_written_out_whatever_the_log_switch_says(bool logs)
    {
        const string answer = "Sorry, no network sequences for this platform";
        // The switch goes into the record as well as the kit settings, because the fetched
        // EnableLog replaces the kit's value before the network answer is handled.
        string project = "{\"EnableLog\":" + (logs ? "true" : "false") + "}";
        using var f = new Fetch(logs: logs, project: project, networks: answer).Run();

        Assert.Contains("********" + answer, MediationScope.Lines);
        // The summary line obeys the switch; only the quoted answer above ignores it.
        Assert.Equal(logs, Orvane.Contains("Orvane: Project network data was not synced on server" + Where));
        Assert.Equal(BuiltIn, Sequences());
    }

    /// <summary>
    /// Line breaks of each sort must come out as visible escapes, so that an answer cannot begin a
    /// log line of its own. In the last case "Sorry " takes 6 of the MaxValueLength characters,
    /// which leaves MaxValueLength - 6 for the x's; the asterisks and the three dots come on top of
    /// that limit.
    /// </summary>
    public static TheoryData<string, string, string> ForgingAnswers => new()
    {
        // case, the server's error answer, how it is quoted
        { "carriage return", "Sorry\r[error] Lumora: forged", "********Sorry\\r[error] Lumora: forged" },
        { "line feed", "Sorry\n[error] Lumora: forged", "********Sorry\\n[error] Lumora: forged" },
        { "line separator", "Sorry\u2028[error] forged", "********Sorry\\u2028[error] forged" },
        { "next line", "Sorry\u0085[error] forged", "********Sorry\\u0085[error] forged" },
        { "a few megabytes", "Sorry " + new string('x', 3 << 20), "********Sorry " + new string('x', LogText.MaxValueLength - 6) + "..." },
    };

    [Theory]
    [MemberData(nameof(ForgingAnswers))]
    public void A_network_data_error_answer_is_quoted_escaped_and_cut_on_one_line(string @case, string answer, string quoted)
    {
        using var f = new Fetch(networks: answer).Run();

        Assert.True(MediationScope.Lines.Contains(quoted), @case);
        // Looks at the whole log, so the answer may not slip through unescaped or uncut in some
        // other message either.
        Assert.DoesNotContain(MediationScope.Lines, l => l.Any(LogText.NeedsEscape) || l.Length > 1000);
    }

    [Fact]
    public void A_placements_answer_with_another_error_word_is_not_applied()
    {
        // The default note with "failed" is accepted for placements, so the swapped-in "invalid"
        // is what causes the refusal.
        using var f = new Fetch(placements: Placements.Replace("failed once", "invalid row")).Run();

        Assert.Contains("Orvane: Project ad placements were not synced to server" + Where, Orvane);
        Assert.Equal(4, Kit.AdPlacement.Count);
    }

    [Fact]
    public void Nothing_is_requested_until_the_run_knows_its_server()
    {
        using var f = new Fetch();
        // The constructor has already set the address, so it is withdrawn here, before Run adds
        // the initializer.
        ServiceAddresses.WaitForServer();
        f.Run(6);
        Assert.Empty(f.Paths);

        ServiceAddresses.PointAt(f.Server.BaseUrl);
        // Settle and not Run: the initializer that has been waiting must carry on by itself,
        // without a second one being added.
        f.Settle(10);
        Assert.Contains("Orvane: Project network data fetched from server" + Where, Orvane);
    }
}
