/*
 * Answers two questions about world shapes: how far apart a pair is, and where a ray first meets
 * one. Distance picks a routine by the pair's kinds: spheres and capsules reduce to nearest points
 * on their cores, a round shape against a box to one point against that box, and two boxes to a
 * search over separating axes. Ray picks by the single shape's kind, while RayHitsBounds is a
 * coarser test that gives no hit point. No state is kept between calls, and the box routines rely
 * on unit, mutually perpendicular axes.
 */
using System.Numerics;

namespace Kestra.Physics;

/// <summary>
/// Distances and ray tests between world shapes. Every contact in the module comes from here, so the
/// conventions hold everywhere: a distance is negative when the shapes overlap, the normal points from
/// b towards a (the way a must move to get out), and the point lies on b's surface.
/// </summary>
internal static class ShapeQueries
{
    public static float Distance(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 pointOnB)
    {
        if (a.Kind != ShapeKind.Box && b.Kind != ShapeKind.Box) return CoreCore(a, b, out normal, out pointOnB);
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out pointOnB);
        if (b.Kind == ShapeKind.Box) return RoundBox(a, b, out normal, out pointOnB);

        // Round shape is b: measure from its side and turn the answer around.
        float d = RoundBox(b, a, out var n, out var onBox);
        // Here the box is a, so the normal that RoundBox aims from box to round shape must be
        // negated to point from b to a.
        normal = -n;
        // Going d along n from the box surface lands on the round surface: a gap of 0.5 steps 0.5
        // outwards, an overlap of -0.2 steps 0.2 back into the box.
        pointOnB = onBox + n * d; // the point of b (the round shape) nearest a
        return d;
    }

    // ---------------------------------------------------------------- spheres and capsules

    static float CoreCore(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 pointOnB)
    {
        // Nearest points of the two cores; the radii only come in afterwards, which lets one
        // formula serve all sphere and capsule pairs.
        Vector3 pa, pb;
        if (a.Kind == ShapeKind.Sphere && b.Kind == ShapeKind.Sphere) { pa = a.Center; pb = b.Center; }
        else if (a.Kind == ShapeKind.Sphere) { pa = a.Center; pb = ClosestOnSegment(b.A, b.B, pa); }
        else if (b.Kind == ShapeKind.Sphere) { pb = b.Center; pa = ClosestOnSegment(a.A, a.B, pb); }
        else ClosestSegmentSegment(a.A, a.B, b.A, b.B, out pa, out pb);

        var d = pa - pb;
        float len = d.Length();
        // Coincident cores have no direction of their own; push up, the common case of a body on a floor.
        normal = len > 1e-6f ? d / len : Vector3.UnitY;
        pointOnB = pb + normal * b.Radius;
        // Radii 1 and 0.5 with cores 2 apart give 0.5; with cores 1 apart they give -0.5, an
        // overlap.
        return len - a.Radius - b.Radius;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float den = Vector3.Dot(ab, ab);
        // A segment of almost no length would divide by nearly zero, so its start stands for the
        // whole.
        if (den < 1e-12f) return a;
        // The clamp keeps the answer on the segment: from x = 0 to 10, a point at x = 12 gives
        // 1.2, cut to 1, the end b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / den, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments p1..q1 and p2..q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Segments shrunk to a point are handled first, since a and e are squared lengths and
        // serve as divisors below.
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float den = a * e - b * b;
                // Nearest point of the first line to the second, clamped to its segment. For
                // parallel segments den is about zero and many pairs are equally near, so s starts
                // at 0.
                s = den > 1e-12f ? Math.Clamp((b * f - c * e) / den, 0f, 1f) : 0f;
                // Best t for that s, not yet clamped. If it falls outside 0..1, t is pinned to
                // that end and s is solved again for it, because the old s was nearest to a point
                // off the segment.
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // ---------------------------------------------------------------- round shape against box

    /// <summary>Sphere or capsule <paramref name="round"/> against <paramref name="box"/>.</summary>
    static float RoundBox(in WorldShape round, in WorldShape box, out Vector3 normal, out Vector3 pointOnBox)
    {
        // A sphere's core is its centre, so only a capsule needs the search for a core point.
        Vector3 p = round.Center;
        if (round.Kind == ShapeKind.Capsule)
        {
            // Alternate between the two convex sets; a few rounds settle on the segment point nearest the box.
            p = ClosestOnSegment(round.A, round.B, box.Center);
            for (int i = 0; i < 4; i++)
            {
                var q = ClosestOnBox(box, p);
                var next = ClosestOnSegment(round.A, round.B, q);
                if (Vector3.DistanceSquared(next, p) < 1e-10f) { p = next; break; }
                p = next;
            }
        }
        return PointBox(p, round.Radius, box, out normal, out pointOnBox);
    }

    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.Center;
        // Box work is done in the box's own axes: the offset is measured along each, clamped to
        // the half extent and turned back into world space. A point inside comes back unchanged.
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    static float PointBox(Vector3 p, float radius, in WorldShape box, out Vector3 normal, out Vector3 pointOnBox)
    {
        var d = p - box.Center;
        float lx = Vector3.Dot(d, box.AxisX), ly = Vector3.Dot(d, box.AxisY), lz = Vector3.Dot(d, box.AxisZ);
        var h = box.Half;
        // Outside as soon as one local coordinate passes its half extent; a point exactly on a
        // face counts as inside, with depth 0.
        if (MathF.Abs(lx) > h.X || MathF.Abs(ly) > h.Y || MathF.Abs(lz) > h.Z)
        {
            float qx = Math.Clamp(lx, -h.X, h.X), qy = Math.Clamp(ly, -h.Y, h.Y), qz = Math.Clamp(lz, -h.Z, h.Z);
            pointOnBox = box.Center + box.AxisX * qx + box.AxisY * qy + box.AxisZ * qz;
            var diff = p - pointOnBox;
            float len = diff.Length();
            normal = len > 1e-7f ? diff / len : box.AxisY;
            return len - radius;
        }

        // Inside: leave through the nearest face.
        float fx = h.X - MathF.Abs(lx), fy = h.Y - MathF.Abs(ly), fz = h.Z - MathF.Abs(lz);
        float depth;
        // Ties go to Y, then X, so a point at the centre of a cube leaves through the +Y face.
        if (fy <= fx && fy <= fz) { depth = fy; normal = ly >= 0 ? box.AxisY : -box.AxisY; }
        else if (fx <= fz) { depth = fx; normal = lx >= 0 ? box.AxisX : -box.AxisX; }
        else { depth = fz; normal = lz >= 0 ? box.AxisZ : -box.AxisZ; }
        pointOnBox = p + normal * depth;
        // The whole radius must clear the face too: 0.2 deep with radius 0.5 gives -0.7.
        return -depth - radius;
    }

    // ---------------------------------------------------------------- box against box

    static float BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out Vector3 pointOnB)
    {
        var d = a.Center - b.Center;
        // The largest separation over the face axes and edge cross products wins: a positive one
        // proves a gap, and when all are negative it is the shallowest overlap, the shortest way
        // out.
        float best = float.NegativeInfinity;
        var bestAxis = Vector3.UnitY;

        TestAxis(a.AxisX, a, b, d, false, ref best, ref bestAxis);
        TestAxis(a.AxisY, a, b, d, false, ref best, ref bestAxis);
        TestAxis(a.AxisZ, a, b, d, false, ref best, ref bestAxis);
        TestAxis(b.AxisX, a, b, d, false, ref best, ref bestAxis);
        TestAxis(b.AxisY, a, b, d, false, ref best, ref bestAxis);
        TestAxis(b.AxisZ, a, b, d, false, ref best, ref bestAxis);
        // Edge axes come after the face axes because their margin in TestAxis is measured against
        // the best face result.
        TestEdges(a.AxisX, a, b, d, ref best, ref bestAxis);
        TestEdges(a.AxisY, a, b, d, ref best, ref bestAxis);
        TestEdges(a.AxisZ, a, b, d, ref best, ref bestAxis);

        // An axis has no preferred sign, so it is turned to point from b's centre towards a's.
        normal = Vector3.Dot(d, bestAxis) >= 0 ? bestAxis : -bestAxis;

        // One representative point: the middle of where the two boxes' bounds meet, put on b's face.
        var ba = a.Bounds(); var bb = b.Bounds();
        // With a spanning 1 to 3 and b spanning 0 to 2 on one axis, this gives 1.5; if the bounds
        // are apart it is the middle of the gap.
        var mid = (Vector3.Max(ba.Min, bb.Min) + Vector3.Min(ba.Max, bb.Max)) * 0.5f;
        float reach = Project(b, normal);
        // Slides the point along the normal until it is exactly reach from b's centre, leaving its
        // sideways position alone.
        pointOnB = mid - normal * (Vector3.Dot(mid - b.Center, normal) - reach);
        return best;
    }

    static void TestEdges(Vector3 axisA, in WorldShape a, in WorldShape b, Vector3 d, ref float best, ref Vector3 bestAxis)
    {
        TestAxis(Vector3.Cross(axisA, b.AxisX), a, b, d, true, ref best, ref bestAxis);
        TestAxis(Vector3.Cross(axisA, b.AxisY), a, b, d, true, ref best, ref bestAxis);
        TestAxis(Vector3.Cross(axisA, b.AxisZ), a, b, d, true, ref best, ref bestAxis);
    }

    static void TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 d, bool edge, ref float best, ref Vector3 bestAxis)
    {
        float len = axis.Length();
        if (len < 1e-5f) return; // parallel edges: the face axes already cover it
        axis /= len;
        // Centre distance along the axis less both half widths: unit cubes 0.8 apart give 0.8 -
        // 0.5 - 0.5 = -0.2. The axis must be unit length for results to compare.
        float sep = MathF.Abs(Vector3.Dot(d, axis)) - Project(a, axis) - Project(b, axis);
        // Edge axes must win clearly, or resting faces flicker between nearly equal answers.
        if (edge ? sep > best + 1e-3f : sep > best) { best = sep; bestAxis = axis; }
    }

    /// <summary>
    /// Half the width of the box's shadow on a unit axis. Half extents of 1 seen along the diagonal
    /// between X and Y give 0.707 + 0.707 = 1.414.
    /// </summary>
    static float Project(in WorldShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// First hit of a ray (unit <paramref name="dir"/>) within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape does not hit it.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float t, out Vector3 normal)
    {
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(s.Center, s.Radius, origin, dir, out t, out normal),
            ShapeKind.Capsule => RayCapsule(s, origin, dir, out t, out normal),
            _ => RayBox(s, origin, dir, out t, out normal),
        };
        // The range is checked only here, so t and normal may be filled in even when the answer is
        // false.
        return hit && t <= maxDistance;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0) return false; // starts inside
        // With a unit dir the quadratic's leading factor is 1 and drops out. From 5 away, aimed at
        // the centre of a radius 1 sphere: b = -5, cc = 24, disc = 1, t = 4.
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false;   // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0) t = 0;
        normal = Vector3.Normalize(o + dir * t - c);
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        float r = s.Radius;
        // Tests the start against the whole capsule, as the parts below cannot: a start in the
        // middle may lie outside both end spheres.
        if (Vector3.DistanceSquared(ClosestOnSegment(s.A, s.B, o), o) <= r * r) return false;

        float best = float.PositiveInfinity;
        var ba = s.B - s.A; var oa = o - s.A;
        float baba = Vector3.Dot(ba, ba);
        // Without length there is no cylinder side, and the end spheres alone decide.
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = Vector3.Dot(oa, oa);
            // Quadratic for an endless cylinder around A..B, scaled by baba to avoid dividing. qa
            // nears zero when the ray runs along the axis, where only the end spheres can be hit.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > 1e-9f && h >= 0)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the axis scaled by baba: 0 at A, baba at B. Hits beyond either
                // end are left to the spheres.
                float y = baoa + tc * bard;
                if (tc >= 0 && y > 0 && y < baba)
                {
                    best = tc;
                    normal = Vector3.Normalize(oa + dir * tc - ba * (y / baba));
                }
            }
        }
        // An end sphere replaces the side hit only when nearer, and normal changes together with
        // best.
        if (RaySphere(s.A, r, o, dir, out var ta, out var na) && ta < best) { best = ta; normal = na; }
        if (RaySphere(s.B, r, o, dir, out var tb, out var nb) && tb < best) { best = tb; normal = nb; }
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    static bool RayBox(in WorldShape s, Vector3 o, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var d = o - s.Center;
        // The ray is inside the box where its spans for the three slabs overlap; each Slab call
        // narrows tMin..tMax, and nMin follows the face that set tMin.
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        Vector3 nMin = default;
        if (!Slab(s.AxisX, s.Half.X, d, dir, ref tMin, ref tMax, ref nMin)) return false;
        if (!Slab(s.AxisY, s.Half.Y, d, dir, ref tMin, ref tMax, ref nMin)) return false;
        if (!Slab(s.AxisZ, s.Half.Z, d, dir, ref tMin, ref tMax, ref nMin)) return false;
        if (tMin < 0) return false; // starts inside, or the box is behind
        t = tMin;
        normal = nMin;
        return true;
    }

    static bool Slab(Vector3 axis, float half, Vector3 d, Vector3 dir, ref float tMin, ref float tMax, ref Vector3 nMin)
    {
        float e = Vector3.Dot(axis, d), f = Vector3.Dot(axis, dir);
        // A ray parallel to the slab never crosses its faces, so it either stays between them or
        // misses outright.
        if (MathF.Abs(f) < 1e-9f) return e >= -half && e <= half;
        float t1 = (-half - e) / f, t2 = (half - e) / f;
        var n = -axis; // normal of the face at t1
        // A ray going against the axis meets the positive face first, so times and normal swap to
        // keep t1 as the entry.
        if (t1 > t2) { (t1, t2) = (t2, t1); n = axis; }
        if (t1 > tMin) { tMin = t1; nMin = n; }
        if (t2 < tMax) tMax = t2;
        // Entering one slab after leaving another means the ray misses the box.
        return tMin <= tMax;
    }

    /// <summary>Slab test of a ray against world bounds, for the cheap first cut.</summary>
    public static bool RayHitsBounds(in Aabb box, Vector3 o, Vector3 invDir, float maxDistance)
    {
        // invDir holds 1 / dir per component, so one set of divisions serves many boxes.
        float t1 = (box.Min.X - o.X) * invDir.X, t2 = (box.Max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (box.Min.Y - o.Y) * invDir.Y; t2 = (box.Max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (box.Min.Z - o.Z) * invDir.Z; t2 = (box.Max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // Bounds that contain the origin pass, unlike in Ray, because tmin may be negative; bounds
        // wholly behind have a negative tmax and fail.
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxDistance;
    }
}
