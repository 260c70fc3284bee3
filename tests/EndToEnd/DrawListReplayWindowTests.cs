using Kestra.Imaging;

namespace EndToEnd;

/// <summary>
/// The frame the game records with the script action draw-list, drawn again by the bare baseline: the
/// same picture as the game's screenshot of that frame, in both orientations. What may differ is the
/// rim of bright meshes (the recorded vertex colours are clamped before they are blended across a face,
/// the game's after) and nothing else.
/// </summary>
public sealed class DrawListReplayWindowTests : IDisposable
{
    readonly string _dir = GameProcess.TempFolder("draw-list");

    static string BaselineDll => Path.Combine(AppContext.BaseDirectory, "Baseline.dll");

    [XvfbFact]
    public void The_baseline_replays_a_recorded_level_9_frame_as_the_game_drew_it()
    {
        foreach (var (width, height) in new[] { (1280, 720), (720, 1280) })
        {
            string tag = width + "x" + height;
            string dir = Path.Combine(_dir, tag);
            string shot = Path.Combine(dir, "game.png"), list = Path.Combine(dir, "level9.drawlist"), replayed = Path.Combine(dir, "replay.png");
            // Both in the same frame: the screenshot is taken when the frame the list records is drawn.
            string output = Level9Window.Run(dir, Path.Combine(dir, "cache"), width, height, "screenshot " + shot, "draw-list " + list);
            Assert.Contains("Draw list saved: " + list, output);

            // The recorded size is the replay's window size.
            var (exit, replayOutput) = WindowRun.ProgramUnderXvfb(BaselineDll, Path.Combine(dir, "cache"), TimeSpan.FromMinutes(1),
                "--replay", list, "--seconds", "0.1", "--warmup", "0", "--screenshot", replayed);
            Assert.True(exit == 0, tag + ": baseline exit " + exit + "\n" + replayOutput);

            var game = Texture.FromPng(File.ReadAllBytes(shot))!;
            var replay = Texture.FromPng(File.ReadAllBytes(replayed))!;
            Assert.Equal((width, height), (replay.Width, replay.Height));
            int off = 0;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var a = game.GetPixel(x, y); var b = replay.GetPixel(x, y);
                    float d = MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
                    if (d > 48f / 255f) off++;
                }
            // A mesh, shadow, plate or glyph out of place would make thousands of such pixels.
            Assert.True(off < width * height / 2000, tag + ": " + off + " pixels differ by more than 48 levels");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
