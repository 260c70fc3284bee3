using Kestra.Core;
using Kestra.Physics;
using Packages.CameraShake;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// A falling rock. What it touches before the ground is hurt (a sheep dies, the herder dies); on the
/// ground it shakes the camera and clears itself and its warning marker away a second later.
/// </summary>
public sealed class ObjectMovement : Component, IContactListener, IReusable
{
    public const float CleanUpDelay = 1f;

    public bool isGroundHit;
    public int speed = 3;
    public SceneObject? warningObj;

    Action? _cleanUp;

    /// <summary>A rock taken again hangs, without a body, until the spawner lets it fall.</summary>
    public void ResetForReuse()
    {
        isGroundHit = false;
        warningObj = null;
        var body = Get<RigidBody>();
        if (body != null)
        {
            body.Enabled = false;
            body.ResetMotion();
        }
    }

    public void OnContactEnter(Contact contact)
    {
        var other = contact.OtherObject;
        string tag = contact.OtherTag;
        if (tag == GameTags.Ground)
        {
            warningObj = SceneObject.FindWithTag(GameTags.Warning);
            isGroundHit = true;
            CameraShaker.Instance?.ShakeOnce(2f, 0.3f, 0.2f, 0.1f);
            CallLater(_cleanUp ??= CleanUp, CleanUpDelay);
        }
        if (tag == GameTags.Sheep && !isGroundHit && other != null)
        {
            var warning = SceneObject.FindWithTag(GameTags.Warning);
            var collider = other.Get<SphereCollider>();
            if (collider != null) collider.Enabled = false;
            other.Get<Sheep>()?.ShowItemsDeadState();
            ORV_GamePlay.instance?.SheepQuantitiesCall();
            if (warning != null) ObjectPool.Return(warning, 0.5f);
            ObjectPool.Return(Owner, 1f);
        }
        if (tag == GameTags.Player && !isGroundHit && other != null)
        {
            var mover = other.Get<CharacterMover>();
            if (mover != null) mover.Enabled = false;
            other.Get<PlayerController>()?.PlayerDie();
        }
    }

    void CleanUp()
    {
        if (warningObj != null) ObjectPool.Return(warningObj);
        ORV_GamePlay.instance?.SheepQuantitiesCall();
        ObjectPool.Return(Owner);
    }
}
