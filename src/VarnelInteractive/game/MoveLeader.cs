using Kestra.Core;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>Marks a flock leader that stays where the flock template put it; it has no behaviour.</summary>
public sealed class MoveLeader : Component
{
    protected override void OnWake() { }

    protected override void OnFrame() { }
}
