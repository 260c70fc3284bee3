using Kestra.Core;
using Packages.Steering;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>Runs <see cref="Wander2"/> once per physics step: steer by it and face the way it goes.</summary>
public sealed class Wander2Unit : Component
{
    Steerer? _steeringBasics;
    Wander2? _wander;

    protected override void OnBegin()
    {
        _steeringBasics = Get<Steerer>();
        _wander = Get<Wander2>();
    }

    protected override void OnPhysicsStep()
    {
        if (_steeringBasics == null || _wander == null) return;
        var accel = _wander.GetSteering();
        _steeringBasics.Steer(accel);
        _steeringBasics.FaceMovement();
    }
}
