/*
 * Checks where anchored rectangles end up in window pixels for several window sizes and both
 * canvas scale modes. Build makes one of four typical shapes under a canvas, and the theory
 * compares its ScreenRect with worked numbers. Further tests make sure that drawing and clicking
 * agree with ScreenRect, and that a local scale reaches children and text. Layout positions count
 * y upwards, while window pixels count it downwards.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.UI;

namespace Kestra.Tests.UI;

public class LayoutTests
{
    public enum Shape { TopRightCorner, BottomHalfStretched, NestedInCentredParent, CentredFixed }

    static UiRect Build(Shape shape, SceneObject canvas)
    {
        switch (shape)
        {
            case Shape.TopRightCorner:
            {
                // Anchored by its top right corner, 20 in from both edges. At 1920 wide the right
                // edge is at 1900 and the left at 1700.
                var r = UiBuild.Rect(canvas, "Corner", new Vector2(-20, -20), new Vector2(200, 100), new Vector2(1, 1)).Get<UiRect>()!;
                return r;
            }
            case Shape.BottomHalfStretched:
            {
                // Anchors from (0, 0) to (1, 0.5) span the lower half, and the offsets pull each
                // side in by 10. At 1080 high that half starts at y 540, so the box starts at 550
                // and is 520 high.
                var r = UiBuild.Group(canvas, "Strip", Vector2.Zero, new Vector2(1, 0.5f)).Get<UiRect>()!;
                r.OffsetMin = new Vector2(10, 10);
                r.OffsetMax = new Vector2(-10, -10);
                return r;
            }
            case Shape.NestedInCentredParent:
            {
                // At 1920 x 1080 the parent covers x 560..1360 and y 340..740. The child sits at
                // its bottom left corner: x = 560 + 10, and its top is 740 - 20 - 50 = 670.
                var parent = UiBuild.Rect(canvas, "Parent", Vector2.Zero, new Vector2(800, 400));
                return UiBuild.Rect(parent, "Child", new Vector2(10, 20), new Vector2(100, 50), Vector2.Zero).Get<UiRect>()!;
            }
            default:
                return UiBuild.Rect(canvas, "Centre", Vector2.Zero, new Vector2(100, 100)).Get<UiRect>()!;
        }
    }

    // Window sizes: the reference size, a smaller 16:9 window (scale 2/3) and an ultra-wide one
    // (scale 1, the canvas gains width so right-anchored elements follow the edge).
    [Theory]
    [InlineData(Shape.TopRightCorner, 1920, 1080, CanvasScaleMode.FitInside, 1700, 20, 200, 100)]
    [InlineData(Shape.TopRightCorner, 1280, 720, CanvasScaleMode.FitInside, 1133.333, 13.333, 133.333, 66.667)]
    [InlineData(Shape.TopRightCorner, 2560, 1080, CanvasScaleMode.FitInside, 2340, 20, 200, 100)]
    [InlineData(Shape.BottomHalfStretched, 1920, 1080, CanvasScaleMode.FitInside, 10, 550, 1900, 520)]
    [InlineData(Shape.BottomHalfStretched, 1280, 720, CanvasScaleMode.FitInside, 6.667, 366.667, 1266.667, 346.667)]
    [InlineData(Shape.BottomHalfStretched, 2560, 1080, CanvasScaleMode.FitInside, 10, 550, 2540, 520)]
    [InlineData(Shape.NestedInCentredParent, 1920, 1080, CanvasScaleMode.FitInside, 570, 670, 100, 50)]
    [InlineData(Shape.NestedInCentredParent, 1280, 720, CanvasScaleMode.FitInside, 380, 446.667, 66.667, 33.333)]
    [InlineData(Shape.NestedInCentredParent, 2560, 1080, CanvasScaleMode.FitInside, 890, 670, 100, 50)]
    // A narrow window: fitting shrinks everything, matching the height keeps sizes.
    [InlineData(Shape.CentredFixed, 1280, 1080, CanvasScaleMode.FitInside, 606.667, 506.667, 66.667, 66.667)]
    [InlineData(Shape.CentredFixed, 1280, 1080, CanvasScaleMode.MatchHeight, 590, 490, 100, 100)]
    public void Anchored_rectangles_land_where_expected_in_window_pixels(Shape shape, float w, float h, CanvasScaleMode mode,
        float x, float y, float width, float height)
    {
        using var ui = new UiWorld(w, h);
        var canvas = UiBuild.Canvas("Canvas");
        // At 1280 x 1080 FitInside takes the smaller ratio, 1280 / 1920 = 2/3, so 100 becomes
        // 66.667. MatchHeight takes 1080 / 1080 = 1 and keeps 100.
        canvas.Get<Canvas>()!.ScaleMode = mode;
        var rect = Build(shape, canvas);

        var got = rect.ScreenRect;

        AssertBox(new UiBox(x, y, width, height), got);
    }

    [Fact]
    public void The_draw_list_and_hit_test_use_the_same_layout_as_ScreenRect()
    {
        // At this size the scale is 2/3, so mixing up canvas units and window pixels would be
        // noticed. At 1920 x 1080 both are the same.
        using var ui = new UiWorld(1280, 720);
        var canvas = UiBuild.Canvas("Canvas");
        var button = UiBuild.Button(canvas, "Corner", "", new Vector2(-20, -20), new Vector2(200, 100), new Vector2(1, 1));
        int clicks = 0;
        button.Clicked.Add(() => clicks++);
        var expected = button.Get<UiRect>()!.ScreenRect;

        // One click lands two pixels inside the right edge and the next two pixels outside it, so
        // exactly one may count.
        ui.Click(new Vector2(expected.XMax - 2, expected.Y + 2));
        ui.Click(new Vector2(expected.XMax + 2, expected.Y + 2));

        Assert.Equal(1, clicks);
        Assert.Equal(expected, ui.Draw()[0].Rect);
    }

    [Fact]
    public void Local_scale_shrinks_an_element_and_its_children_about_the_pivot()
    {
        using var ui = new UiWorld();
        var canvas = UiBuild.Canvas("Canvas");
        var dialog = UiBuild.Rect(canvas, "Dialog", Vector2.Zero, new Vector2(800, 400));
        var child = UiBuild.Rect(dialog, "Close", new Vector2(-50, -50), new Vector2(100, 100), new Vector2(1, 1));
        UiBuild.Label(child, "Caption", "X", 40);

        // Halving about the dialog's centre (960, 540) also halves the distances of its children.
        // The child's right edge goes from 1310 to 960 + 350 / 2 = 1135 and its top from 390 to
        // 465. The font goes from 40 to 20.
        dialog.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var list = ui.Draw();

        AssertBox(new UiBox(760, 440, 400, 200), dialog.Get<UiRect>()!.ScreenRect);
        AssertBox(new UiBox(1085, 465, 50, 50), child.Get<UiRect>()!.ScreenRect);
        Assert.Equal(20f, list.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Text).FontSize, 0.001f);
    }

    /// <summary>
    /// The tolerance is needed because expected values such as 1133.333 are rounded to three
    /// decimals.
    /// </summary>
    static void AssertBox(UiBox expected, UiBox actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            "expected " + expected + " but got " + actual);
    }
}
