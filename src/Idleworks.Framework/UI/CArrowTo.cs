using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// A world object that asks the HUD for an off-screen follower pointing at it. The follower goes back to the pool while
/// the object is off, and a new one is asked for when the object is enabled again.
/// </summary>
public class CArrowTo : Component
{
    [NonSerialized] public COffScreenUIV2? OffScreenUI;
    bool _started;

    protected override void OnFirstFrame()
    {
        _started = true;
        Obtain();
    }

    protected override void OnEnabled()
    {
        if (_started) Obtain();
    }

    void Obtain()
    {
        if (OffScreenUI != null) return;
        var hud = CGameplayUIBase.Instance;
        var arrow = Exists(hud) ? hud!.CreateOffScreenUITutorialArrow() : null;
        OffScreenUI = arrow?.GetComponent<COffScreenUIV2>();
        if (OffScreenUI == null) return;
        OffScreenUI.SetTargetPosOnWorldSpace(Transform.Position);
        OffScreenUI.SetVisible(false);
    }

    protected override void OnDisabled() => Release();

    protected override void OnDestroyed() => Release();

    void Release()
    {
        if (OffScreenUI == null) return;
        var follower = OffScreenUI.Owner;
        OffScreenUI = null;
        var pool = CObjectPoolingSystem.Instance;
        if (Exists(pool)) CEngineUtil.Destroy(follower, pool, true);
        else SceneObject.Destroy(follower);
    }
}
