/*
 * Holds the registered solvers and colliders, and on each fixed step turns the colliders into one
 * shared list of shapes that the solvers are stepped against in turn.
 */
using System.Numerics;

namespace Idleworks.Engine.SoftBody;

/// <summary>Steps every enabled <see cref="SoftBodySolver"/> at each fixed step, against every enabled collider.</summary>
public sealed class SoftBodySystem : IRuntimeSystem
{
    internal readonly record struct ColliderShape(bool IsPlane, Vector3 Point, Vector3 Normal, float Radius);

    readonly List<SoftBodySolver> _solvers = new(4);
    readonly List<SoftBodyCollider> _colliders = new(8);
    readonly List<ColliderShape> _shapes = new(8);

    public int SolverCount => _solvers.Count;

    internal void Add(SoftBodySolver solver)
    {
        // Ignoring a repeated add keeps a solver from stepping twice per fixed step and lets one
        // Remove drop it.
        if (!_solvers.Contains(solver)) _solvers.Add(solver);
    }

    internal void Remove(SoftBodySolver solver) => _solvers.Remove(solver);

    internal void Add(SoftBodyCollider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(SoftBodyCollider collider) => _colliders.Remove(collider);

    void IRuntimeSystem.OnFixedStep(float fixedDelta)
    {
        if (_solvers.Count == 0) return;
        _shapes.Clear();
        for (int i = 0; i < _colliders.Count; i++) _shapes.Add(_colliders[i].WorldShape());
        // Count is read afresh each pass: a solver added during a step still runs in it, while
        // removing the current or an earlier one makes the loop skip the next.
        for (int i = 0; i < _solvers.Count; i++)
        {
            // Caught per solver, so one that throws is logged and the rest still step.
            try { _solvers[i].Step(fixedDelta, _shapes); }
            catch (Exception ex) { Log.Exception(ex, "soft body step of " + _solvers[i]); }
        }
    }
}
