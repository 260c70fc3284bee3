using System.Numerics;
using Kestra.Core;
using Kestra.Input;
using Kestra.UI;
using SheepHerd.Models;
using SheepHerd.Scenes;
using SheepHerd.Templates;

namespace SheepHerd.Bot;

/// <summary>
/// A player that plays by itself through the player's own controls: it holds the "Horizontal" and
/// "Vertical" axes as the on-screen stick would and presses the dialogues' buttons as a pointer would,
/// and it knows only what <see cref="FieldView"/> sees on the screen. In a level it pushes the sheep off
/// the rings of the rocks in the air and keeps the herder out of the rings before they land and away from
/// lit dynamite; between hazards it stands still so that the flock settles. In the dialogues it takes the
/// next level, watches a video to revive when one is offered, and otherwise plays the level again; it never
/// opens the store.
/// </summary>
public sealed class HerdingBot
{
    /// <summary>The dialogues' buttons it presses, the first one reachable winning.</summary>
    public static readonly string[] MenuButtons = { "GameWinNextButton", "ReviveButton", "ReloadGame", "PlayGame" };

    // Rock and herder, rock and sheep touch at these distances; the bot keeps a margin on top.
    const float HerderReach = RockModel.Radius + HerderModels.Radius + 0.45f;
    const float SheepReach = RockModel.Radius + SheepModel.ColliderRadius + 0.5f;
    const float BlastClear = HazardTemplates.BlastRadius + 0.9f;

    /// <summary>How far behind the sheep it stands to push them: the flight push grows with the distance, up to 5.</summary>
    const float PushStand = 3.6f;
    const float HerderSpeed = 5f;
    const float Gravity = 9.81f;
    const float RockDrag = VarnelInteractive.Orvane.GamePlay.SpawnManager.RockDrag;
    const float RockHang = VarnelInteractive.Orvane.GamePlay.SpawnManager.RockHangTime;

    static readonly Vector2 Inside = new(Field.HalfWidth - 1f, Field.HalfDepth - 1f);

    readonly BotSkill _skill;
    readonly Random _random;
    readonly FieldView _view = new();
    double _lastGame = -1;

    SceneObject? _task;
    Vector2 _taskDir, _aim;
    double _jiggleAt;
    int _jiggle = 1;

    string? _menuSeen;
    double _menuSince;
    bool _revived;

    public HerdingBot(BotStrength strength, int seed)
    {
        Strength = strength;
        _skill = BotSkill.Of(strength);
        _random = new Random(seed);
    }

    public BotStrength Strength { get; }

