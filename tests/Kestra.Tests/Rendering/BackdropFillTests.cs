/*
 * Checks when BackdropFill.Fills may say that a backdrop floor covers the whole picture, and which
 * colour and normal it then reports. Scene builds one floor and one camera, and has to be called
 * while a TestWorld exists. One table varies the view; the other starts from a view that fills and
 * spoils a single property of the floor. A further test confirms a positive answer by its own
 * geometry, and the last calls TryFlatRectangle directly with a hand-made mesh.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Rendering;

namespace Kestra.Tests.Rendering;

public class BackdropFillTests
{
    static readonly Rgba Green = new(0.36f, 0.58f, 0.25f);

    /// <summary>A floor of the given size at y = 0 and a camera at <paramref name="eye"/> looking at <paramref name="target"/>.</summary>
    static (MeshView Floor, CameraView Camera) Scene(float size, Vector3 eye, Vector3 target, float far = 500f)
    {
        var floor = new SceneObject("Floor").Add<MeshView>();
        floor.Mesh = new MeshBuilder().Plane(new Vector2(size, size), Green).Build("Floor");
        floor.Backdrop = true;
        var camera = new SceneObject("Camera").Add<CameraView>();
        camera.FieldOfView = 48f;
        camera.Far = far;
        camera.Owner.Transform.Position = eye;
        // Comes after the position is set, because the direction to the target depends on where
        // the camera stands.
        camera.Owner.Transform.LookAt(target);
        return (floor, camera);
    }

    /// <summary>
    /// Each row holds the reason, floor size, eye, target, aspect, far distance and expected
    /// answer. Most differ from the first row in one respect. With the far plane at 20, for
    /// instance, even the point looked at is out of reach, since it lies sqrt(14² + 14.6²), about
    /// 20.2, from the eye.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, float, float, bool> Views => new()
    {
        { "looking down on a wide floor", 90f, new(0, 14, -14), new(0, 0, 0.6f), 16f / 9f, 500f, true },
        { "the same floor, a narrower window", 90f, new(0, 14, -14), new(0, 0, 0.6f), 4f / 3f, 500f, true },
        { "a window so wide the sides run off the floor", 90f, new(0, 14, -14), new(0, 0, 0.6f), 4f, 500f, false },
        { "a floor too small for the view", 20f, new(0, 14, -14), new(0, 0, 0.6f), 16f / 9f, 500f, false },
        { "looking at the horizon: the sky is in view", 90f, new(0, 1.5f, -3.6f), new(0, 1.05f, 0), 16f / 9f, 500f, false },
        { "from below: the floor is seen from behind", 90f, new(0, -5, -5), new(0, -10, 0), 16f / 9f, 500f, false },
        { "the far plane cuts the floor off", 90f, new(0, 14, -14), new(0, 0, 0.6f), 16f / 9f, 20f, false },
        { "the camera off to one side", 90f, new(40, 14, -14), new(40, 0, 0.6f), 16f / 9f, 500f, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_floor_fills_the_picture_only_when_every_ray_meets_it(string why, float size, Vector3 eye, Vector3 target, float aspect, float far, bool fills)
    {
        using var w = new TestWorld();
        var (floor, camera) = Scene(size, eye, target, far);

        bool answer = BackdropFill.Fills(floor, camera, aspect, out var colour, out var normal);

        Assert.True(fills == answer, why);
        // Colour and normal are checked only for a floor that fills.
        if (!fills) return;
        Assert.Equal(Green, colour);
        Assert.Equal(1f, normal.Y, 4);
    }

    [Fact]
    public void Every_point_of_the_picture_of_a_filling_floor_lands_on_it()
    {
        // An independent check of the corner argument: march screen points and project back onto the floor.
        using var w = new TestWorld();
        var (floor, camera) = Scene(90f, new Vector3(0, 14, -14), new Vector3(0, 0, 0.6f));
        Assert.True(BackdropFill.Fills(floor, camera, 16f / 9f, out _, out _));
        // Leads from clip space back to the world. The aspect must be the one given to Fills, or
        // the points tested would belong to another picture.
        var inverse = Matrix4x4.Invert(camera.ViewMatrix * camera.ProjectionMatrix(16f / 9f), out var m) ? m : throw new InvalidOperationException();
        var eye = camera.Owner.Transform.Position;
        for (float sx = -1f; sx <= 1f; sx += 0.25f)
            for (float sy = -1f; sy <= 1f; sy += 0.25f)
            {
                // Any depth inside the view would do, as only the direction from the eye is used.
                // The division by W undoes the perspective.
                var p = Vector4.Transform(new Vector4(sx, sy, 0.5f, 1f), inverse);
                var dir = new Vector3(p.X, p.Y, p.Z) / p.W - eye;
                Assert.True(dir.Y < 0, $"the ray through ({sx}, {sy}) goes up");
                // Follows the ray down to y = 0: from height 14 with dir.Y = -7 the factor is 2.
                // The check above rules out a zero or upward direction, for which this would be
                // meaningless.
                var hit = eye + dir * (-eye.Y / dir.Y);
                // The floor is 90 wide and centred on the origin, so it ends 45 from the middle.
                Assert.InRange(hit.X, -45f, 45f);
                Assert.InRange(hit.Z, -45f, 45f);
            }
    }

    /// <summary>
    /// In the two rows with two planes, the halves together cover the same 90 by 90 area as the
    /// original floor, so coverage is not what makes them fail.
    /// </summary>
    public static TheoryData<string, Action<MeshView>> NotABackdrop => new()
    {
        { "not marked", v => v.Backdrop = false },
        { "hidden", v => v.Visible = false },
        { "see-through tint", v => v.Tint = new Rgba(1, 1, 1, 0.5f) },
        { "textured", v => v.Texture = new Texture(2, 2) },
        { "two colours", v => v.Mesh = new MeshBuilder().Plane(new Vector2(45, 90), Green, new Vector3(-22.5f, 0, 0)).Plane(new Vector2(45, 90), Rgba.White, new Vector3(22.5f, 0, 0)).Build("Two") },
        { "more than one rectangle", v => v.Mesh = new MeshBuilder().Plane(new Vector2(45, 90), Green, new Vector3(-22.5f, 0, 0)).Plane(new Vector2(45, 90), Green, new Vector3(22.5f, 0, 0)).Build("Halves") },
        { "a box, not a flat rectangle", v => v.Mesh = new MeshBuilder().Box(new Vector3(90, 1, 90), Green).Build("Box") },
    };

    [Theory]
    [MemberData(nameof(NotABackdrop))]
    public void Only_a_marked_opaque_flat_rectangle_of_one_colour_can_be_cleared_to(string why, Action<MeshView> change)
    {
        using var w = new TestWorld();
        var (floor, camera) = Scene(90f, new Vector3(0, 14, -14), new Vector3(0, 0, 0.6f));
        // Without this, a false answer at the end could be due to the view and not to the change.
        Assert.True(BackdropFill.Fills(floor, camera, 16f / 9f, out _, out _));

        change(floor);

        Assert.False(BackdropFill.Fills(floor, camera, 16f / 9f, out _, out _), why);
    }

    [Fact]
    public void A_trapezoid_is_not_a_rectangle()
    {
        // Flat, of one colour and made of two triangles, but 90 wide at one end and 60 at the
        // other, so only its shape can rule it out.
        var mesh = new Mesh("Trapezoid",
            new[] { new Vector3(-45, 0, -45), new Vector3(45, 0, -45), new Vector3(30, 0, 45), new Vector3(-30, 0, 45) },
            Enumerable.Repeat(Vector3.UnitY, 4).ToArray(), new Vector2[4], Enumerable.Repeat(Green, 4).ToArray(),
            new uint[] { 0, 2, 1, 0, 3, 2 });
        Assert.False(BackdropFill.TryFlatRectangle(mesh, stackalloc Vector3[4], out _));
    }
}
