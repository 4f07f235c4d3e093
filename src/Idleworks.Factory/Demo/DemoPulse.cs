
namespace Idleworks.Factory.Demo;

/// <summary>Punches its object's scale every few seconds with a tween, and hops it, to show tweens running.</summary>
public sealed class DemoPulse : Component
{
    public float Interval = 2f;
    public float Strength = 0.4f;
    public float HopHeight = 1f;

    float _next;
    bool _hop;

    protected override void OnFirstFrame() => _next = EngineTime.Now + Interval;

    protected override void OnFrame()
    {
        if (EngineTime.Now < _next) return;
        _next = EngineTime.Now + Interval;
        _hop = !_hop;
        if (_hop) Tween.Jump(Transform, Transform.Position, HopHeight, 1, Interval * 0.5f).BindTo(this);
        else Tween.PunchScale(Transform, new System.Numerics.Vector3(Strength), Interval * 0.5f).BindTo(this);
    }
}
