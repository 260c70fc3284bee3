using System.Numerics;
using Kestra.Core;

namespace Kestra.Rendering;

/// <summary>A directional light shining along its object's forward, plus the scene's ambient light.</summary>
public sealed class SunLight : Component
{
    public Rgba Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(0.38f, 0.42f, 0.48f);

    /// <summary>The direction the light travels in, world space, unit length.</summary>
    public Vector3 Direction
    {
        get
        {
            var f = Transform.Forward;
            return f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : -Vector3.UnitY;
        }
    }

    /// <summary>The first enabled sun of the current world, or null.</summary>
    public static SunLight? Main => RenderList.Current?.MainSun;

    protected internal override void OnWake() => Owner.World.GetOrAddSystem<RenderList>();
    protected internal override void OnEnabled() => Owner.World.GetOrAddSystem<RenderList>().Add(this);
    protected internal override void OnDisabled() => Owner.World.GetSystem<RenderList>()?.Remove(this);
}
