namespace Idleworks.Framework.Foundation;

/// <summary>
/// Reports when a sampled value changes. The first sample only primes the detector (nothing is stored), so the
/// second sample is compared with the type's default value; the app root's state log relies on exactly that.
/// </summary>
public class CChangeDetector<T>
{
    public T? Value;
    public long Count;

    public bool Update(T val)
    {
        Count++;
        if (Count == 1) return false;
        bool changed = !EqualityComparer<T>.Default.Equals(val, Value);
        Value = val;
        return changed;
    }
}
