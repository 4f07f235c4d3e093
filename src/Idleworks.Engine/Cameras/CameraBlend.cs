namespace Idleworks.Engine.Cameras;

/// <summary>
/// A cut-over from one camera to another over a set time with an ease-in-out weight. The outgoing camera keeps being
/// updated while it is alive, so a blend away from a moving camera stays smooth; a blend away from a camera that was
/// switched off, or one that starts while another is still running, starts from the frozen last shown state instead.
/// </summary>
internal sealed class CameraBlend
{
    VirtualCameraBase? _from;
    CameraState _fromSnapshot;
    float _elapsed;
    float _duration;

    public bool IsActive => _duration > 0f && _elapsed < _duration;
    public VirtualCameraBase? From => IsActive ? _from : null;

    /// <summary>0..1 progress of the running blend (1 when none runs).</summary>
    public float Progress => IsActive ? _elapsed / _duration : 1f;

    public void Start(VirtualCameraBase? from, in CameraState lastOutput, float duration)
    {
        if (duration <= 0f)
        {
            Cancel();
            return;
        }
        _from = IsActive ? null : from;
        _fromSnapshot = lastOutput;
        _elapsed = 0f;
        _duration = duration;
    }

    public void Cancel()
    {
        _from = null;
        _elapsed = 0f;
        _duration = 0f;
    }

    /// <summary>Advances the blend and mixes its start into <paramref name="target"/>.</summary>
    public CameraState Evaluate(in CameraState target, float deltaTime)
    {
        if (!IsActive) return target;
        if (_from != null)
        {
            if (_from.IsActiveAndEnabled)
            {
                _from.UpdateCameraState(deltaTime);
                _fromSnapshot = _from.State;
            }
            else _from = null;
        }
        _elapsed += MathF.Max(0f, deltaTime);
        if (_elapsed >= _duration)
        {
            Cancel();
            return target;
        }
        float t = _elapsed / _duration;
        float w = t * t * (3f - 2f * t);
        return CameraState.Lerp(_fromSnapshot, target, w);
    }
}
