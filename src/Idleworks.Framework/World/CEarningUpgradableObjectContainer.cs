/*
 * Gives callers one shared container through a static slot, claimed on creation and released on
 * destruction; the upgradable it hands out is its plain public field, so both the instance and the
 * upgradable can be null.
 */
namespace Idleworks.Framework.World;

/// <summary>Where the coin factory finds the earning upgrade that multiplies dropped money.</summary>
public class CEarningUpgradableObjectContainer : Component
{
    static readonly SingletonSlot<CEarningUpgradableObjectContainer> s_instance = new();
    public static CEarningUpgradableObjectContainer? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public CUpgradableObjectBase? EarningUpgradableObject;

    protected override void OnCreated() => s_instance.Claim(this);

    protected override void OnDestroyed() => s_instance.Release(this);

    public CUpgradableObjectBase? GetEarningUpgradableObject() => EarningUpgradableObject;
}
