using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.World;

/// <summary>The HUD's mission button: a red dot, punched now and then, while a mission of the day waits to be claimed.</summary>
public class CDailyMissionButtonUIController : CJobBase, Idleworks.Framework.UI.IUITutorial
{
    [NonSerialized] public int Iter;
    public SceneObject? RedDot;
    public SceneObject? Hand;
    [NonSerialized] public bool IsDotAnimComplete = true;

    public SceneObject? GetIndicator() => Hand;

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (Iter++ % 10 != 0 || RedDot == null) return;
        var missions = CMissionManager.Instance;
        bool show = missions != null && !missions.IsDestroyed && missions.HasNotClaimedMission();
        RedDot.SetActive(show);
        if (!show || !IsDotAnimComplete) return;
        IsDotAnimComplete = false;
        Tween.PunchScale(RedDot.Transform, new Vector3(0.5f), 0.5f, 2, 0.9f).OnComplete(() => IsDotAnimComplete = true);
    }
}
