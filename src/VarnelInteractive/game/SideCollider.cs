using Kestra.Core;
using Kestra.Physics;

namespace VarnelInteractive.Orvane.GamePlay;

/// <summary>A side wall of the field: it notes the last sheep that bumped into it; nothing reads it yet.</summary>
public sealed class SideCollider : Component, IContactListener
{
    public SceneObject? Player;
    public Contact? col;
    public bool isSideColliderHit;

    public void OnContactEnter(Contact contact)
    {
        if (contact.OtherTag != GameTags.Sheep) return;
        col = contact;
        isSideColliderHit = true;
    }
}
