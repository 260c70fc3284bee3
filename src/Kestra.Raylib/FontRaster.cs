using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>
/// The part of loading a font that needs no window: the glyphs rasterised and packed into an atlas
/// image, in native memory. Made on a worker while the window opens; <see cref="FontLoader.Finish"/>
/// uploads the atlas once the window is there and hands the glyphs over to the font.
/// </summary>
internal sealed unsafe class FontRaster
{
    /// <summary>The font file; null when no system font was found.</summary>
    public string? Path { get; init; }
    /// <summary>Why the file gave no glyphs (a failed read or rasterisation); null when it did.</summary>
    public string? Problem { get; init; }
    public int Size { get; init; }
    public int Padding { get; init; }
    public int GlyphCount { get; init; }
    public GlyphInfo* Glyphs { get; init; }
    public Rectangle* Recs { get; init; }
    public Image Atlas { get; init; }

    public bool HasGlyphs => Glyphs != null && Recs != null && Atlas.Data != null;

    /// <summary>Frees what was made, when it will not become a font.</summary>
    public void Free()
    {
        if (Glyphs != null) Raylib_cs.Raylib.UnloadFontData(Glyphs, GlyphCount);
        if (Recs != null) Raylib_cs.Raylib.MemFree(Recs);
        if (Atlas.Data != null) Raylib_cs.Raylib.UnloadImage(Atlas);
    }
}
