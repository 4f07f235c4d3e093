using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>
/// Jitters the fever bar: the fuller the bar, the more often and the further it jumps (about 20 jumps a second by up to
/// 10 pixels sideways and 5 up or down when full). An empty bar sits still at its rest position.
/// </summary>
public class CFeverShaker : Component
{
    UiSlider? m_Slider;
    public float ShakeXAmountPix = 10f;
    public float ShakeYAmountPix = 5f;
    public float MinShakeFreq;
    public float MaxShakeFreq = 20f;
    CTickTock? Timer;
    int ShakeState;
    Vector3 LocalPos;
    float Freq;
    float ShakeX;
    float ShakeY;

    protected override void OnFirstFrame()
    {
        Timer = new CTickTock();
        m_Slider = GetComponent<UiSlider>();
        LocalPos = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (m_Slider == null || Timer == null) return;
        float v = m_Slider.Value;
        if (v == 0f)
        {
            ShakeState = 0;
            Transform.LocalPosition = LocalPos;
            return;
        }
        switch (ShakeState)
        {
            case 0:
                float c = CMath.Clamp01(v);
                Freq = MinShakeFreq + (MaxShakeFreq - MinShakeFreq) * c;
                ShakeX = ShakeXAmountPix * c;
                ShakeY = ShakeYAmountPix * c;
                Timer.Tick();
                ShakeState = 1;
                break;
            case 1:
                if (Timer.Tock() >= 1f / Freq) ShakeState = 2;
                break;
            case 2:
                Transform.LocalPosition = LocalPos + new Vector3(CEngineUtil.GetRandomRange(-ShakeX, ShakeX), CEngineUtil.GetRandomRange(-ShakeY, ShakeY), 0f);
                ShakeState = 0;
                break;
        }
    }
}
