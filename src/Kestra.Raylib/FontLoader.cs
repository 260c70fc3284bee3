using Kestra.Platform;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>Finds a system font for the UI, falling back to the window library's built-in one.</summary>
internal static unsafe class FontLoader
{
    /// <summary>Atlas size; text is drawn scaled from it, bilinear.</summary>
    public const int AtlasSize = 64;

    static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    };

    // Punctuation, arrows and marks the game's texts use beyond Latin-1.
    static readonly int[] ExtraCodepoints = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x25B6 };
    static readonly string[] SearchNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf" };

    /// <summary>Glyph padding in the atlas, as the window library's own loading uses for outline fonts.</summary>
    const int Padding = 4;

    /// <summary>
    /// Finds the font and rasterises its glyphs into an atlas image on a worker: none of it needs the
    /// window, so it is done while the window opens. Call before the window opens, after the library's
    /// log level is set; hand the answer to <see cref="Finish"/> once the window is open.
    /// </summary>
    public static Task<FontRaster> Begin() => Task.Run(Rasterise);

    /// <summary>Uploads the atlas: the font and whether it is a system font (false: the built-in bitmap font).</summary>
    public static (Font Font, bool System) Finish(Task<FontRaster> pending)
    {
        ArgumentNullException.ThrowIfNull(pending);
        FontRaster raster;
        try
        {
            raster = pending.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning("Window: could not load a font (" + e.Message + "); using the built-in font");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        if (raster.Path == null)
        {
            Log.Info("Window: no system font found; using the built-in font");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        if (raster.Problem != null)
        {
            Log.Warning("Window: could not load the font " + raster.Path + " (" + raster.Problem + "); using the built-in font");
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        if (raster.HasGlyphs && raster.GlyphCount > 0)
        {
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(raster.Atlas);
            Raylib_cs.Raylib.UnloadImage(raster.Atlas);
            var font = new Font
            {
                BaseSize = raster.Size,
                GlyphCount = raster.GlyphCount,
                GlyphPadding = raster.Padding,
                Texture = texture,
                Recs = raster.Recs,
                Glyphs = raster.Glyphs,
            };
            if (font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
            {
                // No mipmaps: building them for the atlas took about a tenth of a second of start-up, and
                // the text is drawn at or near the atlas size, where plain bilinear filtering serves.
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info("Window: UI font " + raster.Path);
                return (font, true);
            }
            Raylib_cs.Raylib.UnloadFont(font);
        }
        else raster.Free();
        Log.Warning("Window: could not load the font " + raster.Path + "; using the built-in font");
        return (Raylib_cs.Raylib.GetFontDefault(), false);
    }

    /// <summary>Frees a raster that will not be uploaded (the window did not open).</summary>
    public static void Discard(Task<FontRaster> pending)
    {
        try { pending.GetAwaiter().GetResult().Free(); }
        catch (Exception) { /* nothing was kept */ }
    }

    /// <summary>What the library's loading of an outline font does short of the texture: rasterise, pack, cut.</summary>
    static FontRaster Rasterise()
    {
        string? path = Find();
        if (path == null) return new FontRaster();
        byte* data = null;
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        Image atlas = default;
        var codepoints = Codepoints();
        try
        {
            int size = 0;
            data = Raylib_cs.Raylib.LoadFileData(path, ref size);
            if (data != null && size > 0)
            {
                fixed (int* cp = codepoints)
                    glyphs = Raylib_cs.Raylib.LoadFontData(data, size, AtlasSize, cp, codepoints.Length, FontType.Default);
            }
            if (glyphs != null)
            {
                atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
                // The glyph images become cuts of the atlas (with alpha), as the library leaves them.
                if (atlas.Data != null && recs != null)
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
                    }
            }
            return new FontRaster { Path = path, Size = AtlasSize, Padding = Padding, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas };
        }
        catch (Exception e)
        {
            new FontRaster { GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas }.Free();
            return new FontRaster { Path = path, Problem = e.Message };
        }
        finally
        {
            if (data != null) Raylib_cs.Raylib.UnloadFileData(data);
        }
    }

    static string? Find()
    {
        foreach (var c in Candidates) if (File.Exists(c)) return c;
        // A shallow walk of the usual font folder, for distributions that file fonts elsewhere.
        const string root = "/usr/share/fonts";
        if (!Directory.Exists(root)) return null;
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 3, IgnoreInaccessible = true };
            foreach (var name in SearchNames)
                foreach (var f in Directory.EnumerateFiles(root, name, options)) return f;
        }
        catch (Exception) { /* no font is fine: the built-in one follows */ }
        return null;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(ExtraCodepoints);
        return list.ToArray();
    }
}
