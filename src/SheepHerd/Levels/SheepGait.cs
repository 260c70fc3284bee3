using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;

namespace SheepHerd.Levels;

/// <summary>Plays a sheep's run cycle at the pace it moves: a standing sheep barely bobs, a fleeing one trots.</summary>
public sealed class SheepGait : Component
{
    public float FullSpeed = 2.5f;
    RigidBody? _body;
    AnimationController? _animator;

    protected override void OnBegin()
    {
        _body = Get<RigidBody>();
        if (Transform.ChildCount > 0) _animator = Transform.GetChild(0).Owner.Get<AnimationController>();
    }

    protected override void OnFrame()
    {
        if (_body == null || _animator == null) return;
        var v = _body.Velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        _animator.Speed = Math.Clamp(speed / FullSpeed, 0.15f, 1.8f);
    }
}
