using Kestra.Animation;
using Kestra.Core;
using Kestra.Physics;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// A member of the flock. It is moved by its follow behaviour; a hazard that hits it calls
/// <see cref="ShowItemsDeadState"/>: it stops, plays "die" and is removed a second later, keeping its
/// "sheep" tag until then.
/// </summary>
public sealed class Sheep : Component
{
    public const float RemoveDelay = 1f;

    /// <summary>The animation controller on the first child.</summary>
    public AnimationController? mAnimator;
    public int destPoint;
    /// <summary>Not used (a navigation agent in other titles).</summary>
    public object? agent;
    public SceneObject? Player;
    public SceneObject? waypoint;
    public PlayerController? playerController;
    public float EnemyDistanceRun = 4f;
    public SpawnManager? spawnmanger;
    public bool mIsDead;
    public bool isPlayerNear;
    public SceneObject[] ItemsDeadState = Array.Empty<SceneObject>();

    protected override void OnBegin()
    {
        // Made now rather than when the sheep is hit, so a death in play costs less garbage.
        _destroy = DestoryObj;
        spawnmanger = SpawnManager.instance;
        if (Transform.ChildCount > 0) mAnimator = Transform.GetChild(0).Owner.Get<AnimationController>();
        Player = SceneObject.FindWithTag(GameTags.Player);
        playerController = Player?.Get<PlayerController>();
    }

    public void waitForAway()
    {
        if (spawnmanger != null) spawnmanger.isSheepNear = false;
    }

    /// <summary>The sheep was hit: it stops moving, plays "die" and is removed <see cref="RemoveDelay"/> later.</summary>
    public void ShowItemsDeadState()
    {
        var body = Get<RigidBody>();
        if (body != null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
        mAnimator?.SetBool("die", true);
        CallLater(_destroy ??= DestoryObj, RemoveDelay);
        mIsDead = true;
    }

    Action? _destroy;

    void DestoryObj() => SceneObject.Destroy(Owner);
}
