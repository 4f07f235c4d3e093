using Idleworks.Framework.Foundation;
using System.Numerics;
using Idleworks.Factory.Items;

namespace Idleworks.Factory.Farm;

/// <summary>
/// Grows one pick-up item at a time on a spawn point of its plant: made at size zero, it pops up after a wait and may
/// be carried off once full size; the plant spot then has it grow the next.
/// </summary>
public class CSeedGrower : CJobBase
{
    const float PopDurationSec = 0.5f;
    const float PopAmplitude = 0.8f;

    public CPlantStackable? SeedTemplate;
    /// <summary>The plant this grower grows on (hides the component's scene object, reached through <c>base.Owner</c>).</summary>
    [NonSerialized] public new CPlantGrowerBase? Owner;
    [NonSerialized] public Transform? SpawnTransform;
    [NonSerialized] public CPlantStackable? ClonedSeed;
    [NonSerialized] public Vector3 InitialSeedScale;
    [NonSerialized] public bool IsGrown;
    [NonSerialized] public float GrowDurationSec;
    [NonSerialized] public float FirstTimeGrowDurationSec;
    [NonSerialized] public bool IsFirstTime = true;

    public void Init(CPlantGrowerBase grower)
    {
        Owner = grower;
        SpawnTransform = grower.GetSpawnTransform();
        CloneSeed();
    }

    public void CloneSeed()
    {
        try
        {
            if (SeedTemplate == null) throw new InvalidOperationException("no seed template on " + Name);
            var clone = CEngineUtil.CloneFromPool(SeedTemplate.Owner, true)!;
            ClonedSeed = clone.GetComponent<CPlantStackable>() ?? throw new InvalidOperationException(clone.Name + " is no plant item");
            UpdatePosition();
            InitialSeedScale = SeedTemplate.Transform.LocalScale;
            clone.Transform.LocalScale = Vector3.Zero;
            ClonedSeed.SeedGrower = this;
            ClonedSeed.PlantGrower = Owner;
            ClonedSeed.SetIsObjectReadyForStacking(false);
        }
        catch (Exception ex)
        {
            Log.Error("CS: " + ex.Message);
        }
    }

    public virtual void Grow(float duration, float first_time_grow_duration)
    {
        try
        {
            GrowDurationSec = duration;
            FirstTimeGrowDurationSec = first_time_grow_duration;
            var seed = ClonedSeed ?? throw new InvalidOperationException("no seed to grow on " + Name);
            seed.Transform.LocalScale = Vector3.Zero;
            IsGrown = false;
            float wait = IsFirstTime ? first_time_grow_duration : duration;
            IsFirstTime = false;
            Tween.Delay(wait, _pop ??= PopSeed, seed).BindTo(this);
        }
        catch (Exception ex)
        {
            Log.Error("SG: " + ex.Message);
        }
    }

    // Every seed grows and pops: the callbacks are made once, the seed goes along as their state.
    Action<object>? _pop, _popped;
    Action? _updatePosition;

    void PopSeed(object seed) => Pop((CPlantStackable)seed);

    void Pop(CPlantStackable seed)
    {
        Tween.Scale(seed.Transform, InitialSeedScale, PopDurationSec).WithEase(EaseType.OutElastic, PopAmplitude).BindTo(this)
            .OnUpdate(_updatePosition ??= UpdatePosition)
            .OnComplete(_popped ??= Popped, seed);
    }

    void Popped(object seed)
    {
        IsGrown = true;
        ((CPlantStackable)seed).SetIsObjectReadyForStacking(true);
    }

    public void OnSeedRemoved()
    {
        CloneSeed();
        Grow(GrowDurationSec, FirstTimeGrowDurationSec);
    }

    /// <summary>Keeps the seed on its spawn point, which moves while the plant wobbles.</summary>
    public void UpdatePosition()
    {
        if (ClonedSeed != null && SpawnTransform != null) ClonedSeed.Transform.Position = SpawnTransform.Position;
    }

    public CPlantStackable? GetSeed() => ClonedSeed;
    public bool GetIsGrown() => IsGrown;
    public void SetIsGrown(bool val) => IsGrown = val;
}

/// <summary>A seed grower of the factory's farm.</summary>
public class CProductSpecificSeedGrower : CSeedGrower
{
}

/// <summary>A seed grower of the coffee field.</summary>
public class CCoffeSeedGrower : CSeedGrower
{
}
