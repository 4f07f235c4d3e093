using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;
using System.Numerics;
using Idleworks.Factory.Items;

namespace Idleworks.Factory.Farm;

/// <summary>
/// One plant spot of a field: a moment after the level starts it grows its plant from nothing, then its seed growers
/// grow seeds on the plant's spawn points; the plant wobbles while any seed is growing and the grown seeds ride it.
/// </summary>
public class CPlantGrowerBase : CJobBase
{
    const float PlantStartDelaySec = 1.25f;

    public float PlantGrowthDurationSec = 1f;
    public float SeedGrowthDurationSec = 1f;
    public float FirstTimeSeedGrowthDurationSec = 0.5f;
    public CPlantStackable? PlantTemplate;
    public float GrowShakeDurationSec = 1.5f;
    public float GrowShakeStrenth = 0.3f;
    public int GrowShakeVibration = 1;

    [NonSerialized] public CSeedGrower[] SeedEnries = Array.Empty<CSeedGrower>();
    [NonSerialized] public CPlantFieldEntityProcessor? OwnerProcessor;
    [NonSerialized] public CPlantStackable? ClonedPlant;
    [NonSerialized] public Vector3 InitialPlantScale;
    [NonSerialized] public bool IsPlantGrown;
    [NonSerialized] public int TransformRequestInd;
    [NonSerialized] public bool IsSeedGrowAnimationOngoing;

    public void SetOwnerProcessor(CPlantFieldEntityProcessor? owner) => OwnerProcessor = owner;
    public CPlantFieldEntityProcessor? GetOwnerProcessor() => OwnerProcessor;
    public CPlantStackable? GetPlant() => ClonedPlant;
    public bool GetIsGrown() => IsPlantGrown;

    public override void OnStarted()
    {
        base.OnStarted();
        SeedEnries = Owner.GetComponentsInChildren<CSeedGrower>(true);
        Tween.Delay(PlantStartDelaySec, StartPlant).BindTo(this);
    }

    void StartPlant()
    {
        try
        {
            if (PlantTemplate == null) throw new InvalidOperationException("no plant template on " + Name);
            var clone = CEngineUtil.CloneFromPool(PlantTemplate.Owner, true)!;
            ClonedPlant = clone.GetComponent<CPlantStackable>() ?? throw new InvalidOperationException(clone.Name + " is no plant");
            clone.Transform.Position = Transform.Position;
            InitialPlantScale = PlantTemplate.Transform.LocalScale;
            clone.Transform.LocalScale = Vector3.Zero;
            ClonedPlant.SetIsObjectReadyForStacking(false);
            foreach (var seed in SeedEnries) seed.Init(this);
            Tween.Scale(clone.Transform, InitialPlantScale, PlantGrowthDurationSec).BindTo(this).OnComplete(OnPlantGrown);
        }
        catch (Exception ex)
        {
            Log.Error("PG: " + ex.Message);
        }
    }

    void OnPlantGrown()
    {
        try
        {
            IsPlantGrown = true;
            foreach (var seed in SeedEnries) seed.Grow(SeedGrowthDurationSec, FirstTimeSeedGrowthDurationSec);
        }
        catch (Exception ex)
        {
            Log.Error("PGG: " + ex.Message);
        }
    }

    /// <summary>The plant's next seed spawn point, round the spawn points in turn.</summary>
    public virtual Transform? GetSpawnTransform()
    {
        var points = ClonedPlant?.SeedSpawnTransforms;
        if (points == null || points.Length == 0) return Transform;
        if (TransformRequestInd >= points.Length) TransformRequestInd = 0;
        var point = points[TransformRequestInd];
        TransformRequestInd = (TransformRequestInd + 1) % points.Length;
        return point ?? Transform;
    }

    /// <summary>A seed of this plant was carried off: its grower grows the next one as it grew the last.</summary>
    public void OnSeedRemoved(CStackabeObjectBase obj)
    {
        var seed = (obj as CPlantStackable)?.SeedGrower;
        if (seed == null) return;
        seed.CloneSeed();
        seed.Grow(seed.GrowDurationSec, seed.FirstTimeGrowDurationSec);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsPlantGrown || ClonedPlant == null) return;
        if (!IsSeedGrowAnimationOngoing)
        {
            foreach (var seed in SeedEnries)
            {
                if (seed.GetIsGrown()) continue;
                StartWobble();
                break;
            }
        }
        if (!IsSeedGrowAnimationOngoing) return;
        foreach (var seed in SeedEnries)
            if (seed.GetIsGrown()) seed.UpdatePosition();
    }

    // The pose a wobble puts back; one wobble runs at a time, so one set of fields and one callback serve them all.
    Transform? _wobbleModel;
    Quaternion _wobbleRotation;
    Vector3 _wobblePosition, _wobbleScale;
    Action? _endWobble;

    void StartWobble()
    {
        var model = ClonedPlant!.PlantModelTransform ?? ClonedPlant.Transform;
        _wobbleModel = model;
        _wobbleRotation = model.LocalRotation;
        _wobblePosition = model.LocalPosition;
        _wobbleScale = model.LocalScale;
        IsSeedGrowAnimationOngoing = true;
        Tween.ShakeScale(model, GrowShakeDurationSec, GrowShakeStrenth, GrowShakeVibration, 90f, true).BindTo(this).OnComplete(_endWobble ??= EndWobble);
    }

    void EndWobble()
    {
        if (_wobbleModel != null)
        {
            _wobbleModel.LocalRotation = _wobbleRotation;
            _wobbleModel.LocalPosition = _wobblePosition;
            _wobbleModel.LocalScale = _wobbleScale;
            _wobbleModel = null;
        }
        IsSeedGrowAnimationOngoing = false;
    }
}

/// <summary>A plant spot of the factory's farm.</summary>
public class CProductSpecificPlantGrowerJob : CPlantGrowerBase
{
}

/// <summary>A plant spot of the coffee field.</summary>
public class CCoffePlantGrowerJob : CPlantGrowerBase
{
}
