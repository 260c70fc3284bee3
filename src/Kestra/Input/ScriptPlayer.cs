using System.Globalization;
using Kestra.Core;
using Kestra.Platform;
using Kestra.UI;

namespace Kestra.Input;

/// <summary>
/// Replays an input script (see <see cref="ScriptParser"/> for the format) in the input phase of
/// each frame: every action whose time has come runs, in file order. Under --strict a step that
/// cannot do what it says (no such button, an expected log line missing) ends the run with exit
/// code 4; a malformed script ends it with exit code 2 before the first frame.
/// </summary>
public sealed class ScriptPlayer : IDisposable
{
    public const int ExitMalformed = 2;
    public const int ExitStepFailed = 4;

    /// <summary>Scripts are small; anything bigger is not a script.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>Malformed lines reported one by one; the rest are counted.</summary>
    public const int MaxReportedErrors = 50;

    readonly List<ScriptAction> _actions;
    readonly IHostBackend? _backend;
    readonly string _source;
    readonly object _seenGate = new();
    readonly List<string> _watched = new();
    readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    int _next;
    ScriptAction? _waiting;
    double _waitUntil;
    bool _subscribed;
    bool _finished;
    World? _world;
    readonly string _ownPrefix;

    ScriptPlayer(List<ScriptAction> actions, string source, bool strict, IHostBackend? backend)
    {
        _actions = actions;
        _source = source;
        Strict = strict;
        _backend = backend;
        _ownPrefix = "Script " + source + " line ";
        foreach (var a in actions)
            if (a.Kind is ScriptActionKind.Expect or ScriptActionKind.WaitLog && !_watched.Contains(a.Target)) _watched.Add(a.Target);
        if (_watched.Count > 0)
        {
            // Lines logged before the script started count as seen too.
            foreach (var t in _watched) if (Log.Contains(t)) _seen.Add(t);
            Log.MessageLogged += OnLogged;
            _subscribed = true;
        }
    }

    public bool Strict { get; }
    public IReadOnlyList<ScriptAction> Actions => _actions;

    /// <summary>True once every action has run.</summary>
    public bool IsFinished => _next >= _actions.Count && _waiting == null;

