using System.Collections;
using System.Numerics;
using Idleworks.Factory.Identifiers;
using Idleworks.Framework.App;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Level;

/// <summary>
/// The unlock implementor of a zone that opens a production line. While the zone is locked its floor areas show (and
/// block the way); an unlock during play hands the next area to the level processor's reveal and switches on
/// <see cref="EnableList"/>. A zone restored as open at load (within the first 5 s) does all that silently. It can also
/// draw the player's attention to the zone: once after a while, and once more when the player can afford it.
/// </summary>
public class CEntityUnlockImplementorWithWalkableArea : CEntityEnableDisableUnlockImplementor
{
    const float GameStartDelaySec = 5f;

    public SceneObject? BlockedArea;
    public SceneObject? WalkableArea;
    public SceneObject? NextWalkableArea;
    public bool ShowNextWalkableArea;
    public EStackableObjectType OpenedCandyLineType;
    public float NextUnlockableCameraDelaySec = 5f;
    public List<SceneObject> EnableList = new();
    public Transform? LookTransform;
    public bool LookatWhenUnlockAvailable;
    [NonSerialized] public bool GameStarted;

    protected override void OnFirstFrame()
    {
        if (LookatWhenUnlockAvailable) StartRoutine(Attention());
        Tween.Delay(GameStartDelaySec, () => GameStarted = true, true);
    }

    public override void SetActive(SceneObject go, bool is_unlocked)
    {
        base.SetActive(go, is_unlocked);
        if (is_unlocked && ShowNextWalkableArea && GameStarted)
        {
            CArcadeIdleLevelProcessor.ArcadeIdleLevelProcessorInstance?.ShowWalkableArea(NextWalkableArea, OpenedCandyLineType, LookTransform, NextUnlockableCameraDelaySec);
            WalkableArea?.SetActive(false);
            ActiveObjectInEnableList();
            return;
        }
        WalkableArea?.SetActive(!is_unlocked);
        NextWalkableArea?.SetActive(!is_unlocked);
    }

    public void ActiveObjectInEnableList()
    {
        foreach (var obj in EnableList) obj?.SetActive(true);
    }

    IEnumerator Attention()
    {
        if (BlockedArea == null) yield break;
        var zone = GetComponent<CEntityUnlocker>();
        bool blockedAtFirst = false;
        while (BlockedArea.ActiveSelf)
        {
            blockedAtFirst = true;
            yield return null;
        }
        if (zone == null || !zone.GetIsLocked()) yield break;
        yield return Wait.Seconds(blockedAtFirst ? 60f : 10f);
        if (!zone.GetIsLocked()) yield break;
        if (!blockedAtFirst)
        {
            LookAtZone();
            yield return Wait.Seconds(60f);
        }
        while (!(zone.GetIsLocked() && zone.HasEnoughMoneyToUnlock()))
        {
            if (!zone.GetIsLocked()) yield break;
            yield return null;
        }
        LookAtZone();
    }

    void LookAtZone()
    {
        CCamLookManager.Instance?.SetTarget(CGameManagerBase.Instance?.GetVirtualCamVirtualCamera(), Transform, 1f, 1f, 1f, null, true);
        CLocationIndicatorManager.Instance?.CreateIndicator(Transform, 0.2f, -Vector3.UnitY, 0.5f, 4, null);
    }

    public SceneObject? GetWalkableArea() => WalkableArea;
    public void SetNextWalkableArea(SceneObject? area) => NextWalkableArea = area;
    public SceneObject? GetNextWalkableArea() => NextWalkableArea;
    public void SetShowNextWalkableArea(bool val) => ShowNextWalkableArea = val;
    public bool GetShowNextWalkableArea() => ShowNextWalkableArea;
    public void SetOpenedCandyLineType(EStackableObjectType val) => OpenedCandyLineType = val;
    public EStackableObjectType GetOpenedCandyLineType() => OpenedCandyLineType;
}
