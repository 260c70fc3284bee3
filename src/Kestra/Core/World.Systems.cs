namespace Kestra.Core;

public sealed partial class World
{
    // The engine's modules (physics, audio, animation, UI, pools, ...) are found by their type: the world
    // runs them without naming any.
    readonly SystemRegistry _systems = new();

    public void AddSystem(IWorldSystem system) => _systems.Add(system);
    public T? GetSystem<T>() where T : class, IWorldSystem => _systems.Get<T>();
    public T GetOrAddSystem<T>() where T : class, IWorldSystem, new() => _systems.GetOrAdd<T>();
}
