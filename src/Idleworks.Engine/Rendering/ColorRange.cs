namespace Idleworks.Engine.Rendering;

/// <summary>A colour drawn between two colours (one random blend for all channels); a plain colour converts to a constant one.</summary>
public struct ColorRange
{
    public Color Min;
    public Color Max;

    public ColorRange(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public ColorRange(Color constant) : this(constant, constant) { }

    public static implicit operator ColorRange(Color constant) => new(constant);

    public readonly bool IsConstant => Min == Max;

    public Color Constant
    {
        readonly get => IsConstant ? Min : Color.Lerp(Min, Max, 0.5f);
        set => Min = Max = value;
    }

    public readonly Color Draw(IRandomSource random) => IsConstant ? Min : Color.LerpUnclamped(Min, Max, random.NextFloat01());
}
