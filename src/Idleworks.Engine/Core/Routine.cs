using System.Collections;

namespace Idleworks.Engine.Core;

/// <summary>A handle to a running routine or delayed call. Yielding a routine from another waits for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal Component _owner = null!;
    internal int _ownerGeneration;
    internal Action? _delayed;
    internal float _wakeAt;
    internal int _minFrame;
    internal bool _wakeUnscaled;
    internal Func<bool>? _until;
    internal Routine? _waitFor;
    internal bool _done;
    internal bool _listed;

    internal Routine() { }

    public Component Owner => _owner;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => _done;

    public void Stop() => _done = true;

    internal bool OwnerAlive => !_owner._destroyed && _owner._generation == _ownerGeneration && _owner.IsActiveAndEnabled;
}
