/*
 * Tests how recorded analytics events reach the journal file and what a later run makes of that
 * file. Most tests start the service through AnalyticsFixture inside a KitScope, whose data folder
 * holds the journal, then read the file back as text or through JsonRecord. A run that was killed
 * is imitated by writing a broken file before the service starts. The rotation test changes static
 * limits of AnalyticsJournal, so it must put them back. Log is shared as well, and several tests
 * search it for the journal's messages.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;
using Packages.GameAnalytics;

namespace VarnelInteractive.Tests.GameAnalytics;

public class AnalyticsJournalTests
{
    /// <summary>
    /// GoodA and GoodB are complete lines without their newline. The tests below slice them to
    /// imitate torn writes, so the slice lengths depend on this exact text.
    /// </summary>
    const string GoodA = "{\"Time\":\"2025-03-01T10:00:00.000Z\",\"SessionId\":\"0123456789abcdef0123456789abcdef\",\"Category\":\"Progression\",\"EventId\":\"Start:GamePlay\",\"Value\":null}";
    const string GoodB = "{\"Time\":\"2025-03-01T10:00:01.000Z\",\"SessionId\":\"0123456789abcdef0123456789abcdef\",\"Category\":\"Design\",\"EventId\":\"Shop:Coins\",\"Value\":3}";

    static string FilePath(KitScope kit) => Path.Combine(kit.DataDir, AnalyticsService.FileName);

    [Fact]
    public void Each_accepted_event_is_one_line_with_time_session_category_id_and_value()
    {
        using var kit = new KitScope();
        // Times are stored in whole milliseconds, so an event at .1237 s is written as .123 and
        // would appear to precede a clock read at .1235. The one millisecond of slack on each side
        // absorbs that.
        DateTime before = DateTime.UtcNow.AddMilliseconds(-1);
        var first = AnalyticsFixture.Started();
        first.RecordProgress(ProgressStatus.Complete, "3");
        first.RecordDesign("Shop:Coins", 150.5);
        // The empty part between the colons makes this id invalid. It must leave no line, which is
        // why three lines are expected from four calls.
        first.RecordDesign("Shop::Coins");

        // The next run appends under a new session.
        kit.Restart();
        var second = AnalyticsFixture.Started();
        second.RecordDesign("VanrelAds:ICON:Demo App:Google:Displayed");
        DateTime after = DateTime.UtcNow.AddMilliseconds(1);

        string[] lines = AnalyticsFixture.Lines(kit);
        Assert.Equal(3, lines.Length);
        // The middle line is matched as raw text, because parsing alone would hide a changed field
        // order, a decimal comma or extra spaces.
        Assert.Matches(new Regex("^\\{\"Time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\",\"SessionId\":\"[0-9a-f]{32}\","
                                 + "\"Category\":\"Design\",\"EventId\":\"Shop:Coins\",\"Value\":150.5\\}$"), lines[1]);
        var read = lines.Select(JsonRecord.Read<JournalLine>).ToArray();
        Assert.Equal([first.SessionId, first.SessionId, second.SessionId], read.Select(l => l.SessionId));
        Assert.NotEqual(first.SessionId, second.SessionId);
        Assert.Equal([EventCategory.Progression, EventCategory.Design, EventCategory.Design], read.Select(l => l.Category));
        Assert.Equal(["Complete:3", "Shop:Coins", "VanrelAds:ICON:Demo App:Google:Displayed"], read.Select(l => l.EventId));
        Assert.Equal([null, 150.5, null], read.Select(l => l.Value));
        foreach (var l in read)
        {
            // The quoted 'Z' is only a literal to the parser, so the styles have to say that the
            // time is UTC and keep it so. Without them the value could not be compared with the
            // UTC bounds.
            var t = DateTime.ParseExact(l.Time, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            Assert.InRange(t, before, after);
        }
    }

    [Fact]
    public void The_secret_key_is_never_logged_stored_or_shown()
    {
        using var kit = new KitScope();
        // An accepted event, a refused one and a new session are run first, so that each has had
        // its chance to put the key in the log, the file or the recent list.
        var service = AnalyticsFixture.Started();
        service.RecordProgress(ProgressStatus.Start, "GamePlay");
        service.RecordDesign("Shop::Coins");
        service.StartSession();

        Assert.DoesNotContain(Log.Captured, l => l.Text.Contains(AnalyticsFixture.SecretKey, StringComparison.Ordinal));
        Assert.DoesNotContain(AnalyticsFixture.SecretKey, File.ReadAllText(FilePath(kit)));
        Assert.DoesNotContain(AnalyticsFixture.SecretKey, service.Keys!.ToString());
        Assert.DoesNotContain(service.Recent, e => e.ToString().Contains(AnalyticsFixture.SecretKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// GoodA[..37] ends just inside the name of the second field, and GoodA[..5] has no newline at
    /// all, so there the whole content is the torn line and nothing survives.
    /// </summary>
    public static TheoryData<string, string[], bool> TornFiles => new()
    {
        // what a killed run left, the lines that survive, whether a cut is reported
        { "", [], false },
        { GoodA + "\n" + GoodB + "\n", [GoodA, GoodB], false },
        { GoodA + "\n" + GoodB + "\n" + GoodA[..37], [GoodA, GoodB], true },
        { GoodA[..5], [], true },
        // A torn tail longer than one read block, so the newline is found further back.
        { GoodA + "\n" + "{\"EventId\":\"" + new string('x', 9000), [GoodA], true },
    };

    [Theory]
    [MemberData(nameof(TornFiles))]
    public void A_torn_last_line_is_cut_before_new_lines_are_appended(string leftOver, string[] kept, bool cut)
    {
        using var kit = new KitScope();
        File.WriteAllText(FilePath(kit), leftOver);

        var service = AnalyticsFixture.Started();
        Assert.True(service.RecordProgress(ProgressStatus.Fail, "4"));
        Assert.True(service.RecordDesign("Shop:Coins", 1));

        // The final newline is removed before splitting, otherwise the split would give an empty
        // last line. In the third row the four lines divide at kept.Length = 2: GoodA and GoodB
        // untouched, then the two new events.
        string text = File.ReadAllText(FilePath(kit));
        Assert.EndsWith("\n", text);
        string[] lines = text[..^1].Split('\n');
        Assert.All(lines, l => Assert.True(JsonRecord.TryRead<JournalLine>(l, out _, out string error), error + " in: " + l));
        Assert.Equal(kept, lines[..kept.Length]);
        Assert.Equal(["Fail:4", "Shop:Coins"], lines[kept.Length..].Select(l => JsonRecord.Read<JournalLine>(l).EventId));
        // A cut must be reported when it happens, and a clean or empty file must not cause the
        // message.
        Assert.Equal(cut, Log.Contains("Analytics: cut a torn last line"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_as_it_was_and_events_still_go_through()
    {
        using var kit = new KitScope();
        // The content ends in a torn line on purpose: a service that cannot open the file must not
        // trim it either.
        byte[] original = Encoding.UTF8.GetBytes(GoodA + "\n" + GoodB[..20]);
        File.WriteAllBytes(FilePath(kit), original);

        AnalyticsService service;
        // FileShare.None makes any other open of the file fail while this handle lives, so both
        // the start and the event happen without a journal.
        using (new FileStream(FilePath(kit), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            service = AnalyticsFixture.Started();
            Assert.True(service.RecordDesign("Shop:Coins"));
        }

        // Compared after the lock is released. Equal bytes show that the event was accepted
        // without being written, and that the torn tail is still there.
        Assert.Equal(original, File.ReadAllBytes(FilePath(kit)));
        Assert.True(Log.Contains("Analytics: cannot open " + FilePath(kit)));
        Assert.True(service.Recent[0].Accepted);
    }

    [Fact]
    public void Removing_the_service_closes_the_file_so_the_next_one_can_write()
    {
        using var kit = new KitScope();
        var service = AnalyticsFixture.Started();
        service.RecordDesign("Run:1");
        SceneObject.Destroy(service.Owner);
        // A frame runs after Destroy so that the removal has taken effect before the old service
        // is tried again.
        kit.Frames(1);

        Assert.False(service.RecordDesign("Run:late"));
        var next = AnalyticsFixture.Started();
        Assert.True(next.RecordDesign("Run:2"));
        Assert.Equal(["Run:1", "Run:2"], AnalyticsFixture.Lines(kit).Select(l => JsonRecord.Read<JournalLine>(l).EventId));
        // If the first service still held the file, the second start would log that it cannot open
        // it.
        Assert.False(Log.Contains("cannot open"));
    }

    [Fact]
    public void The_file_rotates_between_lines_into_kept_pieces_and_a_torn_tail_is_still_cut_after_a_rotation()
    {
        using var kit = new KitScope();
        // Both limits are static and outlive this test, so they are saved here and restored in the
        // finally block even when an assertion fails.
        long size = AnalyticsJournal.MaxFileBytes;
        int kept = AnalyticsJournal.KeptFiles;
        AnalyticsJournal.MaxFileBytes = 400;
        AnalyticsJournal.KeptFiles = 2;
        try
        {
            var service = AnalyticsFixture.Started();
            // A line shaped like GoodA with the id Run:10 takes 135 bytes with its newline, so two
            // fit in 400 bytes and a third does not. Three pieces then hold six events, Run:34 to
            // Run:39.
            for (int i = 0; i < 40; i++) Assert.True(service.RecordDesign("Run:" + i));
            SceneObject.Destroy(service.Owner);
            kit.Frames(1);

            var pieces = AnalyticsJournal.Pieces(FilePath(kit));
            Assert.Equal([FilePath(kit) + ".2", FilePath(kit) + ".1", FilePath(kit)], pieces);
            // KeptFiles counts only the rotated pieces, so a limit of 2 gives three files with the
            // current one. The wildcard count also shows that older pieces were deleted.
            Assert.Equal(3, Directory.GetFiles(kit.DataDir, AnalyticsService.FileName + "*").Length);
            Assert.All(pieces, p => Assert.InRange(new FileInfo(p).Length, 1, 400));
            // Read oldest first, the pieces hold the latest events, whole, in order and each once.
            var ids = pieces.SelectMany(File.ReadAllLines).Select(l => JsonRecord.Read<JournalLine>(l).EventId).ToArray();
            // The expected ids are built back from the last event: with 6 ids the range starts at
            // 40 - 6 = 34. A lost, repeated or reordered event breaks the match.
            Assert.Equal(Enumerable.Range(40 - ids.Length, ids.Length).Select(i => "Run:" + i), ids);
            Assert.True(ids.Length >= 6, ids.Length + " events kept");

            // A killed run's torn line in the current piece is cut as before.
            File.AppendAllText(FilePath(kit), GoodA[..30]);
            var next = AnalyticsFixture.Started();
            Assert.True(next.RecordDesign("Run:next"));
            Assert.True(Log.Contains("Analytics: cut a torn last line"));
            // The last line is taken, not a fixed index, because the current piece may still hold
            // earlier lines or may just have rotated for this one.
            Assert.Equal("Run:next", JsonRecord.Read<JournalLine>(File.ReadAllLines(FilePath(kit))[^1]).EventId);
            Assert.All(File.ReadAllLines(FilePath(kit)), l => Assert.True(JsonRecord.TryRead<JournalLine>(l, out _, out _), l));
        }
        finally
        {
            AnalyticsJournal.MaxFileBytes = size;
            AnalyticsJournal.KeptFiles = kept;
        }
    }
}
