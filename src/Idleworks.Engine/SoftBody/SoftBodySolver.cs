using System.Numerics;

namespace Idleworks.Engine.SoftBody;

/// <summary>
/// Steps the particles of its soft bodies at every fixed step, in its own local space ("solver space"): gravity,
/// the external force set on each particle for this step, damping, springs, the pull to the rest shape, and contacts
/// with every enabled <see cref="SoftBodyCollider"/>. External forces act for one fixed step and are then cleared, so
/// a caller that pulls sets them again at each step. Stepping allocates nothing; bodies joining or leaving rebuild the
/// particle arrays.
/// A solver whose particles have come to rest falls asleep and skips its steps (an udder nobody touches would
/// otherwise cost a third of a busy frame); a force, a body or the solver moving, gravity changing, a collider moving,
/// appearing or going, or a body joining or leaving wakes it at the next step.
/// </summary>
public sealed class SoftBodySolver : Component
{
    /// <summary>World-space acceleration.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Damping = 1.5f;

    public int Substeps = 2;

    /// <summary>Spring passes per sub-step.</summary>
    public int Iterations = 4;

    /// <summary>Speed (solver space, per second) under which a particle counts as still.</summary>
    internal const float SleepSpeed = 1e-3f;

    /// <summary>Fixed steps in a row with every particle still before the solver sleeps.</summary>
    internal const int StillStepsToSleep = 25;

    readonly List<SoftBody> _bodies = new();
    Matrix4x4[] _bodyPoses = Array.Empty<Matrix4x4>();
    readonly List<SoftBodySystem.ColliderShape> _sleepShapes = new();
    Matrix4x4 _sleepToSolver;
    Vector3 _sleepGravity;
    int _stillSteps;
    bool _asleep, _forced;
    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _previous = Array.Empty<Vector3>();
    Vector3[] _velocities = Array.Empty<Vector3>();
    Vector3[] _forces = Array.Empty<Vector3>();
    Vector3[] _targets = Array.Empty<Vector3>();
    float[] _inverseMass = Array.Empty<float>();
    float[] _radius = Array.Empty<float>();
    float[] _shapeStiffness = Array.Empty<float>();
    int[] _springA = Array.Empty<int>(), _springB = Array.Empty<int>();
    float[] _springRest = Array.Empty<float>(), _springCompliance = Array.Empty<float>(), _springLambda = Array.Empty<float>();

    public IReadOnlyList<SoftBody> Bodies => _bodies;

    public int ParticleCount => _positions.Length;

    /// <summary>Every particle's position in solver space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>True while the particles are at rest and nothing has disturbed them: steps are skipped.</summary>
    public bool IsAsleep => _asleep;

    public Vector3 GetPosition(int particle) => _positions[particle];

    public Vector3 GetWorldPosition(int particle) => Transform.TransformPoint(_positions[particle]);

    public Vector3 GetVelocity(int particle) => _velocities[particle];

    public Vector3 GetExternalForce(int particle) => _forces[particle];

