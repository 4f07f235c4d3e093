
namespace Idleworks.Framework.Foundation;

/// <summary>One template variation.</summary>
[Serializable]
public class CSceneObjectContainerEntry
{
    public string Description = "";
    public SceneObject? Template;
}

/// <summary>The variations filed under one key.</summary>
[Serializable]
public class CSceneObjectContainerEntries
{
    public int Key;
    public string Description = "";
    public CSceneObjectContainerEntry[] Variations = Array.Empty<CSceneObjectContainerEntry>();
}

/// <summary>A keyed list of template variations, cloned through the pool by index or at random.</summary>
public class CGenericSceneObjectContainer : Component
{
    public int ContainerId;
    /// <summary>A label naming the enumeration the keys come from.</summary>
    public string SourceEnum = "";
    public CSceneObjectContainerEntries[] SceneObjects = Array.Empty<CSceneObjectContainerEntries>();
    [NonSerialized] public Dictionary<int, CSceneObjectContainerEntries> EntryDict = new();

    protected override void OnCreated()
    {
        EntryDict = new Dictionary<int, CSceneObjectContainerEntries>();
        foreach (var e in SceneObjects)
        {
            if (e == null) continue;
            if (!EntryDict.TryAdd(e.Key, e))
                Log.Error("Duplicate key " + e.Key + " in scene object container " + Name + "; the first entry is kept");
        }
    }

    /// <summary>The template of variation <paramref name="ind"/>; null when the key is missing or has no variations.</summary>
    public SceneObject? GetSceneObject(int key, int ind)
    {
        if (!EntryDict.TryGetValue(key, out var e) || e.Variations.Length == 0) return null;
        return e.Variations[ind].Template;
    }

    public SceneObject? GetRandomObject(int key)
    {
        if (!EntryDict.TryGetValue(key, out var e) || e.Variations.Length == 0) return null;
        return e.Variations[CEngineUtil.GetRandomRange(0, e.Variations.Length - 1)].Template;
    }

    public SceneObject? GetClonedSceneObject(int key, int ind, bool is_active)
    {
        var template = GetSceneObject(key, ind);
        return template == null ? null : CEngineUtil.Clone(template, CObjectPoolingSystem.Instance, is_active);
    }

    public SceneObject? GetClonedRandomObject(int key, bool is_active)
    {
        var template = GetRandomObject(key);
        return template == null ? null : CEngineUtil.Clone(template, CObjectPoolingSystem.Instance, is_active);
    }
}
