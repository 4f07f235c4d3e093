using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.App;

/// <summary>
/// One level of a level scene, on an object tagged "Level"; it hands the camera group on its first descendant tagged
/// "VCCamera" to the round controller.
/// </summary>
public class CLevelObject : Component
{
    public bool RequireSceneReloadAtRestart = true;
    public CPostProcessingSettings? PostProcessingSettings;
    [NonSerialized] public CTaggedObjectCacher? TaggedObjectCacher;

    public virtual void LoadLevelObjects()
    {
        TaggedObjectCacher = new CTaggedObjectCacher();
        TaggedObjectCacher.CacheChildSceneObjectsForGivenTag(Owner, CItemTags.VCCamera);
    }

    public virtual void MakeActive(CGameManagerBase game_manager)
    {
        var cameras = TaggedObjectCacher?.GetObjectsOfGivenTag(CItemTags.VCCamera);
        if (cameras == null || cameras.Count == 0)
        {
            Log.Error("level " + Name + " has no descendant tagged " + CItemTags.VCCamera + " for its virtual camera");
            game_manager.SetVirtualCamCamera(null);
            return;
        }
        var holder = TaggedObjectCacher!.GetSceneObjectAtForGivenTag(CItemTags.VCCamera, 0);
        var group = holder?.GetComponent<ClearShotCameraGroup>();
        if (group == null) Log.Error("level " + Name + ": its " + CItemTags.VCCamera + " object " + holder?.Name + " has no ClearShotCameraGroup");
        game_manager.SetVirtualCamCamera(group);
    }

    public virtual void DisposeAllLevelSpecificGarbage()
    {
    }
}
