using System.Numerics;
using Kestra.Core;
using Kestra.Physics;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Levels;

/// <summary>
/// Shows the dynamite's blast area on the ground while its fuse burns: from the stick's first landing
/// until the stick gives way to the blast. The ring lies flat under the stick however the stick turns.
/// </summary>
public sealed class FuseRing : Component, IContactListener, IReusable
{
    public SceneObject? Ring;
    public SceneObject? Stick;
    public float Radius = 1f;

    bool _lit;

    public bool Shown => Ring != null && Ring.IsActiveInHierarchy;

    public void OnContactEnter(Contact contact)
    {
        if (_lit || contact.OtherTag != GameTags.Ground) return;
        _lit = true;
        Ring?.SetActive(true);
        Place();
    }

    public void ResetForReuse()
    {
        _lit = false;
        Ring?.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (!_lit) return;
        if (Stick != null && !Stick.IsActiveInHierarchy)
        {
            Ring?.SetActive(false);
            return;
        }
        Place();
    }

    void Place()
    {
        if (Ring == null) return;
        var at = Transform.Position;
        Ring.Transform.Position = new Vector3(at.X, 0.03f, at.Z);
        Ring.Transform.Rotation = Quaternion.Identity;
        Ring.Transform.LocalScale = new Vector3(Radius, 1f, Radius) / MathF.Max(1e-3f, Transform.LocalScale.X);
    }
}
