using System.CommandLine;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestra.Platform;

/// <summary>
/// The first use of a framework facility costs more than every later one: its types are loaded, its
/// native library is opened (the digest's), its tables and texts are read. The start of a run needs a
/// few of them on the main thread (the command line's help texts, the console, the file calls and the
/// JSON of the log and the stored settings, the save file's digest, the escaping of a form post); touching each once on threads of
/// their own as the program starts takes that cost off the main thread while it reads the options and
/// opens the window. Two threads, because the main thread needs the parser at once and the rest a few
/// milliseconds later. The program's own preparations start from the second, so that not even the start
/// of the thread pool is paid on the main thread. Nothing is kept and nothing is written: the results
/// are thrown away.
/// </summary>
public static class FrameworkWarmUp
{
    static readonly string[] ProbeArgs = { "--probe", "1" };
    static int _begun;

    /// <param name="preparations">Started after the framework's parts, in order (each should hand its work to a worker and return).</param>
    public static void Begin(params Action[] preparations)
    {
        ArgumentNullException.ThrowIfNull(preparations);
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        Start("Start-up warm-up: options", TouchParser);
        Start("Start-up warm-up", () =>
        {
            TouchFramework();
            foreach (var prepare in preparations) Try(prepare);
        });
    }

    static void Start(string name, ThreadStart work) =>
        // Nothing flows from the caller's context into the warm-up; not capturing it is cheaper.
        new Thread(work) { IsBackground = true, Name = name }.UnsafeStart();

    static void TouchParser()
    {
        Try(HostOptions.PrepareHelp);
        Try(() =>
        {
            var probe = new Option<int>("--probe");
            _ = new Command("probe") { probe }.Parse(ProbeArgs).GetValue(probe);
        });
    }

    static void TouchFramework()
    {
        // In the order the main thread comes to them: the log's file and the console, the stored
        // settings (a file read, JSON), the save file's digest. The file calls are read-only: the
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
        Try(() =>
        {
            _ = Console.Out.Encoding;
            _ = Console.Error.Encoding;
        });
        Try(() =>
        {
            using (var doc = JsonDocument.Parse("{\"a\":1,\"b\":[true,\"c\"]}"))
                _ = doc.RootElement.GetProperty("a").GetInt32();
        });
        Try(() => _ = SHA256.HashData(Encoding.UTF8.GetBytes("warm")));
        // The first server request escapes its form fields.
        Try(() => _ = Uri.EscapeDataString("warm up=1&a+b"));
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