    /// <summary>Sets (does not add to) the particle's force, in solver space, for the next fixed step.</summary>
    public void SetExternalForce(int particle, Vector3 force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) force = Vector3.Zero;
        _forces[particle] = force;
        if (force != Vector3.Zero) _forced = true;
    }

    public float GetParticleRadius(int particle) => _radius[particle];

    protected internal override void OnEnabled() => EngineRuntime.Current.GetSystem<SoftBodySystem>().Add(this);

    protected internal override void OnDisabled() => EngineRuntime.Current.FindSystem<SoftBodySystem>()?.Remove(this);

    internal void AddBody(SoftBody body)
    {
        if (_bodies.Contains(body)) return;
        _bodies.Add(body);
        Rebuild(body);
    }

    internal void RemoveBody(SoftBody body)
    {
        if (_bodies.Remove(body)) Rebuild(null);
    }

    /// <summary>Lays out the arrays for the current bodies, keeping the state of those already simulated.</summary>
    void Rebuild(SoftBody? added)
    {
        int count = 0, springCount = 0;
        foreach (var b in _bodies)
        {
            count += b.ParticleCount;
            springCount += b._springs.Length;
        }
        var positions = new Vector3[count];
        var previous = new Vector3[count];
        var velocities = new Vector3[count];
        var inverseMass = new float[count];
        var radius = new float[count];
        var shape = new float[count];
        _springA = new int[springCount];
        _springB = new int[springCount];
        _springRest = new float[springCount];
        _springCompliance = new float[springCount];
        _springLambda = new float[springCount];
        var toSolver = Transform.WorldToLocal;
        int offset = 0, spring = 0;
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            int n = body.ParticleCount;
            var m = body.Transform.LocalToWorld * toSolver;
            bool keep = body != added && body._offset >= 0 && body._offset + n <= _positions.Length;
            for (int p = 0; p < n; p++)
            {
                int i = offset + p;
                if (keep)
                {
                    positions[i] = _positions[body._offset + p];
                    previous[i] = _previous[body._offset + p];
                    velocities[i] = _velocities[body._offset + p];
                }
                else
                {
                    positions[i] = previous[i] = Vector3.Transform(body._restLocal[p], m);
                }
                float mass = body.Blueprint.ParticleMass;
                inverseMass[i] = body.IsPinned(p) || !(mass > 0f) ? 0f : 1f / mass;
                radius[i] = body._particleRadius;
                shape[i] = MathF.Max(0f, body.Blueprint.ShapeStiffness);
            }
            float k = body.Blueprint.Stiffness;
            float compliance = k > 0f ? 1f / k : float.PositiveInfinity;
            foreach (var (a, b) in body._springs)
            {
                _springA[spring] = offset + a;
                _springB[spring] = offset + b;
                _springRest[spring] = Vector3.Distance(Vector3.Transform(body._restLocal[a], m), Vector3.Transform(body._restLocal[b], m));
                _springCompliance[spring] = compliance;
                spring++;
            }
            body.Placed(offset);
            offset += n;
        }
        _positions = positions;
        _previous = previous;
        _velocities = velocities;
        _inverseMass = inverseMass;
        _radius = radius;
        _shapeStiffness = shape;
        _forces = new Vector3[count];
        _targets = new Vector3[count];
        _bodyPoses = new Matrix4x4[_bodies.Count];
        _asleep = false;
        _stillSteps = 0;
    }

    internal void Step(float dt, List<SoftBodySystem.ColliderShape> colliders)
    {
        int n = _positions.Length;
        if (n == 0 || !(dt > 0f)) return;
        int substeps = Math.Clamp(Substeps, 1, 16);
        int iterations = Math.Clamp(Iterations, 1, 32);
        float h = dt / substeps;
        var toSolver = Transform.WorldToLocal;
        if (_asleep && !Disturbed(toSolver, colliders)) return;
        _asleep = false;
        var gravity = Vector3.TransformNormal(Gravity, toSolver);
        float keep = MathF.Max(0f, 1f - Damping * h);

        // Rest targets follow each body's pose in solver space.
        for (int bi = 0, offset = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            var m = body.Transform.LocalToWorld * toSolver;
            _bodyPoses[bi] = m;
            var rest = body._restLocal;
            for (int p = 0; p < rest.Length; p++) _targets[offset + p] = Vector3.Transform(rest[p], m);
            offset += rest.Length;
        }

        for (int s = 0; s < substeps; s++)
        {
            for (int i = 0; i < n; i++)
            {
                float w = _inverseMass[i];
                if (w == 0f)
                {
                    _positions[i] = _previous[i] = _targets[i];
                    _velocities[i] = Vector3.Zero;
                    continue;
                }
                var v = (_velocities[i] + (gravity + _forces[i] * w) * h) * keep;
                _previous[i] = _positions[i];
                _positions[i] += v * h;
            }
            Array.Clear(_springLambda);
            float h2 = h * h;
            for (int it = 0; it < iterations; it++) SolveSprings(h2);
            for (int i = 0; i < n; i++)
            {
                float w = _inverseMass[i];
                if (w == 0f) continue;
                // The rest-shape spring solved in one go: the share of the offset it takes back in a sub-step.
                float kw = _shapeStiffness[i] * h2 * w;
                _positions[i] += (_targets[i] - _positions[i]) * (kw / (1f + kw));
            }
            for (int c = 0; c < colliders.Count; c++) Collide(colliders[c], toSolver);
            float inv = 1f / h;
            for (int i = 0; i < n; i++) _velocities[i] = (_positions[i] - _previous[i]) * inv;
        }
        Array.Clear(_forces);
        _forced = false;
        CheckStill(toSolver, colliders);
    }

    bool Disturbed(Matrix4x4 toSolver, List<SoftBodySystem.ColliderShape> colliders)
    {
        if (_forced || toSolver != _sleepToSolver || Gravity != _sleepGravity || colliders.Count != _sleepShapes.Count) return true;
        for (int c = 0; c < colliders.Count; c++)
            if (colliders[c] != _sleepShapes[c]) return true;
        for (int bi = 0; bi < _bodies.Count; bi++)
            if (_bodies[bi].Transform.LocalToWorld * toSolver != _bodyPoses[bi]) return true;
        return false;
    }

    void CheckStill(Matrix4x4 toSolver, List<SoftBodySystem.ColliderShape> colliders)
    {
        float still = SleepSpeed * SleepSpeed;
        for (int i = 0; i < _velocities.Length; i++)
        {
            if (_inverseMass[i] != 0f && _velocities[i].LengthSquared() >= still)
            {
                _stillSteps = 0;
                return;
            }
        }
        if (++_stillSteps < StillStepsToSleep) return;
        _asleep = true;
        Array.Clear(_velocities);
        _sleepToSolver = toSolver;
        _sleepGravity = Gravity;
        _sleepShapes.Clear();
        for (int c = 0; c < colliders.Count; c++) _sleepShapes.Add(colliders[c]);
    }

    /// <summary>One pass over the springs, each a compliant distance constraint: its stiffness holds whatever the step.</summary>
    void SolveSprings(float h2)
    {
        for (int s = 0; s < _springA.Length; s++)
        {
            int a = _springA[s], b = _springB[s];
            float wa = _inverseMass[a], wb = _inverseMass[b];
            float alpha = _springCompliance[s] / h2;
            float w = wa + wb + alpha;
            if (wa + wb == 0f || !float.IsFinite(alpha)) continue;
            var d = _positions[a] - _positions[b];
            float length = d.Length();
            if (length < 1e-7f) continue;
            float c = length - _springRest[s];
            float dLambda = (-c - alpha * _springLambda[s]) / w;
            _springLambda[s] += dLambda;
            var n = d / length;
            _positions[a] += n * (wa * dLambda);
            _positions[b] -= n * (wb * dLambda);
        }
    }

    void Collide(in SoftBodySystem.ColliderShape shape, Matrix4x4 toSolver)
    {
        var point = Vector3.Transform(shape.Point, toSolver);
        if (shape.IsPlane)
        {
            var normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normal, toSolver));
            for (int i = 0; i < _positions.Length; i++)
            {
                if (_inverseMass[i] == 0f) continue;
                float depth = Vector3.Dot(_positions[i] - point, normal) - _radius[i];
                if (depth < 0f) _positions[i] -= normal * depth;
            }
            return;
        }
        // Solver space may be scaled; the sphere's radius scales with it along the first axis.
        float radius = shape.Radius * Vector3.TransformNormal(Vector3.UnitX, toSolver).Length();
        for (int i = 0; i < _positions.Length; i++)
        {
            if (_inverseMass[i] == 0f) continue;
            var d = _positions[i] - point;
            float min = radius + _radius[i];
            float dist2 = d.LengthSquared();
            if (dist2 >= min * min) continue;
            float dist = MathF.Sqrt(dist2);
            _positions[i] = dist > 1e-6f ? point + d * (min / dist) : point + Vector3.UnitY * min;
        }
    }
}
