namespace Idleworks.Engine.Core;

/// <summary>
/// One pass's component list. Additions wait in a side list and removals are only flagged, so a pass can walk
/// the list by index without copying it; both are applied by <see cref="Sync"/> at the start of the next pass.
/// </summary>
internal sealed class ComponentPass
{
    readonly List<Component> _items = new(256);
    readonly List<Component> _pending = new(32);
    bool _needsCompact;

    public List<Component> Items => _items;
    public int Count => _items.Count;

    public void Add(Component c) => _pending.Add(c);
    public void MarkRemoved() => _needsCompact = true;

    public void Sync()
    {
        if (_needsCompact)
        {
            _items.RemoveAll(static c => c._destroyed);
            _pending.RemoveAll(static c => c._destroyed);
            _needsCompact = false;
        }
        if (_pending.Count == 0) return;
        for (int p = 0; p < _pending.Count; p++)
        {
            var c = _pending[p];
            // Sorted by order, then creation; new components usually go at the end.
            int i = _items.Count;
            while (i > 0 && Before(c, _items[i - 1])) i--;
            _items.Insert(i, c);
        }
        _pending.Clear();
    }

    static bool Before(Component a, Component b)
    {
        int oa = a._info!.Order, ob = b._info!.Order;
        return oa != ob ? oa < ob : a._sequence < b._sequence;
    }

    public void Clear()
    {
        _items.Clear();
        _pending.Clear();
        _needsCompact = false;
    }
}
