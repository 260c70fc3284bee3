using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Kestra.Routines;

namespace Kestra.Core;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the world calls them in the
/// order written down in <see cref="FramePhase"/>.
/// </summary>
// Hooks and operations are found by name on each component type; this keeps every type's methods in a trimmed or native build.
[DynamicallyAccessedMembers(ComponentMethods)]
public abstract class Component
{
    /// <summary>What is kept of every component type for the lookups by name.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool _enabled = true;
    internal bool Woken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Removed;
    internal int RoutineCount;

    SceneObject _owner = null!;
    Transform _transform = null!;

    public SceneObject Owner
    {
        get => _owner;
        internal set { _owner = value; _transform = value.Transform; }
    }

    // Kept beside the owner (an object's transform never changes): the frame reads it for every
    // component of a crowd, and the owner's own memory is then one load fewer.
    public Transform Transform => _transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;

    /// <summary>Disabled components get no frame hooks; their object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on a live object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Removed && Owner is { IsActiveInHierarchy: true, IsLive: true };

    public bool IsLive => !Removed && Owner is { IsLive: true };

    // Hooks. Empty by default.
    protected internal virtual void OnWake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnBegin() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnRemoved() { }

    /// <summary>The application was covered (a full-screen ad): game time, routines and sound stop until <see cref="OnAppResumed"/>.</summary>
    protected internal virtual void OnAppSuspended() { }

    /// <summary>The covering view went away; everything carries on from where it stopped.</summary>
    protected internal virtual void OnAppResumed() { }

    // Convenience lookups that game code uses constantly.
    public T? Get<T>() where T : class => Owner.Get<T>();
    public T? GetInChildren<T>(bool includeInactive = false) where T : class => Owner.GetInChildren<T>(includeInactive);
    public T? GetInParents<T>() where T : class => Owner.GetInParents<T>();
    public T Add<T>() where T : Component, new() => Owner.Add<T>();

    // Routines
    public Routine StartRoutine(IEnumerator body) => Owner.World.Routines.Start(this, body);
    public void StopRoutine(Routine? routine) { if (routine != null) Owner.World.Routines.Stop(routine); }
    public void StopAllRoutines() => Owner?.World.Routines.StopAll(this);

    // Delayed and repeating calls
    public void CallLater(Action action, float delaySeconds) => Owner.World.Calls.Add(this, action, null, delaySeconds, -1f);
    public void CallRepeating(Action action, float firstDelay, float interval) => Owner.World.Calls.Add(this, action, null, firstDelay, interval);

    /// <summary>By operation name: calls the parameterless method of that name on this component.</summary>
    public void CallLater(string operation, float delaySeconds) => Owner.World.Calls.Add(this, OperationInvoker.Bind(this, operation), operation, delaySeconds, -1f);
    public void CallRepeating(string operation, float firstDelay, float interval) => Owner.World.Calls.Add(this, OperationInvoker.Bind(this, operation), operation, firstDelay, interval);

    public void CancelCalls() => Owner?.World.Calls.Cancel(this, null);
    public void CancelCalls(string operation) => Owner?.World.Calls.Cancel(this, operation);
    public bool IsCallPending(string operation) => Owner.World.Calls.IsPending(this, operation);
    public bool IsCallPending() => Owner.World.Calls.IsPending(this, null);

    public override string ToString() => GetType().Name + " on " + (Owner?.Name ?? "?");
}
