using Kestra.Platform;
using Packages.NativeServices;
using VarnelInteractive.Orvane;

namespace VarnelInteractive.Tests.Menus;

/// <summary>
/// A kit scope plus the menus' own singletons and the native-services stand-in reset, with the
/// device clock fixed so that notification dates are exact. <see cref="Restart"/> is a new process
/// on the same data folder.
/// </summary>
public sealed class MenuScope : IDisposable
{
    public MenuScope()
    {
        Forget();
        Kit = new KitScope(withWorld: false);
        World = new TestWorld();
        LocalNotifications.Clock = () => Now;
        LocalNotifications.Open(Kit.DataDir);
    }

    public KitScope Kit { get; }
    public TestWorld World { get; private set; }
    public DateTime Now { get; set; } = new(2030, 6, 1, 9, 0, 0, DateTimeKind.Local);

    public void Frames(int n) => World.Frames(n);
    public void Seconds(double s) => World.Seconds(s);

    public void Restart()
    {
        World.World.Shutdown();
        Forget();
        KitScope.ForgetKit();
        World = new TestWorld();
        LocalNotifications.Clock = () => Now;
        LocalNotifications.Open(Kit.DataDir);
    }

    public static int LogCount(string text) => Log.Captured.Count(l => l.Text == text);

    static void Forget()
    {
        NativeUI.DismissAll();
        LocalNotifications.Close();
        GameServicesSettings.Forget();
        ORV_NotificationManager.ForgetInstance();
        ORV_LeaderboardManager.ForgetInstance();
        ORV_StoreManager.ForgetInstance();
    }

    public void Dispose()
    {
        World.Dispose();
        Kit.Dispose();
        Forget();
        LocalNotifications.Clock = () => DateTime.Now;
    }
}
