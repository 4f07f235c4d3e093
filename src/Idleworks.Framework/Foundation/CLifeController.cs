using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Ends its object after <see cref="LifeTimeSec"/> on the game clock, optionally scaling it meanwhile. The lifetime
/// restarts each time the component is enabled, so a pooled object taken again lives its full time again.
/// </summary>
public class CLifeController : Component, IObjectPoolable
{
    public bool DestroyObjectWhenFinished = true;
    public float LifeTimeSec;
    /// <summary>Seconds to scale from StartScale to EndScale; 0 or less means no scaling.</summary>
    public float ScaleTimeSec = -1f;
    public Vector3 StartScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    [NonSerialized] public LifeTimeNotifierDelegate? LifeTimeNotifier;
    [NonSerialized] public CTickTock Timer = new();
    public bool UseObjectPoolingSystem = true;
    public bool RepoolObjectWhenDestroyed;

    protected override void OnEnabled() => Timer = new CTickTock();

    protected override void OnFrame()
    {
        float elapsed = Timer.Tock();
        if (elapsed >= LifeTimeSec)
        {
            if (!DestroyObjectWhenFinished && ScaleTimeSec > 0f) Transform.LocalScale = EndScale;
            CSelfEnding.End(this, LifeTimeNotifier, DestroyObjectWhenFinished, UseObjectPoolingSystem, RepoolObjectWhenDestroyed);
            return;
        }
        if (ScaleTimeSec > 0f)
            Transform.LocalScale = StartScale + (EndScale - StartScale) * CMath.Clamp01(elapsed / ScaleTimeSec);
    }

    public virtual void OnRepooled(object obj) { }
}
