namespace Idleworks.Framework.Foundation;

/// <summary>A multimap from an int key to a set of items; removals are silent.</summary>
public class CDictionaryOfCollection<TItem> : CMultimapBase<int, TItem, HashSet<TItem>>
{
    public void RemoveItem(int key, TItem search_item)
    {
        if (Dict.TryGetValue(key, out var set)) set.Remove(search_item);
    }
}
