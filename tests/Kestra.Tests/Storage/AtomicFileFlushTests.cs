/*
 * Checks through the AtomicFile.FileFlushes counter that a write flushes its file exactly once,
 * for text, bytes and empty content.
 */
using Kestra.Platform;

namespace Kestra.Tests.Storage;

public sealed class AtomicFileFlushTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    public static TheoryData<string, Action<string>> Writes => new()
    {
        // The save file and the purchase journal are written as text; downloaded creatives as bytes.
        { "text", p => AtomicFile.WriteAllText(p, "{\"Coins\":5}") },
        { "bytes", p => AtomicFile.WriteAllBytes(p, [1, 2, 3]) },
        { "empty", p => AtomicFile.WriteAllText(p, "") },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Every_write_flushes_its_file_to_disk_once(string @case, Action<string> write)
    {
        string path = _temp.File(@case + ".json");
        // The first write creates the file and the second replaces it; both must flush. The
        // counter is static and keeps growing, so only the difference counts.
        for (int i = 1; i <= 2; i++)
        {
            long before = AtomicFile.FileFlushes;
            write(path);
            Assert.True(AtomicFile.FileFlushes == before + 1, @case + " write " + i + " flushed " + (AtomicFile.FileFlushes - before) + " times");
        }
    }
}
