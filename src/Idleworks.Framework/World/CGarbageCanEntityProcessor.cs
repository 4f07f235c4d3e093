using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>A bin whose lid opens while a carrier stands on it and which swallows every item unloaded into it.</summary>
public class CGarbageCanEntityProcessor : CStreamedEntityProcessor
{
    public SceneObject? Cover;
    [NonSerialized] public Quaternion FirstRotationOfCover = Quaternion.Identity;
    [NonSerialized] public TweenHandle CurrentRotateTweener;

    protected override void OnCreated()
    {
        if (Cover != null) FirstRotationOfCover = Cover.Transform.Rotation;
        base.OnCreated();
    }

    public override void ProcessInputMarkerEnter(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerEnter(marker, visitor);
        if (Cover == null) return;
        CurrentRotateTweener = Tween.AddLocalEuler(Cover.Transform, Cover.Transform.Right * 80f, 0.4f);
    }

    public override void ProcessInputMarkerExit(CMarkerBase marker, SceneObject visitor)
    {
        base.ProcessInputMarkerExit(marker, visitor);
        if (Cover == null) return;
        CurrentRotateTweener.Kill();
        Tween.Rotate(Cover.Transform, FirstRotationOfCover, 0.4f);
    }

    public override bool HasRoomForNewObject() => true;

    // The swallowed item goes back to the pool; it leaves the input list too, which would otherwise grow for ever.
    public override void OnObjectUnloadedFromStack(CStackabeObjectBase item)
    {
        base.OnObjectUnloadedFromStack(item);
        var stacker = item.Stacker;
        OwnerEntity?.GetInputMarker(0)?.RemoveObject(item);
        Input.Remove(item);
        CObjectPoolingSystem.Instance?.ReturnObject(item.Owner, true);
        stacker?.NotifyObjectDestroyedExternally(item);
    }
}
