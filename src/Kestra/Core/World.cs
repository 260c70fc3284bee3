using Kestra.Routines;
using Kestra.Scenes;
using Kestra.Time;

namespace Kestra.Core;

/// <summary>
/// Owns every scene object, runs the frame (see <see cref="FramePhase"/>) and the scene changes.
/// One world is current at a time; game code reaches it through the static helpers.
/// <para>
/// The frame, the suspension, the failures, the life of objects and components, their removal and the
/// queries each have a file of their own (World.*.cs); the systems the world runs are in a registry.
/// </para>
/// </summary>
public sealed partial class World
{
    static World? _current;

    readonly List<SceneObject> _objects = new();
    readonly List<Component> _components = new();
    // Per hook, the components whose type overrides it, in attach order: a crowd of objects with many
    // components but few hooks costs only the hooks it has.
    readonly List<Component> _frameHooks = new(), _stepHooks = new(), _lateHooks = new();
    List<Component> _toBegin = new();
    List<Component> _beginBatch = new();
    readonly StepAccumulator _accumulator;

    public World()
    {
        Clock = new Clock();
        _accumulator = new StepAccumulator(Clock.FixedStep);
        Routines = new RoutineRunner(this);
        Calls = new CallQueue(this);
        Scenes = new SceneTable(this);
        _current ??= this;
    }

    /// <summary>The world game code talks to. A new world becomes current with <see cref="MakeCurrent"/>.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("no world is running");

    public static bool HasCurrent => _current != null;

    public World MakeCurrent() { _current = this; return this; }

    public Clock Clock { get; }
    public RoutineRunner Routines { get; }
    public CallQueue Calls { get; }
    public SceneTable Scenes { get; }
    public FramePhase Phase { get; private set; } = FramePhase.End;

    /// <summary>Input feeders and the draw backend plug in here.</summary>
    public List<Action<World>> InputFeeders { get; } = new();
    public Action<World>? DrawHook { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public int ComponentCount => _components.Count;

    /// <summary>Tears everything down (tests and host shutdown).</summary>
    public void Shutdown()
    {
        foreach (var o in _objects.ToArray()) if (o.IsLive && o.Transform.Parent == null) DestroyNow(o);
        Compact();
        Routines.Clear();
        Calls.Clear();
        _suspendHolders.Clear();
        if (_suspended) { _suspended = false; OutputPaused = false; }
        if (_current == this) _current = null;
    }
}
