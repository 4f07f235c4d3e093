using System.Numerics;
using Idleworks.Factory.Items;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Cow;

/// <summary>The cow's milking station; other parts ask it whether the player stands at the cow.</summary>
public class CCowEntityProcessor : CEntityProcessorBase
{
    [NonSerialized] public bool AtTheCow;

    // What the mocha bot needs of the cow: the udder, the fill times and its buckets.
    public float BucketFillDurationSec = 5f;
    public float RefillDurationSec = 10f;
    public float MemeFillPercent = 90f;
    public SceneObject? MilkBucketTemplate;
    public Transform? MilkBucketTransform;

    public void DecreaseMemeFillPercent(float delta_percent) => MemeFillPercent = MathF.Max(0f, MemeFillPercent - delta_percent);

    /// <summary>An empty bucket from the pool beside the bucket point (1 m for a bot, 5 m otherwise), not yet stackable.</summary>
    public IDoughFillable? CreateEmptyMilkBucket(bool is_bot)
    {
        var bucket = CEngineUtil.CloneFromPool(MilkBucketTemplate, true);
        if (bucket == null) return null;
        var at = (MilkBucketTransform ?? Transform).Position - new Vector3(is_bot ? 1f : 5f, 0f, 0f);
        bucket.Transform.Position = at;
        bucket.GetComponent<CStackabeObjectBase>()?.SetIsObjectReadyForStacking(false);
        var fillable = bucket.GetComponent<IDoughFillable>();
        fillable?.ShowInside(true);
        fillable?.Fill(0f);
        return fillable;
    }

    /// <summary>Puts a full bucket on the output marker, ready to be carried.</summary>
    public void PlaceMilkBucketOutput(IDoughFillable bucket)
    {
        bucket.GetFillEffect()?.Stop();
        var item = (bucket as Component)?.Owner.GetComponent<CStackabeObjectBase>();
        var placer = OwnerEntity?.GetOutputMarker(0)?.GetObjectPlacer();
        if (item == null || placer == null) return;
        item.Transform.Position = placer.GetPlacement(item);
        placer.AddObjectExternal(item);
        item.SetIsObjectReadyForStacking(true);
    }
}
