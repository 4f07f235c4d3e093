namespace Idleworks.Factory.Tutorial;

/// <summary>
/// "WORKER": once the worker zone is in the scene it pops in, and after 3 s the camera looks at it. From here on the
/// guide line stays off until a later step turns it on.
/// </summary>
public class CLookWorkerUnlockerTutorial : CLookLocationTutorial
{
    [NonSerialized] public bool ShowOnce;
    [NonSerialized] public float ShowTimeRef;

    static SceneObject? Zone => CArcadeIdleTutorialManager.ArcadeIdleTutorialManagerInstance?.WorkerUnlocker;

    public override void OnUpdate()
    {
        if (!ShowOnce)
        {
            var zone = Zone;
            if (zone == null || !zone.ActiveInHierarchy) return;
            CTutorialLookup.PopInUnlocker(zone);
            ShowOnce = true;
            ShowTimeRef = EngineTime.Now;
        }
        if (EngineTime.Now - ShowTimeRef <= 3f) return;
        if (GenericTutorialManager != null) GenericTutorialManager.PathShowEnabled = false;
        base.OnUpdate();
    }

    public override void OnComplete()
    {
        base.OnComplete();
        CTutorialLookup.EnableUnlocker(Zone);
    }
}
