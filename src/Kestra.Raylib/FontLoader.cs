using Kestra.Platform;
using Raylib_cs;

namespace Kestra.Raylib;

/// <summary>Finds a system font for the UI, falling back to the window library's built-in one.</summary>
internal static class FontLoader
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

    static readonly string[] SearchNames = { "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf" };

    /// <summary>The font and whether it is a system font (false: the built-in bitmap font).</summary>
    public static (Font Font, bool System) Load()
    {
        string? path = Find();
        if (path != null)
        {
            try
            {
                var codepoints = Codepoints();
                var font = Raylib_cs.Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
                if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib_cs.Raylib.GetFontDefault().Texture.Id)
                {
                    // No mipmaps: building them for the atlas took about a tenth of a second of start-up, and
                    // the text is drawn at or near the atlas size, where plain bilinear filtering serves.
                    Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    Log.Info("Window: UI font " + path);
                    return (font, true);
                }
                Log.Warning("Window: could not load the font " + path + "; using the built-in font");
            }
            catch (Exception e)
            {
                Log.Warning("Window: could not load the font " + path + " (" + e.Message + "); using the built-in font");
            }
        }
        else Log.Info("Window: no system font found; using the built-in font");
        return (Raylib_cs.Raylib.GetFontDefault(), false);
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
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x25B6 });
        return list.ToArray();
    }
}
