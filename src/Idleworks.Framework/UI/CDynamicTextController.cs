/*
 * Records the text and outline colours in OnCreated and writes them back in OnRepooled, skipping
 * whichever component is absent.
 */
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>On the dynamic-text template: gives a faded text its colours back when it returns to the pool.</summary>
public class CDynamicTextController : Component, IObjectPoolable
{
    [NonSerialized] public Color InitialColor;
    [NonSerialized] public Color InitialOutlineColor;
    [NonSerialized] public UiText? TextComponent;
    [NonSerialized] public UiOutline? TextOutline;

    protected override void OnCreated()
    {
        TextComponent = GetComponentInChildren<UiText>(true);
        TextOutline = GetComponentInChildren<UiOutline>(true);
        // Read only at creation, so a colour given to the text later is not remembered and is
        // replaced by this one on the return to the pool.
        if (TextComponent != null) InitialColor = TextComponent.Color;
        if (TextOutline != null) InitialOutlineColor = TextOutline.EffectColor;
    }

    public void OnRepooled(object obj)
    {
        if (TextComponent != null) TextComponent.Color = InitialColor;
        if (TextOutline != null) TextOutline.EffectColor = InitialOutlineColor;
    }
}
