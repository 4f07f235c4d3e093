using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>One place in a queue: the customer and the slot it is moved to.</summary>
public class CQueuableEntry
{
    public IQueuable Queuable;
    public Vector3 Destination;

    public CQueuableEntry(IQueuable queuable) => Queuable = queuable;

    // The queue steps its customer's move with this at every place it moves up: made once per customer.
    Action? _onMoving;
    IQueuable? _onMovingFor;

    internal Action OnMovingCall()
    {
        if (_onMoving == null || !ReferenceEquals(_onMovingFor, Queuable))
        {
            _onMovingFor = Queuable;
            _onMoving = Queuable.OnMoving;
        }
        return _onMoving;
    }

    // The queue's removal and exit walk after each purchase, kept with the customer so that they are made once.
    internal bool ReturnsAfterExit;
    internal CQueueEntityProcessor.ExitWalk? ExitWalk;
    internal Routine? ExitRoutine;

    public void SetDestination(Vector3 pos) => Destination = pos;
    public Vector3 GetDestination() => Destination;
}

/// <summary>Told the whole line after it is filled and after every removal.</summary>
public delegate void QueueUpdateDelegate(List<CQueuableEntry> q);
