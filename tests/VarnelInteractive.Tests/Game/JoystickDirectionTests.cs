using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Physics;
using Kestra.Rendering;
using VarnelInteractive.Orvane.GamePlay;

namespace VarnelInteractive.Tests.Game;

public class JoystickDirectionTests
{
    [Theory]
    // camera yaw and pitch (degrees), joystick, where the herder ends up running (world x, z)
    [InlineData(0, 0, 1, 0, 1, 0)]      // camera along +z: right is +x
    [InlineData(0, 0, -1, 0, -1, 0)]    // left is -x
    [InlineData(0, 0, 0, 1, 0, 1)]      // forward is +z
    [InlineData(90, 30, 0, 1, 1, 0)]    // camera along +x and tilted down: forward stays on the ground, +x
    [InlineData(90, 30, 1, 0, 0, -1)]   // its right is -z
    [InlineData(180, 0, 0, 1, 0, -1)]   // camera along -z: forward is -z
    [InlineData(180, 0, 1, 0, -1, 0)]   // and right is -x
    [InlineData(0, 60, 1, 1, 0.7071f, 0.7071f)] // steeply tilted: a diagonal is still half way between forward and right
    public void The_herder_runs_where_the_joystick_points_as_seen_by_the_camera(float yaw, float pitch, float h, float v, float x, float z)
    {
        using var w = new TestWorld();
        var ground = new SceneObject("Ground") { Tag = GameTags.Ground };
        var box = ground.Add<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        box.Center = new Vector3(0, -0.5f, 0);
        var camera = new SceneObject("Camera");
        camera.Transform.Rotation = Rotations.FromEuler(pitch, yaw, 0);
        camera.Add<CameraView>();
        var herder = LevelFixture.MakeHerder(Vector3.Zero, active: true);
        w.Frames(5);

        InputState.SetVirtualAxis("Horizontal", h);
        InputState.SetVirtualAxis("Vertical", v);
        w.Seconds(2); // time to turn towards the push
        var from = herder.Transform.Position;
        w.Seconds(0.5);
        var run = herder.Transform.Position - from;
        run.Y = 0;

        Assert.True(run.Length() > 2f, "the herder hardly moved: " + run);
        var direction = Vector3.Normalize(run);
        Assert.True(Vector3.Dot(direction, new Vector3(x, 0, z)) > 0.99f, "ran towards " + direction);
    }
}