    /// <summary>Plugs a bot into the world's input phase, after the devices are read.</summary>
    public static HerdingBot Attach(World world, BotStrength strength, int seed)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bot = new HerdingBot(strength, seed);
        world.InputFeeders.Add(bot.Feed);
        return bot;
    }

    public void Feed(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Menus(world.Clock.RealSinceStart);
        double now = world.Clock.GameSinceStart;
        float dt = _lastGame < 0 ? 0f : (float)(now - _lastGame);
        _lastGame = now;
        if (!_skill.Moves) return;
        _view.Look(now, dt);
        Play(now);
    }

    // ------------------------------------------------------------------ dialogues

    void Menus(double real)
    {
        string? button = null;
        foreach (var name in MenuButtons)
        {
            if (name == "ReviveButton" && _revived) continue;
            var b = UiSystem.FindClickable(name);
            if (b == null || !UiSystem.CanReach(b)) continue;
            button = name;
            break;
        }
        if (button != _menuSeen)
        {
            _menuSeen = button;
            _menuSince = real;
            return;
        }
        if (button == null || real - _menuSince < _skill.MenuDelay) return;
        var target = UiSystem.FindClickable(button);
        if (target == null) return;
        InputState.NotePointerUsed();
        UiSystem.Current?.Focus.Set(target);
        target.Click();
        // One video a lost level; after that, or after any other button, the next loss may ask again.
        _revived = button == "ReviveButton";
        _menuSeen = null;
        _task = null;
        _view.Clear();
    }

    // ------------------------------------------------------------------ the level

    /// <summary>
    /// A place something is about to hit: sheep closer than <paramref name="SheepReach"/> and a herder closer
    /// than <paramref name="HerderReach"/> die in <paramref name="TimeLeft"/> seconds. A blast takes one sheep at most.
    /// </summary>
    readonly record struct Threat(SceneObject Id, Vector2 At, float SheepReach, float HerderReach, float TimeLeft, int MaxKills, double SeenAt);

    readonly List<Threat> _threats = new();

    void Play(double now)
    {
        if (_view.Herder is not Vector2 herder)
        {
            Drive(Vector2.Zero, 0f);
            return;
        }

        _threats.Clear();
        foreach (var r in _view.Rocks)
            if (now - r.SeenAt >= _skill.Reaction)
                _threats.Add(new Threat(r.Id, r.Ring, SheepReach, HerderReach, TimeLeft(r, now), int.MaxValue, r.SeenAt));
        foreach (var s in _view.Sticks)
        {
            if (now - s.SeenAt < _skill.Reaction) continue;
            // A novice sees a stick for what it is once it lies on the grass; a good player reads its arc.
            if (s.DownSince < 0 && !_skill.Plans) continue;
            var (at, left) = Landing(s, now);
            _threats.Add(new Threat(s.Id, at, BlastSheep, BlastHerder, left, 1, s.SeenAt));
        }

        // First the herder's own skin: out of every place about to be hit, in time.
        foreach (var t in _threats)
        {
            float d = Vector2.Distance(herder, t.At);
            if (d >= t.HerderReach) continue;
            float need = (t.HerderReach - d) / HerderSpeed + 0.2f + _skill.EscapeMargin;
            if (t.TimeLeft < need + 0.35f)
            {
                Drive(Away(herder, t.At), 1f);
                return;
            }
        }

        if (PickTask(herder, now, out var task, out var centre))
        {
            if (task.Id != _task)
            {
                _task = task.Id;
                _aim = Disc(_skill.AimNoise);
                _taskDir = PushDirection(herder, task, centre);
            }
            var stand = centre - _taskDir * PushStand + _aim;
            if (Vector2.Distance(herder, stand) > 0.7f)
            {
                Drive(_skill.Plans ? Clear(herder, stand - herder) : stand - herder, 1f);
                return;
            }
            // Behind the sheep: keep the stick pushed a little, so that they keep running from the herder.
            Drive(_taskDir, 0.3f);
            return;
        }
        _task = null;

        // Nothing to do: keep the sheep running while the place they left is still about to be hit, or wait.
        foreach (var t in _threats)
        {
            if (!NearAny(t.At, t.SheepReach + 1.5f)) continue;
            if (Vector2.Distance(herder, t.At) < OffsetPursuitFlee + t.HerderReach - HerderReach)
            {
                Jiggle(now, Away(t.At, herder));
                return;
            }
        }
        if (_skill.Plans && _view.Sheep.Count > 0)
        {
            // Waits in front of the flock, near enough to reach any ring in time, far enough not to scare it.
            var rest = Clamp(Centroid(_view.Sheep) - _view.Forward * 5.6f);
            float d = Vector2.Distance(herder, rest);
            if (d > 1.2f && !NearAny(herder, 5f))
            {
                Drive(Clear(herder, rest - herder), Math.Min(1f, d / 2f));
                return;
            }
        }
        Drive(Vector2.Zero, 0f);
    }

    const float OffsetPursuitFlee = VarnelInteractive.Orvane.GamePlay.OffsetPursuitUnit.FleeDistance;
    const float BlastSheep = HazardTemplates.BlastRadius + SheepModel.ColliderRadius + 0.3f;
    const float BlastHerder = HazardTemplates.BlastRadius + HerderModels.Radius + 0.3f;
    const float Fuse = VarnelInteractive.Orvane.GamePlay.DynamiteSpawn.FuseTime;

    /// <summary>Where a stick comes down (thrown sticks fly a plain arc) and how long until it goes off.</summary>
    static (Vector2 At, float Left) Landing(FieldView.Stick s, double now)
    {
        var flat = new Vector2(s.At.X, s.At.Z);
        if (s.DownSince >= 0) return (flat, Math.Max(0f, Fuse - (float)(now - s.DownSince)));
        const float rest = 0.4f;
        float h = s.At.Y - rest, vy = s.Velocity.Y;
        float t = h <= 0f ? 0f : (vy + MathF.Sqrt(vy * vy + 2f * Gravity * h)) / Gravity;
        return (flat + new Vector2(s.Velocity.X, s.Velocity.Z) * t, t + Fuse);
    }

    bool PickTask(Vector2 herder, double now, out Threat task, out Vector2 centre)
    {
        task = default;
        centre = default;
        float best = 0;
        foreach (var t in _threats)
        {
            // Sheep already pushed off stay the task's until the hit, so they are not let back.
            float reach = t.Id == _task ? t.SheepReach + 0.6f : t.SheepReach;
            int n = 0;
            var sum = Vector2.Zero;
            foreach (var s in _view.Sheep)
                if (Vector2.Distance(s, t.At) < reach) { n++; sum += s; }
            if (n == 0) continue;
            var c = sum / n;
            if (_skill.Plans)
            {
                // Not worth starting when the herder cannot get behind the sheep and push before the hit.
                float travel = Vector2.Distance(herder, c) / HerderSpeed;
                if (t.Id != _task && t.TimeLeft < travel * 0.5f + 0.9f) continue;
                // What is at stake, and sooner first; the task under way is kept unless another is worth more.
                float worth = Math.Min(n, t.MaxKills) + (t.Id == _task ? 0.5f : 0f) - t.TimeLeft * 0.05f;
                if (worth > best)
                {
                    best = worth;
                    task = t;
                    centre = c;
                }
            }
            else if (best == 0 || t.Id == _task || t.SeenAt < task.SeenAt && task.Id != _task)
            {
                best = 1;
                task = t;
                centre = c;
            }
        }
        return best > 0;
    }

    Vector2 PushDirection(Vector2 herder, Threat task, Vector2 centre)
    {
        var radial = centre - task.At;
        radial = radial.LengthSquared() > 0.04f ? Vector2.Normalize(radial) : Away(centre, herder);
        if (!_skill.Plans) return radial;
        var best = radial;
        float bestCost = float.MaxValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var stand = centre - u * PushStand;
            var dest = centre + u * 2.4f;
            float cost = Vector2.Distance(herder, stand) / HerderSpeed + 1.5f * (1f - Vector2.Dot(u, radial));
            if (MathF.Abs(stand.X) > Inside.X + 0.5f || MathF.Abs(stand.Y) > Inside.Y + 0.5f) cost += 8f;
            if (MathF.Abs(dest.X) > Inside.X || MathF.Abs(dest.Y) > Inside.Y) cost += 4f;
            if (Vector2.Distance(stand, task.At) < task.HerderReach) cost += 4f;
            foreach (var t in _threats)
            {
                if (t.Id == task.Id) continue;
                if (Vector2.Distance(dest, t.At) < t.SheepReach + 0.5f) cost += 6f;
                if (Vector2.Distance(stand, t.At) < t.HerderReach + 0.3f) cost += 6f;
            }
            if (cost < bestCost)
            {
                bestCost = cost;
                best = u;
            }
        }
        return best;
    }

    /// <summary>Seconds until the rock reaches the grass, from how high it is and how fast it falls (a hanging rock first waits out its second).</summary>
    static float TimeLeft(FieldView.Rock r, double now)
    {
        float wait = 0f;
        float v = r.FallSpeed;
        if (v < 0.05f) wait = Math.Max(0f, RockHang - (float)(now - r.SeenAt));
        float h = r.Height, t = 0f;
        const float step = 0.02f;
        while (h > 0f && t < 10f)
        {
            v += Gravity * step;
            v /= 1f + RockDrag * step;
            h -= v * step;
            t += step;
        }
        return wait + t;
    }

    /// <summary>
    /// The way towards <paramref name="wanted"/> that does not walk into a place about to be hit before the
    /// herder could be through it: along its edge instead, on the side nearer the way wanted.
    /// </summary>
    Vector2 Clear(Vector2 herder, Vector2 wanted)
    {
        if (wanted.LengthSquared() < 1e-8f) return wanted;
        var dir = Vector2.Normalize(wanted);
        foreach (var t in _threats)
        {
            var to = t.At - herder;
            float d = to.Length();
            float reach = t.HerderReach + 0.3f;
            // Far enough, or long enough before the hit to cross the whole of it and be out again.
            if (d < 1e-3f || d > reach + 2.5f || t.TimeLeft > (2f * reach) / HerderSpeed + 0.6f + _skill.EscapeMargin) continue;
            float ahead = Vector2.Dot(dir, to);
            if (ahead <= 0f) continue;
            float miss = MathF.Sqrt(Math.Max(0f, d * d - ahead * ahead));
            if (miss >= reach || ahead > wanted.Length() + reach) continue;
            var side = Perpendicular(to / d);
            dir = Vector2.Dot(side, dir) >= 0f ? side : -side;
        }
        return dir;
    }

    /// <summary>Stays about where it is while counting as moving: the stick rocks from side to side across <paramref name="axis"/>.</summary>
    void Jiggle(double now, Vector2 axis)
    {
        if (now >= _jiggleAt)
        {
            _jiggle = -_jiggle;
            _jiggleAt = now + 0.25;
        }
        Drive(Perpendicular(axis) * _jiggle, 0.2f);
    }

    bool NearAny(Vector2 at, float distance)
    {
        foreach (var s in _view.Sheep)
            if (Vector2.Distance(s, at) < distance) return true;
        return false;
    }

    /// <summary>Holds the stick towards <paramref name="direction"/> on the ground, pushed by <paramref name="amount"/>.</summary>
    void Drive(Vector2 direction, float amount)
    {
        float h = 0f, v = 0f;
        if (amount > 0f && direction.LengthSquared() > 1e-8f)
        {
            var d = Vector2.Normalize(direction) * amount;
            h = Vector2.Dot(d, _view.Right);
            v = Vector2.Dot(d, _view.Forward);
        }
        InputState.SetVirtualAxis("Horizontal", h);
        InputState.SetVirtualAxis("Vertical", v);
    }

    Vector2 Disc(float radius)
    {
        if (radius <= 0f) return Vector2.Zero;
        double a = _random.NextDouble() * Math.PI * 2, r = Math.Sqrt(_random.NextDouble()) * radius;
        return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
    }

    static Vector2 Away(Vector2 from, Vector2 threat)
    {
        var d = from - threat;
        // Standing right on it: any way out will do; towards the camera is where the field is open.
        return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : -Vector2.UnitY;
    }

    static Vector2 Perpendicular(Vector2 v) => new(-v.Y, v.X);

    static Vector2 Centroid(List<Vector2> points)
    {
        var sum = Vector2.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Count;
    }

    static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, -Inside.X, Inside.X), Math.Clamp(p.Y, -Inside.Y, Inside.Y));
}
