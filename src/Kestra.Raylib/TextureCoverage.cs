namespace Kestra.Raylib;

/// <summary>
/// Which cells of a texture, on a square grid, hold any pixel that is not fully transparent (or sit
/// next to one, which bilinear filtering reaches). A UI image is drawn over its covered cells only:
/// blending costs a software renderer every pixel it touches, and a fully transparent pixel changes
/// nothing, so a ring or a disc drawn that way looks exactly as its whole quad did for less.
/// </summary>
internal static class TextureCoverage
{
    public const int Grid = 16;

    /// <summary>Grid x grid cells, row by row from the top; null when every cell is covered (the whole quad is as cheap).</summary>
    public static bool[]? Cells(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < Grid || height < Grid || rgba.Length < width * height * 4) return null;
        var cells = new bool[Grid * Grid];
        int covered = 0;
        for (int cy = 0; cy < Grid; cy++)
            for (int cx = 0; cx < Grid; cx++)
            {
                // A texel beyond the cell's edge still reaches into it through the filter.
                int x0 = Math.Max(0, cx * width / Grid - 1), x1 = Math.Min(width, (cx + 1) * width / Grid + 1);
                int y0 = Math.Max(0, cy * height / Grid - 1), y1 = Math.Min(height, (cy + 1) * height / Grid + 1);
                bool any = false;
                for (int y = y0; y < y1 && !any; y++)
                    for (int x = x0; x < x1; x++)
                        if (rgba[(y * width + x) * 4 + 3] != 0) { any = true; break; }
                cells[cy * Grid + cx] = any;
                if (any) covered++;
            }
        return covered == Grid * Grid ? null : cells;
    }
}
