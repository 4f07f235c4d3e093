/*
 * Shrinks each listed object to zero on the first frame and tweens it back over one second with an
 * elastic overshoot, except in edit mode.
 */
using Idleworks.Framework.Foundation;
using System.Numerics;
using Idleworks.Framework.World;

namespace Idleworks.Factory.Farm;

/// <summary>The farm: its decorations spring up when the level starts.</summary>
public class CFarmBase : CEntityProcessorBase
{
    public SceneObject?[] ToBeScaled = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (CEngineUtil.IsEditMode()) return;
        foreach (var obj in ToBeScaled)
        {
            if (obj == null) continue;
            // Must be read before the scale is zeroed, as it is the tween's target.
            var scale = obj.Transform.LocalScale;
            obj.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(obj.Transform, scale, 1f).WithEase(EaseType.OutElastic, 1f, 0.4f).BindTo(obj);
        }
    }
}
