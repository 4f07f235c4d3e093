using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>Tiles a line's texture to the length of its first segment, every frame.</summary>
public class CLineRendererTileTexture : Component
{
    public float LineWidth = 1f;
    [NonSerialized] public LineRenderer? m_LineRenderer;
    [NonSerialized] public Material? LineMaterial;

    protected override void OnFirstFrame()
    {
        m_LineRenderer ??= GetComponent<LineRenderer>();
        LineMaterial ??= m_LineRenderer?.Material;
    }

    protected override void OnFrame()
    {
        // A line of one point has no first segment to measure.
        if (m_LineRenderer == null || m_LineRenderer.PositionCount < 2) return;
        SetTiling(Vector3.Distance(m_LineRenderer.GetPosition(0), m_LineRenderer.GetPosition(1)));
    }

    /// <summary>Scale (length / width, 1); offset (fmod(-length / width, 2) × 0.5 - 0.5, 0), fmod keeping the dividend's sign.</summary>
    public void SetTiling(float length)
    {
        if (LineMaterial == null) return;
        float tiles = length / LineWidth;
        LineMaterial.MainTextureScale = new Vector2(tiles, 1f);
        LineMaterial.MainTextureOffset = new Vector2((-tiles % 2f) * 0.5f - 0.5f, 0f);
    }
}
