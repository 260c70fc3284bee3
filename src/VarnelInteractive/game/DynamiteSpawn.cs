using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// A thrown stick of dynamite. The stick's first solid contact with the ground lights the two-second
/// fuse; its blast area (a trigger) only keeps track of who stands inside. On exploding it swaps the
/// stick (child 0) for the blast (child 1) and kills the last sheep and the herder that were reported
/// inside, then clears itself away a second later.
/// </summary>
public sealed class DynamiteSpawn : Component, ITriggerListener, IContactListener, IReusable
{
    public const float FuseTime = 2f;
    public const float CleanUpDelay = 1f;

    /// <summary>Set when the stick lands; a bounce does not light the fuse again.</summary>
    public bool isGroundHit;
    public int speed = 3;
    public SceneObject? warningObj;
    public Collider? sheepcol;
    public Collider? PlayerCol;
    public bool isSheepStayinbomb;
    public bool isPlayerStayinbomb;

    Action? _explode, _cleanUp;

    /// <summary>A stick taken again is unlit, shows the stick and not the blast, and lies still until thrown.</summary>
    public void ResetForReuse()
    {
        isGroundHit = false;
        warningObj = null;
        sheepcol = null;
        PlayerCol = null;
        isSheepStayinbomb = false;
        isPlayerStayinbomb = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(true);
        if (Transform.ChildCount > 1) Transform.GetChild(1).Owner.SetActive(false);
        Get<RigidBody>()?.ResetMotion();
    }

    // The blast area is wider than the throw points are high, so it reaches the ground the moment the
    // stick is thrown; the fuse waits for the stick itself to come down.
    public void OnContactEnter(Contact contact)
    {
        if (isGroundHit || contact.OtherTag != GameTags.Ground) return;
        isGroundHit = true;
        CallLater(_explode ??= waitForExlporeBomb, FuseTime);
        Log.Info("HitGround");
    }

    public void OnTriggerEnter(Collider other) => Track(other);

    public void OnTriggerStay(Collider other) => Track(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == GameTags.Sheep) isSheepStayinbomb = false;
        if (other.Tag == GameTags.Player) isPlayerStayinbomb = false;
    }

    void Track(Collider other)
    {
        if (other.Tag == GameTags.Sheep)
        {
            sheepcol = other;
            isSheepStayinbomb = true;
        }
        if (other.Tag == GameTags.Player)
        {
            PlayerCol = other;
            isPlayerStayinbomb = true;
        }
    }

    /// <summary>The explosion.</summary>
    internal void waitForExlporeBomb()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).Owner.SetActive(false);
        if (Transform.ChildCount > 1) Transform.GetChild(1).Owner.SetActive(true);
        if (isSheepStayinbomb)
        {
            if (sheepcol != null && sheepcol.IsLive) sheepcol.Owner.Get<Sheep>()?.ShowItemsDeadState();
            isSheepStayinbomb = false;
        }
        if (isPlayerStayinbomb)
        {
            isPlayerStayinbomb = false;
            if (PlayerCol != null && PlayerCol.IsLive) PlayerCol.Owner.Get<PlayerController>()?.PlayerDie();
        }
        CallLater(_cleanUp ??= CleanUp, CleanUpDelay);
    }

    void CleanUp()
    {
        ORV_GamePlay.instance?.SheepQuantitiesCall();
        ObjectPool.Return(Owner);
    }
}
