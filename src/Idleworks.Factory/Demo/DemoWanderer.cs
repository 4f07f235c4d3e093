using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Factory.Demo;

/// <summary>Walks its navigation agent from waypoint to waypoint round the list, going on as soon as it arrives.</summary>
public sealed class DemoWanderer : Component
{
    public List<Vector3> Waypoints = new();

    /// <summary>Where in the list this walker starts, so several walkers sharing a list spread out.</summary>
    public int StartIndex;

    NavAgent? _agent;
    int _next;

    protected override void OnFirstFrame()
    {
        _agent = GetComponent<NavAgent>();
        if (_agent == null || Waypoints.Count == 0) return;
        _agent.Arrived += OnArrived;
        _next = Waypoints.Count > 0 ? StartIndex % Waypoints.Count : 0;
        GoNext();
    }

    protected override void OnDestroyed()
    {
        if (_agent != null) _agent.Arrived -= OnArrived;
    }

    void OnArrived(NavAgent agent) => GoNext();

    void GoNext()
    {
        if (_agent == null || Waypoints.Count == 0) return;
        _agent.SetDestination(Waypoints[_next]);
        _next = (_next + 1) % Waypoints.Count;
    }
}
