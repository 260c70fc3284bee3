using System.Numerics;
using Kestra.Core;
using Packages.Steering;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// The follow behaviour of a flock member: it keeps its place (<see cref="offset"/>, in the leader's
/// frame) beside the leader and apart from its neighbours, and runs from the herder while the herder
/// is close and moving, which is how the player herds the flock.
/// </summary>
public sealed class OffsetPursuitUnit : Component
{
    /// <summary>Closer than this to a moving herder, the member flees.</summary>
    public const float FleeDistance = 5f;

    /// <summary>Joystick deflection above which the herder counts as moving.</summary>
    public const float MovingThreshold = 0.1f;

    public SteeringBody? target;
    public Transform? targetforaway;
    public Vector3 offset;
    public float groupLookDist = 1.5f;
    public Steerer? steeringBasics;
    public FollowAtOffset? offsetPursuit;
    public KeepApart? separation;
    public SceneObject? Player;
    public ProximitySensor? sensor;
    public PlayerController? playercontroller;

    Sheep? _sheep;

    protected override void OnBegin()
    {
        steeringBasics = Get<Steerer>();
        offsetPursuit = Get<FollowAtOffset>();
        separation = Get<KeepApart>();
        _sheep = Get<Sheep>();
        Player = SceneObject.FindWithTag(GameTags.Player);
        targetforaway = Player?.Transform;
        playercontroller = Player?.Get<PlayerController>();
        sensor = Transform.Find("SeparationSensor")?.Owner.Get<ProximitySensor>();
    }

    protected override void OnFrame()
    {
        var steer = steeringBasics;
        if (steer == null) return;
        // A dying sheep stands still for its last second.
        if (_sheep != null && _sheep.mIsDead) return;

        var leader = target != null && target.IsLive ? target : null;
        var pursuit = Vector3.Zero;
        var pursued = Transform.Position;
        if (leader != null && offsetPursuit != null) pursuit = offsetPursuit.GetAcceleration(leader, offset, out pursued);
        var apart = separation != null && sensor != null ? separation.GetAcceleration(sensor) : Vector3.Zero;

        var herder = Player;
        bool fled = false;
        if (herder != null && herder.IsLive && playercontroller != null)
        {
            var away = Transform.Position - herder.Transform.Position;
            if (away.Length() < FleeDistance && playercontroller.move.Length() > MovingThreshold)
            {
                steer.NeerSteer(away);
                fled = true;
            }
        }
        if (!fled) steer.Steer(pursuit + apart);

        var gap = pursued - Transform.Position;
        gap.Y = 0;
        if (leader == null || gap.Length() > groupLookDist) steer.FaceMovement();
        else steer.FaceRotation(leader.Rotation);
    }
}
