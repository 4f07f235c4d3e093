using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>How the arrival distance of a destination is measured.</summary>
public enum EArrivalCheckMode
{
    /// <summary>On the ground plane: heights are ignored.</summary>
    XZPlane = 0,
    XYZ = 1,
}

/// <summary>A one-shot arrival callback; it gets the argument given with the destination.</summary>
public delegate void OnArrivedDelegate(object? on_arrived_callback_args);

/// <summary>
/// The one way walking and driving actors move: it sits beside the navigation agent and moves it either by a velocity
/// command or toward a destination with an arrival test and a one-shot callback. The arrival test is its own (the
/// agent's radius plus a threshold, on the ground plane or in 3D), so callers get their callback at the margin they
/// ask for rather than at the agent's stopping distance. It runs every frame whatever the round is doing.
/// </summary>
public class CNavmeshBasedMotionController : Component
{
    /// <summary>The agent turns the object; when false this controller turns it toward the travel direction.</summary>
    public bool UpdateRotationByNavMeshAgent = true;

    /// <summary>Rate of manual turning: each frame the facing moves this times the frame time (at most all the way) toward the travel direction.</summary>
    public float ManuelUpdateRotationDegPerSec = 1000f;

    public EArrivalCheckMode ArrivalCheckMode = EArrivalCheckMode.XZPlane;

    [NonSerialized] public NavAgent? Agent;
    [NonSerialized] public Vector3 LastDestination;

    /// <summary>Raised on every arrival, before the one-shot callback.</summary>
    public event Action<CNavmeshBasedMotionController>? OnArrived;

    [NonSerialized] public OnArrivedDelegate? OnArrivedCallback;
    [NonSerialized] public object? OnArrivedCallbackArgs;
    [NonSerialized] public bool IsNavigatingByDestination;

    /// <summary>Arrival margin added to the agent's radius, metres.</summary>
    [NonSerialized] public float Threshold = 2f;

    [NonSerialized] public Vector3 LastVelocityCommand;
    [NonSerialized] public float InitialUpdateRotationRate;

    /// <summary>Every controller asks for the same global planning budget, so the order they are created in does not matter.</summary>
    public const int PathfindingIterationsPerFrame = 10_000_000;

    protected override void OnCreated()
    {
        Agent = GetComponent<NavAgent>();
        if (Agent != null) Agent.UpdateRotation = UpdateRotationByNavMeshAgent;
        InitialUpdateRotationRate = ManuelUpdateRotationDegPerSec;
        EngineRuntime.Current.GetSystem<NavigationWorld>().PathfindingIterationsPerFrame = PathfindingIterationsPerFrame;
    }

    protected override void OnFrame()
    {
        if (IsNavigatingByDestination) CheckIsArrived(true);
        if (!UpdateRotationByNavMeshAgent) UpdateRotationManually();
    }

    // ---- commands ----

    /// <summary>Walks to <paramref name="pos"/>; arrival within the agent's radius plus <paramref name="threshold"/> calls <paramref name="del"/> once.</summary>
    public CNavmeshBasedMotionController SetDestination(Vector3 pos, float threshold, OnArrivedDelegate? del, object? on_arrived_caller_args)
    {
        Agent?.SetDestination(pos);
        LastDestination = pos;
        Threshold = threshold;
        OnArrivedCallback = del;
        OnArrivedCallbackArgs = on_arrived_caller_args;
        IsNavigatingByDestination = true;
        return this;
    }

    /// <summary>Moves by velocity. A pending arrival callback stays stored but is not tested while moving this way.</summary>
    public void SetVelocity(Vector3 vel)
    {
        IsNavigatingByDestination = false;
        if (Agent != null) Agent.Velocity = vel;
        LastVelocityCommand = vel;
    }

    public void MoveTowards(Vector3 pos, float speed) => SetVelocity((pos - Transform.Position) * speed);

    /// <summary>Replaces the one-shot callback, keeping its argument.</summary>
    public void OnDestinaionReached(OnArrivedDelegate? del) => OnArrivedCallback = del;

    // ---- the agent ----

    public Vector3 GetVelocity() => Agent?.Velocity ?? Vector3.Zero;
    public float GetSpeed() => Agent?.Speed ?? 0f;

    public void SetSpeed(float speed_meter_per_sec)
    {
        if (Agent != null) Agent.Speed = speed_meter_per_sec;
    }

    public float GetRemainingDistance() => Agent?.RemainingDistance ?? 0f;
    public Vector3 GetSteeringTarget() => Agent?.SteeringTarget ?? Transform.Position;
    public NavAgent? GetNavMeshAgent() => Agent;

