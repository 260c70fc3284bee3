/*
 * Answers ray and sphere queries against the registered colliders and moves character capsules
 * among them. Each path calls SyncShapes before it reads any proxy, then scans the slots up to
 * _proxyHigh, using the box as a cheap rejection before the exact ShapeQueries test. MoveCharacter
 * makes that scan once, into a reused candidate list, then advances in small steps, pushes the
 * capsule out of whatever it overlaps, and writes the transform and the mover's own proxy at the
 * end.
 */
using System.Numerics;
using Kestra.Platform;

namespace Kestra.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Refilled by each MoveCharacter call and meaningless outside it; keeping the list avoids an
    /// allocation per move.
    /// </summary>
    readonly List<int> _moveCandidates = new();

    /// <summary>The nearest collider a ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, bool includeTriggers = false)
    {
        hit = default;
        // Only NaN is refused as a distance, so positive infinity works as "no limit".
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warning("Raycast: ignoring a ray with an invalid origin, direction or distance");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-9f || maxDistance < 0) return false;
        // Unit length makes t a world distance: directions (0, 0, 5) and (0, 0, 1) give the same
        // hit.
        var dir = direction / len;
        SyncShapes();
        var inv = new Vector3(1f / NonZero(dir.X), 1f / NonZero(dir.Y), 1f / NonZero(dir.Z));
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            if (!p.Alive || (p.Trigger && !includeTriggers)) continue;
            if (!ShapeQueries.RayHitsBounds(p.Box, origin, inv, best)) continue;
            if (!ShapeQueries.Ray(p.Shape, origin, dir, best, out float t, out var n)) continue;
            // Later hits must be strictly nearer, so among equal distances the lowest proxy index
            // wins.
            if (found && t >= best) continue;
            best = t;
            hit = new RayHit(p.Collider!, origin + dir * t, n, t);
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Keeps the inverse direction finite, at most 1e20 in size: a ray parallel to an axis would
    /// otherwise give infinity, and infinity times zero is NaN.
    /// </summary>
    static float NonZero(float v) => MathF.Abs(v) < 1e-20f ? 1e-20f : v;

    /// <summary>Every collider that overlaps or touches the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = false)
    {
        var found = new List<Collider>();
        ForEachOverlap(center, radius, includeTriggers, found, null);
        return found.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> without allocating and answers how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        return ForEachOverlap(center, radius, includeTriggers, null, results);
    }

    /// <summary>
    /// Exactly one of list and array is given, and it decides where the hits go.
    /// </summary>
    int ForEachOverlap(Vector3 center, float radius, bool includeTriggers, List<Collider>? list, Collider[]? array)
    {
        if (!PhysicsMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0)
        {
            Log.Warning("OverlapSphere: ignoring an invalid centre or radius");
            return 0;
        }
        SyncShapes();
        var probe = WorldShape.Sphere(center, radius);
        var box = probe.Bounds();
        int count = 0;
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            if (!p.Alive || (p.Trigger && !includeTriggers) || !p.Box.Intersects(box)) continue;
            // A distance of exactly zero passes, so touching counts as overlapping.
            if (ShapeQueries.Distance(probe, p.Shape, out _, out _) > 0) continue;
            if (array != null)
            {
                // A full buffer ends the scan, so a count equal to its length may mean that more
                // colliders overlap.
                if (count >= array.Length) break;
                array[count] = p.Collider!;
            }
            else list!.Add(p.Collider!);
            count++;
        }
        return count;
    }

    // ------------------------------------------------------------------ character mover

    internal MoveFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        // Negative when the mover has no proxy; the move still runs, with nothing of its own to
        // skip or refresh.
        int self = mover.ProxyId;
        SyncShapes();
        mover.Capsule(out float r, out float half, out var offset);
        var t = mover.Transform;
        var middle = t.Position + offset;

        // Everything the capsule may meet on the way; the small steps below only test these.
        var from = CharacterMover.CapsuleAt(middle, r, half).Bounds();
        var to = CharacterMover.CapsuleAt(middle + displacement, r, half).Bounds();
        var sweep = new Aabb(Vector3.Min(from.Min, to.Min), Vector3.Max(from.Max, to.Max)).Expanded(0.05f);
        _moveCandidates.Clear();
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            if (!p.Alive || p.Trigger || i == self || !p.Box.Intersects(sweep)) continue;
            _moveCandidates.Add(i);
        }

        // Steps of at most half the radius, so thin walls cannot be jumped over.
        float length = displacement.Length();
        // With radius 0.5 a move of 1.1 gives 1.1 / 0.25 = 4.4, so 5 steps. A zero move still
        // takes one step, which resolves existing overlaps, and 64 caps the work.
        int steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(0.5f * r, 1e-3f)), 1, 64);
        var step = displacement / steps;
        float cosLimit = MathF.Cos(mover.SlopeLimit * (MathF.PI / 180f));
        var flags = MoveFlags.None;

        for (int s = 0; s < steps && _moveCandidates.Count > 0; s++)
        {
            middle += step;
            // Leaving one collider can push the capsule into another, so the candidates are tested
            // up to four times, stopping after a pass without a push.
            for (int iteration = 0; iteration < 4; iteration++)
            {
                bool pushed = false;
                for (int k = 0; k < _moveCandidates.Count; k++)
                {
                    ref var other = ref _proxies[_moveCandidates[k]];
                    // Rebuilt for each candidate, because the push from the previous one has moved
                    // middle.
                    var capsule = CharacterMover.CapsuleAt(middle, r, half);
                    float dist = ShapeQueries.Distance(capsule, other.Shape, out var n, out _);
                    if (dist > 1e-4f) continue;
                    float feet = middle.Y - half - r;
                    // For a limit of 45 degrees cosLimit is about 0.707; a 60 degree slope has n.Y
                    // 0.5 and is steep.
                    bool steep = n.Y < cosLimit;
                    // With feet at 0 and a StepOffset of 0.3, a box top at 0.25 qualifies and one
                    // at 0.5 does not. Such an obstacle is not a wall, so a steep contact pushes
                    // along n and may lift the capsule.
                    bool stepOnto = other.Box.Max.Y <= feet + mover.StepOffset + 1e-4f;
                    bool wall = steep && n.Y > 1e-3f && !stepOnto;
                    // Touching counts as blocked only when the move presses into it.
                    if (dist >= 0)
                    {
                        if (Vector3.Dot(step, n) < 0) flags |= Classify(n, wall);
                        continue;
                    }
                    float depth = -dist;
                    // Only n.Y of a vertical move counts along n, so a depth of 0.1 at n.Y 0.8
                    // needs a lift of 0.125. The 0.05 bound keeps the lift under 20 times the
                    // depth.
                    if (!steep && n.Y > 0.05f)
                    {
                        // Floor: lift straight up, so standing on a gentle slope does not creep downhill.
                        middle.Y += depth / n.Y;
                    }
                    else if (wall)
                    {
                        // Too steep to climb: leave it sideways, so the character slides off instead of up.
                        var h = new Vector3(n.X, 0f, n.Z);
                        float hl = h.Length();
                        // The same reasoning sideways: n = (0.8, 0.6, 0) with depth 0.1 moves 0.1
                        // / 0.8 = 0.125 along X.
                        middle += h / hl * (depth / hl);
                    }
                    else middle += n * depth;
                    flags |= Classify(n, wall);
                    pushed = true;
                }
                if (!pushed) break;
            }
        }
        // Without candidates the loop never ran, so the whole displacement is applied here.
        if (_moveCandidates.Count == 0) middle = t.Position + offset + displacement;

        t.Position = middle - offset;
        // Comes after the transform is written, because shapes are built from its current state;
        // Touched has the next step look at the mover's pairs again.
        if (self >= 0)
        {
            UpdateShape(self);
            _proxies[self].Touched = true;
        }
        return flags;
    }

    /// <summary>
    /// Here n points from the obstacle to the capsule, so an upward n means support from below. A
    /// wall reports Sides although its normal leans up, so a slope too steep to climb does not
    /// count as ground.
    /// </summary>
    static MoveFlags Classify(Vector3 n, bool wall)
    {
        if (n.Y > 0.05f && !wall) return MoveFlags.Below;
        if (n.Y < -0.05f) return MoveFlags.Above;
        return MoveFlags.Sides;
    }
}
