using System.Globalization;
using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Framework.UI;

/// <summary>A minutes:seconds countdown label that pops in with an elastic scale whenever it is shown.</summary>
public class CTimerUIController : CJobBase
{
    public UiText? FeverTimerText;
    [NonSerialized] public Vector3 InitilialScale;

    protected override void OnCreated()
    {
        base.OnCreated();
        InitilialScale = Transform.LocalScale;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(Transform, InitilialScale, 1f).WithEase(EaseType.OutElastic, 0.75f);
    }

    public void SetTimerText(string val)
    {
        if (FeverTimerText != null) FeverTimerText.Text = val;
    }

    /// <summary>Remaining seconds as minutes:seconds, each at least two digits; a negative time reads 00:00.</summary>
    public void SetTimerText(float time) => SetTimerText(FormatTime(time));

    internal static string FormatTime(float time)
    {
        if (time < 0f) time = 0f;
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
