using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Scrolls a renderer's texture at a constant rate.</summary>
public class CTextureOffsetAnimation : Component
{
    public Vector2 OffsetPerSec;
    /// <summary>The renderer whose material scrolls: the one on this object, or the configured one with <see cref="OverrideMaterial"/>.</summary>
    public Renderer? mRenderer;
    /// <summary>Keep the configured renderer instead of the one on this object.</summary>
    public bool OverrideMaterial;
    public bool IsEnabled = true;

    protected override void OnFirstFrame()
    {
        if (!OverrideMaterial) mRenderer = GetComponent<Renderer>();
    }

    protected override void OnFrame()
    {
        if (!IsEnabled || mRenderer == null) return;
        var material = mRenderer.Material;
        material.MainTextureOffset += OffsetPerSec * EngineTime.Delta;
    }

    public void SetOffSetPerSEc(float x, float y) => OffsetPerSec = new Vector2(x, y);

    public void SetIsEnabled(bool is_enabled) => IsEnabled = is_enabled;
}
