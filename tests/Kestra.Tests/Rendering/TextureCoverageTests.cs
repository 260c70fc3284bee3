using System.Numerics;
using Kestra.Raylib;

namespace Kestra.Tests.Rendering;

public class TextureCoverageTests
{
    /// <summary>A ring of opaque texels between two radii on a clear square, as the joystick's.</summary>
    static byte[] Ring(int size, float inner, float outer)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                if (d >= inner && d <= outer) px[(y * size + x) * 4 + 3] = 255;
            }
        return px;
    }

    [Fact]
    public void Cells_are_covered_where_a_texel_or_its_filtered_neighbour_shows_and_nowhere_else()
    {
        const int size = 64, cell = size / TextureCoverage.Grid;
        var px = Ring(size, 0.6f, 0.95f);
        var cells = TextureCoverage.Cells(px, size, size)!;
        for (int cy = 0; cy < TextureCoverage.Grid; cy++)
            for (int cx = 0; cx < TextureCoverage.Grid; cx++)
            {
                bool shows = false;
                for (int y = Math.Max(0, cy * cell - 1); y < Math.Min(size, cy * cell + cell + 1); y++)
                    for (int x = Math.Max(0, cx * cell - 1); x < Math.Min(size, cx * cell + cell + 1); x++)
                        shows |= px[(y * size + x) * 4 + 3] != 0;
                Assert.Equal(shows, cells[cy * TextureCoverage.Grid + cx]);
            }
        // The hole and the corners are left out: that is the saving.
        Assert.False(cells[7 * TextureCoverage.Grid + 7]);
        Assert.False(cells[0]);
    }

    [Fact]
    public void A_texel_just_past_a_cells_edge_covers_it_too()
    {
        const int size = 32;
        var px = new byte[size * size * 4];
        // One faint texel in the last column of cell (1, 0): bilinear filtering reaches on into cell (2, 0).
        px[(0 * size + 3) * 4 + 3] = 1;
        var cells = TextureCoverage.Cells(px, size, size)!;
        Assert.True(cells[1] && cells[2]);
        Assert.False(cells[0] || cells[3]);
    }

    [Fact]
    public void A_texture_shown_everywhere_is_drawn_as_one_quad()
    {
        var px = Enumerable.Repeat((byte)255, 32 * 32 * 4).ToArray();
        Assert.Null(TextureCoverage.Cells(px, 32, 32));
    }
}
