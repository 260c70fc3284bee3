using Kestra.Core;

namespace CreativeGen;

/// <summary>
/// One promoted title's art: a backdrop and a hero drawn at any size, and which creatives it ships.
/// Scenes are drawn in 1920 x 1080 reference units scaled to the painter; <c>t</c> runs from 0 to 1
/// over an animation loop (0 for still pictures).
/// </summary>
internal abstract class PromotedTitle
{
    public abstract int Project { get; }
    public abstract string Name { get; }
    public abstract Rgba TitleFace { get; }
    public abstract Rgba TitleOutline { get; }
    public virtual bool HasIcon => true;
    public virtual bool HasInterstitial => true;
    public virtual bool HasVideo => true;

    /// <summary>Fills the whole picture.</summary>
    public abstract void Backdrop(Painter p, float k, float t);

    /// <summary>The title's character or object, centred on (cx, cy), about <paramref name="size"/> pixels tall.</summary>
    public abstract void Hero(Painter p, float cx, float cy, float size, float t);

    protected static float Wave(float t, float phase = 0f) => MathF.Sin((t + phase) * MathF.PI * 2f);

    protected static Rgba Hex(string hex) => Rgba.FromHex(hex) ?? Rgba.Black;
}
