/*
 * Dispenses batches of pooled items onto output marker 0 through a small state machine. Marker
 * callbacks, signals and auto mode only set flags; OnUpdate acts on them in StepOnce, which sizes
 * a batch in Init and then cycles from Pick to Generated once per item. GenerateItem clones the
 * item, HandlePlacing books its place with the marker's placer at once, and the chained tween
 * callbacks Landed and Settled bring it to rest and release it to carriers. OnCreated has to sum
 * the entry counts before a batch is sized, because batch size and capacity both rest on
 * TotalItemCount.
 */
using System.Globalization;
using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// A dispenser of raw goods: on request it drops a batch of items one by one onto output marker 0, each flying in from
/// the side and landing with a wobble, after which carriers may take it. Requests come from a visitor stepping on an
/// input marker, a station's signal, game code, or (in auto mode) by itself once the goods it feeds ran out. Entries
/// are dispensed in strict rotation, and the output marker never holds more than <see cref="MaxSuccessiveRefillCount"/>
/// full sets. A visitor leaving an input marker aborts the running batch.
/// </summary>
public class CGenericItemGenerator : CStreamedEntityProcessor, IItemGenerator
{
    /// <summary>
    /// Generated leads back to Pick, not to Idle, so the four working states repeat for each item.
    /// A batch ends in Pick, or from any state through an exit request.
    /// </summary>
    public enum EItemGeneratorState
    {
        Idle = 0,
        Pick = 1,
        StartGenerate = 2,
        WaitGeneration = 3,
        Generated = 4,
    }

    public float ResourceGenerationDurationSec;
    public EItemGeneratorMode ItemGeneratorMode = EItemGeneratorMode.External;
    public int MaxSuccessiveRefillCount = 3;
    public List<CItemGeneratorEntry> Items = new();
    public ParticleSystem? CreationEffect;
    public float CreationEffectDelay = 0.5f;
    public EHapticTypes ItemGenerateHapticType = EHapticTypes.SoftImpact;
    public float ItemGenerateHapticIntervalSec = 0.15f;
    public Vector3 PlacingVector1 = new(-3f, 3f, -3f);
    public Vector3 PlacingVector2 = new(-10f, 5f, 3f);
    public int ItemGenerationRegisteryId;
    /// <summary>
    /// Auto mode holds back while any of these markers has an object; a null element or a marker
    /// without a placer does not block it.
    /// </summary>
    public CMarkerBase[] AutoZeroObjectRefillMarkers = Array.Empty<CMarkerBase>();
    /// <summary>
    /// Auto mode holds back while any of these markers is out of space; partly filled ones do not
    /// block it.
    /// </summary>
    public CMarkerBase[] AutoNoneFullRefillMarkers = Array.Empty<CMarkerBase>();
    public float AutoModeInitialDelay = 2f;
    [NonSerialized] public EItemGeneratorState GeneratorState = EItemGeneratorState.Idle;
    /// <summary>
    /// Carries over between batches, so a new batch resumes the rotation where the last one
    /// stopped, even after an abort.
    /// </summary>
    [NonSerialized] public int CurrentIndex;
    [NonSerialized] public CItemGeneratorEntry? CurrentResourceEntry;
    [NonSerialized] public bool RequestProcess;
    [NonSerialized] public bool ExitRequest;
    [NonSerialized] public float ResourceGeneraitonRefTimeSec;
    /// <summary>
    /// Summed once in OnCreated, with null entries as 0; a later change to Items does not alter
    /// batch size or capacity by itself.
    /// </summary>
    [NonSerialized] public int TotalItemCount;
    [NonSerialized] public int TotalGeneratedItemCount;
    [NonSerialized] public float LastHapticTimeSec;
    [NonSerialized] public int TotalGenerationCount;
    /// <summary>
    /// True for requests from auto mode or ExternallyRequestProcess, which mutes the haptics in
    /// GenerateItem.
    /// </summary>
    [NonSerialized] public bool IsAutoTrigger;
    [NonSerialized] public bool IsMainPlayer;
    [NonSerialized] public int ItemCountToBeGenerated;

    protected override void OnCreated()
    {
        base.OnCreated();
        TotalItemCount = 0;
        foreach (var entry in Items) TotalItemCount += entry?.Count ?? 0;
    }

