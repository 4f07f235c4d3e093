using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Player;
using Idleworks.Factory.ProductSpecific;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Events;

/// <summary>
/// The cash machine event: an accessor is placed ahead of the walking player; walking into it opens the reward
/// popup, and once granted the machine throws cash pieces around itself until they add up to the reward.
/// </summary>
public class CCashMachine : CAccessorSpecialEvent
{
    public enum ECacheMachineState
    {
        Idle = 0,
        Started = 1,
        FindDeployLocation = 2,
        DeployAccessor = 3,
        WaitAccess = 4,
        MachineWorking = 5,
        HostWait = 6,
    }

    const float ThrowSpeed = 8f;
    const float SpawnJitterMeter = 0.25f;
    const float SpawnHeightMeter = 0.25f;

    static readonly SingletonSlot<CCashMachine> s_instance = new();
    public static CCashMachine? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public Transform? SpawnLocation;
    public SceneObject? MachineMoneySection;
    public float MoneySpawnInterval = 0.1f;
    public int CashValue = 20;
    [NonSerialized] public float LastSpawnTime;
    [NonSerialized] public int TotalSpawnedCount;
    // Coins thrown so far in this run, so that the last piece pays exactly what is left of the reward.
    [NonSerialized] public int TotalSpawnedValue;

    public ECacheMachineState CashMachineState { get => (ECacheMachineState)AccessorStep; set => AccessorStep = (int)value; }

    protected override bool ClearsContactOnLeave => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_instance.Claim(this);
        CEngineUtil.SetActive(Accessor, false);
        CEngineUtil.SetActive(Machine, false);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
        base.OnDestroyed();
    }

    public override int GetEventType() => (int)EProductSpecificSpecialEventType.CashMachine;

    public override void Granted()
    {
        CEngineUtil.SetActive(Machine, true);
        IsGranted = true;
    }

    public override void End()
    {
        base.End();
        TotalSpawnedCount = 0;
        TotalSpawnedValue = 0;
        CEngineUtil.SetActive(Machine, false);
        CEngineUtil.SetActive(Accessor, false);
        AccessorStep = IdleStep;
    }

    public int GetCashValue() => CashValue;

    /// <summary>
    /// The coins the thrown pieces must add up to. When the scheduler pays the reward itself (an entry that does not
    /// leave it to the event), the machine only shows and throws nothing, so that the reward is not paid twice.
    /// </summary>
    public int GetRewardToThrow() => EventInfo is { IsSlaveDeliversReward: true } info ? Math.Max(0, info.RewardWhenGranted) : 0;

    protected override void OnWorking() => ThrowCash();

    void ThrowCash()
    {
        int reward = GetRewardToThrow();
        float now = EngineTime.Now;
        if (TotalSpawnedValue < reward && now - LastSpawnTime > MoneySpawnInterval)
        {
            ThrowPiece(Math.Min(CashValue, reward - TotalSpawnedValue));
            LastSpawnTime = now;
        }
        if (TotalSpawnedValue >= reward) FinishBySelf();
    }

    void ThrowPiece(int value)
    {
        TotalSpawnedCount++;
        TotalSpawnedValue += value;
        var template = CProductSpecificDataContainerManager.ProductSpecificDataContainerManagerInstance?.CashMoneyTemplate;
        var piece = CEngineUtil.CloneFromPool(template, true);
        if (piece == null) return;
        var origin = SpawnLocation?.Position ?? Transform.Position;
        piece.Transform.Position = origin + new Vector3(Rng.Range(-SpawnJitterMeter, SpawnJitterMeter), SpawnHeightMeter, Rng.Range(-SpawnJitterMeter, SpawnJitterMeter));
        var r = CEngineUtil.GetRandomVectorInsideSphereZone(0.5f, 1f);
        var money = piece.GetComponent<CCashMachineMoney>();
        if (money == null) return;
        if (money.mRigidbody != null) money.mRigidbody.Velocity = ThrowSpeed * new Vector3(r.X, MathF.Abs(r.Y), r.Z);
        money.CashValue = value;
        money.Throw();
    }
}
