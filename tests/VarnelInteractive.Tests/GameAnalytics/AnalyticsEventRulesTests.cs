/*
 * Checks which analytics events the service accepts, and that a refusal gives its exact reason.
 * Two tables drive progression and design events through a started service, and Expect compares
 * the return value, the recent-events view, the journal file and the log for each row. Other tests
 * cover what happens without a session or keys, how the view drops old entries and how a long
 * refused id is cut in the log. A KitScope is opened before the service in each test, and its data
 * folder is where the journal is looked for.
 */
using Kestra.Json;
using Kestra.Platform;
using Packages.GameAnalytics;

namespace VarnelInteractive.Tests.GameAnalytics;

public class AnalyticsEventRulesTests
{
    /// <summary>
    /// Ending shared by the reasons for a forbidden character; the texts are compared exactly, so a
    /// change in the service's wording must be made here too.
    /// </summary>
    const string Allowed = " (allowed: letters, digits, blanks and -_.()!?)";
    /// <summary>
    /// The two sides of the length limit: 32 characters pass, 33 are refused.
    /// </summary>
    static readonly string Long32 = new('a', 32);
    static readonly string Long33 = new('b', 33);

    /// <summary>
    /// Trailing nulls are dropped, but a gap before a given part is refused and stays visible in
    /// the id: null then 2 gives Start::2. An empty string counts as missing just like null. Parts
    /// are checked one by one, so the colon in Level:3 is a forbidden character and not a
    /// separator.
    /// </summary>
    public static TheoryData<ProgressStatus, string?[], string, string?> ProgressionCases => new()
    {
        // status, parts, event id as asked, reason (null: accepted)
        { ProgressStatus.Start, ["GamePlay"], "Start:GamePlay", null },
        { ProgressStatus.Complete, ["3"], "Complete:3", null },
        { ProgressStatus.Fail, ["World 1", "Level (2)", "Phase-3_b.!?"], "Fail:World 1:Level (2):Phase-3_b.!?", null },
        { ProgressStatus.Start, ["GamePlay", "2", null], "Start:GamePlay:2", null },
        { ProgressStatus.Start, [Long32], "Start:" + Long32, null },
        { (ProgressStatus)3, ["1"], "3:1", "status 3 is not Start, Complete or Fail" },
        { ProgressStatus.Start, [], "Start", "a progression event needs at least one part" },
        { ProgressStatus.Start, [null, null], "Start", "a progression event needs at least one part" },
        { ProgressStatus.Start, [null, "2"], "Start::2", "progression part 1 is missing while part 2 is given" },
        { ProgressStatus.Complete, ["1", "", "3"], "Complete:1::3", "progression part 2 is missing while part 3 is given" },
        { ProgressStatus.Start, ["1", "2", "3", "4"], "Start:1:2:3:4", "a progression event has at most 3 parts, got 4" },
        { ProgressStatus.Fail, ["1", Long33], "Fail:1:" + Long33, "progression part 2 is longer than 32 characters" },
        { ProgressStatus.Start, ["Level:3"], "Start:Level:3", "progression part 1 has the character ':'" + Allowed },
        { ProgressStatus.Start, ["1", "2", "Café"], "Start:1:2:Café", "progression part 3 has the character 'é'" + Allowed },
        { ProgressStatus.Start, ["a\tb"], "Start:a\tb", "progression part 1 has the character U+0009" + Allowed },
    };

