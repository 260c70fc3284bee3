using System.Numerics;
using Kestra.Core;
using Kestra.Rendering;
using SheepHerd.Models;
using VarnelInteractive.Orvane.GamePlay;

namespace SheepHerd.Bot;

/// <summary>
/// What the screen shows of a level, read each frame from the objects on it and nothing else: the
/// herder, the sheep still standing, the red rings with the rock hanging or falling over each, the
/// sticks of dynamite in flight or lying lit, and the camera the controls are relative to. It keeps
/// when each hazard came into view (as a player remembers it) and how fast each rock drops.
/// </summary>
public sealed class FieldView
{
    /// <summary>A ring with its rock still in the air above it.</summary>
    public readonly record struct Rock(SceneObject Id, Vector2 Ring, float Height, float FallSpeed, double SeenAt);

    /// <summary>A stick of dynamite not yet exploded: where it is, how it moves, and since when it is down on the grass (or -1; it may still slide).</summary>
    public readonly record struct Stick(SceneObject Id, Vector3 At, Vector3 Velocity, double DownSince, double SeenAt);

    public Vector2? Herder { get; private set; }
    public List<Vector2> Sheep { get; } = new();
    public List<Rock> Rocks { get; } = new();
    public List<Stick> Sticks { get; } = new();

    /// <summary>The camera's forward and right directions on the ground, which the stick's up and right follow.</summary>
    public Vector2 Forward { get; private set; } = Vector2.UnitY;
    public Vector2 Right { get; private set; } = Vector2.UnitX;

    /// <summary>A rock lower than this is on the grass (or about to be): it hurts nothing any more.</summary>
    const float Landed = RockModel.Radius + 0.3f;

    readonly Dictionary<SceneObject, (double SeenAt, float Y, Vector3 Last)> _seen = new();
    readonly Dictionary<SceneObject, double> _lying = new();
    readonly HashSet<SceneObject> _now = new();

    public void Look(double now, float dt)
    {
        Sheep.Clear();
        Rocks.Clear();
        Sticks.Clear();
        Herder = null;
        _now.Clear();

        var herder = SceneObject.FindWithTag(GameTags.Player);
        var controller = herder?.Get<PlayerController>();
        if (herder != null && controller is { IsDead: false }) Herder = Flat(herder.Transform.Position);

        foreach (var s in SceneObject.FindAllWithTag(GameTags.Sheep))
            if (s.Get<Sheep>() is { mIsDead: false }) Sheep.Add(Flat(s.Transform.Position));

        var camera = CameraView.Main?.Transform;
        if (camera != null)
        {
            var f = Flat(camera.Forward);
            if (f.LengthSquared() > 1e-6f) Forward = Vector2.Normalize(f);
            var r = Flat(camera.Right);
            if (r.LengthSquared() > 1e-6f) Right = Vector2.Normalize(r);
        }

        var rings = new List<Vector2>();
        foreach (var w in SceneObject.FindAllWithTag(GameTags.Warning))
        {
            var mark = w.Transform.Find("Marker");
            rings.Add(Flat((mark ?? w.Transform).Position));
        }

        foreach (var m in SceneObject.FindAll<ObjectMovement>())
        {
            var o = m.Owner;
            var p = o.Transform.Position;
            var seen = Seen(o, now, dt, p);
            if (p.Y < Landed) continue;
            // The rock falls straight down onto its ring; the ring shown nearest under it is where it lands.
            var at = Flat(p);
            foreach (var r in rings)
                if (Vector2.Distance(r, at) < 0.5f) { at = r; break; }
            Rocks.Add(new Rock(o, at, p.Y - RockModel.Radius, seen.Speed, seen.SeenAt));
        }

        foreach (var d in SceneObject.FindAll<DynamiteSpawn>())
        {
            var o = d.Owner;
            // The blast shown (the stick gone) is over: it has done what it does.
            if (o.Transform.ChildCount > 0 && !o.Transform.GetChild(0).Owner.IsActiveInHierarchy) continue;
            var p = o.Transform.Position;
            var before = _seen.TryGetValue(o, out var b) ? b.Last : p;
            var seen = Seen(o, now, dt, p);
            var velocity = dt > 0f ? (p - before) / dt : Vector3.Zero;
            // Down is down: the fuse burns from the first touch, whether it slides on or not.
            if (!_lying.TryGetValue(o, out double lying)) lying = -1;
            if (lying < 0 && p.Y < 0.6f) _lying[o] = lying = now;
            Sticks.Add(new Stick(o, p, velocity, lying, seen.SeenAt));
        }

        // A hazard gone from the screen is forgotten; one that comes back is a new one.
        if (_seen.Count > _now.Count)
            foreach (var k in _seen.Keys.ToArray())
                if (!_now.Contains(k)) { _seen.Remove(k); _lying.Remove(k); }
    }

    (double SeenAt, float Speed, float Moved) Seen(SceneObject o, double now, float dt, Vector3 p)
    {
        _now.Add(o);
        if (!_seen.TryGetValue(o, out var s))
        {
            _seen[o] = (now, p.Y, p);
            return (now, 0f, 1f);
        }
        float speed = dt > 0f ? Math.Max(0f, (s.Y - p.Y) / dt) : 0f;
        float moved = Vector3.Distance(s.Last, p);
        _seen[o] = (s.SeenAt, p.Y, p);
        return (s.SeenAt, speed, moved);
    }

    /// <summary>Forgets what was seen (a new level).</summary>
    public void Clear()
    {
        _seen.Clear();
        _lying.Clear();
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
