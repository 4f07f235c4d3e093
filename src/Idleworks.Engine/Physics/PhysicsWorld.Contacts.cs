/*
 * Turns colliding shapes into velocity corrections and touch reports for one physics step.
 * FindSolidContacts grows each collider's box by its expected travel, runs the narrow phase on the
 * candidate pairs, wakes sleepers and has AddConstraints write one row per contact point. Solve
 * must follow, since it consumes those rows: it iterates over joints and contacts, correcting body
 * velocities rather than positions. FindTriggerOverlaps is a separate pass that reuses the
 * colliders' boxes and the candidate list, and compares shapes with their previous centres. Both
 * passes report pairs through Touch.
 */
using System.Numerics;

namespace Idleworks.Engine.Physics;

// Solid contacts, the velocity solver and trigger overlaps.
public sealed partial class PhysicsWorld
{
    /// <summary>Share of a penetration removed per step.</summary>
    const float Baumgarte = 0.2f;
    /// <summary>Penetration left alone, so resting contacts do not jitter.</summary>
    const float Slop = 0.005f;
    /// <summary>
    /// Caps the correction of deep overlaps, so bodies that start far inside each other separate
    /// gradually instead of being shot apart.
    /// </summary>
    const float MaxPushOutSpeed = 3f;
    /// <summary>Approach speed below which nothing bounces.</summary>
    const float BounceThreshold = 1f;
    /// <summary>Gap up to which two solids count as touching for events.</summary>
    const float TouchGap = 0.01f;
    const float SpeculativeMargin = 0.02f;

    /// <summary>
    /// Reused from step to step and only ever grown; just the first _constraintCount slots belong
    /// to the current step.
    /// </summary>
    ContactConstraint[] _constraints = new ContactConstraint[256];
    int _constraintCount;

