using Kestra.Core;

namespace Packages.AdNetworks.Leadbolt;

/// <summary>The SDK's scene object: the game creates it from <see cref="BuildTemplate"/> before the session starts.</summary>
public sealed class LeadboltAgent : Component
{
    public const string ObjectName = "AppTrackerAndroid";

    public static ObjectTemplate BuildTemplate() => new(ObjectName, () =>
    {
        var o = new SceneObject(ObjectName);
        o.Add<LeadboltAgent>();
        return o;
    });
}
