/*
 * Picks one of four fixed arrow rotations from the object's position as a fraction of the screen,
 * and delays the arrow's appearance after enabling.
 */
using System.Numerics;

namespace Idleworks.Framework.UI;

/// <summary>An arrow that turns toward the screen edge its object sits on; it shows 0.4 s after each enabling.</summary>
public class CTargetOffScreenArrow : Component
{
    public Transform? Arrow;
    public Vector3 RightDegree = new(0f, 0f, -90f);
    public Vector3 UpDegree = Vector3.Zero;
    public Vector3 LeftDegree = new(0f, 0f, -270f);
    public Vector3 DownDegree = new(0f, 0f, 180f);
    [NonSerialized] public float FirsEnableRefTime;
    bool _shown;

    protected override void OnEnabled()
    {
        FirsEnableRefTime = EngineTime.Now;
        _shown = false;
    }

    /// <summary>
    /// Hidden here so that the next enabling starts its delay with no arrow showing.
    /// </summary>
    protected override void OnDisabled() => Arrow?.Owner.SetActive(false);

    protected override void OnFrame()
    {
        if (Arrow == null) return;
        if (!_shown && EngineTime.Now - FirsEnableRefTime > 0.4f)
        {
            _shown = true;
            Arrow.Owner.SetActive(true);
        }
        float vx = Transform.Position.X / SceneCamera.ScreenWidth;
        float vy = Transform.Position.Y / SceneCamera.ScreenHeight;
        // The order settles the corners: right wins over up and down, and left wins over both
        // because up needs vx of at least 0.1. In the middle no case matches and the last rotation
        // stays. On a 1920-wide screen, X = 1800 gives 0.9375, so right.
        if (vx > 0.9f) Arrow.LocalEulerAngles = RightDegree;
        else if (vy > 0.7f && vx >= 0.1f) Arrow.LocalEulerAngles = UpDegree;
        else if (vx < 0.1f) Arrow.LocalEulerAngles = LeftDegree;
        else if (vy < 0.3f) Arrow.LocalEulerAngles = DownDegree;
    }
}
