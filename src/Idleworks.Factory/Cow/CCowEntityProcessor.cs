/*
 * Runs the station as a state machine stepped once per OnUpdate. The marker callbacks and the exit
 * methods leave their wishes in flags such as IsMilking and IsExitFromCow, and StepStateMachine
 * turns these into the calls that start the milking, deliver and replace buckets, and end it.
 * Feeding runs beside it in two endless routines started by InitOnce: one throws feed from the
 * marker into FeederObjects, the other eats it and raises MemeFillPercent. Both sides share
 * MemeFillPercent and CanFeed. Bucket deliveries finish in a tween callback, which reports back
 * through IsBucketDeliverComplete.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Factory.Items;
using Idleworks.Factory.Level;
using Idleworks.Factory.Player;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;
using TouchGestureUI;

namespace Idleworks.Factory.Cow;

/// <summary>
/// The cow's milking station. The player stands on the milking spot (input marker 0) for a second; the close-up
/// camera takes over with the player hidden, and dragging down on the screen milks the udder into a bucket (the
/// milking step, in the other half of this class). Full buckets slide onto output marker 0 for the player or the farm
/// bot. The udder drains while milked and refills while the cow eats feed dropped on the feeder marker. The exit
/// button, or an empty udder with the automatic exit on, ends the milking.
/// </summary>
public partial class CCowEntityProcessor : CStreamedEntityProcessor
{
    /// <summary>
    /// The counts are saved under these exact strings and load as 0 when missing, so changing a
    /// string makes its count start over.
    /// </summary>
    const string HintCountKey = "figertutorialcount";
    const string StartCountKey = "milkingstartcount";
    const string EndCountKey = "milkingendcount";
    const float StandStillToMilkSec = 1f;
    const float AutoExitDelaySec = 0.75f;
    const float BucketSlideInSec = 0.25f;
    const float BucketDeliverSec = 0.5f;

    [NonSerialized] public bool IsMainPlayerEntered;
    [NonSerialized] public float MainPlayerEnterTimeRef;
    [NonSerialized] public bool IsMilking;
    public float DurationForStartMilkingSec = 1f;
    [NonSerialized] public CPariticleGrabIF? PariticleGrabIF;
    public float ForceMag = 1000f;
    [NonSerialized] public Vector3 MilkingMouseRefPosition;
    public ParticleSystem?[] MemeParticleSystem = Array.Empty<ParticleSystem?>();
    public SceneObject? MilkBucketTemplate;
    public Transform? MilkBucketTransform;
    public float BucketFillDurationSec = 5f;
    public SceneObject? TruckExitButton;
    public CEntityAccessUIContoller? EntityAccessUIContoller;
    public int Meme1Ind = 4;
    public float Meme1ForceMultipler = 1f;
    public int Meme2Ind = 3;
    public float Meme2ForceMultipler = 1f;
    public int ApplyForceParicleCount = 5;
    [NonSerialized] public CTouchGestureUI? FingerGesture;
    public CKeys TouchKey = new();
    public int FeederMarkerIndex = 1;
    public Transform? FeederLocation;
    public SceneObject? Meme;
    [NonSerialized] public Vector3 MemeInitialScale = Vector3.One;
    public float MemeFullScale = 1f;
    public float MemeEmptyScale = 0.75f;
    public Transform? OutputMarkerTranformWhileMilking;
    public Transform? OutputMarkerTranformMilkingEnd;
    public bool IsAutoExitEnabled;
    public CMilkingUIController? MilkingUIController;
    /// <summary>
    /// Null while no bucket stands under the udder. A delivery clears it when the slide ends, while
    /// EndMilking leaves it set so that the next milking continues with the same bucket.
    /// </summary>
    [NonSerialized] public IDoughFillable? CurrentBucket;
    [NonSerialized] public float UpgradeParticleAddition;
    [NonSerialized] public float CurrentBucketFillAmountSec;
    [NonSerialized] public ECowState CowState = ECowState.Idle;
    [NonSerialized] public bool IsBucketFull;
    [NonSerialized] public bool IsBucketDeliverComplete;
    [NonSerialized] public bool IsExitFromCow;
    [NonSerialized] public int MemeInd;
    [NonSerialized] public float NetForceMag;
    [NonSerialized] public float HapticOneShotDurationSec = 0.12f;
    [NonSerialized] public int MilkingStartedCount;
    [NonSerialized] public int MilkingEndCount;
    public CKeys MilkingingStatistic = new();
    [NonSerialized] public bool CanFeed = true;
    public float LoadFeedIntervalSec = 1f;
    [NonSerialized] public float LastLoadFeedMaterialRetriveTimeRef;
    /// <summary>
    /// Feed that has landed and waits to be eaten. LoadFeedRoutine adds at the end and EatRoutine
    /// takes from the end, so the last item to land is eaten first.
    /// </summary>
    [NonSerialized] public List<CStackabeObjectBase> FeederObjects = new();
    /// <summary>
    /// Counted from the start of one bite to the start of the next, not from the end of a bite.
    /// </summary>
    public float FeedIntervalSec = 1.5f;
    [NonSerialized] public float LastFeedTimeRef;
    /// <summary>
    /// Seconds of chewing that take the udder from 0 to 100 percent. The time between bites does
    /// not count.
    /// </summary>
    public float RefillDurationSec = 10f;
    /// <summary>
    /// Kept between 0 and 100 by the methods that change it: DecreaseMemeFillPercent stops at 0 and
    /// EatRoutine at 100. The udder's scale, the fill bar, the automatic exit and both feeding
    /// routines read it.
    /// </summary>
    public float MemeFillPercent = 90f;
    [NonSerialized] public float PreAutoExitRefTime;
    [NonSerialized] public CAnimatorControllerBase? AnimatorController;
    [NonSerialized] public bool AtTheCow;
    [NonSerialized] public int CurrentActiveParticle = -1;
    [NonSerialized] public float LastHapticTimeRef;
    [NonSerialized] public float RandomDurationSec;
    [NonSerialized] public bool IsFeeding;

    // ---- set-up ----

    protected override void OnCreated()
    {
        base.OnCreated();
        PariticleGrabIF = Owner.GetComponentInChildren<CPariticleGrabIF>(true);
        ShowProgressPanel(false);
        SetExitButtonActive(false);
        MilkingingStatistic.Load(StartCountKey, out MilkingStartedCount, 0);
        MilkingingStatistic.Load(EndCountKey, out MilkingEndCount, 0);
        // Taken before OnUpdate starts to write the scale. Each update multiplies this stored
        // value, so the changes do not pile up from frame to frame.
        if (Meme != null) MemeInitialScale = Meme.Transform.LocalScale;
        AnimatorController = Owner.GetComponent<CAnimatorControllerBase>();
    }

    public override void InitOnce()
    {
        base.InitOnce();
        FingerGesture = CEntityContainer.Instance?.FindEntity(-1, (int)EEntityType.TouchGesture1, EEntityQueryArg.Any, 0) as CTouchGestureUI;
        CPrefKeyManager.SetKeyVal(CPrefKeys.CowUnlocked, 1);
        // Both routines loop without end and meet in FeederObjects, so neither waits for the other
        // to finish an item.
        StartRoutine(LoadFeedRoutine());
        StartRoutine(EatRoutine());
    }

    public override bool HasRoomForNewObject() => true;

    public override void OnUpgradableInit(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableInit(upgradable);
        ApplyUpgrade(upgradable);
    }

    public override void OnUpgradableUpgraded(CUpgradableObjectBase upgradable)
    {
        base.OnUpgradableUpgraded(upgradable);
        ApplyUpgrade(upgradable);
    }

    /// <summary>
    /// Used both when the upgrade is first set up and after each purchase, so a loaded level and a
    /// bought one give the same values. The particle addition runs from 0 to 20: a GetTf of 0.5
    /// gives 10, and anything above 1 still gives 20.
    /// </summary>
    void ApplyUpgrade(CUpgradableObjectBase upgradable)
    {
        BucketFillDurationSec = upgradable.GetValue();
        UpgradeParticleAddition = 20f * Math.Clamp(upgradable.GetTf(), 0f, 1f);
    }

    // ---- every update ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        var input = EngineRuntime.Current.Input;
        // Set before the state step, so that a press counts as the start of the drag in the same
        // update.
        if (input.PointerDown) MilkingMouseRefPosition = new Vector3(input.PointerPosition, 0f);
        StepStateMachine();
        // Runs after the state step, so the scale and the bar show the fill it leaves. With the
        // default scales a fill of 50 percent gives 0.75 + 0.25 * 0.5 = 0.875 of the initial size.
        if (Meme != null)
            Meme.Transform.LocalScale = MemeInitialScale * (MemeEmptyScale + (MemeFullScale - MemeEmptyScale) * Math.Clamp(MemeFillPercent / 100f, 0f, 1f));
        MilkingUIController?.SetFillPercent(MemeFillPercent);
    }

    /// <summary>
    /// Makes one transition per call: the case picks the next state, which is stored after the
    /// switch and acted on in the next update. A full bucket thus passes through BucketFull,
    /// WaitBucketDeliver and BucketDeliverComplete before Milking resumes.
    /// </summary>
    void StepStateMachine()
    {
        // An exit request overrides whatever state is current, so it also cuts short a wait for a
        // bucket or for the automatic exit. EndMilking clears the request.
        var state = IsExitFromCow ? ECowState.MilkingEnded : CowState;
        var next = state;
        switch (state)
        {
            case ECowState.Idle:
                if (IsMilking)
                {
                    PlayDragHintAtFirstMilkings();
                    next = ECowState.MilkingStarted;
                }
                else CanFeed = true;
                break;
            case ECowState.MilkingStarted:
                StartMilking();
                next = ECowState.Milking;
                break;
            case ECowState.Milking:
                FillBucket();
                // The checks from here on are ordered by rank, as a later one overwrites the
                // choice of an earlier one: leaving the spot beats a full bucket, and an empty
                // udder with automatic exit beats both.
                if (IsBucketFull)
                {
                    IsBucketFull = false;
                    next = ECowState.BucketFull;
                }
                if (!IsMilking) next = ECowState.MilkingEnded;
                if (IsAutoExitEnabled && MemeFillPercent <= 0f) next = EnterPreAutoExit();
                break;
            case ECowState.BucketFull:
                DeliverBucket();
                MemeInd = -1;
                next = ECowState.WaitBucketDeliver;
                break;
            case ECowState.MilkingEnded:
                EndMilking();
                next = ECowState.Idle;
                break;
            case ECowState.WaitBucketDeliver:
                // The flag comes from the callback of the slide that DeliverBucket started. Until
                // then no milk is poured, because FillBucket is called only in Milking.
                if (IsBucketDeliverComplete) next = ECowState.BucketDeliverComplete;
                break;
            case ECowState.BucketDeliverComplete:
                NewBucket();
                CurrentActiveParticle = -1;
                // The udder can run dry with the very drop that fills the bucket, so emptiness is
                // checked again here before going back to Milking.
                next = IsAutoExitEnabled && MemeFillPercent <= 0f ? EnterPreAutoExit() : ECowState.Milking;
                break;
            case ECowState.PreAutoExit:
                // The pause is measured from the time stored by EnterPreAutoExit, so each way into
                // this state has to go through that method.
                if (EngineTime.Now - PreAutoExitRefTime > AutoExitDelaySec) next = ECowState.AutoExit;
                break;
            case ECowState.AutoExit:
                next = ECowState.MilkingEnded;
                break;
        }
        CowState = next;
        // The two parameters are never true together. When the cow is not eating, it counts as not
        // hungry only at a full 100 percent; at 99 both are false.
        if (IsFeeding)
        {
            SetAnimatorBool(ECowAnimationParamName.CowEating, true);
            SetAnimatorBool(ECowAnimationParamName.CowNotHungry, false);
        }
        else
        {
            SetAnimatorBool(ECowAnimationParamName.CowEating, false);
            SetAnimatorBool(ECowAnimationParamName.CowNotHungry, MemeFillPercent >= 100f);
        }
    }

    ECowState EnterPreAutoExit()
    {
        PreAutoExitRefTime = EngineTime.Now;
        return ECowState.PreAutoExit;
    }

    void SetAnimatorBool(ECowAnimationParamName param, bool val) => AnimatorController?.SetParamValue((int)param, val);

    void PlayDragHintAtFirstMilkings()
    {
        TouchKey.Load(HintCountKey, out int shown, 0);
        // Counts 0 and 1 still play the hint and are saved as 1 and 2, so it is shown at the first
        // two milkings and then no more.
        if (shown > 1) return;
        FingerGesture?.Play();
        TouchKey.Save(HintCountKey, shown + 1);
    }

    // ---- the milking spot ----

    static CArcadeIdlePlayerBase? MainPlayer() => CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.MainPlayer;

    /// <summary>
    /// Marker callbacks also arrive for the feeder marker and for other visitors, so each handler
    /// filters with this test before it touches the milking flags.
    /// </summary>
    bool IsMilkingSpot(CMarkerBase marker, SceneObject visitor) =>
        ReferenceEquals(marker, OwnerEntity?.GetInputMarker(0)) && CItemTags.GetIsMainPlayer(visitor);

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        if (!IsMilkingSpot(marker, visitor)) return;
        var player = MainPlayer();
        // A slave player never sets IsMainPlayerEntered here, and without that flag
        // ProcessInputMarkerStay does not start a milking.
        if (player != null && player.GetIsSlave()) return;
        IsMainPlayerEntered = true;
        MainPlayerEnterTimeRef = EngineTime.Now;
        ShowProgressPanel(true);
        AtTheCow = true;
    }

    public override void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerStay(marker, visitor);
        if (!IsMilkingSpot(marker, visitor) || IsMilking) return;
        float stood = EngineTime.Now - MainPlayerEnterTimeRef;
        // A duration of zero or less shows a full bar at once instead of dividing by it.
        EntityAccessUIContoller?.SetProgressBar(DurationForStartMilkingSec > 0f ? stood / DurationForStartMilkingSec : 1f);
        // The start waits a fixed second whatever the bar's duration.
        if (stood > StandStillToMilkSec && IsMainPlayerEntered) IsMilking = true;
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        if (!IsMilkingSpot(marker, visitor)) return;
        // Only the flag is dropped here. The state machine sees it in Milking and goes on to
        // MilkingEnded, where the camera and the player are restored.
        IsMilking = false;
        IsMainPlayerEntered = false;
        ShowProgressPanel(false);
        AtTheCow = false;
    }

    void ShowProgressPanel(bool val) => EntityAccessUIContoller?.Owner.SetActive(val);

    public void SetExitButtonActive(bool val) => TruckExitButton?.SetActive(val);

    /// <summary>
    /// The request is only noted here and carried out by the next state step, so the clean-up runs
    /// in one place whichever way the milking ends.
    /// </summary>
    public void OnTruckExitButtonClicked() => IsExitFromCow = true;

    public void ExitFromCow() => IsExitFromCow = true;

    // ---- start and end ----

    void StartMilking()
    {
        CStateDrivenVirtualCamManager.Instance?.SwitchCamera(ECameraIndex.Camera2);
        // Hiding, the motion lock and the stacking stop are each undone in EndMilking. Anything
        // more that is taken from the player here needs its counterpart there.
        var player = MainPlayer();
        if (player != null)
        {
            player.ShowModel(false);
            player.LockMotion(true);
            if (player.ObjectStack != null) player.ObjectStack.IsStackingEnabled = false;
        }
        NewBucket();
        var input = EngineRuntime.Current.Input;
        // A finger already down when the milking starts gives no new press, so the drag would be
        // measured from the place of an older one.
        if (input.PointerHeld) MilkingMouseRefPosition = new Vector3(input.PointerPosition, 0f);
        SetExitButtonActive(true);
        ShowProgressPanel(false);
        MilkingStartedCount++;
        LogCount("start", MilkingStartedCount, "startcnt");
        MilkingingStatistic.Save(StartCountKey, MilkingStartedCount);
        CanFeed = true;
        MoveOutputMarker(OutputMarkerTranformWhileMilking);
    }

    void EndMilking()
    {
        var player = MainPlayer();
        if (player != null)
        {
            player.ShowModel(true);
            if (player.ObjectStack != null) player.ObjectStack.IsStackingEnabled = true;
            player.LockMotion(false);
        }
        SetExitButtonActive(false);
        CStateDrivenVirtualCamManager.Instance?.SwitchCamera(ECameraIndex.Camera1);
        // Must be false before the state returns to Idle, or Idle would start the next milking at
        // once.
        IsMilking = false;
        IsBucketFull = false;
        IsBucketDeliverComplete = false;
        // Left set, it would force MilkingEnded again in each update.
        IsExitFromCow = false;
        // A player still standing on the spot has to leave and enter it again, since
        // ProcessInputMarkerStay starts a milking only with this flag set.
        IsMainPlayerEntered = false;
        // Holds feeding back only briefly: the next update in Idle without a milking sets it to
        // true again.
        CanFeed = false;
        MemeInd = -1;
        // The streams and the bucket's splash would otherwise go on pouring in the close-up that is no longer shown.
        DisableAllMilkStreamingParticleSystem();
        CurrentBucket?.GetFillEffect()?.Stop();
        MoveOutputMarker(OutputMarkerTranformMilkingEnd);
        MilkingEndCount++;
        LogCount("end", MilkingEndCount, "endcnt");
        MilkingingStatistic.Save(EndCountKey, MilkingEndCount);
    }

    void LogCount(string suffix, int count, string param)
    {
        // The invariant culture keeps the logged digits the same in each language setting.
        string text = count.ToString(CultureInfo.InvariantCulture);
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent(MilkingingStatistic.GetKey() + suffix, count, param, text);
    }

    void MoveOutputMarker(Transform? to)
    {
        var marker = OwnerEntity?.GetOutputMarker(0);
        if (marker != null && to != null) marker.Transform.Position = to.Position;
    }

    // ---- buckets ----

    /// <summary>A bucket slid in under the udder, unless one is there already (a milking left off goes on filling it).</summary>
    void NewBucket()
    {
        if (CurrentBucket != null || MilkBucketTransform == null) return;
        var bucket = SlideInBucket(5f);
        if (bucket == null) return;
        CurrentBucket = bucket;
    }

    /// <summary>An empty bucket for the farm bot, which fills it itself; the station's own bucket stays as it is.</summary>
    public IDoughFillable? CreateEmptyMilkBucket(bool is_bot) => SlideInBucket(is_bot ? 1f : 5f);

    IDoughFillable? SlideInBucket(float from_distance)
    {
        if (MilkBucketTransform == null) return null;
        var clone = CEngineUtil.CloneFromPool(MilkBucketTemplate, true);
        var fillable = clone?.GetComponent<CDoughBase>();
        if (clone == null || fillable == null)
        {
            Log.Error("cow " + Name + ": the milk bucket template is no fillable item");
            return null;
        }
        // Keeps the bucket from being taken while it slides in and fills. MoveToOutput sets it
        // ready again once it lies on the output marker.
        fillable.SetIsObjectReadyForStacking(false);
        var spot = MilkBucketTransform.Position;
        clone.Transform.Position = spot - Vector3.UnitX * from_distance;
        Tween.Move(clone.Transform, spot, BucketSlideInSec).BindTo(clone).OnComplete(() => clone.Transform.Position = spot);
        fillable.ShowInside(true);
        // The clone comes from a pool and may have been filled in an earlier use, so its fill is
        // set back to empty.
        fillable.Fill(0f);
        return fillable;
    }

    void DeliverBucket()
    {
        // Still true from the delivery before, as nothing resets it between two buckets of one
        // milking. Without this the wait state would pass before the new slide has ended.
        IsBucketDeliverComplete = false;
        var bucket = CurrentBucket;
        if (bucket is not CStackabeObjectBase item) return;
        MoveToOutput(item, () =>
        {
            CurrentBucket = null;
            IsBucketDeliverComplete = true;
        });
    }

    /// <summary>Slides a bucket onto the output marker's next slot for the player or the farm bot to take.</summary>
    public void PlaceMilkBucketOutput(IDoughFillable bucket)
    {
        if (bucket is CStackabeObjectBase item) MoveToOutput(item, null);
    }

    void MoveToOutput(CStackabeObjectBase item, Action? done)
    {
        var placer = OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer();
        if (placer == null)
        {
            Log.Error("cow " + Name + " has no output marker with a placer");
            return;
        }
        // The current count is the index of the next free slot: with three items lying there, the
        // bucket goes to index 3.
        var slot = placer.GetPlacementPosition(item, placer.GetObjectCount());
        Tween.Move(item.Transform, slot, BucketDeliverSec).WithEase(EaseType.Linear).BindTo(item.Owner).OnComplete(() =>
        {
            // The item joins the placer and the cow lets go of it through done before it is marked
            // ready, so nobody can take a bucket that the station still holds as its own.
            placer.AddObjectExternal(item);
            (item as IDoughFillable)?.GetFillEffect()?.Stop();
            done?.Invoke();
            item.SetIsObjectReadyForStacking(true);
        });
    }

    /// <summary>
    /// Stops at zero: taking 15 from 10 leaves 0, not -5.
    /// </summary>
    public void DecreaseMemeFillPercent(float delta_percent) => MemeFillPercent = MathF.Max(0f, MemeFillPercent - delta_percent);

    // ---- feeding ----

    /// <summary>Takes feed off the feeder marker, one item per interval, and throws it to where the cow eats.</summary>
    IEnumerator LoadFeedRoutine()
    {
        while (true)
        {
            // Nothing is taken off the marker while the udder is full or feeding is held back, so
            // the feed stays in its pile instead of gathering at the feeder.
            if (MemeFillPercent >= 100f || !CanFeed)
            {
                yield return null;
                continue;
            }
            var placer = OwnerEntity?.GetInputMarker(FeederMarkerIndex)?.GetObjectPlacer();
            // The loop looks every 0.2 seconds but takes an item only after the interval has
            // passed, so with the defaults throws are a little over a second apart.
            if (EngineTime.Now - LastLoadFeedMaterialRetriveTimeRef > LoadFeedIntervalSec && placer != null && placer.GetObjectCount() > 0)
            {
                var feed = placer.GetObjectFromEnd()!;
                placer.RemoveObject(feed);
                feed.SetIsObjectReadyForStacking(false);
                var to = FeederLocation?.Position ?? Transform.Position;
                // The feed enters the list only on landing, so EatRoutine cannot start to shrink
                // an item that is still in the air.
                Tween.Jump(feed.Transform, to, 1f, 1, 0.5f).BindTo(feed.Owner).OnComplete(() => FeederObjects.Add(feed));
                LastLoadFeedMaterialRetriveTimeRef = EngineTime.Now;
            }
            yield return _loadFeedWait;
        }
    }

    /// <summary>
    /// One wait object serves every pass of the loop, so waiting creates no new one each time.
    /// </summary>
    readonly WaitSeconds _loadFeedWait = new(0.2f, false);

    /// <summary>Eats the feed lying at the feeder one bite at a time; each bite refills the udder while the feed shrinks.</summary>
    IEnumerator EatRoutine()
    {
        // One flag and one callback for the routine's life: declared in the loop, they would be made again every frame.
        bool eaten = false;
        Action markEaten = () => eaten = true;
        while (true)
        {
            if (MemeFillPercent >= 100f)
            {
                IsFeeding = false;
                yield return null;
                continue;
            }
            if (!CanFeed || FeederObjects.Count == 0 || EngineTime.Now - LastFeedTimeRef <= FeedIntervalSec)
            {
                yield return null;
                continue;
            }
            var feed = FeederObjects[^1];
            FeederObjects.RemoveAt(FeederObjects.Count - 1);
            IsFeeding = true;
            LastFeedTimeRef = EngineTime.Now;
            eaten = false;
            // The shrinking takes 80 percent of the interval: with the default 1.5 seconds a bite
            // lasts 1.2, leaving 0.3 before the next may begin.
            Tween.Scale(feed.Transform, Vector3.Zero, FeedIntervalSec * 0.8f).BindTo(feed.Owner).OnComplete(markEaten);
            // Also ends when the feed is switched off from elsewhere, as the routine would
            // otherwise depend on a callback that might not come.
            while (!eaten && feed.Owner.ActiveInHierarchy)
            {
                yield return null;
                // Adds the share of the elapsed frame: with the default 10 seconds a 1.2 second
                // bite gives about 12 percent.
                MemeFillPercent = Math.Clamp(MemeFillPercent + EngineTime.Delta / RefillDurationSec * 100f, 0f, 100f);
            }
            // With more feed waiting the flag stays true through the gap between bites, so the
            // eating animation does not flicker.
            if (FeederObjects.Count == 0) IsFeeding = false;
            // Eaten feed goes back to its pool, or every bite would leave a hidden item behind for good.
            CEngineUtil.DestroyRepoolable(feed.Owner);
        }
    }

    // ---- getters for level bindings ----

    public bool GetIsMainPlayerUnderTheCow() => AtTheCow;
    public bool GetIsMilking() => IsMilking;
    public float GetMemeFillPercent() => MemeFillPercent;
    public float GetBucketFillDuration() => BucketFillDurationSec;
    public float GetRefillDurationSec() => RefillDurationSec;
}
