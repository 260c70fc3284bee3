using System.Diagnostics;
using System.Text;

namespace EndToEnd;

/// <summary>Runs a built program of this solution (the game, a test child) with `dotnet` and collects what it printed.</summary>
public static class GameProcess
{
    /// <summary>The game's entry assembly, copied beside the tests by the project reference.</summary>
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "SheepHerd.dll");

    /// <summary>
    /// Environment variable: the path of a natively compiled game (dotnet publish -c Release -p:NativeAot=true),
    /// run in place of the game's assembly, so that the whole-game tests check that build. Its configuration
    /// server is the JIT build in "server/" beside it, started as its child as the JIT game starts it.
    /// </summary>
    public const string NativeGameVariable = "SHEEPHERD_NATIVE_GAME";

    /// <summary>Whether the game run is the native one: it compiles nothing as it starts, so it keeps no start-up profile.</summary>
    public static bool NativeGame => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(NativeGameVariable));

    /// <summary>The program and the first arguments that run <paramref name="dll"/>: dotnet and the assembly, or the native game.</summary>
    public static string[] Command(string dll)
    {
        string? native = Environment.GetEnvironmentVariable(NativeGameVariable);
        bool game = string.Equals(Path.GetFullPath(dll), Path.GetFullPath(GameDll), StringComparison.Ordinal);
        return game && !string.IsNullOrEmpty(native) ? [Path.GetFullPath(native)] : ["dotnet", dll];
    }

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs to completion; a run that outlives <paramref name="timeout"/> is killed and fails the test.</summary>
    public static Result Run(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        using var p = Start(dll, args);
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(Path.GetFileName(dll) + " did not finish within " + timeout);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), errors.ToString());
    }

    /// <summary>Starts with redirected output, with extra environment variables if given; the caller reads and ends it.</summary>
    public static Process Start(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        string[] command = Command(dll);
        var psi = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in command.Skip(1).Concat(args)) psi.ArgumentList.Add(a);
        // The data folder is always given on the command line; the environment must not redirect it.
        psi.Environment.Remove("SHEEPHERD_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start " + command[0]);
    }

    /// <summary>Stores the player's consent answer ("ConsentGiven") in the data folder's settings, as an earlier run would have.</summary>
    public static void StoreConsent(string dataDir, int answer)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "settings.json"),
            "{\"ints\":{\"ConsentGiven\":" + answer.ToString(System.Globalization.CultureInfo.InvariantCulture) + "},\"floats\":{},\"strings\":{}}");
    }

    /// <summary>A fresh folder under the temp folder, removed by the caller.</summary>
    public static string TempFolder(string prefix)
    {
        string dir = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Writes an ad profile in which no network fills, for runs about screens a full-screen ad would cover.</summary>
    public static string NoAdsProfile(string dir)
    {
        string path = Path.Combine(dir, "no-ads.json");
        File.WriteAllText(path, """{ "Networks": { } }""");
        return path;
    }

    /// <summary>Writes an ad profile in which every network fills quickly, so a session's ads do not depend on the draws.</summary>
    public static string FullFillProfile(string dir)
    {
        var network = """{ "FillRate": 1, "LatencySeconds": [0.3, 0.3], "AdLengthSeconds": 3, "CloseDelaySeconds": 1 }""";
        string[] names = { "AdMob", "AdColony", "AppLovin", "FacebookAudienceNetwork", "InMobi", "IronSource", "Leadbolt", "KestraAds", "Vungle" };
        string path = Path.Combine(dir, "full-fill.json");
        File.WriteAllText(path, "{ \"Networks\": { " + string.Join(", ", names.Select(n => "\"" + n + "\": " + network)) + " } }");
        return path;
    }

    /// <summary>
    /// Arguments for runs about the game's own screens: no configuration server (the built-in settings, no
    /// house ads), no network fills, and a consent answered by an earlier run (stored on the first call).
    /// </summary>
    public static string[] WithoutAds(string dir, string dataDir)
    {
        if (!File.Exists(Path.Combine(dataDir, "settings.json"))) StoreConsent(dataDir, 1);
        return new[] { "--offline", "--ad-profile", NoAdsProfile(dir) };
    }
}
