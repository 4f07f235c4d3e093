using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>Scrolls a renderer's texture at a constant rate.</summary>
public class CTextureOffsetAnimation : Component
{
    public Vector2 OffsetPerSec;
    [NonSerialized] public IMaterialAccess? mRenderer;
    /// <summary>Keep the configured material instead of the one on this object.</summary>
    public bool OverrideMaterial;
    public bool IsEnabled = true;

    protected override void OnFirstFrame()
    {
        if (!OverrideMaterial) mRenderer = GetComponent<IMaterialAccess>();
    }

    protected override void OnFrame()
    {
        if (!IsEnabled || mRenderer == null) return;
        mRenderer.MainTextureOffset += OffsetPerSec * EngineTime.Delta;
    }

    public void SetOffSetPerSEc(float x, float y) => OffsetPerSec = new Vector2(x, y);

    public void SetIsEnabled(bool is_enabled) => IsEnabled = is_enabled;
}
