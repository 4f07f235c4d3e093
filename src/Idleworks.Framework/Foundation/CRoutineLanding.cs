using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Where an animated object belongs if its animation never finishes: the pose it would have ended on.
/// Animations update it while they run (a moving target moves it along) and mark it finished at their end.
/// </summary>
internal sealed class CRoutineLanding
{
    public Transform Target = null!;
    public long Sequence;
    public Routine? Routine;
    public bool Finished;

    public bool HasPosition;
    public Vector3 Position;
    /// <summary>When set, the landing position is this transform's position plus <see cref="Offset"/>, read at landing.</summary>
    public Transform? PositionSource;
    public Vector3 Offset;

    public bool HasScale;
    public Vector3 Scale;

    public void Reset(Transform target, long sequence)
    {
        Target = target;
        Sequence = sequence;
        Routine = null;
        Finished = false;
        HasPosition = false;
        Position = default;
        PositionSource = null;
        Offset = default;
        HasScale = false;
        Scale = default;
    }
}

/// <summary>
/// Animations run as routines on a caller's component and die with it, mid-way. So that no object is left
/// hanging in mid-air (an item half-way onto a stack, a half-swollen scale), every animation files its end pose
/// here; after the routines of each frame, an animation found stopped before its end puts its object on that pose.
/// Its completion callback is not called: the animation did not complete. A later animation still running on the
/// same object keeps that channel (position or scale). A destroyed object is left alone.
/// </summary>
internal sealed class CRoutineLandingSystem : IRuntimeSystem
{
    readonly List<CRoutineLanding> _active = new(64);
    long _sequence;

    public static CRoutineLandingSystem Instance => EngineRuntime.Current.GetSystem<CRoutineLandingSystem>();

    // Landings of ended animations are used again: machines and items animate all the time. An ended animation's
    // routine never touches its landing again, so one is reused only once it has left the active list.
    readonly Stack<CRoutineLanding> _free = new();

    public CRoutineLanding Track(Transform target)
    {
        var landing = _free.TryPop(out var spare) ? spare : new CRoutineLanding();
        landing.Reset(target, ++_sequence);
        _active.Add(landing);
        return landing;
    }

    /// <summary>Called right after the routine was started (it may already have run to its end, or not started at all).</summary>
    public void Started(CRoutineLanding landing, Routine? routine)
    {
        landing.Routine = routine;
        if (routine == null && !landing.Finished) Land(landing);
    }

    public void OnLateFrame()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var landing = _active[i];
            if (!landing.Finished && (landing.Routine == null || !landing.Routine.IsDone)) continue;
            if (!landing.Finished) Land(landing);
            int last = _active.Count - 1;
            _active[i] = _active[last];
            _active.RemoveAt(last);
            landing.Reset(null!, 0);
            _free.Push(landing);
        }
    }

    public void OnSceneUnloaded() => _active.RemoveAll(static l => !SceneObject.Exists(l.Target.Owner));

    void Land(CRoutineLanding landing)
    {
        landing.Finished = true;
        var target = landing.Target;
        if (!SceneObject.Exists(target.Owner)) return;
        if (landing.HasPosition && !IsChannelTakenLater(landing, position: true))
        {
            var source = landing.PositionSource;
            if (source != null && SceneObject.Exists(source.Owner)) landing.Position = source.Position + landing.Offset;
            target.Position = landing.Position;
        }
        if (landing.HasScale && !IsChannelTakenLater(landing, position: false)) target.LocalScale = landing.Scale;
    }

    bool IsChannelTakenLater(CRoutineLanding landing, bool position)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var other = _active[i];
            if (other == landing || other.Target != landing.Target || other.Sequence < landing.Sequence) continue;
            if (other.Finished || (other.Routine != null && other.Routine.IsDone)) continue;
            if (position ? other.HasPosition : other.HasScale) return true;
        }
        return false;
    }
}