    // Read once the entity has its type, which names the key.
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        CPrefKeyManager.GetKeyVal(GenerationCountKey(), out TotalGenerationCount, 0);
    }

    // The batches this generator's entity type has dispensed, kept across launches.
    string GenerationCountKey()
    {
        UpdateNames();
        return _countKey!;
    }

    // The event name and the key are used at every batch: made again only when the entity type changes.
    string? _eventName, _countKey;
    int _namesType;

    /// <summary>
    /// The owner's type is preferred, then that of an entity component, then 0. Type 7 gives
    /// "itemgenerator7" and "itemgenerator7gencnt"; the second is the key of the saved count, so
    /// changing its form would orphan counts already stored.
    /// </summary>
    void UpdateNames()
    {
        int type = OwnerEntity?.GetEntityType() ?? GetComponent<CEntityBase>()?.GetEntityType() ?? 0;
        if (_eventName != null && type == _namesType) return;
        _namesType = type;
        _eventName = "itemgenerator" + type.ToString(CultureInfo.InvariantCulture);
        _countKey = _eventName + "gencnt";
    }

    // ---- requests ----

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        RequestProcess = true;
        IsAutoTrigger = false;
        if (Log.Enabled) Log.Info("marker entered");
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        // Only flagged here: the next StepOnce aborts the batch, and items already dispensed stay
        // on the marker.
        ExitRequest = true;
        if (Log.Enabled) Log.Info("marker exit");
    }

    /// <summary>A station completed an action (<paramref name="no"/> is 1 when the main player stood on it).</summary>
    public void ExternalSignal(CEntityProcessorBase? processor, int no, object? args)
    {
        RequestProcess = true;
        IsAutoTrigger = false;
        IsMainPlayer = no == 1;
    }

    /// <summary>The entry of a station's <c>ActionComplete</c> call that names the station as its argument.</summary>
    public void OnActionComplete(CEntityProcessorBase processor) =>
        ExternalSignal(processor, processor.ActionCompleteNumber, processor.ActionCompletePayload);

    public void ExternallyRequestProcess()
    {
        RequestProcess = true;
        IsAutoTrigger = true;
    }

    // ---- stepping ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        // An item needs four steps, Pick to Generated, so with a zero duration one item can appear
        // per update instead of one every four. With a longer duration the spare steps just repeat
        // the wait check.
        for (int i = 0; i < 4; i++) StepOnce();
        CheckAutoMode();
    }

    void StepOnce()
    {
        // Handled before the switch, so an exit beats a request still pending: both flags drop and
        // this step starts no batch.
        if (ExitRequest)
        {
            GeneratorState = EItemGeneratorState.Idle;
            RequestProcess = false;
            ExitRequest = false;
        }
        float now = EngineTime.Now;
        switch (GeneratorState)
        {
            case EItemGeneratorState.Pick:
                if (Pick()) GeneratorState = EItemGeneratorState.StartGenerate;
                else
                {
                    // Cleared only at the end of the batch, so requests arriving while it runs
                    // merge into it instead of queueing another, and auto mode stays quiet
                    // meanwhile.
                    RequestProcess = false;
                    GeneratorState = EItemGeneratorState.Idle;
                }
                return;
            case EItemGeneratorState.StartGenerate:
                ResourceGeneraitonRefTimeSec = now;
                GeneratorState = EItemGeneratorState.WaitGeneration;
                return;
            case EItemGeneratorState.WaitGeneration:
                if (now - ResourceGeneraitonRefTimeSec >= ResourceGenerationDurationSec) GeneratorState = EItemGeneratorState.Generated;
                return;
            case EItemGeneratorState.Generated:
                GenerateItem();
                GeneratorState = EItemGeneratorState.Pick;
                return;
            case EItemGeneratorState.Idle:
                break;
            // A value outside the enum stays put until an exit request resets the state to Idle.
            default:
                return;
        }
        if (!RequestProcess)
        {
            GeneratorState = EItemGeneratorState.Idle;
            return;
        }
        // Must run before Pick, which would otherwise compare against the finished count of the
        // previous batch and stop at once.
        Init();
        ScheduleCreationEffect();
        SendAnalytics();
        GeneratorState = EItemGeneratorState.Pick;
    }

    bool Pick()
    {
        // The target is 0 when the marker is full and negative when it holds more than the cap;
        // either ends the batch without an item.
        if (TotalGeneratedItemCount >= ItemCountToBeGenerated || Items.Count == 0) return false;
        CurrentResourceEntry = Items[CurrentIndex];
        // An entry's Count adds to the batch size, not to its own share: entries A (2) and B (3)
        // give a batch of five as A, B, A, B, A, and the next batch starts with B.
        CurrentIndex = (CurrentIndex + 1) % Items.Count;
        return true;
    }

    public void Init()
    {
        TotalGeneratedItemCount = 0;
        ItemCountToBeGenerated = GetNextRefillCount();
    }

    void ScheduleCreationEffect()
    {
        if (CreationEffect == null) return;
        // The marker is looked up when the delay has run out, so the effect plays where the marker
        // is by then.
        Tween.Delay(CreationEffectDelay, () =>
        {
            var origin = OwnerEntity?.GetOutputMarker(0)?.GetMarkerOrigin();
            if (origin != null) CreationEffect.Transform.Position = origin.Position;
            CreationEffect.Play();
        }, unscaled: true).BindTo(this);
    }

    // Every batch counts: the count is advanced and saved, so the reports say how many batches were dispensed.
    void SendAnalytics()
    {
        TotalGenerationCount++;
        // Building the key also refreshes _eventName through UpdateNames, so this has to precede
        // the logging below.
        CPrefKeyManager.SetKeyVal(GenerationCountKey(), TotalGenerationCount);
        // Eleven characters fit the longest int, -2147483648.
        Span<char> count = stackalloc char[11];
        TotalGenerationCount.TryFormat(count, out int length, provider: CultureInfo.InvariantCulture);
        CAnalyticsManager.AnalyticsManagerInstance?.LogGeneralDesignEvent(_eventName!, TotalGenerationCount, "gencnt", count[..length]);
        if (ItemGenerationRegisteryId > 0) CDataRegistryManager.Instance?.NotifyDataIncrement(ItemGenerationRegisteryId, 1);
    }

    /// <summary>
    /// Runs after the steps of this update, so a request raised here starts its batch in the next
    /// one.
    /// </summary>
    void CheckAutoMode()
    {
        if (ItemGeneratorMode != EItemGeneratorMode.Auto || RequestProcess) return;
        if (EngineTime.Now - JobStartTimeSec < AutoModeInitialDelay) return;
        if (GetAvailableItemCount() > 0) return;
        foreach (var marker in AutoZeroObjectRefillMarkers)
            if (marker != null && (marker.GetObjectPlacer()?.GetObjectCount() ?? 0) > 0) return;
        foreach (var marker in AutoNoneFullRefillMarkers)
            if (marker != null && !marker.GetHasSpace()) return;
        RequestProcess = true;
        IsAutoTrigger = true;
    }

    // ---- dispensing ----

    public virtual void GenerateItem()
    {
        var clone = CEngineUtil.CloneFromPool(CurrentResourceEntry?.Item, true);
        var item = clone?.GetComponent<CStackabeObjectBase>();
        // A failed clone is not counted: the batch still owes the item, and the next Pick moves on
        // to the following entry.
        if (item == null) return;
        HandlePlacing(item);
        TotalGeneratedItemCount++;
        AddOutput(item.Owner);
        float now = EngineTime.Now;
        if (now - LastHapticTimeSec > ItemGenerateHapticIntervalSec)
        {
            if (!IsAutoTrigger && IsMainPlayer) CVibrationManager.Instance?.Haptic(ItemGenerateHapticType);
            // Advances even when the haptic was muted. With an interval of 0.15 s, items 0.1 s
            // apart trigger it on every second one.
            LastHapticTimeSec = now;
        }
    }

    public virtual void HandlePlacing(CStackabeObjectBase item)
    {
        var placer = OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer();
        if (placer == null) return;
        // Asked for before AddObject, since a placer may derive the place from its current count,
        // as CGridPlacer does; afterwards the item would get the cell after its own.
        var position = placer.GetPlacement(item);
        placer.AddObject(item);
        // Keeps carriers off the item until Settled sets it again.
        item.IsObjectReadyForStacking = false;
        item.Transform.Position = position + CEngineUtil.GetRandomVectorInBetween(PlacingVector1, PlacingVector2);
        var landing = _landings.TryPop(out var spare) ? spare : new Landing();
        landing.Item = item;
        landing.Position = position;
        Tween.Move(item.Transform, position, 0.5f).OnComplete(_landed ??= Landed, landing);
    }

    /// <summary>An item on its way to its place, with what its landing needs; pooled, so placing makes no closures.</summary>
    sealed class Landing
    {
        public CStackabeObjectBase? Item;
        public Vector3 Position;
        public Vector3 Scale;
    }

    readonly Stack<Landing> _landings = new();
    Action<object>? _landed, _settled;

    void Landed(object state)
    {
        var landing = (Landing)state;
        var item = landing.Item!;
        item.Transform.Position = landing.Position;
        // Taken before the shake starts, so that Settled can restore the exact scale.
        landing.Scale = item.Transform.LocalScale;
        Tween.ShakeScale(item.Transform, 0.5f, 0.75f, 10, 90f, true).WithEase(EaseType.OutElastic).OnComplete(_settled ??= Settled, landing);
    }

    void Settled(object state)
    {
        var landing = (Landing)state;
        landing.Item!.IsObjectReadyForStacking = true;
        landing.Item.Transform.LocalScale = landing.Scale;
        // Emptied and pooled only after both tweens are done, so no two items in flight share a
        // landing.
        landing.Item = null;
        _landings.Push(landing);
    }

    // ---- capacity ----

    public override bool HasRoomForNewObject() => true;

    public int GetMaxItemCount() => MaxSuccessiveRefillCount * TotalItemCount;

    /// <summary>
    /// With entries of 2 and 3 items and a cap of 3 sets the maximum is 15: 12 on the marker leave
    /// room for 3, while 4 would leave 11, cut to one set of 5.
    /// </summary>
    public int GetNextRefillCount() => Math.Min(GetMaxItemCount() - GetAvailableItemCount(), TotalItemCount);

    /// <summary>
    /// Integer division: 1 when a full set fits, 0 when only part of one does.
    /// </summary>
    public int GetRefillIterationCount() => TotalItemCount == 0 ? 0 : GetNextRefillCount() / TotalItemCount;

    public int GetAvailableItemCount() => OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer()?.GetObjectCount() ?? 0;

    public int GetTotalGeneratedItemCount() => TotalGeneratedItemCount;
}