    public void SetNavMeshAgentEnabled(bool val)
    {
        if (Agent == null)
        {
            Log.Error("SetNavMeshAgentEnabled??");
            return;
        }
        Agent.Enabled = val;
    }

    public void ActivateAgent(bool is_active) => Agent!.Enabled = is_active;

    public void BanArea(string area_name) => SetAreaBit(area_name, false);
    public void AllowArea(string area_name) => SetAreaBit(area_name, true);

    void SetAreaBit(string area_name, bool allowed)
    {
        if (Agent == null) return;
        int index = EngineRuntime.Current.GetSystem<NavigationWorld>().GetAreaFromName(area_name);
        if (index < 0) return;
        int bit = 1 << (index % 32);
        Agent.AreaMask = allowed ? Agent.AreaMask | bit : Agent.AreaMask & ~bit;
    }

    /// <summary>Turns the object to face <paramref name="to"/> with the agent held off, so the agent does not turn it back.</summary>
    // Both run while workers go about their rounds (a milking bot turns to the cow at every bite): no closure for them.
    public void LookAt(Vector3 to)
    {
        bool was = AgentOff();
        Transform.LookAt(to);
        AgentBack(was);
    }

    /// <summary>Puts the object at <paramref name="pos"/> without walking: the agent is placed there anew.</summary>
    public void SetPosition(Vector3 pos)
    {
        bool was = AgentOff();
        Transform.Position = pos;
        AgentBack(was);
    }

    bool AgentOff()
    {
        bool was = Agent != null && Agent.Enabled;
        if (Agent != null) Agent.Enabled = false;
        return was;
    }

    void AgentBack(bool was)
    {
        if (Agent != null) Agent.Enabled = was;
    }

    /// <summary>Whether the object stands within <paramref name="tolerance_meter"/> (3D) of the agent's current destination.</summary>
    public bool GetIsDestinationReached(float tolerance_meter) =>
        Agent != null && Vector3.Distance(Transform.Position, Agent.Destination) <= tolerance_meter;

    public void SetArrivalCheckMode(EArrivalCheckMode mode) => ArrivalCheckMode = mode;
    public EArrivalCheckMode GetArrivalCheckMode() => ArrivalCheckMode;
    public void SetUpdateRotationRate(float val) => ManuelUpdateRotationDegPerSec = val;
    public float GetUpdateRotationRate() => ManuelUpdateRotationDegPerSec;
    public float GetInitialUpdateRotationRate() => InitialUpdateRotationRate;

    /// <summary>
    /// A line to the destination for a scene editor. There is none here: the desktop's debug view (F3 in developer
    /// mode) already draws every agent's path, so this draws nothing.
    /// </summary>
    public void DrawPathToDestionation(Vector3 from_offset, Color col)
    {
    }

    // ---- per frame ----

    /// <summary>
    /// The arrival test. An arrival ends destination mode, raises <see cref="OnArrived"/> and then calls the one-shot
    /// callback. With <paramref name="reset_callbacks"/> the stored callback is cleared before it is called, so a
    /// callback that sets a new destination with a new callback keeps the new one.
    /// </summary>
    public bool CheckIsArrived(bool reset_callbacks)
    {
        var own = Transform.Position;
        var dest = LastDestination;
        if (ArrivalCheckMode == EArrivalCheckMode.XZPlane)
        {
            own.Y = 0f;
            dest.Y = 0f;
        }
        float radius = Agent?.Radius ?? 0f;
        if (!(Vector3.Distance(own, dest) < radius + Threshold)) return false;
        IsNavigatingByDestination = false;
        OnArrived?.Invoke(this);
        var callback = OnArrivedCallback;
        if (callback != null)
        {
            var args = OnArrivedCallbackArgs;
            if (reset_callbacks)
            {
                OnArrivedCallback = null;
                OnArrivedCallbackArgs = null;
            }
            callback(args);
        }
        return true;
    }

    /// <summary>Turns toward the travel direction; a standing actor keeps its facing.</summary>
    public void UpdateRotationManually()
    {
        if (UpdateRotationByNavMeshAgent || Agent == null || !Agent.Enabled) return;
        Vector3 direction;
        if (IsNavigatingByDestination) direction = Agent.Destination - Transform.Position;
        else direction = MotionVector.NormalizedOrZero(LastVelocityCommand);
        if (direction.Length() <= 0.1f) return;
        direction = Vector3.Normalize(direction);
        float t = Math.Clamp(ManuelUpdateRotationDegPerSec * EngineTime.Delta, 0f, 1f);
        var forward = Transform.Forward;
        Transform.Rotation = Transform.LookRotation(forward + (direction - forward) * t, Vector3.UnitY);
    }
}
