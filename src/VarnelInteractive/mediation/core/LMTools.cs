using Kestra.Core;

namespace VarnelInteractive.Lumora;

/// <summary>
/// World systems that come with the mediation core: the app registers them (the ad inspector), and each
/// world the core wakes in gets them. The core itself names none of them.
/// </summary>
public static class LMTools
{
    static readonly Dictionary<Type, Action<World>> Tools = new();

    /// <summary>Adds the tool to every world the core wakes in from now on; registering it again changes nothing.</summary>
    public static void Register<T>() where T : class, IWorldSystem, new() => Tools[typeof(T)] = w => w.GetOrAddSystem<T>();

    internal static void AddTo(World world)
    {
        foreach (var add in Tools.Values) add(world);
    }
}
