using Idleworks.Framework.App;

namespace Idleworks.Framework.UI;

/// <summary>Turns the primary pointer's press, hold and release into callbacks, only while the round runs.</summary>
public class CTapTimeController : Component
{
    public bool TapInvocation;
    public bool HoldInvocation;
    public bool ReleaseInvocation;

    /// <summary>Called on a press.</summary>
    public readonly UiEvent OnFingerTap = new();

    /// <summary>Called every frame while held, with the seconds since the press.</summary>
    public readonly UiEvent<float> OnFingerHolding = new();

    /// <summary>Called on the release, with the seconds the pointer was held.</summary>
    public readonly UiEvent<float> OnFingerReleased = new();

    [NonSerialized] public float TapTime;
    [NonSerialized] public bool IsTouching;

    protected override void OnFrame()
    {
        var game = CGameManagerBase.Instance;
        if (game == null || !game.GetIsGameRunning()) return;
        var input = EngineRuntime.Current.Input;
        if (input.PointerDown)
        {
            IsTouching = true;
            TapTime = EngineTime.Now;
            if (TapInvocation) OnFingerTap.Invoke();
        }
        if (input.PointerUp)
        {
            IsTouching = false;
            if (ReleaseInvocation) OnFingerReleased.Invoke(EngineTime.Now - TapTime);
        }
        if (IsTouching && HoldInvocation) OnFingerHolding.Invoke(EngineTime.Now - TapTime);
    }
}
