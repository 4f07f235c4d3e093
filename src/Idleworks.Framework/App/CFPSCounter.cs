using System.Globalization;
using Idleworks.Framework.World;

namespace Idleworks.Framework.App;

/// <summary>
/// The HUD's frame-rate text: the average of the newest <see cref="SampleCountFPSAveraging"/> frame rates, refreshed
/// every <see cref="DisplayDownSample"/> frames. Developers toggle it with the meta key, Shift and F.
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

    /// <summary>The average of the newest samples.</summary>
    public float GetAverage()
    {
        int n = Math.Min(Math.Max(1, SampleCountFPSAveraging), FrameRateHit.Count);
        if (n == 0) return 0f;
        float sum = 0f;
        for (int i = FrameRateHit.Count - n; i < FrameRateHit.Count; i++) sum += FrameRateHit[i];
        return sum / n;
    }
}
