using System.Collections;

namespace Idleworks.Engine.Core;

/// <summary>
/// The registry behind the engine's systems: members keep their own index in a field the list reaches through
/// <see cref="SlotOf"/>, so that adding and removing are O(1) and allocate nothing; removal moves the last member into
/// the gap, so order is not kept. A member outside the list holds -1 in its slot.
/// </summary>
public sealed class SlotList<T> : IReadOnlyList<T> where T : class
{
    public delegate ref int SlotOf(T item);

    readonly List<T> _items;
    readonly SlotOf _slot;

    public SlotList(SlotOf slot, int capacity = 16)
    {
        _slot = slot;
        _items = new List<T>(capacity);
    }

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public bool Contains(T item)
    {
        int i = _slot(item);
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    /// <summary>Adds the item unless it is already in; false when it was.</summary>
    public bool Add(T item)
    {
        ref int slot = ref _slot(item);
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Removes the item if it is in; false when it was not.</summary>
    public bool Remove(T item)
    {
        if (!Contains(item)) return false;
        ref int slot = ref _slot(item);
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        _slot(moved) = slot;
        _items.RemoveAt(last);
        slot = -1;
        return true;
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
