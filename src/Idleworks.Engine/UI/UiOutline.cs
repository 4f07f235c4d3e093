using System.Numerics;

namespace Idleworks.Engine.UI;

/// <summary>
/// Outlines the text on the same object: copies in <see cref="EffectColor"/> drawn behind it at the four diagonal offsets
/// of <see cref="EffectDistance"/> (reference pixels). The outline's alpha is multiplied by the text's.
/// </summary>
public sealed class UiOutline : Component
{
    [Serialized] Color _effectColor = new(0f, 0f, 0f, 1f);
    [Serialized] Vector2 _effectDistance = new(2f, -2f);

    public Color EffectColor
    {
        get => _effectColor;
        set => _effectColor = value;
    }

    public Vector2 EffectDistance
    {
        get => _effectDistance;
        set => _effectDistance = value;
    }
}
