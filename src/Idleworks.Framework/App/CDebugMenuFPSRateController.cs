using System.Globalization;

namespace Idleworks.Framework.App;

/// <summary>
/// The developer panel's control of the engine's target frame rate: the default (the rate found when the panel
/// started) or a custom rate typed into the field.
/// </summary>
public class CDebugMenuFPSRateController : Component
{
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public UiToggle? UseDefault;
    public UiText? Label;
    public UiInputField? FPSRateInput;
    public int FpsRate = 30;
    public int DefaultFpsRate = 30;

    protected override void OnFirstFrame()
    {
        UseDefault?.ValueChanged.AddListener(OnUseDefaultChanged);
        FPSRateInput?.ValueChanged.AddListener(OnFPSRateChanged);
        FpsRate = EngineTime.TargetFrameRate;
        DefaultFpsRate = EngineTime.TargetFrameRate;
        UseDefaultFPSRate();
    }

    public void UseDefaultFPSRate()
    {
        if (FPSRateInput != null) FPSRateInput.Interactable = false;
        if (Label != null) Label.Color = Grey;
        EngineTime.TargetFrameRate = DefaultFpsRate;
        FPSRateInput?.SetTextWithoutNotify(EngineTime.TargetFrameRate.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opens the field for a custom rate; with vertical sync off the rate applies as typed.</summary>
    public void SetCustomFPSRate()
    {
        if (FPSRateInput != null) FPSRateInput.Interactable = true;
        if (Label != null) Label.Color = Color.White;
        EngineTime.VSyncCount = 0;
    }

    public void OnUseDefaultChanged(bool is_on)
    {
        if (is_on) UseDefaultFPSRate();
        else SetCustomFPSRate();
    }

    /// <summary>A whole number sets the target frame rate; any other text changes nothing.</summary>
    public void OnFPSRateChanged(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rate)) return;
        FpsRate = rate;
        EngineTime.TargetFrameRate = FpsRate;
    }

    public void SetFPSRate() => EngineTime.TargetFrameRate = FpsRate;
}
