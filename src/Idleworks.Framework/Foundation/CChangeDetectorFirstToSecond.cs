/*
 * Watches a stream of samples for one value followed later by another, holding its progress in
 * State between calls to Update.
 */
namespace Idleworks.Framework.Foundation;

public enum EDetectorState
{
    Idle = 0,
    FirstDetected = 1,
    SecondDetected = 2,
}

/// <summary>Fires once the stream shows <see cref="First"/> and later <see cref="Second"/>; values in between do not reset it.</summary>
public class CChangeDetectorFirstToSecond<T>
{
    public T? Value;
    public long Count;
    public T First;
    public T Second;
    public EDetectorState State = EDetectorState.Idle;

    public CChangeDetectorFirstToSecond(T first, T second)
    {
        First = first;
        Second = second;
    }

    public bool Update(T val)
    {
        var eq = EqualityComparer<T>.Default;
        switch (State)
        {
            case EDetectorState.Idle:
                // A Second seen before First is ignored: with First 1 and Second 3, the samples 3,
                // 1, 2, 3 return true just on the last.
                if (eq.Equals(val, First)) State = EDetectorState.FirstDetected;
                return false;
            case EDetectorState.FirstDetected:
                if (!eq.Equals(val, Second)) return false;
                // Going back to Idle rearms the detector, so the next hit needs a new First.
                State = EDetectorState.Idle;
                return true;
            default:
                return false;
        }
    }
}
