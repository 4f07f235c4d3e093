
/*
 * Groups scene objects by key, creating a key's list on its first Add; lookups never create one.
 */
namespace Idleworks.Framework.Foundation;

/// <summary>An int key to a list of scene objects.</summary>
public class CSingleKeyMultipleValueDict
{
    public Dictionary<int, List<SceneObject>> Objects = new();

    public void Add(int key, SceneObject obj)
    {
        if (!Objects.TryGetValue(key, out var list))
        {
            list = new List<SceneObject>();
            Objects.Add(key, list);
        }
        // Duplicates are kept: an object added twice counts twice and fills two slots of the list
        // GetRandomObject indexes.
        list.Add(obj);
    }

    public int GetKeyCount() => Objects.Count;

    public int GetDifferentObjectCountForType(int key) => Objects.TryGetValue(key, out var list) ? list.Count : 0;

    public SceneObject? GetRandomObject(int key)
    {
        if (!Objects.TryGetValue(key, out var list) || list.Count == 0) return null;
        return list[Rng.Range(0, list.Count)];
    }
}
