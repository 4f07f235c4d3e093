using System.Numerics;
using Idleworks.Framework.Motion;

namespace Idleworks.Factory.Workers;

/// <summary>
/// The sleeping pose for a worker drawn from plain shapes: while its animator controller plays the sleeping animation
/// the listed parts of its model tip over onto their side about the worker's feet, and they stand up again when it
/// wakes. A model with a skeleton would play the animation itself and list no parts.
/// </summary>
public class CBotPoseView : Component
{
    public CArcadeIdleAIBotPlayerAnimatorController? AnimatorController;
    public List<Transform> Parts = new();
    /// <summary>How far the model tips, about the worker's forward axis.</summary>
    public float LieDownDegrees = 85f;
    /// <summary>How high the tipped parts are lifted so that they lie on the floor rather than in it.</summary>
    public float LieDownLift = 0.3f;
    public float TurnDurationSec = 0.35f;

    Vector3[] _standingPositions = Array.Empty<Vector3>();
    Quaternion[] _standingRotations = Array.Empty<Quaternion>();
    float _lying;

    /// <summary>0 standing up, 1 lying down.</summary>
    public float LyingFraction => _lying;

    protected override void OnCreated() => AnimatorController ??= GetComponent<CArcadeIdleAIBotPlayerAnimatorController>();

    protected override void OnFirstFrame()
    {
        _standingPositions = new Vector3[Parts.Count];
        _standingRotations = new Quaternion[Parts.Count];
        for (int i = 0; i < Parts.Count; i++)
        {
            if (Parts[i] == null) continue;
            _standingPositions[i] = Parts[i].LocalPosition;
            _standingRotations[i] = Parts[i].LocalRotation;
        }
    }

    protected override void OnLateFrame()
    {
        if (_standingPositions.Length != Parts.Count) return;
        bool asleep = AnimatorController != null && AnimatorController.CurrentPlayingState == EArcadeIdleAIBotAnimatorParams.Sleeping;
        float target = asleep ? 1f : 0f;
        if (_lying == target) return;
        float step = TurnDurationSec > 0f ? EngineTime.Delta / TurnDurationSec : 1f;
        _lying = target > _lying ? MathF.Min(target, _lying + step) : MathF.Max(target, _lying - step);
        var tip = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -LieDownDegrees * _lying * MathF.PI / 180f);
        var lift = new Vector3(0f, LieDownLift * _lying, 0f);
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            if (part == null) continue;
            part.LocalPosition = Vector3.Transform(_standingPositions[i], tip) + lift;
            part.LocalRotation = tip * _standingRotations[i];
        }
    }
}
