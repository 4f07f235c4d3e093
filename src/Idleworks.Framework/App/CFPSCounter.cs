using System.Globalization;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// The HUD's frame-rate text: the average of the newest <see cref="SampleCountFPSAveraging"/> frame rates, refreshed
/// every <see cref="DisplayDownSample"/> frames. The average is taken over time (the frames divided by the seconds
/// they took), so that a few short frames among long ones do not make the rate read higher than the game runs. Developers toggle it with the meta key, Shift and F.
/// </summary>
public class CFPSCounter : Component
{
    public UiText? FPSText;
    public bool ForceFPSTextOff;
    public int SampleCountFPSAveraging = 10;
    public int DisplayDownSample = 10;
    [NonSerialized] public List<float> FrameRateHit = new(16);
    [NonSerialized] public int Counter;

    protected override void OnFrame()
    {
        if (EngineRuntime.IsDeveloperMode)
        {
            var input = EngineRuntime.Current.Input;
            if (input.IsKeyHeld(CUserPersistentData.MetaKey) && input.IsKeyHeld(Key.LeftShift) && input.IsKeyPressed(Key.F) && FPSText != null)
            {
                ForceFPSTextOff = FPSText.Owner.ActiveSelf;
                FPSText.Owner.SetActive(!ForceFPSTextOff);
            }
        }
        float delta = EngineTime.UnscaledDelta;
        if (delta > 0f)
        {
            if (FrameRateHit.Count > SampleCountFPSAveraging) FrameRateHit.RemoveAt(0);
            FrameRateHit.Add(1f / delta);
        }
        if (Counter > 0 && DisplayDownSample > 0 && Counter % DisplayDownSample == 0 && FPSText != null)
            FPSText.Text = GetAverage().ToString("0.00", CultureInfo.InvariantCulture);
        Counter++;
    }

    /// <summary>The frame rate over the newest samples: their count over the time they span.</summary>
    public float GetAverage()
    {
        int n = Math.Min(Math.Max(1, SampleCountFPSAveraging), FrameRateHit.Count);
        if (n == 0) return 0f;
        // The plain mean of the rates is not the rate: frames of 10 and 30 ms average 66.7 per second while the game
        // shows 50.
        float seconds = 0f;
        for (int i = FrameRateHit.Count - n; i < FrameRateHit.Count; i++) seconds += 1f / FrameRateHit[i];
        return seconds > 0f ? n / seconds : 0f;
    }
}
