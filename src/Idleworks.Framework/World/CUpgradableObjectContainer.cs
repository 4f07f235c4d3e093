namespace Idleworks.Framework.World;

/// <summary>The level's upgradables by item type: the upgradable components on this object and its descendants.</summary>
public class CUpgradableObjectContainer : Component
{
    static readonly SingletonSlot<CUpgradableObjectContainer> s_instance = new();
    public static CUpgradableObjectContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    [NonSerialized] public CUpgradableObjectBase[] Upgradables = Array.Empty<CUpgradableObjectBase>();
    [NonSerialized] public Dictionary<int, CUpgradableObjectBase> UpgradableDict = new();

    protected override void OnCreated()
    {
        s_instance.Claim(this);
        Upgradables = GetComponentsInChildren<CUpgradableObjectBase>(true);
        foreach (var upgradable in Upgradables)
            UpgradableDict.TryAdd(upgradable.GetItemType(), upgradable);
    }

    protected override void OnDestroyed() => s_instance.Release(this);

    public CUpgradableObjectBase? GetUpgradable(int item_type) =>
        UpgradableDict.TryGetValue(item_type, out var upgradable) ? upgradable : null;
}
