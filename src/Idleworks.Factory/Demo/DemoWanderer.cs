using System.Numerics;

namespace Idleworks.Factory.Demo;

/// <summary>
/// Walks its navigation agent from waypoint to waypoint round the list, resting a moment at each, and tells its animator
/// (if any) how fast it goes through the "Speed" parameter.
/// </summary>
public sealed class DemoWanderer : Component
{
    public List<Vector3> Waypoints = new();

    /// <summary>Where in the list this walker starts, so several walkers sharing a list spread out.</summary>
    public int StartIndex;

    /// <summary>Seconds spent at a waypoint before going on.</summary>
    public float RestSeconds = 1.5f;

    NavAgent? _agent;
    StateAnimator? _animator;
    int _next;

    protected override void OnFirstFrame()
    {
        _agent = GetComponent<NavAgent>();
        _animator = GetComponent<StateAnimator>();
        if (_agent == null || Waypoints.Count == 0) return;
        _agent.Arrived += OnArrived;
        _next = Waypoints.Count > 0 ? StartIndex % Waypoints.Count : 0;
        GoNext();
    }

    protected override void OnDestroyed()
    {
        if (_agent != null) _agent.Arrived -= OnArrived;
    }

    protected override void OnFrame()
    {
        if (_agent != null && _animator != null) _animator.SetFloat("Speed", _agent.Velocity.Length());
    }

    void OnArrived(NavAgent agent)
    {
        if (RestSeconds > 0f) RunLater(GoNext, RestSeconds);
        else GoNext();
    }

    void GoNext()
    {
        if (_agent == null || Waypoints.Count == 0) return;
        _agent.SetDestination(Waypoints[_next]);
        _next = (_next + 1) % Waypoints.Count;
    }
}
