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
        return GameHost.Run(args, (world, options) =>
        {
            if (!options.Headless) Packages.NativeServices.NativeClipboard.SystemSetter = RaylibBackend.SetClipboardText;
            if (!AdProfileOption.Apply(options.Extra)) AppInfo.Quit(2);
            if (!ConfigServerOption.Apply(options.Extra)) AppInfo.Quit(2);
            // A window taller than wide is held like a phone upright: the portrait templates are used.
            if (options.Height > options.Width) AppInfo.Orientation = ScreenOrientation.Portrait;
            // The game's scenes take the first build indexes; the engine demo comes after them.
            string start = GameContent.Register();
            Scenes.DemoScene.Register();
            return start;
        });
    }
}
