
namespace Idleworks.Framework.Foundation;

/// <summary>
/// A plain timed end: after <see cref="LifeTimeSec"/> on the game clock it tells its listener, then destroys its
/// object (or removes only itself). The text and amount fields are carried for its users; the timing ignores them.
/// </summary>
public class CTextValueChanger : Component
{
    public bool DestroyObjectWhenFinished = true;
    /// <summary>The text element it belongs to; carried for its users, the timing does not read it.</summary>
    public UiText? TextObject;
    public int IncreaseAmount;
    public float LifeTimeSec;
    [NonSerialized] public CTickTock Timer = new();
    [NonSerialized] public LifeTimeNotifierDelegate? LifeTimeNotifier;
    public int AddedAmount;

    // Every enable starts the lifetime again: an object reused from the pool must not end on its first frame.
    protected override void OnEnabled() => Timer = new CTickTock();

    protected override void OnFirstFrame() => Timer = new CTickTock();

    protected override void OnFrame()
    {
        if (Timer.Tock() < LifeTimeSec) return;
        // Always a plain destruction: this component never goes through the pool.
        CSelfEnding.End(this, LifeTimeNotifier, DestroyObjectWhenFinished, usePool: false, repool: false);
    }
}
