/*
 * Holds one pending walk at a time and reports its end through a callback.
 * SetNavMeshAgentDestionation stores the target, tolerance, callback and argument and starts the
 * agent; OnFrame then polls the distance until the customer is close enough. The remaining methods
 * let the queue's owner place, turn and flag it.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Demo;

/// <summary>
/// A customer of the demo's shop street: it stands in a queue, walks to a counter with its navigation agent when a
/// seller sends it, and drops what it bought when it is back in line.
/// </summary>
public sealed class DemoCustomer : Component, IQueuable
{
    bool _inQ;
    Vector3? _destination;
    float _tolerance;
    QueuableArrivedDelegate? _arrived;
    object? _args;

    NavAgent? Agent => GetComponent<NavAgent>();

    public Transform GetTransform() => Transform;
    public void OnMoving() { }
    public void Idle() { }
    public void OnTakeItem() { }

    public void SetDirection(Vector3 dir)
    {
        var flat = new Vector3(dir.X, 0f, dir.Z);
        // Normalizing a zero vector gives NaN, so a purely vertical or empty direction keeps the
        // current rotation.
        if (flat.LengthSquared() > 1e-6f) Transform.Rotation = Transform.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    public void SetPosition(Vector3 pos)
    {
        var agent = Agent;
        if (agent != null && agent.Enabled) agent.Warp(pos);
        Transform.Position = pos;
    }

    public Vector3 GetPosition() => Transform.Position;

    public void OnReturnToQueue() => GetComponent<CObjectStackBase>()?.DisposeStack(true);

    public bool GetIsInQ() => _inQ;
    public void SetIsInQ(bool val) => _inQ = val;

    public void SetNavMeshEnabled(bool val)
    {
        var agent = Agent;
        if (agent != null) agent.Enabled = val;
    }

    public bool GetNavMeshEnabled() => Agent?.Enabled ?? false;

    /// <summary>
    /// A second call before arrival replaces the first walk, whose callback then never runs.
    /// </summary>
    public void SetNavMeshAgentDestionation(Vector3 pos, float tolerance, QueuableArrivedDelegate? del, object? caller_args)
    {
        _destination = pos;
        _tolerance = tolerance;
        _arrived = del;
        _args = caller_args;
        Agent?.SetDestination(pos);
    }

    public string GetName() => Owner.Name;

    protected override void OnFrame()
    {
        if (_destination == null) return;
        var to = _destination.Value - Transform.Position;
        to.Y = 0f;
        // Height is ignored; with radius 0.5 and tolerance 0.2, arrival counts from 0.7 away.
        if (to.Length() > (Agent?.Radius ?? 0f) + _tolerance) return;
        var call = _arrived;
        var args = _args;
        // Cleared before the call, so the callback can set a new destination without it being
        // wiped afterwards.
        _destination = null;
        _arrived = null;
        call?.Invoke(args);
    }
}
