using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>
/// Base of every behaviour that belongs to an entity: a job on the entity's object that receives every trigger event
/// of every marker of its entity, and the upgrades of the upgradable kinds its entity lists. The base records when a
/// visitor last entered, stayed on and left the entity's markers (engine scaled time, one set for all markers).
/// </summary>
public abstract class CEntityProcessorBase : CJobBase
{
    [NonSerialized] public CEntityBase? OwnerEntity;
    [NonSerialized] public float InputMarkerEntryTimeSec;
    [NonSerialized] public float InputMarkerExitTimeSec;
    [NonSerialized] public float InputMarkerStayTimeSec;
    [NonSerialized] public float OutputMarkerEntryTimeSec;
    [NonSerialized] public float OutputMarkerExitTimeSec;
    [NonSerialized] public float OutputMarkerStayTimeSec;
    /// <summary>
    /// Calls made when the processor completes an action (a purchase); connected in level data. A call that names this
    /// processor as its argument reads the action's number and payload from it (<see cref="ActionCompleteNumber"/>).
    /// </summary>
    public CallList ActionComplete = new();
    [NonSerialized] public int ActionCompleteNumber;
    [NonSerialized] public object? ActionCompletePayload;

    protected override void OnFirstFrame()
    {
        if (CEngineUtil.IsEditMode()) return;
        base.OnFirstFrame();
        CSOA.Subscribe(CGameSubjects.UpgradableUpgraded, this, true);
        var kinds = OwnerEntity?.UpgradableTypeRaw;
        var upgradables = CUpgradableObjectContainer.Instance;
        if (kinds == null || upgradables == null) return;
        foreach (int kind in kinds)
        {
            var upgradable = upgradables.GetUpgradable(kind);
            if (upgradable != null) OnUpgradableInit(upgradable);
        }
    }

    public override void UpdateObserver(CObserverArgs obj)
    {
        base.UpdateObserver(obj);
        if (obj.Key != CGameSubjects.UpgradableUpgraded) return;
        var upgradable = (obj as CUpgradableObserverArgs)?.Upgradable;
        var kinds = OwnerEntity?.UpgradableTypeRaw;
        if (upgradable != null && kinds != null && kinds.Contains(upgradable.GetItemType())) OnUpgradableUpgraded(upgradable);
    }

    public virtual void OnUpgradableUpgraded(CUpgradableObjectBase upgradable) { }
    public virtual void OnUpgradableInit(CUpgradableObjectBase upgradable) { }

    public virtual void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor) => InputMarkerEntryTimeSec = EngineTime.Now;
    public virtual void ProcessInputMarkerStay(CMarkerBase marker, SceneObject visitor) => InputMarkerStayTimeSec = EngineTime.Now - InputMarkerEntryTimeSec;
    public virtual void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor) => InputMarkerExitTimeSec = EngineTime.Now;
    public virtual void ProcessOutputMarkerEnter(CMarkerBase marker, SceneObject visitor) => OutputMarkerEntryTimeSec = EngineTime.Now;
    public virtual void ProcessOutputMarkerStay(CMarkerBase marker, SceneObject visitor) => OutputMarkerStayTimeSec = EngineTime.Now - OutputMarkerEntryTimeSec;
    public virtual void ProcessOutputMarkerExit(CMarkerBase marker, SceneObject visitor) => OutputMarkerExitTimeSec = EngineTime.Now;

    public virtual void SaveObject() { }
    public virtual void LoadObject() { }

    /// <summary>Makes the <see cref="ActionComplete"/> calls for an action with its number and payload.</summary>
    protected void RaiseActionComplete(int number, object? payload)
    {
        ActionCompleteNumber = number;
        ActionCompletePayload = payload;
        ActionComplete.Invoke();
    }

    public void SetOwnerEntity(CEntityBase? owner) => OwnerEntity = owner;
    public CEntityBase? GetOwnerEntity() => OwnerEntity;
}
