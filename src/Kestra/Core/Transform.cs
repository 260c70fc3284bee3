/*
 * Places scene objects in a tree: each node stores its pose relative to its parent, and world
 * values are worked out on demand by walking up the parents, so a moved ancestor needs no stored
 * world pose refreshed below it. World setters convert their value into the parent's space and
 * write it through the local setters. Those end in Touch, which raises the version of the node and
 * its whole subtree. SetParent relinks a node, then tells its owner, which has the world refresh
 * the hierarchy.
 */
using System.Numerics;

namespace Kestra.Core;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent.
/// Axes: +x right, +y up, +z forward.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    // Made with the first child: most transforms of a crowd are leaves, and a leaf then carries no list
    // (nor loads one when it moves).
    List<Transform>? _children;
    /// <summary>
    /// One list shared by the childless transforms, so it must stay empty; SetParent gives a parent
    /// its own list before adding to it.
    /// </summary>
    static readonly List<Transform> NoChildren = new();

    internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];
    public IReadOnlyList<Transform> Children => _children ?? NoChildren;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>Bumped on every change of this transform or an ancestor; renderers cache against it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalised on each write, so that rounding errors from repeated turns do not build up.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>
    /// Derived from the quaternion on each read, so angles can differ from those written: they come
    /// back from 0 up to 360, and a pitch of -30 reads as 330.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// An unrotated parent at (10,0,0) with scale 2 puts local (1,0,0) at (12,0,0). The setter goes
    /// back through the inverse matrix, which exists only while no axis of the parent's scale is
    /// zero.
    /// </summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        // Takes the parent's turn out of the value: under a parent yawed 90 degrees, a world yaw
        // of 120 is stored as a local yaw of 30.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>
    /// A plain product per axis that leaves rotation out, so it is not exact for a node turned
    /// under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Vectors multiply from the left here, so scale acts first, then rotation, then translation;
    /// in another order the offset itself would be scaled or turned.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by an angle in degrees about an axis, in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        // The right-hand factor of a quaternion product acts first: q on the right turns about the
        // object's own axes, q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by euler angles in degrees (applied z, x, y as the euler convention of this engine).</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too, and it
        // runs before any link changes, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        // Read before relinking, because these getters go through the current parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        _parent?._children!.Remove(this);
        _parent = parent;
        if (parent != null) (parent._children ??= new()).Add(this);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 2 under a parent of scale 4 becomes 0.5. The field is written
            // directly, as the Touch below covers it.
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        Owner.OnParentChanged();
    }

    /// <summary>
    /// A divisor near zero leaves the scale as it is rather than giving infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var siblings = _parent._children!;
        siblings.Remove(this);
        // Clamped after the removal: with three siblings, index 5 becomes 2, the last place.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public int SiblingIndex => _parent?._children!.IndexOf(this) ?? 0;

    /// <summary>A direct child by name, or a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of that name wins, and the search does not come back to try a later
            // namesake when the rest of the path fails.
            if (t._children != null)
                foreach (var c in t._children) if (c.Owner.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it answers true for itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    void Touch()
    {
        // Compare versions for equality only: one reparenting can raise this several times.
        Version++;
        var children = _children;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    /// <summary>
    /// Cuts only the link to the parent; children stay attached, and neither Touch nor the owner's
    /// parent notice runs.
    /// </summary>
    internal void DetachAll()
    {
        _parent?._children!.Remove(this);
        _parent = null;
    }
}
