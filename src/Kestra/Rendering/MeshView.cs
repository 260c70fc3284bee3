using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;

namespace Kestra.Rendering;

/// <summary>
/// Draws a mesh at its object's transform: vertex colours times <see cref="Tint"/>, times the
/// texture when there is one, lit by the scene's sun unless <see cref="Unlit"/>. Views of one mesh
/// share its uploaded copy.
/// </summary>
public sealed class MeshView : Component
{
    internal int ListIndex = -1;
    int _matrixVersion = -1;
    Matrix4x4 _worldMatrix;

    public Mesh? Mesh { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Optional; sampled with the mesh's uvs.</summary>
    public Texture? Texture { get; set; }
    public bool Visible { get; set; } = true;
    public bool Unlit { get; set; }

    /// <summary>
    /// A floor under the whole scene, one flat rectangle of one colour that nothing is ever seen
    /// below: where it fills the camera's picture, the window clears the frame to its lit colour
    /// instead of drawing it (see <see cref="BackdropFill"/>); elsewhere it is drawn as usual.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>
    /// Scenery that stays where it is: the window may draw it merged with other such views, in one call
    /// (see <see cref="StaticBatch"/>). Moving it still works; it only costs a new merge.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>A dark disc on the ground below it (a blob shadow).</summary>
    public bool CastsShadow { get; set; } = true;

    /// <summary>Radius of the blob shadow; 0 takes it from the mesh's footprint.</summary>
    public float ShadowRadius { get; set; }

    protected internal override void OnWake() => Owner.World.GetOrAddSystem<RenderList>();
    protected internal override void OnEnabled() => Owner.World.GetOrAddSystem<RenderList>().Add(this);
    protected internal override void OnDisabled() => Owner.World.GetSystem<RenderList>()?.Remove(this);

    /// <summary>Object to world, recomputed only when the transform (or a parent) changed.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            int v = Transform.Version;
            if (v != _matrixVersion)
            {
                _worldMatrix = Transform.LocalToWorld;
                _matrixVersion = v;
            }
            return _worldMatrix;
        }
    }

    /// <summary>The mesh's box in world space (empty without a mesh).</summary>
    public MeshBounds WorldBounds => Mesh == null ? MeshBounds.Empty : Mesh.Bounds.Transformed(WorldMatrix);
}
