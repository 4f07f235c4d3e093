/*
 * Plays a customer that a queue can move, send away and take back. Most members count a cue or
 * pass a setting on to the navigation agent. A trip is the stateful part:
 * SetNavMeshAgentDestionation stores the goal, tolerance and callback, and OnFrame measures the
 * distance until the goal is reached, then reports arrival once.
 */
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Tests.World.Economy;

/// <summary>
/// A queued customer for the tests: it carries its own stack, walks to counters with its navigation agent when sent,
/// and records the cues the queue and the sellers give it.
/// </summary>
public sealed class TestCustomer : Component, IQueuable
{
    [NonSerialized] public bool InQ;
    [NonSerialized] public int Moves;
    [NonSerialized] public int Idles;
    [NonSerialized] public int Taken;
    [NonSerialized] public int Returns;
    [NonSerialized] public Vector3 Facing;
    /// <summary>
    /// Null means that no trip is pending, and OnFrame then does nothing.
    /// </summary>
    Vector3? _destination;
    float _tolerance;
    QueuableArrivedDelegate? _arrived;
    object? _args;

    public Transform GetTransform() => Transform;
    public void OnMoving() => Moves++;
    public void Idle() => Idles++;
    public void OnTakeItem() => Taken++;
    public void SetDirection(Vector3 dir) => Facing = dir;

    public void SetPosition(Vector3 pos)
    {
        var agent = GetComponent<NavAgent>();
        // An enabled agent keeps its own position, so it is warped along with the transform;
        // otherwise it could pull the customer back.
        if (agent != null && agent.Enabled) agent.Warp(pos);
        Transform.Position = pos;
    }

    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Back in line: what it bought goes back to the pool.</summary>
    public void OnReturnToQueue()
    {
        Returns++;
        GetComponent<CObjectStackBase>()?.DisposeStack(true);
    }

    public bool GetIsInQ() => InQ;
    public void SetIsInQ(bool val) => InQ = val;

    public void SetNavMeshEnabled(bool val)
    {
        var agent = GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = val;
    }

    public bool GetNavMeshEnabled() => GetComponent<NavAgent>()?.Enabled ?? false;

    public void SetNavMeshAgentDestionation(Vector3 pos, float tolerance, QueuableArrivedDelegate? del, object? caller_args)
    {
        // A new goal replaces a pending one, whose callback is then dropped uncalled. Without an
        // agent the goal is still stored, and arrival depends on something else moving the
        // transform.
        _destination = pos;
        _tolerance = tolerance;
        _arrived = del;
        _args = caller_args;
        GetComponent<NavAgent>()?.SetDestination(pos);
    }

    public string GetName() => Owner.Name;

    protected internal override void OnFrame()
    {
        if (_destination == null) return;
        var agent = GetComponent<NavAgent>();
        var to = _destination.Value - Transform.Position;
        // Height is ignored, so a goal above or below the customer still counts as reached. With a
        // radius of 0.5 and a tolerance of 0.1, arrival is at 0.6 or nearer.
        to.Y = 0f;
        if (to.Length() > (agent?.Radius ?? 0f) + _tolerance) return;
        // The callback and its arguments are copied and the trip cleared before the call, so a
        // callback that sends the customer elsewhere does not have its new goal wiped.
        var call = _arrived;
        var args = _args;
        _destination = null;
        _arrived = null;
        call?.Invoke(args);
    }
}
