using System.Collections;
using System.Numerics;
using Idleworks.Framework.App;

namespace Idleworks.Factory.Workers;

/// <summary>
/// The hand that slaps a worker awake: it leaves the worker for the slap so that the worker's own motion does not
/// carry it along, punches, and returns to its place under the worker.
/// </summary>
public class CSlapperHand : Component
{
    public SceneObject? HandModel;
    public StateAnimator? SlapAnimator;
    public ParticleSystem? PunchParticle;
    public float WaitTimeToDisableHand = 0.5f;
    public float WaitTimeToPlayPunchParticle = 0.1f;

    [NonSerialized] public Vector3 SavedLocalPosition;
    [NonSerialized] public Vector3 SavedLocalEulerAngles;
    [NonSerialized] public Vector3 SavedModelLocalPosition;
    [NonSerialized] public Quaternion SavedModelLocalRotation;
    [NonSerialized] public Transform? SavedParent;
    [NonSerialized] public Routine? SlapRoutine;

    public void OnSlaped(bool is_haptin_on)
    {
        // A slap that interrupts another puts the hand back first, so the pose saved is its resting one.
        if (SlapRoutine != null)
        {
            StopRoutine(SlapRoutine);
            Restore();
        }
        SavedLocalPosition = Transform.LocalPosition;
        SavedLocalEulerAngles = Transform.LocalEulerAngles;
        if (HandModel != null)
        {
            SavedModelLocalPosition = HandModel.Transform.LocalPosition;
            SavedModelLocalRotation = HandModel.Transform.LocalRotation;
        }
        SavedParent = Transform.Parent;
        SlapRoutine = StartRoutine(SlapAnimationCr(is_haptin_on));
    }

    IEnumerator SlapAnimationCr(bool is_haptic_on)
    {
        if (SlapAnimator != null) SlapAnimator.Enabled = false;
        HandModel?.SetActive(true);
        Transform.SetParent(null, true);
        if (SlapAnimator != null) SlapAnimator.Enabled = true;
        yield return Wait.Seconds(WaitTimeToPlayPunchParticle);
        if (is_haptic_on) CVibrationManager.Instance?.Haptic(EHapticTypes.SoftImpact);
        PunchParticle?.Play();
        yield return Wait.Seconds(WaitTimeToDisableHand);
        Restore();
        SlapRoutine = null;
    }

    void Restore()
    {
        if (SlapAnimator != null) SlapAnimator.Enabled = false;
        HandModel?.SetActive(false);
        Transform.SetParent(SavedParent, false);
        Transform.LocalEulerAngles = SavedLocalEulerAngles;
        Transform.LocalPosition = SavedLocalPosition;
        if (HandModel == null) return;
        HandModel.Transform.LocalRotation = SavedModelLocalRotation;
        HandModel.Transform.LocalPosition = SavedModelLocalPosition;
    }
}
