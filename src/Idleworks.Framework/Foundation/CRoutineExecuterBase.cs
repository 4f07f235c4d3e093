using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// A bare host for routines that must outlive the component that started them (the unbound delays of the scene
/// triggers). A routine handed over before the host is running (during a scene load) starts as soon as it is.
/// </summary>
public class CRoutineExecuterBase : Component
{
    readonly List<IEnumerator> _pending = new();

    /// <summary>A new empty object carrying a new host.</summary>
    public static CRoutineExecuterBase GetNewWrapper() => new SceneObject("RoutineExecuter").AddComponent<CRoutineExecuterBase>();

    /// <summary>Starts the routine now, or when this host first runs.</summary>
    public void Run(IEnumerator routine)
    {
        if (IsActiveAndEnabled) StartRoutine(routine);
        else _pending.Add(routine);
    }

    protected override void OnEnabled()
    {
        if (_pending.Count == 0) return;
        foreach (var r in _pending) StartRoutine(r);
        _pending.Clear();
    }

    /// <summary>Stops this host's routines and destroys its object.</summary>
    public void Retire()
    {
        _pending.Clear();
        StopAllRoutines();
        SceneObject.Destroy(Owner);
    }
}
