using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>Moves one indicator arrow over its target for a number of beats, then tells its manager.</summary>
public class CLocationIndicatorJob : CJobBase
{
    /// <summary>The manager that runs this indicator (named apart from the component's own scene object).</summary>
    [NonSerialized] public CLocationIndicatorManager? Manager;

    /// <summary>The key of this indicator's entry in its manager.</summary>
    [NonSerialized] public int IndicatorId;

    /// <summary>
    /// Starts the arrow. An arrow without its own clip bobs from the target's position (taken now) away along
    /// <paramref name="pointing_dir"/> and back; an arrow that bobs by itself is placed before the target and timed.
    /// </summary>
    public void SetTask(CLocationIndicatorManager owner, SceneObject arrow, Transform tr, Vector3 pointing_dir, float point_max_h,
        float each_duration_sec, int point_count)
    {
        Manager = owner;
        bool animated = arrow.GetComponent<ClipAnimation>() != null || arrow.GetComponentInChildren<ClipAnimation>(true) != null;
        if (!animated)
        {
            CRoutineUtil.GetInstance().PointLocation(this, arrow.Transform, tr.Position, pointing_dir, point_max_h, each_duration_sec,
                point_count, () => owner.OnComplete(this), null);
            return;
        }
        arrow.Transform.Position = tr.Position - pointing_dir * point_max_h;
        var self = this;
        Tween.Delay(point_count * each_duration_sec, () =>
        {
            if (Exists(self)) owner.OnComplete(self);
        }, unscaled: true);
    }
}
