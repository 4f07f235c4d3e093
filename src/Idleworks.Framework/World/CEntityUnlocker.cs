/*
 * Runs on one state field: contacts with the main player set it and the frame step acts on it, so
 * a contact by itself takes no money. An entry arms the zone, the first accepted stay contact
 * starts the paying, an exit saves and goes idle, and a price of zero leads to the opening on the
 * next step. At creation a zone attaches itself to its targets' entities, loads its state and
 * becomes the parent of its listed children; the first frame shows or hides objects from that.
 * Entities read Locked through their unlocker, so it must be cleared before the unlock is
 * published.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// An unlock zone: while the main player stands still in it, it drains money at a fixed rate and counts its price
/// down; the unpaid rest is kept when the player leaves. At zero the zone hides itself, shows its targets, saves
/// itself, publishes the unlock and reports it. Child zones stay hidden until their parent opens.
/// </summary>
/// <remarks>
/// Saved under its key: "Locked", "InitialUnlockCost" and "CurrentUnlockCost" (whole units; the fraction of a unit
/// being paid is not kept). The paying rate is fixed at creation from the full price: the full price takes
/// <see cref="MinDurationFullUnlockSec"/> to <see cref="MaxDurationFullUnlockSec"/>, in proportion to the price up to
/// <see cref="MaxCostForMaxUnlockDuration"/>.
/// </remarks>
public class CEntityUnlocker : Component, ITriggerListener
{
    public CEntityPrefsKey Key = new();
    public bool IsPersistent = true;
    public List<CUnlockableEntityObject> TargetObjects = new();
    /// <summary>
    /// The level's starting state, replaced by the saved one in Load. The target entities'
    /// GetIsLocked reads this flag directly, so changing it changes their lock state at once, while
    /// the registry's sets follow only on a refile or a published unlock.
    /// </summary>
    public bool Locked;
    public bool MoneyAnimation;
    public int CurrencyType;
    public int InitialUnlockCost = 100;
    public int CurrentUnlockCost = 100;
    public float UnlockStartTriggerTimeAfterEnterSec = 0.5f;
    public float MaxDurationFullUnlockSec = 2f;
    public float MinDurationFullUnlockSec = 1f;
    public int MaxCostForMaxUnlockDuration = 500;
    public bool IsScaleAnimationEnabledWhenUnlocked = true;
    /// <summary>
    /// Recomputed in OnCreated from the full price, so a value set earlier is overwritten.
    /// </summary>
    [NonSerialized] public float UnlockRatePerSec = 100f;
    public bool IsScaleOnEnter = true;
    public float ScaleOnEnterPercent = 125f;
    public bool CheckSpeedLimitForActivation = true;
    public float ActivationUpperSpeedLimitMeterPerSec;
    public bool CheckTimeLimitForActivation;
    public float ActivationLowerTimeLimitSec;
    public bool MoneySpendHapticEnabled = true;
    public EHapticTypes MoneySpendHaptic = EHapticTypes.LightImpact;
    public float MoneySpendHapticInterval = 0.125f;
    public float InsufficentMoneyShakeDurationSec = 0.5f;
    public float InsufficientMoneyShakeMagnitudeMeter = 0.2f;
    public Vector3 InsufficentMoneyShakeLocalAxis = Vector3.UnitX;
    public float InsufficentMoneyShakeFreq = 50f;
    public string NotEnoughMessage = "NOT ENOUGH MONEY";
    public bool ForceToUnlockWithShortCutEnabled = true;
    public SceneObject? UIElements;
    public List<CEntityUnlocker> Childeren = new();
    public bool LookChildrensToDisableTargetObjects = true;
    public int RawDataId;
    [NonSerialized] public CEntityUnlocker? Parent;

    [NonSerialized] public float PlayerEntryTimeSec;
    [NonSerialized] public EUnlockableEntityState UnlockableResourceState = EUnlockableEntityState.TriggerEnter;
    /// <summary>
    /// The unpaid rest with its fraction, while CurrentUnlockCost holds the whole units. Without
    /// it, the cut to whole units would be applied to the price anew in each frame.
    /// </summary>
    [NonSerialized] public float CurrentUnlockCostFval;
    /// <summary>
    /// Starts at the lowest float so that the first attempt with an empty wallet shows its message
    /// at once.
    /// </summary>
    [NonSerialized] public float RefWaitTimer = -float.MaxValue;
    [NonSerialized] public CUnlockableEntityUIController? UnlockablEntityUIController;
    /// <summary>
    /// The whole-unit price up to which the wallet has already been charged; the next charge is the
    /// difference from it.
    /// </summary>
    [NonSerialized] public int PrevUnlockCost;
    [NonSerialized] public NavAgent? PlayerAgent;
    public SceneObject? UnlockEffect;
    public Transform? EffectSpawnPoint;
    [NonSerialized] public float LastMoneySpendHapticTimeRef = -float.MaxValue;
    [NonSerialized] public float RefTimeToAnimateMoney = -float.MaxValue;
    [NonSerialized] public float CurrentRandomDurationToAnimateMoney;
    [NonSerialized] public Vector3 InitialScale;
    [NonSerialized] public Vector3 UIElementsInitialScale;

    // ---- life cycle ----

    protected override void OnCreated()
    {
        InitialScale = Transform.LocalScale;
        if (UIElements != null) UIElementsInitialScale = UIElements.Transform.LocalScale;
        foreach (var target in TargetObjects)
        {
            if (target == null) continue;
            target.Init();
            if (target.Target != null)
            {
                var pair = target.Target.AddComponent<CUnlockableEntityPair>();
                pair.OwnerZone = this;
                pair.TargetObject = target.Target;
            }
            target.Resource?.SetResourceUnlocker(this);
        }
        // Must come before the two steps below: refiling reads Locked and the rate reads
        // InitialUnlockCost, and both may come from the save. It follows the target loop, so the
        // entities already point to this zone when they are refiled.
        Load();
        RefileTargets();
        UnlockRatePerSec = ComputeUnlockRate(InitialUnlockCost, MinDurationFullUnlockSec, MaxDurationFullUnlockSec, MaxCostForMaxUnlockDuration);
        CurrentRandomDurationToAnimateMoney = CEngineUtil.GetRandomRange(0.03f, 0.05f);
        // Children learn their parent only here, and they read it in their own OnFirstFrame to
        // decide whether to stay hidden.
        foreach (var child in Childeren)
            if (child != null) child.Parent = this;
    }

    // Targets created before their zone were filed by the registry as open.
    void RefileTargets()
    {
        var registry = CEntityContainer.Instance;
        if (registry == null) return;
        // An entity whose IsZoneInit is still false has not been created yet; it files itself
        // later and then already sees this zone's lock.
        foreach (var target in TargetObjects)
            if (target?.Resource is { IsZoneInit: true } entity) registry.RefileLockState(entity);
    }

    /// <summary>Money per second that pays <paramref name="full_price"/> in its duration (a free zone has nothing to pay).</summary>
    public static float ComputeUnlockRate(int full_price, float min_duration_sec, float max_duration_sec, int max_cost_for_max_duration)
    {
        // The price's real share of the longest-paying price: an integer ratio would give every price below it the
        // shortest duration.
        float t = max_cost_for_max_duration == 0 ? 0f : Math.Clamp(full_price / (float)max_cost_for_max_duration, 0f, 1f);
        // A price of 125 against a maximum of 500 gives t = 0.25, so with 1 to 2 seconds the
        // duration is 1.25 s and the rate 100 per second. Prices over the maximum keep t = 1 and
        // are simply paid faster: 1000 in 2 s is 500 per second.
        float duration = min_duration_sec + (max_duration_sec - min_duration_sec) * t;
        // With no duration the rate is unlimited, and SpendMoney's cap at the balance bounds each
        // step instead.
        return duration > 0f ? full_price / duration : float.MaxValue;
    }

    protected override void OnFirstFrame()
    {
        // Under a locked parent the zone skips UnlockerReady, so its price marker is not looked up
        // until OnParentUnlocked runs it.
        if (GetIsParentLocked())
        {
            Owner.SetActive(false);
            if (LookChildrensToDisableTargetObjects)
                foreach (var target in TargetObjects) target?.Target?.SetActive(false);
            return;
        }
        UnlockerReady();
    }

    /// <summary>Shows the targets as the lock state says and the zone only while locked, with its price and fill.</summary>
    public void UnlockerReady()
    {
        foreach (var target in TargetObjects)
        {
            if (target?.Target == null) continue;
            var implementor = target.ResourceUnlockImplementorBase;
            if (implementor == null)
            {
                // A target without an implementor is reported and left as it is; the others are
                // still handled.
                Log.Error("level data: target " + target.Target.Name + " of unlock zone " + Name + " has no unlock implementor");
                continue;
            }
            implementor.Init(target.Target);
            implementor.SetActive(target.Target, !Locked);
        }
        // A zone loaded as already open hides itself here, while its targets were shown just
        // above.
        Owner.SetActive(Locked);
        UnlockablEntityUIController = GetComponent<CUnlockableEntityUIController>();
        if (UnlockablEntityUIController == null)
        {
            Log.Error("level data: unlock zone " + Name + " has no price marker");
            return;
        }
        UnlockablEntityUIController.SetPrice(CurrentUnlockCost);
        // With a full price of 100 and 25 left to pay the fill is 75 percent.
        UnlockablEntityUIController.SetFillPercent(PaidPercent());
    }

    // A free zone has nothing left to pay: it shows full, not 0 / 0.
    float PaidPercent() => InitialUnlockCost <= 0 ? 100f : 100f - CurrentUnlockCost / (float)InitialUnlockCost * 100f;

    // ---- saved state ----

    public virtual void Save()
    {
        if (!IsPersistent) return;
        CPrefKeyManager.SetKeyVal(Key.GetKey("Locked"), Locked);
        CPrefKeyManager.SetKeyVal(Key.GetKey("InitialUnlockCost"), InitialUnlockCost);
        CPrefKeyManager.SetKeyVal(Key.GetKey("CurrentUnlockCost"), CurrentUnlockCost);
    }

    /// <summary>
    /// The fields' present values go in as the last argument of each read. A saved
    /// InitialUnlockCost replaces the level's, so a price changed in level data does not reach a
    /// zone that already has a saved one.
    /// </summary>
    public virtual void Load()
    {
        if (string.IsNullOrEmpty(Key.PublicKey)) Log.Error("missing public key for unlocker" + Name);
        if (!IsPersistent) return;
        CPrefKeyManager.GetKeyVal(Key.GetKey("Locked"), out Locked, Locked);
        CPrefKeyManager.GetKeyVal(Key.GetKey("InitialUnlockCost"), out InitialUnlockCost, InitialUnlockCost);
        CPrefKeyManager.GetKeyVal(Key.GetKey("CurrentUnlockCost"), out CurrentUnlockCost, CurrentUnlockCost);
    }

    // ---- contacts ----

    public void OnTriggerEntered(Collider other)
    {
        if (!CItemTags.GetIsMainPlayer(other.Owner) || !Locked) return;
        PlayerEntryTimeSec = EngineTime.Now;
        UnlockableResourceState = EUnlockableEntityState.TriggerEnter;
        // Charging restarts from the current price, so the first payment of this visit covers only
        // what falls from now on.
        PrevUnlockCost = CurrentUnlockCost;
        ScaleMarker(ScaleOnEnterPercent);
        OnPlayerEnter();
    }

    public void OnTriggerStayed(Collider other)
    {
        // The external condition only gates the start: until it holds, the state stays at
        // TriggerEnter, but once paying has begun StepPaying does not ask it again.
        if (!CItemTags.GetIsMainPlayer(other.Owner) || !ExternalConditionToStartUnlock()) return;
        PlayerAgent = other.Owner.GetComponentInParent<NavAgent>();
        if (UnlockableResourceState != EUnlockableEntityState.TriggerEnter) return;
        UnlockableResourceState = EUnlockableEntityState.TriggerStay;
        // Paying resumes from whole units: a rest of 40.7 was already charged down to 40, so it
        // continues from 40.
        CurrentUnlockCostFval = CurrentUnlockCost;
    }

    public void OnTriggerExited(Collider other)
    {
        if (!CItemTags.GetIsMainPlayer(other.Owner)) return;
        // Only marks the exit; the next StepState saves the unpaid rest once and goes idle.
        UnlockableResourceState = EUnlockableEntityState.TriggerExit;
        ScaleMarker(100f);
        OnPlayerExit();
    }

    void ScaleMarker(float percent)
    {
        if (!IsScaleOnEnter) return;
        var marker = UIElements != null ? UIElements.Transform : Transform;
        // Scaling starts from the size stored at creation, not the current one, so quick entries
        // and exits do not add up: 125 percent is 1.25 times the original size however often the
        // player returns.
        var scale = UIElements != null ? UIElementsInitialScale : InitialScale;
        Tween.Scale(marker, scale * (percent / 100f), 0.1f).BindTo(this);
    }

    public virtual void OnPlayerEnter() { }
    public virtual void OnPlayerExit() { }
    public virtual void InsufficientMoneyAction() { }
    public virtual bool ExternalConditionToStartUnlock() => true;
    public virtual string GetNotEnoughMessage() => NotEnoughMessage;

    // ---- stepping ----

    protected override void OnFrame()
    {
        StepState();
        // The developer shortcut sets the state after StepState has run, so the zone opens on the
        // next frame, by the same path as a paid unlock.
        if (!EngineRuntime.IsDeveloperMode || !ForceToUnlockWithShortCutEnabled || !Locked) return;
        var input = EngineRuntime.Current.Input;
        if (input.IsKeyHeld(Idleworks.Engine.Input.Key.LeftShift) && input.IsKeyHeld(Idleworks.Engine.Input.Key.LeftMeta)
            && input.IsKeyPressed(Idleworks.Engine.Input.Key.L))
            UnlockableResourceState = EUnlockableEntityState.Unlocked;
    }

    void StepState()
    {
        switch (UnlockableResourceState)
        {
            case EUnlockableEntityState.TriggerStay:
                StepPaying();
                break;
            case EUnlockableEntityState.TriggerExit:
                Save();
                UnlockableResourceState = EUnlockableEntityState.Idle;
                break;
            case EUnlockableEntityState.Unlocked:
                UnlockablEntityUIController?.SetFillPercent(0f);
                ActivateObjects();
                // Clears Locked, so it must precede Save, which would otherwise store the zone as
                // locked, and NotifyUnlock, whose observers may ask the entities for their lock
                // state.
                SetThisObjAsDisabled();
                CVibrationManager.Instance?.Haptic(EHapticTypes.SoftImpact);
                Save();
                SpawnEffect();
                NotifyUnlock();
                // A final state without a case in this switch, so the opening is not run again on
                // later frames.
                UnlockableResourceState = EUnlockableEntityState.UnlockComplete;
                break;
        }
    }

    void StepPaying()
    {
        float elapsed = EngineTime.Now - PlayerEntryTimeSec;
        // The limit is inclusive and defaults to zero, which asks for a full standstill. With the
        // check on, a player without a NavAgent cannot pay.
        bool still = !CheckSpeedLimitForActivation || (PlayerAgent != null && PlayerAgent.Velocity.Length() <= ActivationUpperSpeedLimitMeterPerSec);
        bool waited = !CheckTimeLimitForActivation || elapsed >= ActivationLowerTimeLimitSec;
        // Both waits count from the entry, not from the moment the player stopped. Moving only
        // pauses the paying, which goes on when the player stands still again.
        if (!still || !waited || elapsed < UnlockStartTriggerTimeAfterEnterSec) return;
        // A free zone (or one whose rest is already paid) opens without taking anything.
        if (CurrentUnlockCost <= 0)
        {
            CurrentUnlockCost = 0;
            UnlockableResourceState = EUnlockableEntityState.Unlocked;
            return;
        }
        if (Balance() <= 0)
        {
            Save();
            float now = EngineTime.Now;
            // The message returns at most every 5 seconds, while the shake and
            // InsufficientMoneyAction below run in each such frame.
            if (now - RefWaitTimer > 5f)
            {
                RefWaitTimer = now;
                ShowNotEnoughMoney();
            }
            UnlockablEntityUIController?.Shake(InsufficentMoneyShakeDurationSec, InsufficentMoneyShakeLocalAxis,
                InsufficientMoneyShakeMagnitudeMeter, InsufficentMoneyShakeFreq);
            InsufficientMoneyAction();
            return;
        }
        // An override of SpendMoney has to lower CurrentUnlockCost itself, since the check below
        // opens the zone on that value alone.
        SpendMoney();
        if (CurrentUnlockCost <= 0)
        {
            CurrentUnlockCost = 0;
            UnlockableResourceState = EUnlockableEntityState.Unlocked;
        }
        if (MoneySpendHapticEnabled && EngineTime.Now - LastMoneySpendHapticTimeRef >= MoneySpendHapticInterval)
        {
            LastMoneySpendHapticTimeRef = EngineTime.Now;
            CVibrationManager.Instance?.Haptic(MoneySpendHaptic);
        }
        UnlockablEntityUIController?.SetFillPercent(PaidPercent());
        if (MoneyAnimation && EngineTime.Now - RefTimeToAnimateMoney > CurrentRandomDurationToAnimateMoney) SpendMoneyAnimation();
    }

    void ShowNotEnoughMoney() => CGameplayUIBase.Instance?.ShowDynamicText(GetNotEnoughMessage(), 1f, null);

    /// <summary>
    /// Without a currency manager the balance counts as 0, so a priced zone acts as if the wallet
    /// were empty.
    /// </summary>
    int Balance() => CCurrencyManagerBase.Instance?.GetValue(CurrencyType) ?? 0;

    /// <summary>One frame of paying: the price falls by the frame's share of the rate, and the wallet pays the whole units it fell by.</summary>
    public virtual void SpendMoney()
    {
        // At 100 per second and a frame of 0.016 s the price falls by 1.6: from 125 to 123.4,
        // shown as 123, which charges 2; then to 121.8 and 120.2, which charge 2 and 1. The
        // balance caps the fall, so a long frame cannot ask for more than the wallet holds.
        float d = Math.Min(EngineTime.Delta * UnlockRatePerSec, Balance());
        CurrentUnlockCostFval -= d;
        CurrentUnlockCost = Math.Max(0, (int)CurrentUnlockCostFval);
        UnlockablEntityUIController?.SetPrice(CurrentUnlockCost);
        // The difference is zero or negative, so Add takes money out; a frame that stays within
        // the same whole unit charges nothing.
        CCurrencyManagerBase.Instance?.Add(CurrencyType, CurrentUnlockCost - PrevUnlockCost);
        PrevUnlockCost = CurrentUnlockCost;
    }

    public virtual void SpendMoneyAnimation()
    {
        float angle = CEngineUtil.GetRandomRange(0f, MathF.Tau);
        // A random point on the ground plane, up to half a unit from the zone's centre.
        var offset = CEngineUtil.GetRandomRange(0f, 0.5f) * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        CGameManagerBase.Instance?.SpendMoneyAnimated(Transform.Position + offset, 0, 0.4f, 0.07f, null);
        CurrentRandomDurationToAnimateMoney = CEngineUtil.GetRandomRange(0.005f, 0.03f);
        RefTimeToAnimateMoney = EngineTime.Now;
    }

    public virtual void ActivateObjects()
    {
        foreach (var target in TargetObjects)
        {
            if (target?.Target == null) continue;
            target.ResourceUnlockImplementorBase?.SetActive(target.Target, true);
            if (!IsScaleAnimationEnabledWhenUnlocked) continue;
            var tr = target.Target.Transform;
            var scale = tr.LocalScale;
            // The scale is read before it is set to zero, because the tween needs it as its goal;
            // the target springs back to it within one second.
            tr.LocalScale = Vector3.Zero;
            Tween.Scale(tr, scale, 1f).WithEase(EaseType.OutElastic, 1f, 0.4f).BindTo(target.Target);
        }
    }

    public virtual void SetThisObjAsDisabled()
    {
        Owner.SetActive(false);
        Locked = false;
    }

    public virtual void SpawnEffect()
    {
        if (UnlockEffect == null) return;
        // Without a spawn point the zone's own transform is used, and it is kept in the field for
        // later calls.
        EffectSpawnPoint ??= Transform;
        CEngineUtil.Clone(UnlockEffect, CObjectPoolingSystem.Instance, true, EffectSpawnPoint.Position, Quaternion.Identity);
    }

    public virtual void NotifyUnlock()
    {
        // The registry moves the targets to its open sets first, so that observers of the unlock find them open.
        CSOA.Publish(CGameSubjects.UnlockableEntityRegister, new CUnlockableEntityObserverArgs { UnlockableResourceManager = this });
        CSOA.Publish(CGameSubjects.UnlockableEntityUnlocked, new CUnlockableResourceUnlockedObserverArgs { UnlockableResourceManager = this });
        SendAnalytics();
        // Children come after the observers. Each runs UnlockerReady, so a locked child now
        // appears with its price, and one already open shows only its targets.
        foreach (var child in Childeren) child?.OnParentUnlocked(this);
    }

    void SendAnalytics()
    {
        var analytics = CAnalyticsManager.AnalyticsManagerInstance;
        if (analytics != null && !analytics.IsDestroyed)
        {
            string param = Key.GetKey("unlocked");
            analytics.LogGeneralDesignEvent("entityunlocked", 0, param, "true");
            analytics.LogGeneralDesignEvent("entityunlockedtimed", 0, param + (CPlayTimeStatistics.Instance?.GetTimeTag() ?? ""), "true");
        }
        // Stands outside the analytics check, so the counter rises even when there is no analytics
        // manager.
        CDataRegistryManager.Instance?.NotifyDataIncrement(RawDataId, 1);
    }

    // ---- queries ----

    public bool GetIsLocked() => Locked;

    /// <summary>Opens the zone at its next step, without payment.</summary>
    public void ForceToUnlock()
    {
        // An open zone is left alone, since setting the state again would repeat the opening and
        // its notifications.
        if (Locked) UnlockableResourceState = EUnlockableEntityState.Unlocked;
    }

    public bool HasEnoughMoneyToUnlock() => Balance() >= CurrentUnlockCost;

    /// <summary>
    /// Compares the user's total coins whatever CurrencyType is, unlike HasEnoughMoneyToUnlock,
    /// which asks for the balance of that currency.
    /// </summary>
    public bool HasMoney() => (CUserPersistentData.Instance?.GetTotalCoins() ?? 0) >= CurrentUnlockCost;

    /// <summary>
    /// Looks one level up only; a zone without a parent counts as having an open one.
    /// </summary>
    public bool GetIsParentLocked() => Parent != null && Parent.Locked;

    public void SetParent(CEntityUnlocker parent) => Parent = parent;

    public List<CEntityUnlocker> GetChilderen() => Childeren;

    public void OnParentUnlocked(CEntityUnlocker parent) => UnlockerReady();

    /// <summary>A new list of the targets' entities, in target order, skipping targets without one.</summary>
    public List<CEntityBase> GetReources()
    {
        var list = new List<CEntityBase>(TargetObjects.Count);
        foreach (var target in TargetObjects)
            if (target?.Resource != null) list.Add(target.Resource);
        return list;
    }

    public T? GetFirstMatchingComponent<T>() where T : class
    {
        // The first target in list order that has the component wins; null means that none has it.
        foreach (var target in TargetObjects)
            if (target?.Target?.GetComponent<T>() is { } found) return found;
        return null;
    }
}
