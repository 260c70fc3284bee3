using System.Globalization;
using System.Numerics;
using System.Text;
using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;

namespace Kestra.Input;

/// <summary>
/// Writes a session's input as a script that replays it (--record FILE): the clicks and slider moves
/// on named controls, the keys, gamepad controls, virtual buttons and axes held, and the screen size,
/// each stamped with the real time of the frame it happened in. The run keeps a steady frame step (the
/// host sees to that), so a replay at the same step meets every line in the same frame, in the same phase.
/// </summary>
public sealed class InputRecorder : IWorldSystem, IDisposable
{
    static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly GamepadControl[] PadControls = Enum.GetValues<GamepadControl>();
    static readonly string[] PlayerAxes = { "Horizontal", "Vertical" };

    readonly TextWriter _out;
    readonly World _world;
    readonly bool[] _keys = new bool[Keys.Length];
    readonly bool[] _pad = new bool[PadControls.Length];
    readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    // An axis once written is a virtual axis in the replay, which outweighs the keys from then on.
    readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    readonly List<string> _axisNames = new();
    readonly List<(ScriptActionKind Kind, string Name, float Value)> _deferred = new();
    readonly List<string> _actions = new();
    readonly StringBuilder _frame = new();
    Vector2 _size = new(float.NaN, float.NaN);
    bool _closed;

    InputRecorder(TextWriter output, World world)
    {
        _out = output;
        _world = world;
    }

    /// <summary>The lines written so far are in the file (a crash keeps what led to it).</summary>
    public string Path { get; private init; } = "";

