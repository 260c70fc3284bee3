using Kestra.Core;

namespace Kestra.Audio;

/// <summary>
/// Keeps audio time going without a device: in the late phase it advances every playing source of
/// its world by the frame's real delta. With a device the mixdown advances them as it mixes.
/// Added to a world by the first audio source that is enabled in it.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    World? _world;

    internal void Attach(World world) => _world ??= world;

    public void LateFrame()
    {
        if (_world == null || AudioMixdown.DeviceActive) return;
        AudioMixdown.AdvanceWithoutDevice(_world, _world.Clock.RealDelta);
    }
}
