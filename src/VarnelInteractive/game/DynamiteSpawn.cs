using Kestra.Core;
using Kestra.Physics;
using Kestra.Platform;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>
/// A thrown stick of dynamite. Its blast area (a trigger) starts the two-second fuse when it meets the
/// ground; on exploding it swaps the stick (child 0) for the blast (child 1) and kills the last sheep
/// and the herder that were reported inside, then clears itself away a second later.
/// </summary>
public sealed class DynamiteSpawn : Component, ITriggerListener
{
    public const float FuseTime = 2f;
    public const float CleanUpDelay = 1f;

    public bool isGroundHit;
    public int speed = 3;
    public SceneObject? warningObj;
    public Collider? sheepcol;
    public Collider? PlayerCol;
    public bool isSheepStayinbomb;
    public bool isPlayerStayinbomb;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == GameTags.Ground)
        {
            CallLater(waitForExlporeBomb, FuseTime);
            Log.Info("HitGround");
        }
        Track(other);
    }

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
        CallLater(CleanUp, CleanUpDelay);
    }

    void CleanUp()
    {
        ORV_GamePlay.instance?.SheepQuantitiesCall();
        SceneObject.Destroy(Owner);
    }
}
