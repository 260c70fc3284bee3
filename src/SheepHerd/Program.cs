using Kestra.Input;
using Kestra.Platform;
using Kestra.Raylib;

namespace SheepHerd;

public static class Program
{
    public static int Main(string[] args)
    {
        GameHost.WindowBackendFactory = _ => new RaylibBackend();
        GameHost.ScriptAttacher = ScriptPlayer.Attach;
        var options = HostOptions.Parse(args, out var error);
        var server = options == null ? null : ConfigServerOption.Parse(options.Extra, out error);
        if (options == null || server == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        // The server comes up while the window opens and the splash plays; it stops when the run ends.
        using var embedded = server.Begin(options.DataDir != null ? Path.GetFullPath(options.DataDir) : AppInfo.DataFolder);
        return GameHost.Run(options, (world, o) =>
        {
            if (!o.Headless) Packages.NativeServices.NativeClipboard.SystemSetter = RaylibBackend.SetClipboardText;
            if (!AdProfileOption.Apply(o.Extra)) AppInfo.Quit(2);
            server.Apply(embedded);
            // The game's scenes take the first build indexes; the engine demo comes after them.
            string start = GameContent.Register();
            Scenes.DemoScene.Register();
            Scenes.AdDemoScene.Register();
            return start;
        });
    }
}
