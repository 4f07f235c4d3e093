namespace Idleworks.Framework.Foundation;

/// <summary>
/// Payloads a publisher hands out again and again: events sent at every sale or every item made would otherwise leave
/// a payload behind each time. A payload is rented for one publish and returned after it, so a publish made from an
/// observer of the same event (nested) gets a payload of its own. Observers read a payload while they are called and
/// copy what they keep; a kept payload may later carry another event's values.
/// </summary>
public sealed class CObserverArgsPool<T> where T : CObserverArgs, new()
{
    readonly Stack<T> _free = new(2);

    public T Rent() => _free.Count > 0 ? _free.Pop() : new T();

    public void Return(T args) => _free.Push(args);
}
