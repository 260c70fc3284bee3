/*
 * Checks how partly filled images are cut, at two levels. UiGeometry is first called directly with
 * a fixed rectangle and its points or boxes are compared with worked numbers. Then an image on a
 * canvas is drawn, to see which kind of command its fill method and amount lead to.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class FillTests
{
    // A 200 x 100 rectangle at (0, 0) in window pixels (y down): centre (100, 50).
    static readonly UiBox Rect = new(0, 0, 200, 100);

    /// <summary>
    /// The points are the centre, the start on the origin's edge, the corners passed and the end. A
    /// quarter clockwise from the top gives the top middle, the top right corner and the right
    /// middle. The angle is measured as if the rectangle were square, so one eighth (45 degrees)
    /// ends exactly in a corner although the box is 2:1. A full turn repeats the start point to
    /// close the fan.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Top, true, "100,50 100,0 200,0 200,50")]
    [InlineData(0.5f, FillOrigin.Top, true, "100,50 100,0 200,0 200,100 100,100")]
    [InlineData(0.25f, FillOrigin.Top, false, "100,50 100,0 0,0 0,50")]
    [InlineData(0.125f, FillOrigin.Bottom, true, "100,50 100,100 0,100")]
    [InlineData(0.25f, FillOrigin.Left, true, "100,50 0,50 0,0 100,0")]
    [InlineData(0.25f, FillOrigin.Right, true, "100,50 200,50 200,100 100,100")]
    [InlineData(1f, FillOrigin.Top, true, "100,50 100,0 200,0 200,100 0,100 0,0 100,0")]
    [InlineData(0.0625f, FillOrigin.Top, true, "100,50 100,0 141.42,0")] // 22.5 degrees: tan(22.5) of the half width
    [InlineData(0f, FillOrigin.Top, true, "")]
    public void A_radial_fill_is_a_fan_from_the_centre_along_the_edge(float amount, FillOrigin origin, bool clockwise, string expected)
    {
        // RadialFan fills the caller's buffer and returns how many points it wrote; what lies
        // beyond n is not part of the fan.
        Span<Vector2> pts = stackalloc Vector2[UiGeometry.MaxRadialPoints];
        int n = UiGeometry.RadialFan(Rect, amount, origin, clockwise, pts);

        var got = string.Join(" ", pts[..n].ToArray().Select(p => $"{MathF.Round(p.X, 2)},{MathF.Round(p.Y, 2)}"));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Filling 0.4 from the bottom keeps 40 of 100 pixels, so y starts at 60 and v at 0.6: the
    /// picture is cut, not squeezed. An amount of 3 is treated as 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150, 0, 50, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.4f, 0, 60, 200, 40, 0, 0.6f, 1, 0.4f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.4f, 0, 0, 200, 40, 0, 0, 1, 0.4f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 3f, 0, 0, 200, 100, 0, 0, 1, 1)]
    public void A_linear_fill_cuts_the_rectangle_and_its_texture_coordinates_alike(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        var (rect, uv) = UiGeometry.LinearFill(Rect, UiBox.Unit, amount, method, origin);

        Assert.Equal(new UiBox(x, y, w, h), rect);
        Assert.Equal(u, uv.X, 0.0001f);
        Assert.Equal(v, uv.Y, 0.0001f);
        Assert.Equal(uw, uv.Width, 0.0001f);
        Assert.Equal(vh, uv.Height, 0.0001f);
    }

    [Theory]
    [InlineData(FillMethod.Radial360, 0.3f, UiDrawKind.RadialFill)]
    [InlineData(FillMethod.Radial360, 1f, UiDrawKind.Texture)]     // a full ring is a plain quad
    [InlineData(FillMethod.Radial360, 0f, null)]                  // an empty one draws nothing
    [InlineData(FillMethod.Horizontal, 0.5f, UiDrawKind.Texture)]
    [InlineData(FillMethod.None, 0f, UiDrawKind.Texture)]         // the amount only matters with a fill method
    public void An_image_emits_the_command_its_fill_calls_for(FillMethod method, float amount, UiDrawKind? expected)
    {
        using var ui = new UiWorld();
        var sprite = Texture.Solid(4, 4, Rgba.White);
        var image = UiBuild.Image(UiBuild.Canvas("Canvas"), "Ring", sprite, Vector2.Zero, new Vector2(100, 100));
        image.FillMethod = method;
        image.FillAmount = amount;

        var list = ui.Draw();

        // The image is the sole thing on the canvas, so an empty fill must leave the list empty.
        if (expected == null) { Assert.Equal(0, list.Count); return; }
        Assert.Equal(expected, list[0].Kind);
        Assert.Same(sprite, list[0].Texture);
        // The amount travels with the command, since the rectangle alone does not tell how far the
        // ring goes.
        if (expected == UiDrawKind.RadialFill) Assert.Equal(0.3f, list[0].FillAmount);
    }
}
