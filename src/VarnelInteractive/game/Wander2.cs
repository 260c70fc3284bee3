using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Time;
using Packages.Steering;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// A wander: a target that jitters on a circle of <see cref="wanderRadius"/>, sought at the steering
/// component's full acceleration. The circle is centred on the object's position scaled by
/// <see cref="wanderDistance"/>, that is, anchored to the world's origin rather than to the agent:
/// near the origin it meanders, further out it drifts away from it.
/// </summary>
public sealed class Wander2 : Component
{
    public float wanderRadius = 1.2f;
    public SceneObject? player;
    public float wanderDistance = 2f;
    public float wanderJitter = 40f;
    public Vector3 wanderTarget;

    Steerer? _steeringBasics;
    SteeringBody? _rb;

    protected override void OnBegin()
    {
        _steeringBasics = Get<Steerer>();
        _rb = Get<SteeringBody>();
        wanderTarget = RoamTarget.OnCircle(wanderRadius);
    }

    /// <summary>One step's acceleration (call it once per physics step).</summary>
    public Vector3 GetSteering()
    {
        if (_steeringBasics == null) return Vector3.Zero;
        float jitter = wanderJitter * GameTime.Delta;
        wanderTarget = RoamTarget.Jitter(wanderTarget, jitter, wanderRadius);
        var position = _rb != null ? _rb.Position : Transform.Position;
        var targetPosition = position * wanderDistance + wanderTarget;
        return _steeringBasics.Seek(targetPosition, _steeringBasics.MaxAcceleration);
    }
}
