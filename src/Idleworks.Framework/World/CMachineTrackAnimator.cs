/*
 * Shifts the offset of a material fetched once at creation, by Speed times the frame's duration
 * per call; the caller decides when the belt moves.
 */
using System.Numerics;

namespace Idleworks.Framework.World;

/// <summary>Scrolls a belt's texture along V while the belt carries something.</summary>
public class CMachineTrackAnimator : Component
{
    public Renderer? TrackRenderer;
    public float Speed = 0.25f;
    public bool ReverseDirection;
    [NonSerialized] public Material? _trackMaterial;

    protected override void OnCreated() => _trackMaterial = TrackRenderer?.Material;

    public virtual void PlayTrackAnimation()
    {
        if (_trackMaterial == null) return;
        // At the default speed, a frame of 0.02 s shifts V by -0.005, or +0.005 when reversed.
        float step = Speed * EngineTime.Delta * (ReverseDirection ? 1f : -1f);
        var offset = _trackMaterial.MainTextureOffset;
        _trackMaterial.MainTextureOffset = new Vector2(offset.X, offset.Y + step);
    }
}