    void FindSolidContacts(float dt)
    {
        // Resetting before the early return matters: Solve then finds no contact rows left over
        // from the previous step.
        _constraintCount = 0;
        if (_dynamicBodies == 0)
        {
            // A crowd of kinematic walkers and static scenery: nothing here can touch solidly.
            _candidates.Clear();
            return;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var min = c._shape.AabbMin - new Vector3(SpeculativeMargin);
            var max = c._shape.AabbMax + new Vector3(SpeculativeMargin);
            var b = c._body;
            if (b != null && (b._moving || (!b.IsKinematic && !b._sleeping)))
            {
                var travel = b._v * dt;
                // Turning sweeps the far side of the shape too.
                float spin = b._w.Length() * dt * Vector3.Distance(c._shape.Center, b._pos);
                // Travel extends the box only on the side it heads for: 5 m/s along +X with dt
                // 0.02 moves the max face by 0.1 and leaves the min face. Spin has no single
                // direction, so it widens both sides.
                min += Vector3.Min(travel, Vector3.Zero) - new Vector3(spin);
                max += Vector3.Max(travel, Vector3.Zero) + new Vector3(spin);
            }
            c._boxMin = min;
            c._boxMax = max;
        }
        FindCandidates(false);
        var m = new Manifold();
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            var ba = a._body;
            var bb = b._body;
            var va = ba?._v ?? Vector3.Zero;
            var vb = bb?._v ?? Vector3.Zero;
            // Closing speed widens the search, so points that are still apart but could meet
            // within this step are reported too, with negative depth. At 10 m/s relative speed and
            // dt 0.02 the margin is 0.22.
            float margin = SpeculativeMargin + (vb - va).Length() * dt;
            NarrowPhase.Collide(a._shape, b._shape, margin, ref m);
            if (m.Count == 0) continue;
            // Between two bodies, only a partner that stirs wakes the sleeper. Against a collider
            // without a body, it takes a penetration above 0.02 (four times Slop), so ordinary
            // resting contact lets the body stay asleep.
            if (ba != null && bb != null)
            {
                if (ba._sleeping && Stirs(bb)) WakeInStep(ba);
                if (bb._sleeping && Stirs(ba)) WakeInStep(bb);
            }
            else if (ba != null && ba._sleeping && m.MaxDepth > Slop * 4f) WakeInStep(ba);
            else if (bb != null && bb._sleeping && m.MaxDepth > Slop * 4f) WakeInStep(bb);
            // Pairs in which neither side has solver mass get no rows, yet can still be reported
            // as touching below.
            bool solvable = (ba != null && ba._invMass > 0f) || (bb != null && bb._invMass > 0f);
            if (solvable) AddConstraints(a, b, ref m, dt);
            // Rows may exist for wider gaps, but a touch is reported only once the gap is 0.01 or
            // less.
            if (m.MaxDepth >= -TouchGap)
            {
                ref var p0 = ref m.Points[0];
                // A's velocity minus B's, the opposite sign to the relative velocity used by the
                // solver.
                var rel = VelocityAt(ba, p0.Point) - VelocityAt(bb, p0.Point);
                var point = Vector3.Zero;
                for (int k = 0; k < m.Count; k++) point += m.Points[k].Point;
                Touch(a, b, false, point / m.Count, p0.Normal, rel);
            }
        }
    }

    /// <summary>True when a body moves enough to wake a sleeping body it touches.</summary>
    static bool Stirs(RigidBody b)
    {
        if (b._sleeping) return false;
        // A kinematic body counts as stirring from about 0.001 units per second, far below what
        // noise in a solved body could be held to; dynamic bodies must exceed WakeSpeed, linear or
        // angular.
        if (b.IsKinematic) return b._moving || b._v.LengthSquared() > 1e-6f || b._w.LengthSquared() > 1e-6f;
        return b._v.LengthSquared() > WakeSpeed * WakeSpeed || b._w.LengthSquared() > WakeSpeed * WakeSpeed;
    }

    /// <summary>
    /// Linear velocity plus the spin's share at that point; a collider without a body counts as
    /// standing still.
    /// </summary>
    static Vector3 VelocityAt(RigidBody? b, Vector3 point) => b == null ? Vector3.Zero : b._v + Vector3.Cross(b._w, point - b._pos);

    void AddConstraints(Collider a, Collider b, ref Manifold m, float dt)
    {
        var ba = a._body;
        var bb = b._body;
        // Negative friction is raised to 0 because the solver clamps between -limit and limit, and
        // Math.Clamp throws when the lower bound is the larger one.
        float friction = (MathF.Max(a.Friction, 0f) + MathF.Max(b.Friction, 0f)) * 0.5f;
        float bounce = Math.Clamp(MathF.Max(a.Bounciness, b.Bounciness), 0f, 1f);
        for (int k = 0; k < m.Count; k++)
        {
            ref var cp = ref m.Points[k];
            // Growth has to come before the ref is taken; a ref into the old array would write to
            // a copy that Solve never reads.
            if (_constraintCount == _constraints.Length) Array.Resize(ref _constraints, _constraints.Length * 2);
            ref var c = ref _constraints[_constraintCount++];
            var n = cp.Normal;
            c.A = ba;
            c.B = bb;
            c.RA = ba != null ? cp.Point - ba._pos : Vector3.Zero;
            c.RB = bb != null ? cp.Point - bb._pos : Vector3.Zero;
            c.N = n;
            // Crossing with an axis nearly parallel to the normal would give a vector near zero,
            // so Y replaces X once the normal leans 0.9 or more along X. A normal of +Y gives T1 =
            // -Z and T2 = -X.
            c.T1 = Vector3.Normalize(Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            c.T2 = Vector3.Cross(n, c.T1);
            c.MassN = EffectiveMass(ba, c.RA, bb, c.RB, n);
            c.MassT1 = EffectiveMass(ba, c.RA, bb, c.RB, c.T1);
            c.MassT2 = EffectiveMass(ba, c.RA, bb, c.RB, c.T2);
            c.Friction = friction;
            // Slots are reused, so the accumulated impulses must restart from zero.
            c.LambdaN = c.LambdaT1 = c.LambdaT2 = 0f;
            float depth = cp.Depth;
            // Separating speed along the normal (A toward B); the solver keeps it at or above Target.
            float vn = Vector3.Dot(VelocityAt(bb, cp.Point) - VelocityAt(ba, cp.Point), n);
            // A gap permits just the approach that closes it: depth -0.01 at dt 0.02 gives -0.5. A
            // penetration of 0.05 asks for 0.2 * 0.045 / 0.02 = 0.45 outward.
            float target = depth < 0f ? depth / dt : MathF.Min(Baumgarte * MathF.Max(depth - Slop, 0f) / dt, MaxPushOutSpeed);
            // Bounce applies only if the approach closes the gap within this step. It uses the
            // speed before solving: vn = -4 with bounce 0.5 raises the target to 2.
            if (bounce > 0f && vn < -BounceThreshold && vn * dt <= depth) target = MathF.Max(target, -bounce * vn);
            c.Target = target;
        }
    }

    /// <summary>
    /// Impulse needed per unit of velocity change along dir, counting both linear and rotational
    /// response. A pair that cannot respond yields 0, which makes its impulses zero instead of
    /// dividing by zero.
    /// </summary>
    static float EffectiveMass(RigidBody? a, Vector3 ra, RigidBody? b, Vector3 rb, Vector3 dir)
    {
        float k = 0f;
        if (a != null)
        {
            var rn = Vector3.Cross(ra, dir);
            k += Vector3.Dot(dir, a._invMassAxes * dir) + Vector3.Dot(rn, a._invInertiaWorld.Mul(rn));
        }
        if (b != null)
        {
            var rn = Vector3.Cross(rb, dir);
            k += Vector3.Dot(dir, b._invMassAxes * dir) + Vector3.Dot(rn, b._invInertiaWorld.Mul(rn));
        }
        return k > 1e-12f ? 1f / k : 0f;
    }

    void Solve()
    {
        int iterations = Math.Max(1, SolverIterations);
        var cs = _constraints;
        for (int it = 0; it < iterations; it++)
        {
            // Joints go first in each pass, so contacts get the last word against penetration.
            for (int j = 0; j < _joints.Count; j++) _joints[j].Solve();
            for (int i = 0; i < _constraintCount; i++)
            {
                ref var c = ref cs[i];
                var a = c.A;
                var b = c.B;
                var rel = Relative(a, c.RA, b, c.RB);

                // Friction is bounded by the normal impulse gathered so far, which is zero in the
                // first pass, so it starts to act from the second.
                float limit = c.Friction * c.LambdaN;
                float d1 = -Vector3.Dot(rel, c.T1) * c.MassT1;
                float n1 = Math.Clamp(c.LambdaT1 + d1, -limit, limit);
                d1 = n1 - c.LambdaT1;
                c.LambdaT1 = n1;
                float d2 = -Vector3.Dot(rel, c.T2) * c.MassT2;
                float n2 = Math.Clamp(c.LambdaT2 + d2, -limit, limit);
                d2 = n2 - c.LambdaT2;
                c.LambdaT2 = n2;
                if (d1 != 0f || d2 != 0f)
                {
                    Apply(a, c.RA, b, c.RB, c.T1 * d1 + c.T2 * d2);
                    rel = Relative(a, c.RA, b, c.RB);
                }

                float dn = (c.Target - Vector3.Dot(rel, c.N)) * c.MassN;
                // The running total is clamped, not the single correction, so a later pass can
                // take back earlier push but never pull. With LambdaN 3 and dn -5 the total
                // becomes 0 and only -3 is applied.
                float nn = MathF.Max(c.LambdaN + dn, 0f);
                dn = nn - c.LambdaN;
                c.LambdaN = nn;
                if (dn != 0f) Apply(a, c.RA, b, c.RB, c.N * dn);
            }
        }
        // Drop the references so pooled or destroyed bodies are not kept alive by a stale slot.
        for (int i = 0; i < _constraintCount; i++)
        {
            cs[i].A = null;
            cs[i].B = null;
        }
    }

    static Vector3 Relative(RigidBody? a, Vector3 ra, RigidBody? b, Vector3 rb)
    {
        var v = Vector3.Zero;
        if (b != null) v += b._v + Vector3.Cross(b._w, rb);
        if (a != null) v -= a._v + Vector3.Cross(a._w, ra);
        return v;
    }

    /// <summary>Pushes B by <paramref name="impulse"/> and A by its opposite; bodies without solver mass do not move.</summary>
    static void Apply(RigidBody? a, Vector3 ra, RigidBody? b, Vector3 rb, Vector3 impulse)
    {
        if (a != null && a._invMass > 0f)
        {
            a._v -= a._invMassAxes * impulse;
            a._w -= a._invInertiaWorld.Mul(Vector3.Cross(ra, impulse));
        }
        if (b != null && b._invMass > 0f)
        {
            b._v += b._invMassAxes * impulse;
            b._w += b._invInertiaWorld.Mul(Vector3.Cross(rb, impulse));
        }
    }

    void FindTriggerOverlaps()
    {
        // When the triggers are already filed, n is 0: the loop is skipped and only the pairing
        // runs.
        int n = _triggersFiled ? 0 : _colliders.Count;
        if (!_triggersFiled) _stepGrid.Begin(n);
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var b = c._body;
            if (b != null && b._moving)
            {
                c.RefreshShape();
                // Only physical motion is swept; a teleport or a kinematic move is a jump, not a path.
                c._swept = !b.IsKinematic;
            }
            var min = c._shape.AabbMin;
            var max = c._shape.AabbMax;
            if (c._swept)
            {
                // Points from the present centre to the previous one, so the box stretches back
                // over the path: a move of +2 in X lowers min.X by 2.
                var back = c._prevCenter - c._shape.Center;
                min += Vector3.Min(back, Vector3.Zero);
                max += Vector3.Max(back, Vector3.Zero);
            }
            c._boxMin = min;
            c._boxMax = max;
            File(i, c, true);
        }
        PairCandidates(true);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var (a, b) = _candidates[i];
            // The end poses are tested first; the sweep only matters for a pair that passed
            // through and no longer overlaps.
            bool overlap = NarrowPhase.Overlaps(a._shape, b._shape) || ((a._swept || b._swept) && SweptOverlap(a, b));
            if (overlap) Touch(a, b, true, (a._shape.Center + b._shape.Center) * 0.5f, Vector3.UnitY, Vector3.Zero);
        }
    }

    /// <summary>
    /// Whether the faster of the two passed through the other during the step: its shape, taken as a ball as thick as
    /// its thinnest side, is swept back along the step's relative motion.
    /// </summary>
    static bool SweptOverlap(Collider a, Collider b)
    {
        var da = a._shape.Center - a._prevCenter;
        var db = b._shape.Center - b._prevCenter;
        var mover = da.LengthSquared() >= db.LengthSquared() ? a : b;
        var other = mover == a ? b : a;
        // Using relative motion lets the other shape stay at its end pose. If the mover goes from
        // 0 to 2 while the other goes from 1 to 0.5, rel is 2.5 and the sweep starts at -0.5, one
        // unit short of the other, as at the step's start.
        var rel = mover == a ? da - db : db - da;
        float length = rel.Length();
        float radius = mover._shape.MinHalfThickness;
        // Moves under half the ball's radius are left to the end-pose test, and the first check
        // keeps the division below away from zero.
        if (length < 1e-5f || length < radius * 0.5f) return false;
        var dir = rel / length;
        var start = mover._shape.Center - rel;
        return ShapeCasts.Cast(other._shape, start, dir, radius, length, out _, out _);
    }
}
