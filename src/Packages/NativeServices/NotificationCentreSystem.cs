using Kestra.Core;

namespace Packages.NativeServices;

/// <summary>Looks at the wall clock once a frame so that notifications fall due while the game runs.</summary>
internal sealed class NotificationCentreSystem : IWorldSystem
{
    public void LateFrame() => LocalNotifications.Tick();
}
