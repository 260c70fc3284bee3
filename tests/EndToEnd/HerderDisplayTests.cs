/*
 * Checks that the selection's herder keeps its place and size in the picture when the camera's
 * field of view changes. InPicture builds a throwaway world with one camera and the display, runs
 * a frame and projects feet and head to pixels; the test calls it with the reference lens and with
 * the lens under test, and allows less than a pixel between them.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using Kestra.UI;
using SheepHerd.Scenes;

namespace EndToEnd;

/// <summary>The player selection's herder on its mound, in front of the level's camera whatever its lens and tilt.</summary>
public sealed class HerderDisplayTests : IDisposable
{
    readonly Vector2 _screen = UiSystem.ScreenSize;

    public void Dispose() => UiSystem.ScreenSize = _screen;

    // Where the feet and the top of the head land in the picture (pixels).
    static (Vector2 Feet, Vector2 Head) InPicture(float fieldOfView, float pitch, int width, int height)
    {
        // Set before the display is built, so that anything reading the static size sees the same
        // window the projection below uses.
        UiSystem.ScreenSize = new Vector2(width, height);
        var world = new World().MakeCurrent();
        var o = new SceneObject("Main Camera");
        o.Transform.Position = new Vector3(0f, 40f, -10f);
        o.Transform.Rotation = Rotations.FromEuler(pitch, 0f, 0f);
        var camera = o.Add<CameraView>();
        camera.FieldOfView = fieldOfView;
        var display = HerderDisplay.Build(new SceneObject("Display"), 0, "PlayerObject_Sam");
        world.RunFrame(1.0 / 60);
        var feet = display.Transform.Position;
        // Measured along the camera's up axis and not the world's, so the herder's height runs up
        // the picture at any pitch.
        var head = feet + o.Transform.Up * 1.8f;
        var result = (camera.WorldToScreen(feet, width, height)!.Value, camera.WorldToScreen(head, width, height)!.Value);
        world.Shutdown();
        return result;
    }

    [Theory]
    [InlineData(30f, 78f, 1280, 720)]
    [InlineData(40f, 60f, 1280, 720)]
    [InlineData(35f, 70f, 1024, 768)]
    [InlineData(40f, 60f, 720, 1280)]
    public void The_herder_stands_as_large_and_in_the_same_place_through_any_lens(float fieldOfView, float pitch, int width, int height)
    {
        // Pitch and window are the same in both calls, which leaves the lens as the only
        // difference.
        var reference = InPicture(HerderDisplay.ReferenceFieldOfView, pitch, width, height);
        var seen = InPicture(fieldOfView, pitch, width, height);
        Assert.True(Vector2.Distance(reference.Feet, seen.Feet) < 1f, "feet at " + seen.Feet + " instead of " + reference.Feet);
        Assert.True(Vector2.Distance(reference.Head, seen.Head) < 1f, "head at " + seen.Head + " instead of " + reference.Head);
    }
}
