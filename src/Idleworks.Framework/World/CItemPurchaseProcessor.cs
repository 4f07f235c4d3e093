/*
 * Turns a visitor's stay on the input marker into a gradual payment. The enter and exit handlers
 * leave requests, which OnUpdate picks up on its next step: IdleCheck decides whether the visitor
 * may start, CanPurchase checks generator and wallet, and StepPurchase then moves money and
 * progress together until 100 percent. The Purchased state raises the completion signal, clears
 * the saved progress and drops the request, so another purchase needs a new entry.
 * PurchaseCompletionPercent is kept in Keys and outlives a visit, while the spending total is
 * reset when a purchase starts.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.UI;

namespace Idleworks.Framework.World;

/// <summary>
/// A purchase pad: while an allowed visitor stands on it, it takes the price of a refill bit by bit over
/// <see cref="PurchaseDurationSec"/>, filling the marker's gauge, and on completion signals the generator it is wired
/// to. Progress is paid as it goes, whatever the frame rate: it never runs ahead of what was taken from the wallet, and
/// it is saved, so a visitor who leaves at 40 % pays only the remaining 60 % later.
/// </summary>
public class CItemPurchaseProcessor : CStreamedEntityProcessor
{
    public enum EItemPurchaseState
    {
        Idle = 0,
        WaitRefill = 1,
        StartPurchase = 2,
        WaitPurchase = 3,
        WaitToCompleteMoneyDropEffect = 4,
        Purchased = 5,
    }

    /// <summary>
    /// These names are the keys of saved data, misspelling included: changing one would leave
    /// existing progress unread.
    /// </summary>
    public const string PurchaseCompletionPercentParamName = "purcasecompetionpercent";
    public const string FirstTimePurchaseParamName = "firsttimepurchase";
    public const string FreeText = "FREE";
    public const string MaxedText = "MAXED";

    public List<CItemPurchaseEntry> ItemsToBePurchased = new();
    public SceneObject? MoneyObject;
    public CTriggerAnimator? TriggerAnimator;
    public int CurrencyId;
    public int PurchaseCost;
    public float PurchaseDurationSec = 1f;
    public float MoneySpawnIntervalSec = 0.05f;
    public float MoneyFlyDurationSec = 0.2f;
    public float InsufficentMoneyShakeDurationSec = 0.5f;
    public float InsufficientMoneyShakeMagnitudeMeter = 0.2f;
    public Vector3 InsufficentMoneyShakeLocalAxis = Vector3.UnitX;
    public float InsufficentMoneyShakeFreq = 50f;
    public bool MoneySpendHapticEnabled = true;
    public EHapticTypes MoneySpendHaptic = EHapticTypes.LightImpact;
    public float MoneySpendHapticInterval = 0.125f;
    public CAccessRightController AccessRightController = new();
    public UiText? SellPriceText;
    public CKeys Keys = new();
    public CGenericItemGenerator? ItemGeneratorIF;
    public bool IsExternalScaleMarker;
    public bool CheckSpeedLimitForActication;
    public float ActivationUpperSpeedLimitMeterPerSec = 0.1f;
    public bool CheckTimeLimitForActivation;
    public float ActivationLowerTimeLimitSec;
    /// <summary>
    /// Makes one purchase free: CanPurchase skips the generator and wallet checks, and StepPurchase
    /// runs its full duration without consuming currency. The configured value serves as the
    /// default until a saved one exists.
    /// </summary>
    public bool FirstTimePurchase;
    [NonSerialized] public EItemPurchaseState GeneratorState = EItemPurchaseState.Idle;
    /// <summary>
    /// Set on entry, cleared on exit or completion. Without it IdleCheck stays in Idle, which keeps
    /// a visitor who remains standing from buying again.
    /// </summary>
    [NonSerialized] public bool RequestProcess;
    [NonSerialized] public bool RequestProcessExit;
    [NonSerialized] public float LastMoneySpawnTimeSec;
    [NonSerialized] public SceneObject? Host;
    /// <summary>
    /// Progress from 0 to 100; the last step may overshoot 100 by part of its share, which
    /// completion resets to 0.
    /// </summary>
    [NonSerialized] public float PurchaseCompletionPercent;
    [NonSerialized] public IKinematicDataGetter? KinematicDataGetter;
    [NonSerialized] public CMarkerBase? CurrentMarker;
    /// <summary>
    /// Not a total: the fraction of a currency unit, below 1, that earlier steps owe and the next
    /// step adds to its own share. CurrentTotalSpentMoney holds the sum.
    /// </summary>
    [NonSerialized] public float CurrentMoneySpent;
    [NonSerialized] public float DelayedMarketFillPercent;
    [NonSerialized] public float CurrentTotalSpentMoney;
    /// <summary>
    /// Starts at the lowest float so that the first effect is not held back by the interval test.
    /// </summary>
    [NonSerialized] public float RefTimeToDropMoney = float.MinValue;
    [NonSerialized] public float CurrentRandomDuration;
    [NonSerialized] public float LastMoneySpendHapticTimeRef;
    [NonSerialized] public List<SceneObject> HostsEntered = new();
    [NonSerialized] public float HostEnterTimeSec;

    protected override void OnCreated()
    {
        base.OnCreated();
        LoadCompletionPercent();
        // The free first purchase is spent once: a purchase made in an earlier launch is remembered.
        Keys.Load(FirstTimePurchaseParamName, out bool first, FirstTimePurchase);
        FirstTimePurchase = first;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetCostText();
        // The gauge shows progress loaded in OnCreated. The marker is looked up through the entity
        // because CurrentMarker is set only when a visitor enters.
        OwnerEntity?.GetInputMarker(0)?.SetMarkerFillPercent(PurchaseCompletionPercent);
    }

    // ---- visitors ----

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        if (!AccessRightController.GetIsAllowedSceneObject(visitor.Tag)) return;
        base.ProcessInputMarkerEnter(marker, visitor);
        RequestProcess = true;
        // With several visitors, the latest to enter becomes the host: speed and standing time are
        // then judged by that visitor.
        Host = visitor;
        KinematicDataGetter = visitor.GetComponent<IKinematicDataGetter>();
        CurrentMarker = marker;
        if (!HostsEntered.Contains(visitor)) HostsEntered.Add(visitor);
        HostEnterTimeSec = EngineTime.Now;
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        if (!AccessRightController.GetIsAllowedSceneObject(visitor.Tag)) return;
        HostsEntered.Remove(visitor);
        base.ProcessInputMarkerExit(marker, visitor);
        // The purchase goes on while another allowed visitor still stands here; only the last one
        // leaving ends it.
        if (HostsEntered.Count > 0) return;
        RequestProcessExit = true;
        CurrentMarker = null;
        if (IsExternalScaleMarker && Host != null) OwnerEntity?.GetInputMarker(0)?.ExternalScaleOnExit(Host);
    }

    // ---- stepping ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        SetCostText();
        // Leaving takes precedence over the current state. Paid progress stays as it is, and
        // IdleCheck finds no request, so the state remains Idle.
        if (RequestProcessExit)
        {
            RequestProcess = false;
            RequestProcessExit = false;
            GeneratorState = EItemPurchaseState.Idle;
            IdleCheck();
            return;
        }
        switch (GeneratorState)
        {
            case EItemPurchaseState.Idle:
                IdleCheck();
                break;
            case EItemPurchaseState.WaitRefill:
                GeneratorState = EItemPurchaseState.Idle;
                break;
            case EItemPurchaseState.StartPurchase:
                // Tested once before paying, for the whole remaining price. A refusal keeps the
                // request, so the pad tries again from Idle and shakes again while the visitor
                // stays.
                if (CanPurchase())
                {
                    CurrentRandomDuration = CEngineUtil.GetRandomRange(0.005f, 0.03f);
                    GeneratorState = EItemPurchaseState.WaitPurchase;
                }
                else
                {
                    ShakeRefusal();
                    GeneratorState = EItemPurchaseState.Idle;
                }
                break;
            case EItemPurchaseState.WaitPurchase:
                StepPurchase();
                break;
            case EItemPurchaseState.Purchased:
                // Raised before the reset and while CurrentMarker may still be set, because
                // OnPurchaseItem reads it to tell whether the main player is buying.
                OnPurchaseItem();
                RequestProcess = false;
                CurrentMarker?.SetMarkerFillPercent(0f);
                PurchaseCompletionPercent = 0f;
                SaveCompletionPercent();
                if (FirstTimePurchase)
                {
                    FirstTimePurchase = false;
                    Keys.Save(FirstTimePurchaseParamName, false);
                }
                GeneratorState = EItemPurchaseState.WaitRefill;
                break;
        }
    }

    void ShakeRefusal() =>
        OwnerEntity?.GetInputMarker(0)?.Shake(InsufficentMoneyShakeDurationSec, InsufficentMoneyShakeLocalAxis,
            InsufficientMoneyShakeMagnitudeMeter, InsufficentMoneyShakeFreq);

    // One step of paying: progress advances only together with the units it pays for. A wallet that can no longer
    // cover this step's units stops the purchase where it is (saved) instead of completing it unpaid.
    void StepPurchase()
    {
        float dt = EngineTime.Delta;
        float now = EngineTime.Now;
        // A duration of 0 or less gives a share of 1, so the whole price falls due in one step.
        float share = PurchaseDurationSec > 0f ? dt / PurchaseDurationSec : 1f;
        float spent = CurrentMoneySpent + share * PurchaseCost;
        // Whole units are taken and the fraction is carried. At a cost of 100 over 1 s with steps
        // of 0.016 s, 1.6 is due: 1 is paid and 0.6 kept; the next step has 2.2, pays 2 and keeps
        // 0.2.
        int units = (int)MathF.Floor(spent);
        var wallet = CCurrencyManagerBase.Instance;
        // A step that owes no whole unit passes without a wallet. This test must come before
        // progress is raised, or the gauge would move for money that was not taken.
        if (units > 0 && !FirstTimePurchase && (wallet == null || !wallet.CanConsume(CurrencyId, units)))
        {
            ShakeRefusal();
            SaveCompletionPercent();
            GeneratorState = EItemPurchaseState.Idle;
            return;
        }
        PurchaseCompletionPercent += share * 100f;
        // The wallet cannot be null here: the check above has returned in that case for a paid
        // step with units due.
        if (!FirstTimePurchase && units > 0) wallet!.Consume(CurrencyId, units);
        for (int i = 0; i < units; i++) TriggerAnimator?.PlayAnimation();
        CurrentMoneySpent = spent - units;
        CurrentTotalSpentMoney += units;
        // Purely visual, and so also shown for a free first purchase with a price. Drops come at
        // random intervals of 0.005 to 0.03 s and end at 80 percent.
        if (PurchaseCompletionPercent < 80f && PurchaseCost > 0 && now - RefTimeToDropMoney > CurrentRandomDuration)
        {
            var position = Transform.Position + CEngineUtil.GetRandomVectorInsideCirclarZone(0f, 0.5f);
            CGameManagerBase.Instance?.SpendMoneyAnimated(position, 0, 0.4f, 0.07f, null);
            CurrentRandomDuration = CEngineUtil.GetRandomRange(0.005f, 0.03f);
            RefTimeToDropMoney = now;
        }
        CurrentMarker?.SetMarkerFillPercent(PurchaseCompletionPercent);
        if (MoneySpendHapticEnabled && CurrentMarker != null && CurrentMarker.GetIsMainPlayerOnTheMarker() &&
            now - LastMoneySpendHapticTimeRef >= MoneySpendHapticInterval)
        {
            CVibrationManager.Instance?.Haptic(MoneySpendHaptic);
            LastMoneySpendHapticTimeRef = now;
        }
        // Saved in the same step as the payment, so that a visitor who leaves at any point finds
        // the progress already stored.
        SaveCompletionPercent();
        if (PurchaseCompletionPercent >= 100f) GeneratorState = EItemPurchaseState.Purchased;
    }

    void IdleCheck()
    {
        // Each condition counts as met when its check is switched off. Standing time runs from the
        // latest entry, so a newcomer restarts it for everyone.
        bool stopped = !CheckSpeedLimitForActication || GetIsStoped();
        bool stood = !CheckTimeLimitForActivation || EngineTime.Now - HostEnterTimeSec >= ActivationLowerTimeLimitSec;
        if (stopped && stood && RequestProcess)
        {
            DelayedMarketFillPercent = 0f;
            CurrentTotalSpentMoney = 0f;
            if (IsExternalScaleMarker && Host != null) OwnerEntity?.GetInputMarker(0)?.ExternalScaleOnEnter(Host);
            GeneratorState = EItemPurchaseState.StartPurchase;
        }
        else
        {
            GeneratorState = EItemPurchaseState.Idle;
        }
    }

    /// <summary>Signals the wired generator: number 1 when the main player stands on the marker.</summary>
    public virtual void OnPurchaseItem() =>
        RaiseActionComplete(CurrentMarker != null && CurrentMarker.GetIsMainPlayerOnTheMarker() ? 1 : 0, ItemsToBePurchased);

    public bool CanPurchase()
    {
        if (FirstTimePurchase) return true;
        // A count of 0 means the generator has no room for another set. A pad without a generator
        // skips this test.
        if (ItemGeneratorIF != null && ItemGeneratorIF.GetRefillIterationCount() == 0) return false;
        // The price of what is still open: at a cost of 250 and 40 percent done, 60 * 250 * 0.01 =
        // 150. Clamping keeps an overshoot past 100 from giving a negative amount.
        int remaining = (int)MathF.Round(Math.Clamp(100f - PurchaseCompletionPercent, 0f, 100f) * PurchaseCost * 0.01f, MidpointRounding.ToEven);
        var wallet = CCurrencyManagerBase.Instance;
        return wallet != null && wallet.CanConsume(CurrencyId, remaining);
    }

    /// <summary>
    /// A visitor without kinematic data never counts as stopped, and so cannot start a purchase
    /// while the speed check is on.
    /// </summary>
    public bool GetIsStoped() => KinematicDataGetter != null && KinematicDataGetter.GetKinematicVelocity().Length() < ActivationUpperSpeedLimitMeterPerSec;
    public bool GetIsGenerating() => GeneratorState == EItemPurchaseState.WaitPurchase;
    public bool GetIsHostEntered() => HostsEntered.Count > 0;
    public CGenericItemGenerator? GetItemGeneratorIF() => ItemGeneratorIF;
    public List<CItemPurchaseEntry> GetItemsToBePurchased() => ItemsToBePurchased;
    /// <summary>
    /// Returns the configured price unchanged; the generator's capacity does not enter into it.
    /// </summary>
    public int ComputeCostFromItemGeneratorCapacity() => PurchaseCost;

    /// <summary>The price label: the cost, "FREE" for a cost of 0, "MAXED" while the generator has no room for a set.</summary>
    public void SetCostText()
    {
        if (SellPriceText == null) return;
        // Without a generator the count is taken as 1, so the label shows the price. A count of 0
        // wins over a price of 0: "MAXED" replaces "FREE".
        int n = ItemGeneratorIF?.GetRefillIterationCount() ?? 1;
        string text = n == 0 ? MaxedText : PurchaseCost == 0 ? FreeText : CostText();
        if (SellPriceText.Text != text) SellPriceText.Text = text;
    }

    // Asked every frame: the cost's text is made again only when the cost changed.
    string? _costText;
    int _costTextFor;

    string CostText()
    {
        if (_costText == null || _costTextFor != PurchaseCost)
        {
            _costTextFor = PurchaseCost;
            _costText = PurchaseCost.ToString(CultureInfo.InvariantCulture);
        }
        return _costText;
    }

    public void LoadCompletionPercent() => Keys.Load(PurchaseCompletionPercentParamName, out PurchaseCompletionPercent, 0f);
    public void SaveCompletionPercent() => Keys.Save(PurchaseCompletionPercentParamName, PurchaseCompletionPercent);

    public void UpdateMarker() => OwnerEntity?.GetInputMarker(0)?.SetMarkerText(FirstTimePurchase ? FreeText : "10");

    public void SetMarkerFillPercent()
    {
        TriggerAnimator?.PlayAnimation();
        // Based on the money counted since the purchase last started, not on saved progress: 30
        // spent of 120 shows 25 percent. The price test avoids a division by zero.
        if (PurchaseCost > 0) CurrentMarker?.SetMarkerFillPercent(CurrentTotalSpentMoney / PurchaseCost * 100f);
    }

    /// <summary>
    /// At most one note per <see cref="MoneySpawnIntervalSec"/>: a pooled note starts at the world point of the screen's
    /// far corner (-width, -height) in front of the main camera and flies to input marker 0, then goes back to the pool.
    /// </summary>
    public void SpawnMoney()
    {
        float now = EngineTime.Now;
        if (now - LastMoneySpawnTimeSec < MoneySpawnIntervalSec) return;
        var cam = SceneCamera.Main;
        var target = OwnerEntity?.GetInputMarker(0)?.GetMarkerOrigin();
        if (cam == null || target == null || MoneyObject == null) return;
        // Set only once camera, target and template are present, so a call that lacks one of them
        // does not use up the interval.
        LastMoneySpawnTimeSec = now;
        var input = EngineRuntime.Current.Input;
        float depth = cam.Transform.Position.Z + 5f * cam.Transform.Forward.Z;
        var start = cam.ScreenToWorldPoint(new Vector3(-input.ScreenWidth, -input.ScreenHeight, depth));
        var note = CEngineUtil.CloneFromPool(MoneyObject, true);
        if (note == null) return;
        note.Transform.Position = start;
        // The note is passed as the callback's state, which lets the lambda be static and capture
        // nothing.
        Tween.Move(note.Transform, target.Position, MoneyFlyDurationSec).OnComplete(static n => CEngineUtil.DestroyRepoolable((SceneObject)n), note);
    }

    public void SetMarkerUI() { }

    public override bool HasRoomForNewObject() => true;
}