    /// <summary>
    /// Here the caller passes the whole id and the colons split it, so a: has an empty second part
    /// and 1:2:3:4:5:6 has six. The value is optional: null means none, while 0.0 is a real value
    /// and must reach the journal as such.
    /// </summary>
    public static TheoryData<string, double?, string?> DesignCases => new()
    {
        // id, value, reason (null: accepted)
        { "VanrelAds:ICON:Demo App:Google:Displayed", null, null },
        { "Shop:Coins", 150.5, null },
        { "Single", 0.0, null },
        { "1:2:3:4:" + Long32, -2.25, null },
        { "", null, "the design id is empty" },
        { "a::b", null, "design id part 2 is empty" },
        { ":a", null, "design id part 1 is empty" },
        { "a:", null, "design id part 2 is empty" },
        { "1:2:3:4:5:6", null, "a design id has at most 5 parts, got 6" },
        { "a:" + Long33, null, "design id part 2 is longer than 32 characters" },
        { "Shop:Coins&Gems", null, "design id part 2 has the character '&'" + Allowed },
        { "Score", double.NaN, "the design value is not a finite number" },
        { "Score", double.PositiveInfinity, "the design value is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(ProgressionCases))]
    public void Progression_events_are_accepted_or_refused_with_their_reason(ProgressStatus status, string?[] parts, string eventId, string? reason)
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Started();

        bool accepted = service.RecordProgress(status, parts);

        // Progression events carry no value, so the journal line must hold null.
        Expect(kit, service, EventCategory.Progression, eventId, null, accepted, reason);
    }

    [Theory]
    [MemberData(nameof(DesignCases))]
    public void Design_events_are_accepted_or_refused_with_their_reason(string id, double? value, string? reason)
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Started();

        bool accepted = service.RecordDesign(id, value);

        Expect(kit, service, EventCategory.Design, id, value, accepted, reason);
    }

