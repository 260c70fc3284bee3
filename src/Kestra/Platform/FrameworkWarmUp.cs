using System.CommandLine;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestra.Platform;

/// <summary>
/// The first use of a framework facility costs more than every later one: its types are loaded, its
/// native library is opened (the digest's), its tables and texts are read. The start of a run needs a
/// few of them on the main thread (the command line's help texts, the console, the stored settings'
/// JSON, the save file's digest); touching each once on a thread of its own as the program starts
/// takes that cost off the main thread while it reads the options and opens the window. The
/// program's own preparations start from the same thread, so that not even the start of the thread
/// pool is paid on the main thread. Nothing is kept and nothing is written: the results are thrown away.
/// </summary>
public static class FrameworkWarmUp
{
    static Thread? _thread;

    /// <param name="preparations">Started first, in order (each should hand its work to a worker and return).</param>
    public static void Begin(params Action[] preparations)
    {
        ArgumentNullException.ThrowIfNull(preparations);
        if (Interlocked.CompareExchange(ref _thread, new Thread(() => Touch(preparations)) { IsBackground = true, Name = "Start-up warm-up" }, null) == null)
            _thread.Start();
    }

    static void Touch(Action[] preparations)
    {
        // What the main thread needs soonest comes first: the option parser's texts, then the console.
        Try(HostOptions.PrepareHelp);
        Try(() =>
        {
            var probe = new Option<int>("--probe");
            _ = new Command("probe") { probe }.Parse(new[] { "--probe", "1" }).GetValue(probe);
        });
        Try(() =>
        {
            _ = Console.Out.Encoding;
            _ = Console.Error.Encoding;
        });
        foreach (var prepare in preparations) Try(prepare);
        Try(() =>
        {
            using (var doc = JsonDocument.Parse("{\"a\":1,\"b\":[true,\"c\"]}"))
                _ = doc.RootElement.GetProperty("a").GetInt32();
            _ = SHA256.HashData(Encoding.UTF8.GetBytes("warm"));
        });
        // The file calls the log, the stored settings and the save file make, read-only here: the
        // program's own folder is looked at and its runtime settings file read.
        Try(() =>
        {
            string folder = Path.GetFullPath(AppContext.BaseDirectory);
            _ = Directory.Exists(folder);
            string? any = Directory.EnumerateFiles(folder, "*.runtimeconfig.json").FirstOrDefault();
            if (any != null && Path.Exists(any)) _ = File.ReadAllText(any, Encoding.UTF8);
            using var writer = new StreamWriter(new MemoryStream()) { AutoFlush = true };
            writer.WriteLine("warm");
        });
    }

    static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // Only time was at stake; the real use reports its own faults.
        }
    }
}
