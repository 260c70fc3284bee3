using System.Globalization;
using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Tests.UI;
using Kestra.UI;

namespace Kestra.Tests.Script;

/// <summary>
/// A session of pointer clicks, a slider drag, keys, a pad button, an on-screen stick and a window
/// resize is recorded, then its recording replayed in a fresh world: game code sees the same input in
/// every frame and the clicks run in the same frame and phase.
/// </summary>
public sealed class InputRecorderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "recorder-" + Guid.NewGuid().ToString("N"));

    public InputRecorderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PointerDeferral.Click = null;
        PointerDeferral.Slide = null;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Writes down, in its frame hook, what game code reads of the input.</summary>
    sealed class Tracer : Component
    {
        public readonly List<string> Lines = new();

        protected internal override void OnFrame()
        {
            var c = World.Current.Clock;
            Lines.Add(string.Join(" ", c.FrameCount,
                InputState.GetAxis("Horizontal").ToString("R", CultureInfo.InvariantCulture),
                InputState.GetAxis("Vertical").ToString("R", CultureInfo.InvariantCulture),
                InputState.WasKeyPressed(Key.W), InputState.IsKeyDown(Key.W),
                InputState.WasGamepadPressed(GamepadControl.South), InputState.GetButtonPressed("Jump"),
                UiSystem.ScreenSize));
        }
    }

    sealed record Session(List<string> Trace, List<string> Events);

    // The scene: a button and a slider on a canvas, and a tracer.
    static Session Build()
    {
        var canvas = UiBuild.Canvas("Canvas");
        var session = new Session(new SceneObject("Tracer").Add<Tracer>().Lines, new List<string>());
        var play = UiBuild.Button(canvas, "Play", "", new Vector2(-400, 0), new Vector2(300, 120));
        play.Clicked.Add(() => session.Events.Add("click " + World.Current.Clock.FrameCount + " " + World.Current.Phase));
        var volume = UiBuild.Slider(canvas, "Volume", new Vector2(400, 0), new Vector2(400, 60));
        volume.Changed.Add(v => session.Events.Add("volume " + World.Current.Clock.FrameCount + " " + World.Current.Phase + " " + v.ToString("R", CultureInfo.InvariantCulture)));
        return session;
    }

    [Fact]
    public void A_recorded_session_replays_frame_for_frame()
    {
        string recording = Path.Combine(_dir, "rec.txt");
        Session original;
        using (var ui = new UiWorld())
        {
            original = Build();
            // What a backend would read from the devices, frame by frame.
            var keys = new HashSet<int> { 20, 21, 22, 23, 24, 25, 40, 41 };
            ui.W.World.InputFeeders.Add(w =>
            {
                long f = w.Clock.FrameCount;
                if (keys.Contains((int)f)) InputState.SetKey(Key.W, true);
                InputState.SetGamepadControl(GamepadControl.South, f is >= 30 and < 33);
                InputState.LeftStick = f is >= 50 and < 60 ? new Vector2(0.5f, -0.25f) : Vector2.Zero;
                InputState.SetSourceAxis("Horizontal", f is >= 55 and < 70 ? -0.75f : 0f);
                InputState.SetVirtualButton("Jump", f is >= 62 and < 64);
                if (f == 75) UiSystem.ScreenSize = new Vector2(1280, 720);
            });
            var recorder = InputRecorder.Attach(ui.W.World, new HostOptions { RecordPath = recording, Headless = true }, new NullBackend());
            Assert.NotNull(recorder);
            ui.W.Frames(5);
            var play = UiWorld.CentreOf(UiSystem.FindClickable("Play")!);
            ui.Press(play);
            ui.Release(play);
            ui.W.Frames(3);
            var track = World.Current.Objects.First(o => o.Name == "Volume").Get<UiRect>()!.ScreenRect;
            ui.Press(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
            ui.Release(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
            ui.W.Frames(70);
            ui.Press(UiWorld.CentreOf(UiSystem.FindClickable("Play")!));
            ui.Release(UiWorld.CentreOf(UiSystem.FindClickable("Play")!));
            ui.W.Frames(5);
            recorder!.Dispose();
        }

        string text = File.ReadAllText(recording);
        // A pointer click waits for the next frame's input phase, where a script's click runs.
        Assert.True(original.Events.Contains("click 8 Input"), string.Join("; ", original.Events));
        Assert.Equal(2, original.Events.Count(e => e.StartsWith("click", StringComparison.Ordinal)));
        foreach (var kind in new[] { "click Play", "slider Volume 0.25", "key W down", "key W up", "pad South down", "axis Horizontal", "axis Vertical", "button Jump down", "size 1280x720", "quit" })
            Assert.Contains(kind, text);

        Session replay;
        using (var ui = new UiWorld())
        {
            replay = Build();
            var player = ScriptPlayer.FromText(text, recording, strict: true, new NullBackend());
            Assert.NotNull(player);
            player!.AttachTo(ui.W.World);
            ui.W.RunUntil(() => AppInfo.QuitRequested, 10);
            AppInfo.ResetQuit();
        }

        Assert.Equal(original.Events, replay.Events);
        Assert.Equal(original.Trace, replay.Trace);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 200_000)]
    [InlineData(1.0 / 144.0, 200_000)]
    [InlineData(0.0001, 200_000)]
    [InlineData(0.1, 20_000)]
    [InlineData(1.0 / 3.0, 20_000)]
    public void A_stamp_falls_in_its_own_frame(double step, int frames)
    {
        // The replay runs a line in the first frame whose clock, plus a nanosecond, has reached it.
        double now = 0, before = 0;
        for (int i = 1; i <= frames; i++)
        {
            before = now;
            now += step;
            double t = double.Parse(InputRecorder.Stamp(now), CultureInfo.InvariantCulture);
            Assert.True(t <= now + 1e-9 && t > before + 1e-9, "frame " + i + " at " + now.ToString("R", CultureInfo.InvariantCulture) + " stamped " + t.ToString("R", CultureInfo.InvariantCulture));
        }
    }
}