    /// <summary>
    /// The host's hook for --script: reads and checks the file and plugs the player into the
    /// world's input phase. A missing or malformed file is logged and ends the run (exit code 2).
    /// </summary>
    public static void Attach(World world, HostOptions options, IHostBackend backend)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.ScriptPath == null) return;
        string text;
        string path;
        try
        {
            path = Path.GetFullPath(options.ScriptPath);
            text = ReadScriptFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Script " + options.ScriptPath + " cannot be read: " + e.Message);
            AppInfo.Quit(ExitMalformed);
            return;
        }
        var player = FromText(text, path, options.Strict, backend);
        if (player == null)
        {
            AppInfo.Quit(ExitMalformed);
            return;
        }
        player.AttachTo(world);
        Log.Info("Script " + path + ": " + player.Actions.Count + " actions");
    }

    /// <summary>
    /// Reads a script: a regular file only (a pipe would wait for a writer, a device never end) and
    /// at most <see cref="MaxScriptBytes"/>, counted while reading, since a size asked beforehand can lie.
    /// </summary>
    static string ReadScriptFile(string path)
    {
        if (!FileKind.IsRegularFile(path, out string what))
            throw what == "no such file" ? new FileNotFoundException(what) : new IOException("it is " + what + ", not a script file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxScriptBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxScriptBytes) throw new IOException("larger than " + MaxScriptBytes + " bytes");
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, total).TrimStart('\uFEFF');
    }

    /// <summary>A player for the script text, or null after logging the malformed lines (the first <see cref="MaxReportedErrors"/>, then how many more).</summary>
    public static ScriptPlayer? FromText(string text, string source, bool strict, IHostBackend? backend)
    {
        var errors = new List<string>();
        var actions = ScriptParser.Parse(text, errors);
        if (errors.Count > 0)
        {
            foreach (var e in errors.Take(MaxReportedErrors)) Log.Error("Script " + source + " " + e);
            if (errors.Count > MaxReportedErrors) Log.Error("Script " + source + ": " + (errors.Count - MaxReportedErrors) + " more malformed lines not shown");
            Log.Error("Script " + source + " has " + errors.Count + " malformed line" + (errors.Count == 1 ? "" : "s") + "; nothing was run");
            return null;
        }
        return new ScriptPlayer(actions, source, strict, backend);
    }

    public void AttachTo(World world)
    {
        _world = world;
        world.InputFeeders.Add(Feed);
    }

    /// <summary>Runs the actions that are due. The world calls it in the input phase.</summary>
    public void Feed(World world)
    {
        double now = world.Clock.RealSinceStart + 1e-9;
        while (!AppInfo.QuitRequested)
        {
            if (_waiting != null)
            {
                if (HasSeen(_waiting.Target)) _waiting = null;
                else if (now >= _waitUntil)
                {
                    var w = _waiting;
                    _waiting = null;
                    Fail(w, "wait-log: no log line containing '" + w.Target + "' within " + w.Timeout.ToString(CultureInfo.InvariantCulture) + " s");
                }
                else return;
                continue;
            }
            if (_next >= _actions.Count)
            {
                Finish();
                return;
            }
            var a = _actions[_next];
            if (a.Time > now) return;
            _next++;
            Run(a, now);
        }
    }

    void Run(ScriptAction a, double now)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.Click:
                if (!ScriptTargets.Click(a.Target))
                    Fail(a, "click: no button or toggle named '" + a.Target + "' that a pointer can reach (missing, inactive, not interactable or covered)");
                break;
            case ScriptActionKind.Slider:
                if (!ScriptTargets.Slide(a.Target, a.Value))
                    Fail(a, "slider: no slider named '" + a.Target + "' that a pointer can reach (missing, inactive, not interactable or covered)");
                break;
            case ScriptActionKind.Axis:
                InputState.SetVirtualAxis(a.Target, a.Value);
                break;
            case ScriptActionKind.Button:
                InputState.SetVirtualButton(a.Target, a.Down);
                break;
            case ScriptActionKind.Key:
                InputState.HoldKey(a.Key, a.Down);
                break;
            case ScriptActionKind.Pad:
                InputState.HoldGamepad(a.Pad, a.Down);
                break;
            case ScriptActionKind.Screenshot:
                if (_backend == null) Log.Info("Screenshot skipped (no backend): " + a.Target);
                else _backend.TakeScreenshot(a.Target);
                break;
            case ScriptActionKind.DrawList:
                if (_backend == null) Log.Info("Draw list skipped (no backend): " + a.Target);
                else _backend.SaveDrawList(a.Target);
                break;
            case ScriptActionKind.Quit:
                Log.Info("Script " + _source + " line " + a.Line + ": quit");
                AppInfo.Quit(0);
                break;
            case ScriptActionKind.Log:
                Log.Info("Script: " + a.Target);
                break;
            case ScriptActionKind.Size:
                // The window run read its size in this phase too; the UI lays out by it from here.
                UiSystem.ScreenSize = new System.Numerics.Vector2(a.Width, a.Height);
                _backend?.Resize(a.Width, a.Height);
                break;
            case ScriptActionKind.StatsReset:
                GameHost.Stats.Reset();
                Log.Info("Script " + _source + " line " + a.Line + ": frame statistics start again");
                break;
            case ScriptActionKind.Expect:
                if (!HasSeen(a.Target)) Fail(a, "expect: no log line so far contains '" + a.Target + "'");
                break;
            case ScriptActionKind.WaitLog:
                if (!HasSeen(a.Target))
                {
                    _waiting = a;
                    _waitUntil = now + a.Timeout;
                }
                break;
        }
    }

    void Fail(ScriptAction a, string message)
    {
        string line = "Script " + _source + " line " + a.Line + ": " + message;
        if (!Strict)
        {
            Log.Warning(line);
            return;
        }
        Log.Error(line);
        AppInfo.Quit(ExitStepFailed);
    }

    bool HasSeen(string text)
    {
        lock (_seenGate) return _seen.Contains(text);
    }

    void OnLogged(LogLevel level, string message)
    {
        // A run that ended before the script did leaves no player listening.
        if (_world != null && (!World.HasCurrent || World.Current != _world))
        {
            Dispose();
            return;
        }
        // The player's own failure lines quote the text; they must not satisfy a later check.
        if (message.StartsWith(_ownPrefix, StringComparison.Ordinal)) return;
        lock (_seenGate)
        {
            for (int i = 0; i < _watched.Count; i++)
                if (message.Contains(_watched[i], StringComparison.Ordinal)) _seen.Add(_watched[i]);
        }
    }

    void Finish()
    {
        if (_finished) return;
        _finished = true;
        Log.Info("Script " + _source + " finished");
        Dispose();
    }

    public void Dispose()
    {
        if (!_subscribed) return;
        Log.MessageLogged -= OnLogged;
        _subscribed = false;
    }
}
