using System.CommandLine;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Raylib;

namespace SheepHerd;

public static class Program
{
    /// <summary>The game's own options, after the engine's in "--help".</summary>
    static Option[] GameOptions() =>
        new Option[] { Scenes.DemoScene.MeshesOption, AdProfileOption.Option, Scenes.AdDemoScene.NetworkOption, InspectorExportOption.Option, Bot.BotOption.Option }
            .Concat(ConfigServerOption.Options).ToArray();

    /// <summary>The records the start reads: the two settings assets, the service addresses, the save file, the project answer.</summary>
    static void PrepareRecords() => Kestra.Json.JsonRecord.Prepare(
        typeof(VarnelInteractive.Orvane.ORVSettings), typeof(VarnelInteractive.Lumora.LMSettings),
        typeof(VarnelInteractive.Shared.ServiceAddresses), typeof(VarnelInteractive.Orvane.SaveData),
        typeof(VarnelInteractive.Shared.ORVVariables));

    public static int Main(string[] args)
    {
        // The splash's meshes are made, the sounds synthesised, and the framework parts the start needs
        // loaded, on workers while the options are read and the window opens.
        FrameworkWarmUp.Begin(Scenes.SplashScene.Prepare, Audio.GameSounds.Prepare, Levels.BlastEffect.Prepare, PrepareRecords, AdProfileOption.Prepare);
        // The log's lines in memory serve only a script's look back at the start-up; a long session would
        // otherwise hold thousands of them.
        Log.CaptureLimit = 1000;
        var options = HostOptions.Parse(args, GameOptions(), out int exitCode);
        if (options == null) return exitCode;
        var server = ConfigServerOption.From(options, out string? error);
        if (server == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("Run with --help to see the options.");
            return HostOptions.ExitBadCommandLine;
        }
        // What the runtime compiled on the way to the last first frame is compiled ahead of the main thread;
        // offline runs send no request, so they keep a profile of their own.
        string? profileFolder = StartupProfile.Begin(options, mode: server.Offline ? "offline" : null);
        GameHost.WindowBackendFactory = _ => new RaylibBackend();
        GameHost.ScriptAttacher = ScriptPlayer.Attach;
        // The server comes up while the window opens and the splash plays; it stops when the run ends.
        using var embedded = server.Begin(options.DataDir != null ? Path.GetFullPath(options.DataDir) : AppInfo.DataFolder, profileFolder);
        int code = GameHost.Run(options, (world, o) =>
        {
            if (!o.Headless) Packages.NativeServices.NativeClipboard.SystemSetter = RaylibBackend.SetClipboardText;
            AdProfileOption.Apply(o);
            InspectorExportOption.Apply(o);
            if (embedded != null)
            {
                var ending = GameHost.RunEnding;
                GameHost.RunEnding = w =>
                {
                    embedded.EndStart();
                    ending?.Invoke(w);
                };
            }
            Bot.BotOption.Apply(world, o);
            server.Apply(embedded);
            // A window taller than wide is held like a phone upright: the portrait templates are used.
            if (o.Height > o.Width) AppInfo.Orientation = ScreenOrientation.Portrait;
            // The game's scenes take the first build indexes; the engine demo comes after them.
            string start = GameContent.Register();
            Scenes.DemoScene.Register();
            Scenes.AdDemoScene.Register();
            return start;
        });
        // The server's memory is its own process's: told beside the game's figures.
        if (options.Stats && embedded?.PeakMemory() is long peak)
            Console.Out.WriteLine("[server] peak resident " + (peak / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MiB");
        return code;
    }
}
