using System.Numerics;

namespace Idleworks.Factory.Items;

/// <summary>An item that fills up in view: dough buckets, coffee cups and milk buckets.</summary>
public interface IDoughFillable
{
    void Fill(float fill_percent);
    void ShowInside(bool val);
    ParticleSystem? GetFillEffect();
    void SetFillEffectPosition(Vector3 pos);
    Vector3 GetBucketSize();
}
