using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.Motion;

/// <summary>
/// Glides a virtual camera's follow and look-at target onto an object: an empty anchor starts where the camera looks
/// now, becomes the camera's follow and look-at target, moves along <see cref="CVirtualCamMoveAction.Curve"/> to the
/// object (read anew every frame, so a moving object is caught) and is then parented to it, so that the camera keeps
/// following the object. Each <see cref="SetTarget"/> and each enabling makes a new anchor; the changer remembers them
/// all so that an owner done with it can remove them (<see cref="DestroyAnchors"/>).
/// </summary>
public class CVirtualCamFollowLookAtTargetChanger : CVirtualCamMoveAction
{
    [NonSerialized] public SceneObject? TargetObject;
    [NonSerialized] public SceneObject? TempObject;
    [NonSerialized] public Routine? MainCr;

    readonly List<SceneObject> _anchors = new(4);

    public void SetTarget(SceneObject? target_object)
    {
        TargetObject = target_object;
        TempObject = NewAnchor();
    }

    public override void ForceStart()
    {
        StopRoutine(MainCr);
        MainCr = StartRoutine(CrMoveTowards(TargetObject, Speed));
    }

    /// <summary>The look-at target of the camera whose follow-offset component this changer moves.</summary>
    public Transform? GetCurrentTarget() => VirtualCamTransposer?.Camera?.LookAt;

    protected override void OnEnabled()
    {
        TempObject = NewAnchor();
        if (StartOnEnabled) ForceStart();
    }

    protected override void OnDestroyed()
    {
        StopRoutine(MainCr);
        MainCr = null;
    }

    /// <summary>Removes every anchor this changer made; the owner first points the camera elsewhere.</summary>
    public void DestroyAnchors()
    {
        for (int i = 0; i < _anchors.Count; i++) SceneObject.Destroy(_anchors[i]);
        _anchors.Clear();
        TempObject = null;
    }

    SceneObject NewAnchor()
    {
        var anchor = new SceneObject("CamTarget");
        _anchors.Add(anchor);
        return anchor;
    }

    IEnumerator CrMoveTowards(SceneObject? target_object, float speed)
    {
        while (VirtualCamTransposer == null) yield return null;
        if (InDelay > 0f) yield return Wait.Seconds(InDelay);
        Log.Info("Cam Target Change Started");
        var camera = VirtualCamTransposer.Camera;
        var anchor = TempObject ??= NewAnchor();
        var start = GetCurrentTarget()?.Position ?? anchor.Transform.Position;
        anchor.Transform.Position = start;
        if (camera != null)
        {
            camera.LookAt = anchor.Transform;
            camera.Follow = anchor.Transform;
        }
        float t = 0f;
        do
        {
            t += MoveDelta * speed;
            float k = Math.Clamp(Curve.Evaluate(Math.Clamp(t, 0f, 1f)), 0f, 1f);
            var to = SceneObject.Exists(target_object) ? target_object!.Transform.Position : start;
            anchor.Transform.Position = start + k * (to - start);
            yield return null;
        } while (t < 1f);
        if (SceneObject.Exists(target_object)) anchor.Transform.SetParent(target_object!.Transform, true);
        Log.Info("Cam Target Change Complete");
        if (OutDelay > 0f) yield return Wait.Seconds(OutDelay);
        CallMethods.Invoke();
    }
}
