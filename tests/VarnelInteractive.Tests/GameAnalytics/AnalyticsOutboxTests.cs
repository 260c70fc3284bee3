/*
 * Checks that the outbox, which reads events from the journal file for sending, still finds a new
 * line after it has run dry. A journal appends to the file while an outbox on the same path hands
 * out batches through Next, each then acknowledged with Confirm.
 */
using System.Text;
using Packages.GameAnalytics;

namespace VarnelInteractive.Tests.GameAnalytics;

public class AnalyticsOutboxTests
{
    const int MaxEvents = 100, MaxBytes = 64 * 1024;

    /// <summary>
    /// Only the event id varies, so a batch can be recognised by its id in the body.
    /// </summary>
    static JournalLine Line(int i) => new()
    {
        Time = "2025-03-01T10:00:00.000Z",
        SessionId = "0123456789abcdef0123456789abcdef",
        Category = EventCategory.Design,
        EventId = "Run:" + i,
    };

    // The idle sender looks again and again; once it has found nothing, what is written next must
    // still be found, in the current file and after the file has rotated.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_looks_that_found_nothing_the_next_line_written_is_sent(bool rotated)
    {
        using var kit = new KitScope(withWorld: false);
        string path = Path.Combine(kit.DataDir, AnalyticsService.FileName);
        long size = AnalyticsJournal.MaxFileBytes;
        try
        {
            // Declared inside the try block, so the journal is closed before the limit is restored
            // and before the kit is disposed.
            using var journal = AnalyticsJournal.Open(path)!;
            Assert.True(journal.Append(Line(0)));
            var outbox = AnalyticsOutbox.Open(path)!;
            var first = outbox.Next(MaxEvents, MaxBytes)!;
            Assert.Equal(1, first.Count);
            outbox.Confirm(first);
            Assert.Null(outbox.Next(MaxEvents, MaxBytes));
            Assert.Null(outbox.Next(MaxEvents, MaxBytes));

            // With the limit set to the file's present length, any further line overflows it, so
            // the next append first moves the old content to the ".1" piece.
            if (rotated) AnalyticsJournal.MaxFileBytes = new FileInfo(path).Length;
            Assert.True(journal.Append(Line(1)));
            Assert.Equal(rotated, File.Exists(path + ".1"));

            // After a rotation the position already reached belongs to the moved piece, while
            // Run:1 is at the start of a new file. Exactly one event shows that Run:0 is not sent
            // again.
            var next = outbox.Next(MaxEvents, MaxBytes)!;
            Assert.Equal(1, next.Count);
            Assert.Contains("\"Run:1\"", Encoding.UTF8.GetString(next.Body));
            outbox.Confirm(next);
            Assert.Null(outbox.Next(MaxEvents, MaxBytes));
        }
        finally
        {
            AnalyticsJournal.MaxFileBytes = size;
        }
    }
}
