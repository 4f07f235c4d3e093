/*
 * Fetches the emitter and rectangle from its own object once, then rereads the size every frame,
 * so the emitter follows a rectangle that is resized later.
 */
namespace Idleworks.Framework.UI;

/// <summary>Scales a canvas particle emitter with the smaller side of its rectangle.</summary>
public class CCanvasParticleScaler : Component
{
    [NonSerialized] public UiParticleEmitter? CanvasParticles;
    [NonSerialized] public UiRect? RTr;
    public float SizeScaleRatio;

    protected override void OnFirstFrame()
    {
        CanvasParticles = GetComponent<UiParticleEmitter>();
        RTr = GetComponent<UiRect>();
    }

    protected override void OnFrame()
    {
        if (CanvasParticles == null || RTr == null) return;
        var size = RTr.Size;
        // A 200 by 80 rectangle with ratio 0.5 gives scale 40.
        CanvasParticles.Scale = MathF.Min(size.X, size.Y) * SizeScaleRatio;
    }
}
