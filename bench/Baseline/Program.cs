using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestra.Raylib;
using Raylib_cs;

namespace Baseline;

/// <summary>
/// The yardstick for the game's window figures: the window library alone, in a window of the game's
/// size, drawing N copies of one sphere mesh with one draw call each through the library's default
/// material, or (--replay) a frame the game recorded with its script action draw-list, drawn again
/// every frame with the library's plainest calls (see <see cref="Replay"/>). Frames are cleared as the
/// game clears them (colour, depth and stencil in one fill), so the baseline pays no dearer clear.
/// It prints one line in the game's `--stats` format: time from process start to the first
/// frame, frame-time percentiles and CPU per frame over the measured stretch, and peak resident memory.
/// --frames N ends the run after N frames (a whole run as short as the game's --frames N).
/// <code>
/// Baseline [--meshes N | --replay FILE] [--fps N] [--seconds S] [--warmup S] [--frames N] [--rings R] [--slices S] [--size WxH] [--screenshot PNG]
/// </code>
/// </summary>
public static class Program
{
    sealed record Options(int Meshes, int Fps, double Seconds, double Warmup, int Rings, int Slices, int Width, int Height, int Frames, string? Replay, bool SizeGiven, string? Screenshot);

    public static int Main(string[] args)
    {
        var o = Parse(args, out string? error);
        if (o == null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("usage: Baseline [--meshes N | --replay FILE] [--fps N] [--seconds S] [--warmup S] [--frames N] [--rings R] [--slices S] [--size WxH] [--screenshot PNG]");
            return 2;
        }
        DrawListFile? recorded = null;
        if (o.Replay != null)
        {
            try
            {
                using var stream = File.OpenRead(o.Replay);
                recorded = DrawListFile.Read(stream);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("error: cannot read the draw list " + o.Replay + ": " + e.Message);
                return 1;
            }
            // The recorded frame's own size, unless another is asked for.
            if (!o.SizeGiven) o = o with { Width = recorded.Width, Height = recorded.Height };
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(o.Width, o.Height, "Baseline");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: no window (run under xvfb-run -a)");
            return 1;
        }
        Raylib.SetTargetFPS(o.Fps);
        var mesh = Raylib.GenMeshSphere(0.5f, o.Rings, o.Slices);
        var material = Raylib.LoadMaterialDefault();
        var places = Grid(recorded != null ? 0 : o.Meshes);
        var replay = recorded != null ? new Replay(recorded) : null;
        var camera = new Camera3D
        {
            Position = new Vector3(0f, 14f, -18f),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 45f,
            Projection = CameraProjection.Perspective,
        };

        var frameMs = new List<float>(1 << 16);
        var clock = Stopwatch.StartNew();
        var frameClock = new Stopwatch();
        double firstFrameMs = -1;
        TimeSpan cpuAtStart = default;
        double measureFrom = o.Warmup, measureTo = o.Warmup + o.Seconds;
        bool measuring = false;
        int drawn = 0;
        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            if (!measuring && now >= measureFrom)
            {
                measuring = true;
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            }
            if (now >= measureTo || (o.Frames > 0 && drawn == o.Frames)) break;
            frameClock.Restart();
            Raylib.BeginDrawing();
            if (replay != null) replay.Draw();
            else
            {
                FrameClear.Clear(new Color(110, 160, 220, 255));
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < places.Length; i++)
                    Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(places[i])));
                Raylib.EndMode3D();
            }
            if (firstFrameMs < 0 && o.Screenshot != null)
            {
                // The first frame as drawn, to hold against the game's screenshot of the recorded frame.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, o.Screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            drawn++;
            if (firstFrameMs < 0) firstFrameMs = SinceProcessStart();
            if (measuring) frameMs.Add((float)frameClock.Elapsed.TotalMilliseconds);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
        replay?.Dispose();
        Raylib.UnloadMaterial(material);
        Raylib.CloseWindow();

        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        frameMs.Sort();
        var ci = CultureInfo.InvariantCulture;
        int n = frameMs.Count;
        Console.Out.WriteLine(string.Format(ci,
            "[stats] frames {0}  frame ms p50 {1:0.000}  p95 {2:0.000}  p99 {3:0.000}  cpu ms/frame {4:0.00}  first frame {5:0.0} ms  peak memory {6:0.0} MiB  ({7})",
            n, Percentile(frameMs, 50), Percentile(frameMs, 95), Percentile(frameMs, 99),
            n > 0 ? cpu.TotalMilliseconds / n : 0, firstFrameMs, peak / 1048576.0,
            replay != null ? "replay of " + Path.GetFileName(o.Replay) + ", " + replay.Steps + " steps" : o.Meshes + " meshes"));
        return 0;
    }

    /// <summary>Milliseconds since the operating system started this process.</summary>
    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Nearest-rank percentile of sorted values, the same rule as the game's report.</summary>
    static float Percentile(List<float> sorted, double p)
    {
        // No measured frames, as when the window is closed during warm-up, gives 0.
        if (sorted.Count == 0) return 0;
        // Of 10 values, p50 gives rank 5, index 4, and p95 gives 9.5, rounded up to rank 10, index
        // 9.
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1);
        return sorted[idx];
    }

    /// <summary>A square grid in front of the camera, 1.5 units apart, all in view.</summary>
    static Vector3[] Grid(int count)
    {
        // 40 copies give a side of 7, with the last row part empty.
        int side = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count)));
        // Up to 16 a side the gap stays 1.5; beyond that it shrinks to keep the grid about 24
        // units wide, such as 1.2 at 20 a side.
        float gap = Math.Min(1.5f, 24f / side);
        var places = new Vector3[count];
        // Column and row are centred on the origin: with a side of 7, index 0 lands at x and z of
        // -4.5.
        for (int i = 0; i < count; i++)
            places[i] = new Vector3((i % side - (side - 1) * 0.5f) * gap, 0.5f, (i / side - (side - 1) * 0.5f) * gap);
        return places;
    }

    static Options? Parse(string[] args, out string? error)
    {
        error = null;
        var o = new Options(Meshes: 40, Fps: 0, Seconds: 10, Warmup: 1, Rings: 16, Slices: 16, Width: 1280, Height: 720, Frames: 0, Replay: null, SizeGiven: false, Screenshot: null);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string v = i + 1 < args.Length ? args[i + 1] : "";
            var ci = CultureInfo.InvariantCulture;
            switch (a)
            {
                case "--screenshot" when v.Length > 0: o = o with { Screenshot = v }; i++; break;
                case "--replay" when v.Length > 0: o = o with { Replay = v }; i++; break;
                case "--meshes" when int.TryParse(v, ci, out var m) && m >= 0: o = o with { Meshes = m }; i++; break;
                case "--fps" when int.TryParse(v, ci, out var f) && f >= 0: o = o with { Fps = f }; i++; break;
                case "--seconds" when double.TryParse(v, ci, out var s) && s > 0: o = o with { Seconds = s }; i++; break;
                case "--warmup" when double.TryParse(v, ci, out var w) && w >= 0: o = o with { Warmup = w }; i++; break;
                case "--frames" when int.TryParse(v, ci, out var n) && n > 0: o = o with { Frames = n }; i++; break;
                case "--rings" when int.TryParse(v, ci, out var r) && r >= 3: o = o with { Rings = r }; i++; break;
                case "--slices" when int.TryParse(v, ci, out var s2) && s2 >= 3: o = o with { Slices = s2 }; i++; break;
                case "--size":
                {
                    var parts = v.Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], ci, out var w2) || !int.TryParse(parts[1], ci, out var h) || w2 < 160 || h < 120)
                    { error = "--size needs WIDTHxHEIGHT"; return null; }
                    o = o with { Width = w2, Height = h, SizeGiven = true };
                    i++;
                    break;
                }
                default:
                    error = "bad option or value: " + a;
                    return null;
            }
        }
        return o;
    }
}
