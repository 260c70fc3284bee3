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
            Scenes.DemoScene.Register();
            return GameContent.Register();
        });
    }
}
