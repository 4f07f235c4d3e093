using System.Globalization;

namespace Idleworks.Engine.Rendering;

/// <summary>A value drawn uniformly between two constants (both ends possible); a plain number converts to a constant range.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public FloatRange(float constant) : this(constant, constant) { }

    public static implicit operator FloatRange(float constant) => new(constant);

    public readonly bool IsConstant => Min == Max;

    /// <summary>The value when the range is constant, else the middle; setting it makes the range constant.</summary>
    public float Constant
    {
        readonly get => IsConstant ? Min : (Min + Max) * 0.5f;
        set => Min = Max = value;
    }

    public readonly float Draw(IRandomSource random) => IsConstant ? Min : Min + (Max - Min) * random.NextFloat01();

    public override readonly string ToString() =>
        IsConstant ? Min.ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{Min}..{Max}");
}
