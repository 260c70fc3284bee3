using System.Numerics;
using Kestra.Core;
using Kestra.Imaging;
using Kestra.Platform;
using Kestra.UI;
using SheepHerd.Levels;
using SheepHerd.Scenes;
using VarnelInteractive.Orvane;
using VarnelInteractive.Orvane.GamePlay;

namespace EndToEnd;

/// <summary>
/// The level's camera in windows of either orientation: the sheep of the widest flock (level 9) are in the
/// picture, worked out through the camera here and seen in a real window's screenshot at those places.
/// </summary>
public sealed class FieldFramingWindowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("field-framing");
    readonly Vector2 _screen = UiSystem.ScreenSize;

    /// <summary>Window shapes from 9:21 to 21:9.</summary>
    public static TheoryData<int, int> Sizes => new() { { 720, 1680 }, { 720, 1280 }, { 1024, 768 }, { 1280, 720 }, { 2520, 1080 } };

    /// <summary>
    /// Where level 9's sheep are in a picture of this size as the flock is released (body centres), and
    /// where the fence's corners and the rocks' hanging places are.
    /// </summary>
    static List<Vector2> SheepInPicture(int width, int height) => InPicture(width, height).Sheep;

    static (List<Vector2> Sheep, List<Vector2> Field) InPicture(int width, int height)
    {
        Log.ToConsole = false;
        KitSingletons.Forget();
        SaveData.Instance = new SaveData { Level = 9 };
        var world = new World().MakeCurrent();
        UiSystem.ScreenSize = new Vector2(width, height);
        var field = Field.Build();
        world.RunFrame(1.0 / 60);
        SceneObject.Create(LevelTable.Build()[9].sheepGroup!);
        var points = new List<Vector2>();
        foreach (var sheep in SceneObject.FindAll<Sheep>())
        {
            var at = field.Camera.WorldToScreen(sheep.Transform.Position + new Vector3(0f, SheepHerd.Models.SheepModel.BodyCentreHeight, 0f), width, height);
            Assert.NotNull(at);
            points.Add(at!.Value);
        }
        var fieldPoints = new List<Vector3>();
        foreach (float x in new[] { -Field.HalfWidth, Field.HalfWidth })
            foreach (float z in new[] { -Field.HalfDepth, Field.HalfDepth })
                fieldPoints.Add(new Vector3(x, 0f, z));
        fieldPoints.AddRange(field.DropPoints.Select(d => d.Transform.Position));
        var fieldInPicture = fieldPoints.Select(p => field.Camera.WorldToScreen(p, width, height)!.Value).ToList();
        KitSingletons.Forget();
        return (points, fieldInPicture);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_sheep_of_level_9_the_fence_and_each_rock_hanging_lie_in_the_picture_below_the_heads_up_display(int width, int height)
    {
        var (sheep, field) = InPicture(width, height);
        Assert.Equal(18, sheep.Count);
        float hud = FieldFraming.HudBand * MenuStyle.Scale(new Vector2(width, height));
        foreach (var p in sheep.Concat(field))
        {
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, hud, height);
        }
        // The frame is tight: the field is not left as a speck in the middle.
        float spanX = field.Max(p => p.X) - field.Min(p => p.X), spanY = field.Max(p => p.Y) - field.Min(p => p.Y);
        Assert.True(spanX > width * 0.9f || spanY > (height - hud) * 0.9f, "the field spans " + spanX + " x " + spanY);
    }

    /// <summary>Window shapes and the least share of the window's width and height the fenced field must take.</summary>
    public static TheoryData<int, int, float, float> Shares => new()
    {
        // A wide window looks down more steeply, so the rocks hanging over the far rows do not squeeze the field.
        { 1280, 720, 0.44f, 0.52f }, { 2520, 1080, 0.33f, 0.52f }, { 1024, 768, 0.52f, 0.45f },
        { 720, 1280, 0.92f, 0.3f }, { 720, 1680, 0.92f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void The_fenced_field_takes_a_fair_share_of_the_window(int width, int height, float widthShare, float heightShare)
    {
        var (_, field) = InPicture(width, height);
        // The first four are the fence's corners on the ground.
        var fence = field.Take(4).ToList();
        float spanX = fence.Max(p => p.X) - fence.Min(p => p.X), spanY = fence.Max(p => p.Y) - fence.Min(p => p.Y);
        Assert.True(spanX >= width * widthShare && spanY >= height * heightShare,
            "the field spans " + (spanX / width).ToString("P0") + " of the width and " + (spanY / height).ToString("P0") + " of the height");
    }

    [XvfbFact]
    public void In_a_real_window_of_either_shape_a_sheep_is_drawn_where_each_of_level_9s_sheep_projects()
    {
        foreach (var (width, height) in new[] { (1280, 720), (720, 1280) })
        {
            string tag = width + "x" + height;
            string dir = Path.Combine(_dir, tag), shot = Path.Combine(dir, "level9.png");
            Level9Window.Run(dir, Path.Combine(_dir, "cache"), width, height, "screenshot " + shot);

            var picture = Texture.FromPng(File.ReadAllBytes(shot))!;
            Assert.Equal((width, height), (picture.Width, picture.Height));
            var missing = SheepInPicture(width, height).Where(p => !WoolNear(picture, p)).ToList();
            Assert.True(missing.Count == 0, tag + ": no sheep drawn at " + string.Join(", ", missing));
        }
    }

    // Wool is pale and nearly grey; grass, fence and sky are not.
    static bool WoolNear(Texture picture, Vector2 at)
    {
        const int reach = 6;
        for (int dy = -reach; dy <= reach; dy++)
            for (int dx = -reach; dx <= reach; dx++)
            {
                int x = (int)at.X + dx, y = (int)at.Y + dy;
                if (x < 0 || y < 0 || x >= picture.Width || y >= picture.Height) continue;
                var c = picture.GetPixel(x, y);
                if (c.R > 0.7f && c.G > 0.7f && c.B > 0.6f && MathF.Abs(c.R - c.B) < 0.2f) return true;
            }
        return false;
    }

    public void Dispose()
    {
        UiSystem.ScreenSize = _screen;
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
