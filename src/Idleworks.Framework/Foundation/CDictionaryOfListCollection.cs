namespace Idleworks.Framework.Foundation;

/// <summary>A multimap from an int key to a list of items in insertion order, duplicates kept; removals are silent.</summary>
public class CDictionaryOfListCollection<TItem> : CMultimapBase<int, TItem, List<TItem>>
{
    /// <summary>Removes the first equal element.</summary>
    public void RemoveItem(int key, TItem search_item)
    {
        if (Dict.TryGetValue(key, out var list)) list.Remove(search_item);
    }
}
