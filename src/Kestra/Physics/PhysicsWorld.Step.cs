/*
 * Advances rigid bodies by one fixed step. PhysicsStep copies body state into the _solver records,
 * finds near collider pairs, turns them into velocity constraints, solves those, moves the
 * records, and only then writes back to bodies and transforms. The stages share the _solver,
 * _proxies, _pairs and _constraints arrays and depend on their order: fat boxes need the new
 * velocities, pair finding needs the boxes, and the event scan needs the final gaps. Pairs outlive
 * the step, and the impulses they keep give the next solve its starting point. Listeners are
 * called last, once the step's working state is settled.
 */
using System.Numerics;

namespace Kestra.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Proxy ids in order of their low edge along the sweep axis. The order is kept between steps,
    /// which is what makes the next sort cheap.
    /// </summary>
    int[] _order = new int[64];
    int _orderCount;
    /// <summary>
    /// Sort keys matching _order index by index while SortOrder runs; refilled on each sort.
    /// </summary>
    float[] _keys = new float[64];
    int _axis; // 0: x, 2: z

    // Sweep data in sorted order.
    SweepEntry[] _sweep = new SweepEntry[64];

    /// <summary>One fixed step; the world calls it after the per-step hooks.</summary>
    public void PhysicsStep(float dt)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // steps. The flag refuses a nested call while the arrays are in use.
        if (!(dt > 0) || _stepping) return;
        _stepping = true;
        try
        {
            _constraintCount = 0;
            _fetch = _liveProxies >= FetchFrom;
            SyncForStep();
            IntegrateVelocities(dt);
            FattenBoxes(dt);
            BroadPhase(dt);
            Solve();
            IntegratePositions(dt);
            CorrectPositions();
            WriteBack(dt);
            // Needs the gaps left by CorrectPositions, and must come before the freed ids are
            // released: a pair naming a dead proxy has to be gone before that id can serve a new
            // collider.
            ScanPairs();
            ReleaseFreedProxies();
        }
        finally { _stepping = false; }
        // Runs after the flag is cleared and the transforms are written, so handlers see where
        // things ended up. If a stage above throws, this delivery is skipped.
        Dispatch();
    }

    // ------------------------------------------------------------------ preparation

    void SyncForStep()
    {
        // Solid counts and roll radii are zeroed before SyncShapes, because CountSolid adds to
        // them from zero for the current set of colliders.
        for (int s = 0; s < _bodyHigh; s++)
        {
            var b = _bodies[s];
            if (b == null) continue;
            b.SolidCount = 0;
            b.RollRadius = 0f;
            // WriteBack records the version after its own writes, so a difference here means
            // something other than the step changed the transform. A stored -1 marks a body not
            // seen before, which is noted without being woken.
            int v = b.Transform.Version;
            if (v != b.SeenVersion)
            {
                // Code moved it: take the transform as it is and let it react.
                if (b.SeenVersion != -1 && !b.IsKinematic) b.WakeUp();
                b.SeenVersion = v;
            }
        }
        SyncShapes(forStep: true);
    }

    /// <summary>The step's view of a proxy's kind and of its body's solids, taken in the same pass as its shape.</summary>
    static void CountSolid(ref ColliderProxy p)
    {
        p.Kind = KindOf(in p);
        if (p.Body != null && !p.Trigger)
        {
            // Triggers are left out, so adding a trigger zone to a ball does not stop it rolling.
            p.Body.SolidCount++;
            // Rolling needs the sphere centred on the body, so that contacts push through its middle.
            bool centred = p.Shape.Kind == ShapeKind.Sphere && Vector3.DistanceSquared(p.Shape.Center, p.Body.Transform.Position) < 1e-8f;
            // With several solids the last one counted wins, which does no harm because FillMass
            // reads the radius only when the count is exactly one. The tolerance above is a
            // squared distance: 1e-8 means 0.1 mm off centre.
            p.Body.RollRadius = centred ? p.Shape.Radius : 0f;
        }
    }

    /// <summary>
    /// Fills one solver record per body slot. Each record starts with no velocity, no inverse mass
    /// and Moves off; a body that leaves the loop early keeps these values and so acts as an
    /// immovable obstacle.
    /// </summary>
    void IntegrateVelocities(float dt)
    {
        var g = Gravity;
        for (int s = 0; s < _bodyHigh; s++)
        {
            ref var sb = ref _solver[s];
            var b = _bodies[s];
            if (b == null) { sb = default; continue; }
            var t = b.Transform;
            sb.X0 = sb.X = t.Position;
            sb.Q = t.Rotation;
            sb.V = sb.W = Vector3.Zero;
            sb.InvMass = sb.InvInertia = Vector3.Zero;
            sb.Moves = false;
            sb.Kinematic = b.IsKinematic;

            if (b.IsKinematic)
            {
                b.ClearPending();
                // Velocity that reaches the target in exactly one step: 0.1 m away with dt 0.02
                // gives 5 m/s. Inverse mass stays zero, so contacts feel this motion but cannot
                // alter it.
                if (b.MoveTarget is { } target) { sb.V = (target - sb.X) / dt; sb.Moves = true; }
                if (b.RotateTarget != null) sb.Moves = true;
                b.KinematicVelocity = sb.V;
                continue;
            }
            // Asleep, the body stays immovable for the solver until a contact calls WakeInStep,
            // which gives it its mass.
            if (!b.Awake) { b.ClearPending(); continue; }

            float m = b.Mass;
            var lin = LinearMask(b.Constraints);
            var ang = AngularMask(b.Constraints);
            var v = b.V;
            if (b.UseGravity) v += g * dt;
            if (b.HasPending)
            {
                // Forces and accelerations are scaled by the step, impulses and velocity changes
                // are not. On a 2 kg body with dt 0.02, a force of 10 adds 0.1 m/s and an impulse
                // of 10 adds 5 m/s.
                v += (b.PendingForce / m + b.PendingAcceleration) * dt + b.PendingImpulse / m + b.PendingVelocityChange;
                b.ClearPending();
            }
            // Dividing keeps strong drag from reversing the motion: drag 100 with dt 0.02 scales
            // by 1/3, where multiplying by 1 - drag * dt would give -1.
            v *= 1f / (1f + b.Drag * dt);
            // The mask comes last so that it also removes what gravity and forces added along a
            // frozen axis.
            sb.V = v * lin;
            sb.W = b.W * (1f / (1f + b.AngularDrag * dt)) * ang;
            FillMass(ref sb, b);
            sb.Moves = true;
        }
    }

    static void FillMass(ref SolverBody sb, RigidBody b)
    {
        float m = b.Mass;
        // A frozen axis gets zero inverse mass, so no impulse can move the body along it.
        sb.InvMass = LinearMask(b.Constraints) / m;
        float r = b.RollRadius;
        // Only a body whose single solid is a centred sphere can be turned by contacts, using the
        // solid sphere's inertia 0.4 * m * r * r: mass 2 and radius 0.5 give 0.2, hence an inverse
        // of 5. The others get zero, and the radius check keeps the division away from zero.
        sb.InvInertia = b.SolidCount == 1 && r > 1e-4f ? AngularMask(b.Constraints) / (0.4f * m * r * r) : Vector3.Zero;
    }

    /// <summary>
    /// One for a free axis and zero for a frozen one, to be multiplied component by component.
    /// </summary>
    static Vector3 LinearMask(BodyConstraints c) => new(
        (c & BodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
        (c & BodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
        (c & BodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);

    static Vector3 AngularMask(BodyConstraints c) => new(
        (c & BodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
        (c & BodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
        (c & BodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);

    /// <summary>Wakes a sleeping body in the middle of a step so that it takes part in this solve.</summary>
    void WakeInStep(int slot)
    {
        // The record's velocity is still the zero set by IntegrateVelocities, so the body joins
        // this solve from rest and gets gravity only from the next step on.
        var b = _bodies[slot]!;
        b.WakeUp();
        ref var sb = ref _solver[slot];
        FillMass(ref sb, b);
        sb.Moves = true;
    }

    /// <summary>
    /// Grows each box by the contact margin and by the path its body is about to travel, so a fast
    /// body meets what lies ahead of it and not only what it overlaps now.
    /// </summary>
    void FattenBoxes(float dt)
    {
        var pad = new Vector3(ContactOffset);
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            if (!p.Alive) continue;
            var lo = p.Box.Min - pad;
            var hi = p.Box.Max + pad;
            bool moving = false;
            if (p.BodySlot >= 0)
            {
                ref var sb = ref _solver[p.BodySlot];
                if (sb.Moves)
                {
                    moving = true;
                    var d = sb.V * dt;
                    // Only the side faced by the motion is stretched: a move of (0.3, 0, -0.1)
                    // raises the X maximum by 0.3 and lowers the Z minimum by 0.1.
                    lo += Vector3.Min(d, Vector3.Zero);
                    hi += Vector3.Max(d, Vector3.Zero);
                }
            }
            p.FatMin = lo;
            p.FatMax = hi;
            // Candidate skips a pair when neither side is active, and ScanPairs then keeps that
            // pair as it was.
            p.Active = p.Touched || moving;
        }
    }

    // ------------------------------------------------------------------ broad phase

    void AddToOrder(int id)
    {
        // Newcomers go to the end unsorted; SortOrder moves them to their place in the next step.
        if (_orderCount == _order.Length) Array.Resize(ref _order, _order.Length * 2);
        _order[_orderCount++] = id;
    }

    void BroadPhase(float dt)
    {
        // Drop proxies that left; the sort puts newcomers in place.
        int n = 0;
        // Compacts in place without disturbing the order of the survivors, so the list stays
        // nearly sorted.
        for (int k = 0; k < _orderCount; k++)
        {
            int id = _order[k];
            if (_proxies[id].Alive) _order[n++] = id;
        }
        _orderCount = n;
        // One collider cannot form a pair, but the touched marks must still be dropped or they
        // would count again next step.
        if (n < 2) { ClearTouched(); return; }
        EnsureSweepCapacity(n);
        ChooseAxis(n);
        SortOrder(n);

        bool alongX = _axis == 0;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref _proxies[_order[k]];
            ref var s = ref _sweep[k];
            // Index 0 is the sweep axis and 1 the other horizontal one; BuildGrid maps them back
            // to X and Z through _axis.
            s.Min0 = alongX ? p.FatMin.X : p.FatMin.Z;
            s.Max0 = alongX ? p.FatMax.X : p.FatMax.Z;
            s.Min1 = alongX ? p.FatMin.Z : p.FatMin.X;
            s.Max1 = alongX ? p.FatMax.Z : p.FatMax.X;
            s.MinY = p.FatMin.Y;
            s.MaxY = p.FatMax.Y;
        }

        FindPairs(n, dt);
        // Must follow FindPairs, since WakeByContact reads the marks to see whether a neighbour
        // was changed.
        ClearTouched();
    }

    void ClearTouched()
    {
        for (int i = 0; i < _proxyHigh; i++) _proxies[i].Touched = false;
    }

    /// <summary>
    /// Both arrays grow together and nothing is copied, because they are refilled after this call.
    /// It therefore has to run before SortOrder writes its keys.
    /// </summary>
    void EnsureSweepCapacity(int n)
    {
        if (_sweep.Length >= n) return;
        int size = _sweep.Length;
        while (size < n) size *= 2;
        _sweep = new SweepEntry[size];
        _keys = new float[size];
    }

    /// <summary>Sweeps along the horizontal axis the colliders are spread over most; switches only on a clear difference.</summary>
    void ChooseAxis(int n)
    {
        double sx = 0, sz = 0, sxx = 0, szz = 0;
        for (int k = 0; k < n; k++)
        {
            var c = _proxies[_order[k]].Box.Center;
            sx += c.X; sz += c.Z; sxx += c.X * c.X; szz += c.Z * c.Z;
        }
        // Variance as the mean of squares less the square of the mean. The factor 1.5 prevents
        // flipping back and forth: with vx at 10 the axis leaves x once vz passes 15, and with vz
        // at 16 it returns only when vx passes 24. A flip makes the kept order useless for one
        // sort.
        double vx = sxx / n - (sx / n) * (sx / n), vz = szz / n - (sz / n) * (sz / n);
        if (_axis == 0 && vz > vx * 1.5) _axis = 2;
        else if (_axis == 2 && vx > vz * 1.5) _axis = 0;
    }

    void SortOrder(int n)
    {
        var keys = _keys;
        var order = _order;
        bool alongX = _axis == 0;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref _proxies[order[k]];
            keys[k] = alongX ? p.FatMin.X : p.FatMin.Z;
        }
        // Frame to frame the order barely changes, so insertion sort is near linear; give up on it when it is not.
        long budget = 8L * n + 64, shifts = 0;
        // Keys and ids shift in lockstep. The strict comparison leaves equal keys in their earlier
        // order, which keeps pair order steady as long as this sort completes.
        for (int i = 1; i < n; i++)
        {
            float key = keys[i];
            int id = order[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
                if (++shifts > budget) break;
            }
            // Also needed after the budget break: the lifted entry has to fill the hole, or one id
            // would be lost and another doubled before the full sort.
            keys[j + 1] = key;
            order[j + 1] = id;
            if (shifts > budget)
            {
                // With 1,000 colliders the budget is 8,064 shifts, against almost 500,000 for a
                // reversed list.
                Array.Sort(keys, order, 0, n);
                return;
            }
        }
    }

    // ------------------------------------------------------------------ narrow phase

    void Candidate(int ia, int ib, float dt)
    {
        // The lower id becomes A, which gives each pair a single key and fixes the direction of
        // its normal.
        if (ia > ib) (ia, ib) = (ib, ia);
        ref var a = ref _proxies[ia];
        ref var b = ref _proxies[ib];
        // Nothing moved on either side: an existing pair stays as it was (the pair scan keeps it).
        if (!a.Active && !b.Active) return;
        bool trigger = a.Trigger || b.Trigger;
        if (!PairAllowed(in a, in b, trigger)) return;
        long key = PairMap.Key(ia, ib);

        float dist = ShapeQueries.Distance(a.Shape, b.Shape, out var n, out var pointOnB);
        if (trigger)
        {
            // A trigger pair needs real touch or overlap. Returning here leaves an existing pair
            // unvisited, so ScanPairs ends it and queues the exit.
            if (dist > 0) return;
            int k = GetOrAddPair(key, ia, ib, in a, in b, true, out _);
            ref var tp = ref _pairs[k];
            tp.Visited = true;
            tp.Normal = n;
            tp.Point = pointOnB;
            tp.RelativeVelocity = Vector3.Zero;
            return;
        }

        int sa = a.BodySlot, sbi = b.BodySlot;
        var vA = sa >= 0 ? _solver[sa].V : Vector3.Zero;
        var vB = sbi >= 0 ? _solver[sbi].V : Vector3.Zero;
        // Allows for the most the two can close in this step by linear motion: speeds of 10 and 5
        // with dt 0.02 add 0.3 m. Pairs beyond that are left unvisited and dropped by ScanPairs.
        float margin = ExitOffset + (vA.Length() + vB.Length()) * dt;
        if (dist > margin) return;

        int pi = GetOrAddPair(key, ia, ib, in a, in b, false, out bool created);
        ref var pr = ref _pairs[pi];
        pr.Visited = true;
        pr.Normal = n;
        // Halfway between the two surfaces, since the point on A lies dist along the normal from
        // the point on B.
        pr.Point = pointOnB + n * (dist * 0.5f);
        pr.Separation = dist;

        // Both wake checks come before AddConstraint, which copies inverse masses and would
        // otherwise treat a body being woken as immovable.
        WakeByContact(ref a, ref b, created);
        WakeByContact(ref b, ref a, created);
        AddConstraint(pi, ref pr, ref a, ref b, dist, n, pointOnB, dt);
    }

    /// <summary>Which pairs take part: never parts of one body; two statics never report, as in a level full of static zones.</summary>
    static bool PairAllowed(in ColliderProxy a, in ColliderProxy b, bool trigger)
    {
        if (a.BodySlot >= 0 && a.BodySlot == b.BodySlot) return false;
        if (trigger) return a.Kind != ProxyKind.Static || b.Kind != ProxyKind.Static;
        // A solid pair needs a dynamic side, because neither static nor kinematic colliders can be
        // pushed.
        return a.Kind == ProxyKind.Dynamic || b.Kind == ProxyKind.Dynamic;
    }

    void WakeByContact(ref ColliderProxy self, ref ColliderProxy other, bool created)
    {
        // A dynamic body moves in this step exactly when it is awake; the solver's record says so
        // without a visit to the body.
        if (self.Kind != ProxyKind.Dynamic || _solver[self.BodySlot].Moves) return;
        // A new pair or a neighbour marked as touched wakes the body, even if that neighbour is
        // not moving.
        bool disturbs = created || other.Touched;
        if (!disturbs && other.BodySlot >= 0)
        {
            ref var o = ref _solver[other.BodySlot];
            // A kinematic neighbour wakes it by moving at all, a dynamic one only when faster than
            // the sleep limits. Without those limits, an awake neighbour lying still would keep
            // waking it, and a pile would not come to rest.
            disturbs = other.Kind == ProxyKind.Kinematic
                ? o.Moves
                : o.Moves && (o.V.LengthSquared() > SleepLinear * SleepLinear || o.W.LengthSquared() > SleepAngular * SleepAngular);
        }
        if (disturbs) WakeInStep(self.BodySlot);
    }

    /// <summary>
    /// Finds the pair or adds one with zero impulses. Adding may replace the _pairs array, so
    /// callers take their reference into it only after this returns.
    /// </summary>
    int GetOrAddPair(long key, int ia, int ib, in ColliderProxy a, in ColliderProxy b, bool trigger, out bool created)
    {
        int k = _pairMap.Get(key);
        if (k < 0)
        {
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            k = _pairCount++;
            _pairs[k] = new ContactPair
            {
                ProxyA = ia,
                ProxyB = ib,
                ColliderA = a.Collider!,
                ColliderB = b.Collider!,
                Trigger = trigger,
                Constraint = -1,
            };
            _pairMap.Set(key, k);
            created = true;
        }
        else created = false;
        ref var pr = ref _pairs[k];
        // The body owners are refreshed on each visit because a collider's body can change while
        // the pair lives. Events are sent to the owners stored here, including an exit queued
        // after the collider has died.
        var oa = a.BodyOwner;
        var ob = b.BodyOwner;
        if (pr.BodyObjectA != oa) pr.BodyObjectA = oa;
        if (pr.BodyObjectB != ob) pr.BodyObjectB = ob;
        return k;
    }

    void AddConstraint(int pairIndex, ref ContactPair pr, ref ColliderProxy a, ref ColliderProxy b, float dist, Vector3 n, Vector3 pointOnB, float dt)
    {
        // A side without a dynamic or kinematic body gets -1, and the solver then neither reads
        // nor writes a record for it.
        int sa = a.Kind is ProxyKind.Dynamic or ProxyKind.Kinematic ? a.BodySlot : -1;
        int sb = b.Kind is ProxyKind.Dynamic or ProxyKind.Kinematic ? b.BodySlot : -1;
        Vector3 mA = default, mB = default, iA = default, iB = default, rA = default, rB = default, vA = default, vB = default;
        if (sa >= 0)
        {
            ref var s = ref _solver[sa];
            // Lever arm from the body's position to the contact on A's own surface; the next line
            // uses it to add the spin's share of the velocity there.
            mA = s.InvMass; iA = s.InvInertia; rA = pointOnB + n * dist - s.X;
            vA = s.V + Vector3.Cross(s.W, rA);
        }
        if (sb >= 0)
        {
            ref var s = ref _solver[sb];
            mB = s.InvMass; iB = s.InvInertia; rB = pointOnB - s.X;
            vB = s.V + Vector3.Cross(s.W, rB);
        }
        var rel = vA - vB;
        // Taken before the solve changes anything, so listeners get the speed of the impact and
        // not what is left of it.
        pr.RelativeVelocity = rel;

        PhysicsMath.Tangents(n, out var t1, out var t2);
        var rt1A = Vector3.Cross(rA, t1); var rt1B = Vector3.Cross(rB, t1);
        var rt2A = Vector3.Cross(rA, t2); var rt2B = Vector3.Cross(rB, t2);
        var m = mA + mB;
        // Inverse mass felt along the normal. Spin has no term here because only centred spheres
        // have inverse inertia, and their lever arm is parallel to the normal.
        float kn = Vector3.Dot(n, m * n);
        if (kn < 1e-12f) { pr.Constraint = -1; return; } // both sides immovable this step
        float kt1 = Vector3.Dot(t1, m * t1) + Vector3.Dot(rt1A, iA * rt1A) + Vector3.Dot(rt1B, iB * rt1B);
        float kt2 = Vector3.Dot(t2, m * t2) + Vector3.Dot(rt2A, iA * rt2A) + Vector3.Dot(rt2B, iB * rt2B);

        // Positive means separating, as the normal points from B to A. The target below limits the
        // approach: a gap of 0.1 with dt 0.02 allows -5 m/s, so closing at 3 is left alone and
        // closing at 20 is cut to 5.
        float vn = Vector3.Dot(rel, n);
        // A gap may close within this step, never more: that is what stops fast bodies at the surface.
        float target = dist > 0 ? -dist / dt : 0f;
        float e = MathF.Max(a.Bounciness, b.Bounciness);
        if (e > 0 && dist <= ContactOffset)
        {
            // With bounciness 0.5, an approach at 4 m/s asks for 2 m/s outwards. A body that was
            // braked before reaching the surface no longer shows its impact speed, so the speed
            // remembered in PendingBounce is used instead.
            if (vn < -BounceThreshold) target = MathF.Max(target, -e * vn);
            else if (pr.PendingBounce > BounceThreshold) target = MathF.Max(target, e * pr.PendingBounce);
        }
        // Cleared whether or not it was used, so a remembered speed lasts for one step only.
        pr.PendingBounce = 0f;

        if (_constraintCount == _constraints.Length) Array.Resize(ref _constraints, _constraints.Length * 2);
        int ci = _constraintCount++;
        ref var c = ref _constraints[ci];
        c.A = sa; c.B = sb; c.Pair = pairIndex;
        c.N = n; c.T1 = t1; c.T2 = t2;
        c.Rt1A = rt1A; c.Rt1B = rt1B; c.Rt2A = rt2A; c.Rt2B = rt2B;
        c.It1A = iA * rt1A; c.It1B = iB * rt1B; c.It2A = iA * rt2A; c.It2B = iB * rt2B;
        c.Dist = dist;
        c.TargetN = target;
        c.MassN = 1f / kn;
        // Zero when neither side can move along this tangent, which switches friction off in that
        // direction.
        c.MassT1 = kt1 > 1e-12f ? 1f / kt1 : 0f;
        c.MassT2 = kt2 > 1e-12f ? 1f / kt2 : 0f;
        // Geometric mean: 0.4 and 0.9 give 0.6, and a frictionless side makes the whole contact
        // frictionless.
        c.Friction = MathF.Sqrt(a.Friction * b.Friction);
        c.ApproachSpeed = -vn;
        c.Bounce = e;
        c.ImpulseN = pr.ImpulseN;
        // The old friction impulse is stored as a world vector and projected again, because the
        // tangents are rebuilt from the new normal and may have turned.
        c.ImpulseT1 = Vector3.Dot(pr.ImpulseT, t1);
        c.ImpulseT2 = Vector3.Dot(pr.ImpulseT, t2);
        pr.Constraint = ci;
    }

    // ------------------------------------------------------------------ solver

    void Solve()
    {
        var cs = _constraints;
        var sol = _solver;
        int n = _constraintCount;
        // An end of zero makes FetchBodies return at once when fetching is off.
        int fetchEnd = _fetch ? n : 0;
        for (int i = 0; i < n; i++)
        {
            FetchBodies(cs, i + FetchAhead, fetchEnd);
            ref var c = ref cs[i];
            // Applies last step's impulses first, so that the velocities match the totals the
            // passes below start from. A gets the impulse and B its opposite.
            var p = c.N * c.ImpulseN + c.T1 * c.ImpulseT1 + c.T2 * c.ImpulseT2;
            if (c.A >= 0) { ref var a = ref sol[c.A]; a.V += a.InvMass * p; a.W += c.It1A * c.ImpulseT1 + c.It2A * c.ImpulseT2; }
            if (c.B >= 0) { ref var b = ref sol[c.B]; b.V -= b.InvMass * p; b.W -= c.It1B * c.ImpulseT1 + c.It2B * c.ImpulseT2; }
        }
        for (int it = 0; it < _solverIterations; it++)
        {
            // Largest velocity change this pass; warm-started resting contacts settle in one or two.
            float change = 0f;
            for (int i = 0; i < n; i++)
            {
                FetchBodies(cs, i + FetchAhead, fetchEnd);
                ref var c = ref cs[i];
                int ia = c.A, ib = c.B;
                Vector3 vA = default, wA = default, mA = default;
                Vector3 vB = default, wB = default, mB = default;
                if (ia >= 0) { ref var a = ref sol[ia]; vA = a.V; wA = a.W; mA = a.InvMass; }
                if (ib >= 0) { ref var b = ref sol[ib]; vB = b.V; wB = b.W; mB = b.InvMass; }

                // Friction first, so that the normal impulse has the last word on penetration.
                var t1 = c.T1; var t2 = c.T2;
                var dv = vA - vB;
                // Slip along the tangent with spin included: the dot of w with cross(r, t) equals
                // the dot of cross(w, r) with t.
                float v1 = Vector3.Dot(dv, t1) + Vector3.Dot(wA, c.Rt1A) - Vector3.Dot(wB, c.Rt1B);
                float v2 = Vector3.Dot(dv, t2) + Vector3.Dot(wA, c.Rt2A) - Vector3.Dot(wB, c.Rt2B);
                float o1 = c.ImpulseT1, o2 = c.ImpulseT2;
                float n1 = o1 - c.MassT1 * v1;
                float n2 = o2 - c.MassT2 * v2;
                // Uses the normal impulse known so far, so a brand-new contact has no friction in
                // its first pass.
                float maxF = c.Friction * c.ImpulseN;
                float l2 = n1 * n1 + n2 * n2;
                if (l2 > maxF * maxF)
                {
                    // Shortens both parts together, so friction keeps its direction: (3, 4) with a
                    // limit of 2.5 becomes (1.5, 2).
                    float s = l2 > 0 ? maxF / MathF.Sqrt(l2) : 0f;
                    n1 *= s; n2 *= s;
                }
                c.ImpulseT1 = n1; c.ImpulseT2 = n2;
                // The totals were clamped, so only their difference from the old totals may be
                // applied to the velocities.
                float d1 = n1 - o1, d2 = n2 - o2;
                var p = t1 * d1 + t2 * d2;
                vA += mA * p; wA += c.It1A * d1 + c.It2A * d2;
                vB -= mB * p; wB -= c.It1B * d1 + c.It2B * d2;

                var nn = c.N;
                float vn = Vector3.Dot(vA - vB, nn);
                float old = c.ImpulseN;
                // The running total is clamped and not the single change, so a later pass can take
                // back impulse but the contact never pulls. From a total of 2 with MassN 1, target
                // 0 and vn 3, the result is 0 and the change -2.
                float next = MathF.Max(old + c.MassN * (c.TargetN - vn), 0f);
                c.ImpulseN = next;
                float dn = next - old;
                p = nn * dn;
                vA += mA * p;
                vB -= mB * p;

                if (ia >= 0) { ref var a = ref sol[ia]; a.V = vA; a.W = wA; }
                if (ib >= 0) { ref var b = ref sol[ib]; b.V = vB; b.W = wB; }
                // Dividing by MassN turns impulses into velocities, so the stopping limit means
                // the same for light and heavy bodies.
                change = MathF.Max(change, (MathF.Abs(dn) + MathF.Abs(d1) + MathF.Abs(d2)) / c.MassN);
            }
            if (change < 1e-5f) break;
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref cs[i];
            // The pair index is still valid because pairs are reordered only by removal, which
            // waits for ScanPairs.
            ref var pr = ref _pairs[c.Pair];
            pr.ImpulseN = c.ImpulseN;
            pr.ImpulseT = c.T1 * c.ImpulseT1 + c.T2 * c.ImpulseT2;
            // A speculative contact that caught a fast body bounces it once it has arrived.
            if (c.Bounce > 0 && c.Dist > ContactOffset && c.ImpulseN > 0 && c.ApproachSpeed > BounceThreshold)
                pr.PendingBounce = c.ApproachSpeed;
        }
    }

    /// <summary>Starts loading the two bodies of constraint <paramref name="i"/> (if below <paramref name="end"/>): constraints are in pair order, their bodies anywhere.</summary>
    void FetchBodies(ContactConstraint[] cs, int i, int end)
    {
        if (i >= end) return;
        ref var c = ref cs[i];
        if (c.A >= 0) Core.CacheHint.Fetch(ref _solver[c.A]);
        if (c.B >= 0) Core.CacheHint.Fetch(ref _solver[c.B]);
    }

    // ------------------------------------------------------------------ positions

    void IntegratePositions(float dt)
    {
        for (int s = 0; s < _bodyHigh; s++)
        {
            ref var sb = ref _solver[s];
            if (!sb.Moves) continue;
            // Only kinematic bodies need their object here.
            if (sb.Kinematic)
            {
                var b = _bodies[s]!;
                // Set directly so that the body lands exactly on its target, without the rounding
                // of velocity times step.
                if (b.MoveTarget is { } target) sb.X = target;
                if (b.RotateTarget is { } rot) sb.Q = rot;
                continue;
            }
            sb.X += sb.V * dt;
            if (sb.W != Vector3.Zero)
            {
                var w = sb.W;
                var q = sb.Q;
                // First-order rotation by w * dt. The sum is slightly too long (about 1.005 for a
                // turn of 0.2 radians), hence the normalising.
                q += new Quaternion(w * (0.5f * dt), 0f) * q;
                sb.Q = Quaternion.Normalize(q);
            }
        }
    }

    /// <summary>
    /// Pushes overlapping bodies apart by moving positions only, so the separation adds no speed
    /// that would show up as a bounce.
    /// </summary>
    void CorrectPositions()
    {
        var cs = _constraints;
        int n = _constraintCount;
        int fetchEnd = _fetch ? n : 0;
        for (int it = 0; it < 2; it++)
        {
            for (int i = 0; i < n; i++)
            {
                FetchBodies(cs, i + FetchAhead, fetchEnd);
                ref var c = ref cs[i];
                float sep = Separation(ref c);
                // An overlap up to Slop is left in place; pushing it out fully would make resting
                // contacts part and meet again.
                float error = sep + Slop;
                if (error >= 0) continue;
                Vector3 invA = c.A >= 0 ? _solver[c.A].InvMass : default;
                Vector3 invB = c.B >= 0 ? _solver[c.B].InvMass : default;
                float k = Vector3.Dot(c.N, invA * c.N) + Vector3.Dot(c.N, invB * c.N);
                if (k < 1e-12f) continue;
                // Removes a capped fraction of the error, shared by inverse mass: two equal bodies
                // each take half, and against a static side the dynamic one takes it whole.
                float push = MathF.Min(-error * PositionFactor, MaxCorrection) / k;
                if (c.A >= 0) _solver[c.A].X += invA * c.N * push;
                if (c.B >= 0) _solver[c.B].X -= invB * c.N * push;
            }
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref cs[i];
            // Measured again once the pushes are done, since a later contact can move a body that
            // an earlier one had placed. ScanPairs judges touching by this value.
            _pairs[c.Pair].Separation = Separation(ref c);
        }
    }

    /// <summary>The contact's gap after this step's motion, to first order.</summary>
    float Separation(ref ContactConstraint c)
    {
        // Motion of A relative to B along the fixed normal, ignoring rotation: a gap of 0.05 with
        // A moving 0.08 towards B gives -0.03.
        Vector3 d = default;
        if (c.A >= 0) { ref var a = ref _solver[c.A]; d = a.X - a.X0; }
        if (c.B >= 0) { ref var b = ref _solver[c.B]; d -= b.X - b.X0; }
        return c.Dist + Vector3.Dot(d, c.N);
    }

    /// <summary>Hands the step's motion to the transforms and bodies, and lets still bodies fall asleep.</summary>
    void WriteBack(float dt)
    {
        for (int s = 0; s < _bodyHigh; s++)
        {
            var b = _bodies[s];
            if (b == null) continue;
            WriteBack(s, b);
            // In the same visit to the body: whether it sleeps depends on its own motion alone.
            UpdateSleep(b, dt);
        }
        for (int i = 0; i < _proxyHigh; i++)
        {
            ref var p = ref _proxies[i];
            // WriteBack has by now cleared Moves for bodies that ended where they began, so only
            // shapes whose transform changed are rebuilt.
            if (!p.Alive || p.BodySlot < 0 || !_solver[p.BodySlot].Moves) continue;
            UpdateShape(i);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void WriteBack(int s, RigidBody b)
    {
        ref var sb = ref _solver[s];
        if (!sb.Moves) return;
        if (!PhysicsMath.IsFinite(sb.X) || !PhysicsMath.IsFinite(sb.V) || !PhysicsMath.IsFinite(sb.W) || !PhysicsMath.IsFinite(sb.Q))
        {
            // Never hand a broken number to the rest of the game; stop the body where it was.
            Kestra.Platform.Log.Warning("RigidBody on '" + b.Owner.Name + "': motion became invalid, stopping it");
            // Falls back to the position from the start of the step and the transform's rotation,
            // which the step has not yet written.
            sb.X = sb.X0; sb.V = sb.W = Vector3.Zero; sb.Q = b.Transform.Rotation;
        }
        var t = b.Transform;
        bool turned = b.IsKinematic ? b.RotateTarget != null : sb.W != Vector3.Zero;
        // Resting bodies keep their transform untouched, so nothing downstream sees a change.
        sb.Moves = sb.X != sb.X0 || turned;
        if (sb.X != sb.X0) t.Position = sb.X;
        if (b.IsKinematic)
        {
            if (turned) t.Rotation = sb.Q;
            // A target holds for one step; without a new one the kinematic body stands still in
            // the next.
            b.MoveTarget = null;
            b.RotateTarget = null;
        }
        else
        {
            if (turned) t.Rotation = sb.Q;
            b.V = sb.V;
            b.W = sb.W;
        }
        // Read after the writes above, so that SyncForStep does not take the step's own motion for
        // a move made by game code and wake the body.
        b.SeenVersion = t.Version;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void UpdateSleep(RigidBody b, float dt)
    {
        if (b.IsKinematic || !b.Awake) return;
        if (!b.CanSleep) { b.SleepTimer = 0; return; }
        // Both speeds must stay under their limits for an unbroken SleepTime; a single faster step
        // starts the count again.
        if (b.V.LengthSquared() < SleepLinear * SleepLinear && b.W.LengthSquared() < SleepAngular * SleepAngular)
        {
            b.SleepTimer += dt;
            if (b.SleepTimer >= SleepTime) b.Sleep();
        }
        else b.SleepTimer = 0;
    }
}