    /// <summary>
    /// A null reason means the event should be accepted. For the id a::b the call returns false,
    /// the view holds one refused entry with its reason, the journal stays empty and a warning ends
    /// in that reason.
    /// </summary>
    static void Expect(KitScope kit, AnalyticsService service, EventCategory category, string eventId, double? value, bool accepted, string? reason)
    {
        Assert.Equal(reason == null, accepted);
        var entry = Assert.Single(service.Recent);
        Assert.Equal(category, entry.Category);
        // Refused events keep the id as it was asked for, so the view can show what was wrong.
        Assert.Equal(eventId, entry.EventId);
        Assert.Equal(reason == null, entry.Accepted);
        Assert.Equal(reason ?? "", entry.Reason);

        string[] lines = AnalyticsFixture.Lines(kit);
        if (reason == null)
        {
            // Exactly one line per accepted event, read back from its JSON so that the stored
            // fields are compared and not the text.
            var line = JsonRecord.Read<JournalLine>(Assert.Single(lines));
            Assert.Equal(category, line.Category);
            Assert.Equal(eventId, line.EventId);
            Assert.Equal(value, line.Value);
            Assert.Equal(0, Log.Count(LogLevel.Warning));
        }
        else
        {
            Assert.Empty(lines);
            // Only the start and end of the warning are compared; the id between them may be
            // shortened.
            Assert.Contains(Log.Captured, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Analytics: refused ", StringComparison.Ordinal)
                                              && l.Text.EndsWith(": " + reason, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Before_the_session_starts_every_event_is_refused_and_nothing_is_written()
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Service();

        Assert.False(service.RecordProgress(ProgressStatus.Start, "GamePlay"));
        // This id is malformed as well, yet the reason expected below is the missing session: that
        // check comes before the id's own rules.
        Assert.False(service.RecordDesign("a::b"));

        Assert.All(service.Recent, e => Assert.Equal("the session has not been started", e.Reason));
        Assert.Equal(2, service.Recent.Count);
        Assert.False(File.Exists(Path.Combine(kit.DataDir, AnalyticsService.FileName)));

        // Starting later lets events through from then on.
        Assert.True(service.StartSession());
        Assert.True(service.RecordProgress(ProgressStatus.Start, "GamePlay"));
        // One line only: the two events refused earlier are not written once the session starts.
        Assert.Single(AnalyticsFixture.Lines(kit));
    }

    /// <summary>
    /// Null, empty and blank keys all count as missing, and when both are absent the game key is
    /// the one named.
    /// </summary>
    public static TheoryData<string?, string?, string> MissingKeys => new()
    {
        { null, null, "Analytics: cannot start, the game key is missing" },
        { "", AnalyticsFixture.SecretKey, "Analytics: cannot start, the game key is missing" },
        { AnalyticsFixture.GameKey, "  ", "Analytics: cannot start, the secret key is missing" },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void Without_both_keys_the_session_does_not_start(string? gameKey, string? secretKey, string warning)
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Service();
        // A null game key stands for having no keys object at all, not for an object with an empty
        // field.
        service.Keys = gameKey == null ? null : new AnalyticsKeys { GameKey = gameKey, SecretKey = secretKey! };

        Assert.False(service.StartSession());

        Assert.False(service.IsStarted);
        Assert.True(Log.Contains(warning));
        Assert.False(service.RecordDesign("Shop:Coins"));
        Assert.Equal("the session has not been started", service.Recent[0].Reason);
        Assert.Empty(AnalyticsFixture.Lines(kit));
    }

    [Fact]
    public void The_view_keeps_the_latest_events_in_order()
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Started();
        int n = RecentEvents.DefaultCapacity + 6;
        // Even numbers give valid ids and odd ones an empty second part, so accepted and refused
        // events alternate in the same view.
        for (int i = 1; i <= n; i++)
            if (i % 2 == 0) service.RecordDesign("E:" + i); else service.RecordDesign("E::" + i);

        Assert.Equal(RecentEvents.DefaultCapacity, service.Recent.Count);
        Assert.Equal(n, service.Recent.Total);
        // Six more than the capacity were recorded, so 1 to 6 are gone and 7 is the oldest, while
        // Total still counts them. The next check expects the last id in its valid form, which
        // holds only while the capacity is even.
        Assert.Equal("E::7", service.Recent[0].EventId);
        Assert.Equal("E:" + n, service.Recent[^1].EventId);
        Assert.Equal(Enumerable.Range(7, RecentEvents.DefaultCapacity).Select(i => i % 2 == 0),
                     service.Recent.Select(e => e.Accepted));
    }

    [Fact]
    public void A_refused_title_name_of_emoji_is_logged_cut_on_whole_characters_and_the_log_file_goes_on()
    {
        using var kit = new KitScope();
        Log.OpenFile(kit.DataDir);
        try
        {
            var service = AnalyticsFixture.Started();
            // 15 units of prefix and pairs beyond: a cut at 100 units lands inside a pair.
            string id = "VanrelAds:ICON:" + string.Concat(Enumerable.Repeat("\U0001F411", 50)) + ":Google:Displayed";

            // Refused in any case: the third part is 100 units long, far over 32.
            Assert.False(service.RecordDesign(id));
            Log.Info("after the refusal");
            // Closed before reading so that the written lines are in the file. The finally block
            // closes it again, which also covers an exception on the way here.
            Log.CloseFile();

            string[] lines = File.ReadAllLines(Path.Combine(kit.DataDir, Log.FileName));
            string refused = Assert.Single(lines, l => l.StartsWith("[warning] Analytics: refused design event", StringComparison.Ordinal));
            // After the 15-unit prefix, 42 pairs reach unit 99 and a 43rd would end at 101. The
            // cut therefore steps back to 99 and keeps 42 whole characters.
            Assert.Contains("'VanrelAds:ICON:" + string.Concat(Enumerable.Repeat("\U0001F411", 42)) + "...': ", refused);
            // A pair cut in half would show up as the replacement character or as an escaped half;
            // neither may appear in the line.
            Assert.DoesNotContain('\uFFFD', refused);
            Assert.DoesNotContain("\\uD83D", refused);
            // A line logged after the refusal must still arrive, which shows that the odd text did
            // not stop the log file.
            Assert.Equal("[info] after the refusal", lines[^1]);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
