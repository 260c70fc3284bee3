using Kestra.Core;
using Kestra.Platform;

namespace Kestra.UI;

/// <summary>Exceptions from listeners and pointer hooks go where component failures go.</summary>
internal static class UiFailures
{
    public static void Report(Component? owner, Exception e)
    {
        var world = owner?.Owner?.World ?? (World.HasCurrent ? World.Current : null);
        if (world != null) world.ReportFailure(owner, e);
        else Log.Error("UI listener failed: " + e.GetType().Name + ": " + e.Message);
    }
}
