/*
 * Checks the projection of CameraView, the choice of CameraView.Main and the upkeep of
 * RenderList.Views. Main and the list both depend on which components are enabled, active and
 * alive, so those tests change that state step by step and look again after each change or group
 * of changes.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class CameraViewTests
{
    [Fact]
    public void A_camera_looking_along_z_shows_x_right_and_y_up()
    {
        using var w = new TestWorld();
        var cam = new SceneObject("Camera").Add<CameraView>();
        const float width = 1280, height = 720;

        // An untouched camera sits at the origin facing +z, so a point straight ahead lands at
        // (640, 360). A point behind it gives null instead of a mirrored position.
        var center = cam.WorldToScreen(new Vector3(0, 0, 10), width, height)!.Value;
        var right = cam.WorldToScreen(new Vector3(2, 0, 10), width, height)!.Value;
        var up = cam.WorldToScreen(new Vector3(0, 2, 10), width, height)!.Value;

        Assert.Equal(width / 2, center.X, 2);
        Assert.Equal(height / 2, center.Y, 2);
        Assert.True(right.X > center.X, "+x must land right of the centre");
        Assert.True(up.Y < center.Y, "+y must land above the centre (screen y grows down)");
        Assert.Null(cam.WorldToScreen(new Vector3(0, 0, -1), width, height));
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one()
    {
        using var w = new TestWorld();
        Assert.Null(CameraView.Main);
        var first = new SceneObject("A").Add<CameraView>();
        var second = new SceneObject("B").Add<CameraView>();
        Assert.Same(first, CameraView.Main);
        first.Owner.SetActive(false);
        Assert.Same(second, CameraView.Main);
        SceneObject.Destroy(second.Owner);
        // Destroy is followed by a frame before the check, whereas SetActive above shows at once.
        // With the first camera still inactive, nobody is left to be Main.
        w.Frame();
        Assert.Null(CameraView.Main);
    }

    [Fact]
    public void The_view_list_follows_enable_disable_and_destroy()
    {
        using var w = new TestWorld();
        var views = new MeshView[4];
        for (int i = 0; i < views.Length; i++) views[i] = new SceneObject("V" + i).Add<MeshView>();
        var list = w.World.GetSystem<RenderList>()!;

        views[1].Enabled = false;
        views[2].Owner.SetActive(false);
        SceneObject.Destroy(views[0].Owner);
        w.Frame();
        Assert.Equal(new[] { views[3] }, list.Views);

        views[1].Enabled = true;
        views[2].Owner.SetActive(true);
        // Compared as sets, since views that return need not regain their old place in the list.
        Assert.Equal(new HashSet<MeshView> { views[1], views[2], views[3] }, list.Views.ToHashSet());
    }
}
