using System.Numerics;
using Kestra.Core;

namespace Kestra.Physics;

/// <summary>
/// The physics of one world: registered bodies and colliders, the fixed step and the queries.
/// It joins the world by itself when the first collider or body wakes.
/// <para>
/// A step: read transforms that code changed; integrate velocities; find near pairs (sort and sweep on
/// the wider horizontal axis); build one contact per pair, including not-yet-touching ("speculative")
/// ones so that fast bodies stop at the surface instead of passing through; solve velocities with
/// warm-started sequential impulses; move bodies; push out what still overlaps (positions only, so
/// resting bodies gain no energy); let still bodies sleep; then raise enter, stay and exit events.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem
{
    /// <summary>Gap under which two solid colliders count as touching (and above twice which they stop).</summary>
    internal const float ContactOffset = 0.01f;
    const float ExitOffset = 2f * ContactOffset;
    const float Slop = 0.005f;
    const float PositionFactor = 0.4f;
    const float MaxCorrection = 0.2f;
    const float SleepLinear = 0.05f;
    const float SleepAngular = 0.1f;
    const float SleepTime = 0.5f;
    const float BounceThreshold = 1f;

    ColliderProxy[] _proxies = new ColliderProxy[64];
    int _proxyHigh;
    int _liveProxies;
    int[] _freeProxies = new int[64];
    int _freeProxyCount;
    int[] _pendingFree = new int[16];
    int _pendingFreeCount;

    RigidBody?[] _bodies = new RigidBody?[64];
    SolverBody[] _solver = new SolverBody[64];
    int _bodyHigh;
    int _liveBodies;
    int[] _freeBodies = new int[64];
    int _freeBodyCount;

    readonly PairMap _pairMap = new(1024);
    ContactPair[] _pairs = new ContactPair[256];
    int _pairCount;
    ContactConstraint[] _constraints = new ContactConstraint[256];
    int _constraintCount;
    PhysicsEvent[] _events = new PhysicsEvent[64];
    int _eventCount;

    bool _stepping;
    int _solverIterations = 6;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity passes per step; more gives stiffer stacks at a linear cost.</summary>
    public int SolverIterations
    {
        get => _solverIterations;
        set => _solverIterations = Math.Clamp(value, 1, 64);
    }

    public int BodyCount => _liveBodies;
    public int ColliderCount => _liveProxies;

    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _bodyHigh; i++)
                if (_bodies[i] is { Awake: true, IsKinematic: false }) n++;
            return n;
        }
    }

    /// <summary>Solid pairs that touched at the end of the last step.</summary>
    public int ContactCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pairCount; i++) if (_pairs[i].Touching && !_pairs[i].Trigger) n++;
            return n;
        }
    }

    /// <summary>The physics of a world, created on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem<PhysicsWorld>();

    // ------------------------------------------------------------------ registration

    internal void AddCollider(Collider c)
    {
        if (c.ProxyId >= 0) return;
        int id;
        if (_freeProxyCount > 0) id = _freeProxies[--_freeProxyCount];
        else
        {
            if (_proxyHigh == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            id = _proxyHigh++;
        }
        ref var p = ref _proxies[id];
        p = default;
        p.Collider = c;
        p.Alive = true;
        p.Touched = true;
        p.BodySlot = -1;
        p.Trigger = c.IsTrigger && c is not CharacterMover;
        p.ListenerVersion = SceneObject.ListenerVersion - 1;
        c.ProxyId = id;
        c.Sim = this;
        _liveProxies++;
        BindBody(id);
        p.Kind = KindOf(in p);
        UpdateShape(id);
        AddToOrder(id);
    }

    internal void RemoveCollider(Collider c)
    {
        int id = c.ProxyId;
        if (id < 0) return;
        c.ProxyId = -1;
        ref var p = ref _proxies[id];
        p.Body?.WakeUp();
        p.Alive = false;
        p.Body = null;
        p.BodyOwner = null;
        p.BodySlot = -1;
        _liveProxies--;
        // The slot is reused only after the next step has ended this proxy's pairs.
        if (_pendingFreeCount == _pendingFree.Length) Array.Resize(ref _pendingFree, _pendingFree.Length * 2);
        _pendingFree[_pendingFreeCount++] = id;
    }

    internal void AddBody(RigidBody b)
    {
        if (b.Slot >= 0) return;
        int slot;
        if (_freeBodyCount > 0) slot = _freeBodies[--_freeBodyCount];
        else
        {
            if (_bodyHigh == _bodies.Length)
            {
                Array.Resize(ref _bodies, _bodies.Length * 2);
                Array.Resize(ref _solver, _bodies.Length);
            }
            slot = _bodyHigh++;
        }
        _bodies[slot] = b;
        _solver[slot] = default;
        b.Slot = slot;
        b.Sim = this;
        b.SeenVersion = -1;
        b.WakeUp();
        _liveBodies++;
        Rebind(b.Owner);
    }

    internal void RemoveBody(RigidBody b)
    {
        int slot = b.Slot;
        if (slot < 0) return;
        _bodies[slot] = null;
        _solver[slot] = default;
        b.Slot = -1;
        _liveBodies--;
        if (_freeBodyCount == _freeBodies.Length) Array.Resize(ref _freeBodies, _freeBodies.Length * 2);
        _freeBodies[_freeBodyCount++] = slot;
        Rebind(b.Owner);
    }

    internal RigidBody? BodyOf(int proxyId) => _proxies[proxyId].Body;

    /// <summary>Colliders below a body that came or went find their body again.</summary>
    void Rebind(SceneObject root)
    {
        // Walked in place rather than gathered into a list: bodies come and go during play.
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Removed: false } c && c.ProxyId >= 0 && c.Sim == this) BindBody(c.ProxyId);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) Rebind(t.GetChild(i).Owner);
    }

    void BindBody(int id)
    {
        ref var p = ref _proxies[id];
        var c = p.Collider!;
        RigidBody? body = null;
        if (c is not CharacterMover)
        {
            for (var t = c.Transform; t != null; t = t.Parent)
            {
                var rb = t.Owner.Get<RigidBody>();
                if (rb != null && rb.Slot >= 0 && rb.Sim == this) { body = rb; break; }
            }
        }
        if (body == p.Body && p.BodySlot == (body?.Slot ?? -1)) return;
        p.Body?.WakeUp();
        p.Body = body;
        p.BodyOwner = body?.Owner;
        p.BodySlot = body?.Slot ?? -1;
        // The body's object may have listeners of its own.
        p.ListenerVersion = SceneObject.ListenerVersion - 1;
        p.Touched = true;
        body?.WakeUp();
        p.Kind = KindOf(in p);
    }

    static ProxyKind KindOf(in ColliderProxy p)
    {
        if (p.Collider is CharacterMover) return ProxyKind.Mover;
        if (p.Body == null) return ProxyKind.Static;
        return p.Body.IsKinematic ? ProxyKind.Kinematic : ProxyKind.Dynamic;
    }

    void UpdateShape(int id)
    {
        ref var p = ref _proxies[id];
        var c = p.Collider!;
        p.Shape = c.BuildShape();
        p.Box = p.Shape.Bounds();
        p.Version = c.Transform.Version;
        c.ShapeDirty = false;
    }

    /// <summary>Brings shapes in line with transforms and settings that code changed since they were read.</summary>
    void SyncShapes(bool forStep = false)
    {
        int listeners = SceneObject.ListenerVersion;
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            if (!p.Alive) continue;
            var c = p.Collider!;
            // Nothing but code between steps changes these, and the step reads them from here.
            p.Friction = c.Friction;
            p.Bounciness = c.Bounciness;
            if (p.ListenerVersion != listeners)
            {
                p.ListenerVersion = listeners;
                p.Unheard = c.Owner.Listeners.Count == 0 && (p.BodyOwner == null || p.BodyOwner.Listeners.Count == 0);
            }
            if (c.ShapeDirty || c.Transform.Version != p.Version)
            {
                UpdateShape(i);
                p.Touched = true;
                if (p.Body != null && !p.Body.IsKinematic) p.Body.WakeUp();
            }
            if (forStep) CountSolid(ref p);
        }
    }

    // ------------------------------------------------------------------ frame hooks

    /// <summary>Nothing to keep: the scene's colliders leave one by one as their objects are destroyed.</summary>
    public void SceneUnloading() { }
}
