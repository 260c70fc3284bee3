/*
 * Runs the game in a desktop window. Open creates the window first, then what needs its graphics
 * context: caches, painters and font. ReadInput copies device state into InputState, and Draw
 * handles window keys, frame rate and sound before DrawFrame paints. Screenshots and draw lists
 * are only queued by their public methods; DrawFrame carries them out, either in the current frame
 * or in a repeat of the last one. The _open flag guards the calls that need a window, and Dispose
 * tears down in an order that closes the window last.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestra.Core;
using Kestra.Input;
using Kestra.Platform;
using Kestra.Rendering;
using Kestra.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestra.Raylib;

/// <summary>
/// The window: a resizable window titled after the product, the world drawn from the main camera
/// with our lighting shader and blob shadows, the UI draw list on top, keyboard, mouse, wheel and
/// gamepad into <see cref="InputState"/>, sound pulled from the software mixer, and screenshots.
/// F11 or Alt+Enter toggles fullscreen; F3 the frame-time overlay.
/// </summary>
public sealed unsafe class RaylibBackend : IHostBackend
{
    /// <summary>Puts text on the desktop clipboard; only valid while the window is open.</summary>
    public static void SetClipboardText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    /// <summary>
    /// Stick tilt, as a vector length, below which DeadZone reports the stick as centred.
    /// </summary>
    const float StickDeadZone = 0.15f;
    const int DefaultFrameRate = 60;

    readonly Stopwatch _clock = new();
    readonly Utf8Scratch _text = new();
    readonly StatsOverlay _overlay = new();
    /// <summary>
    /// Full paths waiting for the end of the next DrawFrame, which empties the list.
    /// </summary>
    readonly List<string> _pendingShots = new();
    /// <summary>
    /// Null when no recording is wanted. There is one slot, so a second request in the same frame
    /// replaces the first.
    /// </summary>
    string? _pendingDrawList;
    readonly AudioOut _audio = new();
    bool _open;
    bool _closeRequested;
    /// <summary>
    /// Negative until the first NextFrameDelta call, which has no earlier frame to measure from.
    /// </summary>
    double _lastFrameAt = -1;
    /// <summary>
    /// Starts at a value no real rate has, so the first ApplyFrameRate call reaches the library.
    /// </summary>
    int _appliedFrameRate = int.MinValue;
    int _commandLineFps = DefaultFrameRate;
    TextureCache? _textures;
    ScenePainter? _scene;
    UiPainter? _ui;
    Font _font;
    /// <summary>
    /// False means the built-in font is in use, which Dispose must not unload.
    /// </summary>
    bool _systemFont;
    /// <summary>
    /// Kept so that a screenshot or draw list asked for between frames has something to draw again.
    /// </summary>
    World? _lastWorld;

    public bool IsHeadless => false;
    /// <summary>
    /// After a failed Open the flag alone answers, because there is no window to ask.
    /// </summary>
    public bool CloseRequested => _closeRequested || (_open && Raylib_cs.Raylib.WindowShouldClose());
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Mesh draw calls of the last frame (the overlay shows them).</summary>
    public int DrawCalls => _scene?.DrawCalls ?? 0;

    public void Open(HostOptions options)
    {
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
        _commandLineFps = options.TargetFps;
        // Checked before the library is touched, so a Linux machine without X11 or Wayland gets a
        // clear message and a clean quit request.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            FailToOpen("there is no display (DISPLAY is not set)");
            return;
        }
        // Hooked up before InitWindow so that the library's messages about creating the window
        // reach our log too.
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLibraryLog);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The UI font's glyphs are rasterised while the window opens; only the atlas upload needs it.
        var font = FontLoader.Begin();
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, AppInfo.ProductName);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            // The rasterised glyphs sit in native memory and will not become a font now, so they
            // have to be given back here.
            FontLoader.Discard(font);
            FailToOpen("the window library could not create a window");
            return;
        }
        _open = true;
        // Escape belongs to the game (its "Cancel" button), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetWindowMinSize(320, 240);
        SetIcon();
        if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        ApplyFrameRate(options.TargetFps);

        // Both painters share this one cache, so it has to exist before either of them.
        _textures = new TextureCache();
        _scene = new ScenePainter(_textures);
        (_font, _systemFont) = FontLoader.Finish(font);
        _ui = new UiPainter(_textures, _font, _systemFont);
        // These are static hooks on UiSystem that outlive this object unless Dispose resets them.
        UiSystem.TextMeasurer = new FontMeasurer(_font, _systemFont);
        UiSystem.DrawListWanted = true;
        // Read back because the minimum size or fullscreen may have made the window differ from
        // what the options asked for.
        ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        UiSystem.ScreenSize = new Vector2(ScreenWidth, ScreenHeight);
        _audio.Open();
        _clock.Start();
        Log.Info("Window opened: " + ScreenWidth + "x" + ScreenHeight + ", OpenGL " + Rlgl.GetVersion());
    }

    /// <summary>
    /// Leaves _open false, so later calls skip the window, and raises the close request so that the
    /// host can stop.
    /// </summary>
    void FailToOpen(string why)
    {
        Log.Error("Window: cannot open a window: " + why + ". Run on a desktop, under 'xvfb-run -a', or with --headless.");
        _closeRequested = true;
        AppInfo.Quit(1);
    }

    public void Resize(int width, int height)
    {
        if (_open) Raylib_cs.Raylib.SetWindowSize(width, height);
    }

    /// <summary>
    /// Seconds since the previous call, not clamped, so a long stall comes back in full. Calls at
    /// 2.000 s and 2.020 s as the first two give 1/60 and then 0.020.
    /// </summary>
    public double NextFrameDelta()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double dt = _lastFrameAt < 0 ? 1.0 / DefaultFrameRate : now - _lastFrameAt;
        _lastFrameAt = now;
        return dt;
    }

    public void ReadInput()
    {
        if (!_open) return;
        // Read every frame because the user can resize the window; the UI lays out against the
        // same size the painters get.
        ScreenWidth = Raylib_cs.Raylib.GetScreenWidth();
        ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        UiSystem.ScreenSize = new Vector2(ScreenWidth, ScreenHeight);

        // Only presses are reported: the frame starts with no keys held but those a script holds.
        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++)
            if (Raylib_cs.Raylib.IsKeyDown(keys[i].Theirs)) InputState.SetKey(keys[i].Ours, true);

        InputState.PointerPosition = Raylib_cs.Raylib.GetMousePosition();
        InputState.SetPointerButton(PointerButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        InputState.SetPointerButton(PointerButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        InputState.SetPointerButton(PointerButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        InputState.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();

        // Only the first pad is read.
        bool pad = Raylib_cs.Raylib.IsGamepadAvailable(0);
        InputState.GamepadConnected = pad;
        if (pad)
        {
            // The library's stick y grows downwards; ours grows up (forward).
            InputState.LeftStick = DeadZone(new Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            InputState.RightStick = DeadZone(new Vector2(
                Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
            foreach (var (ours, theirs) in KeyMap.PadButtons)
                InputState.SetGamepadControl(ours, Raylib_cs.Raylib.IsGamepadButtonDown(0, theirs));
        }
        else
        {
            // Without this reset, a pad unplugged in mid-press would leave its last tilt and
            // buttons standing.
            InputState.LeftStick = default;
            InputState.RightStick = default;
            foreach (var (ours, _) in KeyMap.PadButtons) InputState.SetGamepadControl(ours, false);
        }

    }

    /// <summary>
    /// Rescales the range past the dead zone to 0..1, keeping the direction, so movement starts
    /// from zero instead of jumping. A tilt of (0.575, 0) gives (0.575 - 0.15) / 0.85 = 0.5, so
    /// (0.5, 0). A corner such as (1, 1) is cut to length 1. The early return also keeps a zero
    /// length out of the division.
    /// </summary>
    static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    /// <summary>
    /// The once-per-frame work stays here, apart from DrawFrame, so repeating a frame for a capture
    /// does not toggle fullscreen again or pump the sound.
    /// </summary>
    public void Draw(World world)
    {
        if (!_open) return;
        _lastWorld = world;
        // Window keys are read here, after the whole input phase, so a script's keys work them too.
        bool alt = InputState.IsKeyDown(Key.LeftAlt) || InputState.IsKeyDown(Key.RightAlt);
        if (InputState.WasKeyPressed(Key.F11) || (alt && InputState.WasKeyPressed(Key.Enter)))
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        if (InputState.WasKeyPressed(Key.F3)) _overlay.Visible = !_overlay.Visible;
        // Asked every frame so that a scene's changed wish takes effect at once; an unchanged rate
        // costs nothing.
        ApplyFrameRate(world.Clock.EffectiveFrameRate);
        _audio.Pump();
        DrawFrame(world);
    }

    void DrawFrame(World world)
    {
        var list = world.GetSystem<RenderList>();
        // Recording is switched on for just the frame that has a draw list pending; otherwise the
        // painters get null.
        var recorder = _pendingDrawList != null ? new DrawListRecorder() : null;
        _scene!.Recorder = recorder;
        _ui!.Recorder = recorder;
        Raylib_cs.Raylib.BeginDrawing();
        // A dark grey stands in when the scene gives no background.
        var clear = _scene!.Background(list, ScreenWidth, ScreenHeight) ?? new RlColor(24, 26, 30, 255);
        FrameClear.Clear(clear);
        recorder?.Clear(clear);
        _textures!.BeginFrame();
        _scene!.Draw(list, ScreenWidth, ScreenHeight);
        var ui = world.GetSystem<UiSystem>();
        if (ui != null) _ui!.Draw(ui.DrawList);
        // The overlay is drawn after the recorder is let go, so it can show up in screenshots but
        // not in saved draw lists.
        _scene.Recorder = null;
        _ui.Recorder = null;
        if (recorder != null) SaveRecorded(recorder);
        _overlay.Draw(GameHost.Stats, _font, _text, _scene.DrawCalls, _scene.Culled, _scene.Meshes.Count);
        if (_pendingShots.Count > 0)
        {
            // The library batches its drawing, so the UI and overlay may still be waiting in
            // memory. They must be flushed before the pixels are read, and the read must come
            // before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            foreach (var path in _pendingShots) Capture(path);
            _pendingShots.Clear();
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// A scene's wish (-1: none) applies while --fps is at its default of 60; any other --fps holds for
    /// every scene. 0 means as fast as the machine allows.
    /// </summary>
    void ApplyFrameRate(int wanted)
    {
        // With --fps 60, a scene wanting 30 gets 30 and one wanting -1 gets 60; with --fps 144
        // both get 144. An explicit --fps 60 cannot be told from the default.
        int fps = _commandLineFps != DefaultFrameRate || wanted < 0 ? _commandLineFps : wanted;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        Raylib_cs.Raylib.SetTargetFPS(fps);
    }

    /// <summary>
    /// During a frame, true means only that the shot is queued. Between frames the shot is taken
    /// before returning, and the result tells whether a file is at the path.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        if (!_open)
        {
            Log.Warning("Screenshot skipped (no window): " + path);
            return false;
        }
        string full;
        try
        {
            // GetFullPath throws on an empty or malformed path, and the folder check throws into
            // the same catch, so every bad path ends in one warning and false.
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
        }
        catch (Exception e)
        {
            Log.Warning("Screenshot skipped: bad path '" + path + "': " + e.Message);
            return false;
        }
        _pendingShots.Add(full);
        // Asked for during a frame (a script step): taken when this frame has been drawn.
        if (World.HasCurrent && World.Current.Phase != FramePhase.End) return true;
        // Asked for between frames (the host at exit): draw the last frame once more and take that.
        if (_lastWorld == null)
        {
            // Dropped so that the refused request is not carried out by a later frame.
            _pendingShots.Clear();
            Log.Warning("Screenshot skipped (nothing drawn yet): " + path);
            return false;
        }
        DrawFrame(_lastWorld);
        return File.Exists(full);
    }

    public bool SaveDrawList(string path)
    {
        if (!_open)
        {
            Log.Warning("Draw list skipped (no window): " + path);
            return false;
        }
        try
        {
            // Stored before the folder check, so the catch has to clear it again or the next frame
            // would try to record to it.
            _pendingDrawList = Path.GetFullPath(path);
            if (Directory.Exists(_pendingDrawList)) throw new IOException("it is a folder");
        }
        catch (Exception e)
        {
            _pendingDrawList = null;
            Log.Warning("Draw list skipped: bad path '" + path + "': " + e.Message);
            return false;
        }
        // As with a screenshot: this frame when asked for during one, else the last frame drawn again.
        if (World.HasCurrent && World.Current.Phase != FramePhase.End) return true;
        if (_lastWorld == null)
        {
            _pendingDrawList = null;
            Log.Warning("Draw list skipped (nothing drawn yet): " + path);
            return false;
        }
        // Copied because SaveRecorded sets the field to null while DrawFrame runs.
        string full = _pendingDrawList;
        DrawFrame(_lastWorld);
        return File.Exists(full);
    }

    void SaveRecorded(DrawListRecorder recorder)
    {
        string path = _pendingDrawList!;
        // Cleared before saving, so a failed save is reported once and not tried again each frame.
        _pendingDrawList = null;
        try
        {
            recorder.Save(path, ScreenWidth, ScreenHeight);
            var f = recorder.File;
            Log.Info("Draw list saved: " + path + " (" + f.Steps.Count + " steps, " + f.Meshes.Count + " meshes, " + f.Textures.Count + " textures)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Draw list failed: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the finished frame back, encodes it as PNG in native memory and writes a managed copy
    /// of that. The caller must have flushed the batch.
    /// </summary>
    void Capture(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            // The extension tells the encoder which format to produce.
            byte* png = Raylib_cs.Raylib.ExportImageToMemory(image, _text.Encode(".png"), &size);
            if (png == null || size <= 0)
            {
                Log.Warning("Screenshot failed: could not encode " + path);
                return;
            }
            // Copied out first, since the native buffer is freed on the next line.
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib_cs.Raylib.MemFree(png);
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info("Screenshot saved: " + path + " (" + image.Width + "x" + image.Height + ")");
        }
        catch (IOException e)
        {
            Log.Warning("Screenshot failed: " + e.Message);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    void SetIcon()
    {
        const int size = 64;
        var pixels = WindowIcon.Paint(size);
        // The pixels are managed memory, pinned while the library reads them. For the same reason
        // the image must not go to UnloadImage, which would free memory the library does not own.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>
    /// Called from native code through the function pointer set in Open, so it must stay static
    /// with the C calling convention, and managed code cannot call it directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLibraryLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            // The library passes a printf format and its argument list separately; this joins them
            // into the final text.
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Levels rise with severity, so a fatal message is logged as an error as well.
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning("raylib: " + message);
            else Log.Info("raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    /// <summary>
    /// Does nothing if Open failed or on a second call. Painters, textures and font are released
    /// while the graphics context still exists, which ends with CloseWindow.
    /// </summary>
    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        UiSystem.DrawListWanted = false;
        UiSystem.TextMeasurer = null!;
        _scene?.Dispose();
        _textures?.Dispose();
        if (_systemFont) Raylib_cs.Raylib.UnloadFont(_font);
        _audio.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }
}
