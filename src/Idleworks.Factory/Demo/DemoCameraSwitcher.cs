
namespace Idleworks.Factory.Demo;

/// <summary>Hands the view from one virtual camera to the next every few seconds, so the brain's blends show.</summary>
public sealed class DemoCameraSwitcher : Component
{
    public List<VirtualCameraBase> Cameras = new();
    public float Interval = 5f;

    int _live;
    float _next;

    protected override void OnFirstFrame()
    {
        _next = EngineTime.Now + Interval;
        Apply();
    }

    protected override void OnFrame()
    {
        if (EngineTime.Now >= _next) Next();
    }

    /// <summary>Goes on to the next camera now; the timer starts again from here.</summary>
    public void Next()
    {
        _next = EngineTime.Now + Interval;
        if (Cameras.Count < 2) return;
        _live = (_live + 1) % Cameras.Count;
        Apply();
    }

    void Apply()
    {
        for (int i = 0; i < Cameras.Count; i++)
            if (Cameras[i] != null) Cameras[i].Priority = i == _live ? 20 : 10;
    }
}
