/*
 * Sets the head's local height on each late frame from the animator's progress through the press
 * state, measured down from the height read at the first frame.
 */
using System.Numerics;

namespace Idleworks.Factory.Machines;

/// <summary>Moves a press head down and up again over one pass of its animator's press state.</summary>
public class CPressHeadView : Component
{
    public StateAnimator? Animator;
    public Transform? Head;
    public string PressState = "Press";
    public float Stroke = 0.8f;

    float _top;

    protected override void OnFirstFrame()
    {
        if (Head != null) _top = Head.LocalPosition.Y;
    }

    protected override void OnLateFrame()
    {
        if (Head == null || Animator == null) return;
        float down = 0f;
        if (Animator.GetCurrentStateName(0) == PressState)
        {
            float n = Math.Clamp(Animator.GetCurrentState(0).NormalizedTime, 0f, 1f);
            // A triangle over the pass: n = 0.25 gives 0.5, n = 0.5 gives the full stroke and n =
            // 1 is back at the top.
            down = 1f - MathF.Abs(2f * n - 1f);
        }
        var p = Head.LocalPosition;
        Head.LocalPosition = new Vector3(p.X, _top - Stroke * down, p.Z);
    }
}
