using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestra.Platform;

/// <summary>
/// The first use of a framework facility costs more than every later one: its types are loaded, its
/// native library is opened (the digest's), its tables are built. The start of a run needs a few of
/// them (the stored settings' JSON, the save file's digest) on the main thread; touching each once on
/// a worker as the program starts takes that cost off the main thread while it reads the options and
/// opens the window. Nothing is kept and nothing is written: the results are thrown away.
/// </summary>
public static class FrameworkWarmUp
{
    static Task? _running;

    public static void Begin() => _running ??= Task.Run(Touch);

    static void Touch()
    {
        try
        {
            using (var doc = JsonDocument.Parse("{\"a\":1,\"b\":[true,\"c\"]}"))
                _ = doc.RootElement.GetProperty("a").GetInt32();
            _ = SHA256.HashData(Encoding.UTF8.GetBytes("warm"));
        }
        catch (Exception)
        {
            // Only time was at stake; the real use reports its own faults.
        }
    }
}
