using System.Numerics;

namespace Idleworks.Factory.Items;

/// <summary>
/// A bucket whose filling (<see cref="Inside"/>) grows from <see cref="StartScaleFactor"/> of its full size at 0 % to
/// the full size at 100 %; hidden until something pours into it.
/// </summary>
public class CDoughBase : CProductSpecificStackableObject, IDoughFillable
{
    public SceneObject? Inside;
    public ParticleSystem? FillEffect;
    public float StartScaleFactor = 0.4f;
    [NonSerialized] public Vector3 InitialFillScale = Vector3.One;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (Inside != null)
        {
            InitialFillScale = Inside.Transform.LocalScale;
            Inside.SetActive(false);
        }
    }

    public override void OnRepooled(object obj)
    {
        base.OnRepooled(obj);
        Fill(0f);
        ShowInside(false);
    }

    public void Fill(float fill_percent)
    {
        if (Inside == null) return;
        float p = Math.Clamp(fill_percent / 100f, 0f, 1f);
        Inside.Transform.LocalScale = InitialFillScale * (StartScaleFactor + (1f - StartScaleFactor) * p);
    }

    public void ShowInside(bool val) => Inside?.SetActive(val);

    public ParticleSystem? GetFillEffect() => FillEffect;

    public void SetFillEffectPosition(Vector3 pos)
    {
        if (FillEffect != null) FillEffect.Transform.Position = pos;
    }

    public Vector3 GetBucketSize()
    {
        var shape = Inside?.GetComponent<ShapeRenderer>();
        if (Inside == null || shape == null) return Vector3.Zero;
        return ShapeRenderer.UnitSize(shape.Shape) * shape.Size * Inside.Transform.LocalScale;
    }
}

/// <summary>The chocolate line's dough bucket.</summary>
public class CChocolateDough : CDoughBase
{
}

/// <summary>The Bonibon line's dough bucket.</summary>
public class CBonibonDough : CDoughBase
{
}

/// <summary>The Jelibon line's dough bucket.</summary>
public class CJelibonDough : CDoughBase
{
}

/// <summary>The stick-candy line's dough bucket.</summary>
public class CStickCandyDough : CDoughBase
{
}

/// <summary>The cow's milk bucket.</summary>
public class CMilkFluid : CDoughBase
{
}

/// <summary>The mocha line's cup, with a lid put on once it is full.</summary>
public class CCoffeCup : CDoughBase
{
    public SceneObject? Cover;

    public void ShowCover(bool val) => Cover?.SetActive(val);
}