    /// <summary>
    /// The host's hook for --record: opens the file, writes the head comment and listens from the next
    /// frame on. A file that cannot be written is logged and ends the run (exit code 2).
    /// </summary>
    public static InputRecorder? Attach(World world, HostOptions options, IHostBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.RecordPath == null) return null;
        string path;
        StreamWriter writer;
        try
        {
            path = System.IO.Path.GetFullPath(options.RecordPath);
            if (options.ScriptPath != null && System.IO.Path.GetFullPath(options.ScriptPath) == path)
                throw new IOException("it is the script this run replays");
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Recording " + options.RecordPath + " cannot be written: " + e.Message);
            AppInfo.Quit(ScriptPlayer.ExitMalformed);
            return null;
        }
        var recorder = new InputRecorder(writer, world) { Path = path };
        writer.Write(Head(options, backend));
        writer.Flush();
        world.InputFeeders.Add(recorder.Feed);
        world.AddSystem(recorder);
        PointerDeferral.Click = c => recorder._deferred.Add((ScriptActionKind.Click, c.Owner.Name, 0f));
        PointerDeferral.Slide = (s, v) => recorder._deferred.Add((ScriptActionKind.Slider, s.Owner.Name, v));
        ScriptTargets.Worked = recorder.Note;
        Log.Info("Recording input to " + path);
        return recorder;
    }

    /// <summary>The head comment: how to replay, the seed and the options the run had.</summary>
    public static string Head(HostOptions options, IHostBackend backend)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(backend);
        var kept = new List<string>();
        var args = options.Arguments;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a.Split('=', 2)[0];
            if (name is "--record" or "--script" or "--seed")
            {
                if (!a.Contains('=')) i++;
                continue;
            }
            kept.Add(Quote(a));
        }
        string step = options.FrameStep.ToString("R", CultureInfo.InvariantCulture);
        var head = new StringBuilder();
        head.Append("# ").Append(AppInfo.ProductName).Append(' ').Append(AppInfo.Version).Append(" input recording (").Append(backend.IsHeadless ? "headless" : "window").Append(" run)\n");
        head.Append("# seed ").Append(RandomSource.Seed.ToString(CultureInfo.InvariantCulture)).Append(", frame step ").Append(step).Append(" s\n");
        head.Append("# options: ").Append(kept.Count == 0 ? "(none)" : string.Join(' ', kept)).Append('\n');
        head.Append("# replay: --script FILE --seed ").Append(RandomSource.Seed.ToString(CultureInfo.InvariantCulture));
        if (options.FrameStep != new HostOptions().FrameStep) head.Append(" --frame-step ").Append(step);
        head.Append(" and the options above (add --headless to replay without a window)\n");
        return head.ToString();
    }

    static string Quote(string a) => a.Length > 0 && a.All(c => char.IsLetterOrDigit(c) || "-_./=:,+@".Contains(c)) ? a : "'" + a.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>Runs in the input phase right after the script: the pointer's clicks of the last frame act now.</summary>
    void Feed(World world)
    {
        if (_deferred.Count == 0) return;
        var due = _deferred.ToArray();
        _deferred.Clear();
        foreach (var (kind, name, value) in due)
        {
            bool done = kind == ScriptActionKind.Click ? ScriptTargets.Click(name) : ScriptTargets.Slide(name, value);
            if (!done) Log.Warning("Recording: the pointer's " + (kind == ScriptActionKind.Click ? "click on" : "drag of") + " '" + name + "' found it gone a frame later; not recorded");
        }
    }

    void Note(ScriptActionKind kind, string name, float value)
    {
        if (_closed) return;
        _actions.Add(kind == ScriptActionKind.Click ? "click " + name : "slider " + name + " " + Number(value));
    }

    /// <summary>At the end of every frame: what changed is written with the frame's time.</summary>
    void IWorldSystem.FrameEnd(World world)
    {
        if (_closed || world != _world) return;
        string t = Stamp(world.Clock.RealSinceStart);
        var size = UiSystem.ScreenSize;
        if (size != _size)
        {
            _size = size;
            Line(t, "size " + ((int)size.X).ToString(CultureInfo.InvariantCulture) + "x" + ((int)size.Y).ToString(CultureInfo.InvariantCulture));
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = InputState.IsKeyDown(Keys[i]);
            if (down == _keys[i]) continue;
            _keys[i] = down;
            Line(t, "key " + Keys[i] + (down ? " down" : " up"));
        }
        for (int i = 0; i < PadControls.Length; i++)
        {
            bool down = InputState.IsGamepadDown(PadControls[i]);
            if (down == _pad[i]) continue;
            _pad[i] = down;
            Line(t, "pad " + PadControls[i] + (down ? " down" : " up"));
        }
        foreach (var (name, state) in InputState.VirtualButtonStates)
        {
            if (_buttons.GetValueOrDefault(name) == state.Now) continue;
            _buttons[name] = state.Now;
            Line(t, "button " + name + (state.Now ? " down" : " up"));
        }
        _axisNames.Clear();
        _axisNames.AddRange(PlayerAxes);
        foreach (var n in InputState.VirtualAxisNames) if (!_axisNames.Contains(n)) _axisNames.Add(n);
        foreach (var n in InputState.SourceAxisNames) if (!_axisNames.Contains(n)) _axisNames.Add(n);
        foreach (var name in _axisNames)
        {
            float v = InputState.GetAxis(name);
            bool differs = _axes.TryGetValue(name, out float written) ? v != written : v != InputState.KeyAxis(name);
            if (!differs) continue;
            _axes[name] = v;
            Line(t, "axis " + name + " " + Number(v));
        }
        foreach (var a in _actions) Line(t, a);
        _actions.Clear();
        if (_frame.Length == 0) return;
        try
        {
            _out.Write(_frame);
            _out.Flush();
        }
        catch (IOException e)
        {
            Log.Error("Recording " + Path + " cannot be written (" + e.Message + "); the recording stops here");
            Close();
        }
        _frame.Clear();
    }

    void Line(string time, string action) => _frame.Append(time).Append(' ').Append(action).Append('\n');

    /// <summary>
    /// A frame's real time cut down to the microsecond: never after the frame, and further from the frame
    /// before than any frame step allows, so a replay runs the line in the same frame.
    /// </summary>
    public static string Stamp(double seconds) =>
        (Math.Floor(seconds * 1e6) / 1e6).ToString("0.000000", CultureInfo.InvariantCulture);

    static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Ends the recording with a quit at the last frame, so the replay stops where the session did.</summary>
    public void Dispose()
    {
        if (_closed) return;
        try
        {
            _out.Write(_frame);
            _frame.Clear();
            _out.Write(Stamp(_world.Clock.RealSinceStart) + " quit\n");
            Log.Info("Recording " + Path + " written");
        }
        catch (IOException e)
        {
            Log.Error("Recording " + Path + " cannot be finished: " + e.Message);
        }
        Close();
    }

    void Close()
    {
        _closed = true;
        if (PointerDeferral.Click != null) PointerDeferral.Click = null;
        PointerDeferral.Slide = null;
        ScriptTargets.Worked = null;
        try { _out.Dispose(); } catch (IOException) { }
    }
}
