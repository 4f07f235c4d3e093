using System.Collections;
using System.Numerics;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Fires its action list once, after a key press or a pointer drag of at least <see cref="ExecuteOnSwipeLength"/>
/// pixels (releasing earlier cancels the drag), then switches itself off.
/// </summary>
public class CEventTriggerInput : CSceneTriggerBase
{
    public Key ExecuteWhen;
    /// <summary>Drag length in pixels; -1 means key mode.</summary>
    public float ExecuteOnSwipeLength = -1f;
    [NonSerialized] public bool Swiping;
    [NonSerialized] public Vector3 Position;
    [NonSerialized] public bool IsTrigged;

    // With a routine the frame handling stops; the routine itself must keep running on this component.
    bool _frameHandlingOff;

    protected override void OnCreated()
    {
        if (!UseRoutine) return;
        RunRoutine(CrDetectAndFire(), replaceHost: false);
        _frameHandlingOff = true;
    }

    protected override void OnFrame()
    {
        if (_frameHandlingOff) return;
        if (IsTrigged)
        {
            if (Delay <= Duration)
            {
                Fire();
                Enabled = false;
            }
            else Duration += FrameDelta;
            return;
        }
        if (Detect(ref Swiping, ref Position)) IsTrigged = true;
    }

    bool Detect(ref bool swiping, ref Vector3 start)
    {
        var input = EngineRuntime.Current.Input;
        if (ExecuteOnSwipeLength != -1f)
        {
            if (!swiping)
            {
                if (input.PointerDown)
                {
                    swiping = true;
                    start = new Vector3(input.PointerPosition, 0f);
                }
                return false;
            }
            if (!input.PointerHeld)
            {
                swiping = false;
                return false;
            }
            return Vector3.Distance(new Vector3(input.PointerPosition, 0f), start) >= ExecuteOnSwipeLength;
        }
        return input.IsKeyPressed(ExecuteWhen);
    }

    IEnumerator CrDetectAndFire()
    {
        bool swiping = false;
        var start = Vector3.Zero;
        while (!Detect(ref swiping, ref start)) yield return null;
        yield return Wait.Seconds(Delay);
        Fire();
    }

    public void CancelEvents()
    {
        if (UseRoutine) CancelRoutines();
        else Enabled = false;
    }
}
