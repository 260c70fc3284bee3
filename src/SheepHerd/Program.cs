using Kestra.Input;
using Kestra.Platform;
using Kestra.Raylib;

namespace SheepHerd;

public static class Program
{
    public static int Main(string[] args)
    {
        // The sounds are synthesised on workers while the window opens.
        Audio.GameSounds.Prepare();
        Levels.BlastEffect.Prepare();
        GameHost.WindowBackendFactory = _ => new RaylibBackend();
        GameHost.ScriptAttacher = ScriptPlayer.Attach;
        return GameHost.Run(args, (world, options) =>
        {
            if (!options.Headless) Packages.NativeServices.NativeClipboard.SystemSetter = RaylibBackend.SetClipboardText;
            AdProfileOption.Apply(options);
            // The game's scenes take the first build indexes; the engine demo comes after them.
            string start = GameContent.Register();
            Scenes.DemoScene.Register();
            Scenes.AdDemoScene.Register();
            return start;
        }, Scenes.DemoScene.MeshesOption, AdProfileOption.Option, Scenes.AdDemoScene.NetworkOption);
    }
}
