/*
 * Drives a fill bar and an animated text from one entry point: SetLoadingSlider writes the fill
 * and starts the text routine, and StopLoadingText ends it. The routine handle is the state these
 * two share.
 */
using System.Collections;

namespace Idleworks.Framework.App;

/// <summary>
/// The loading screen's bar and its text, which cycles "LOADING", "LOADING.", "LOADING..", "LOADING..." (the last held
/// twice as long) while the panel shows.
/// </summary>
public class CLoadingPanel : Component
{
    public UiImage? LoadingSlider;
    public UiText? LoadingText;
    public string LoadingTextValue = "LOADING";

    [NonSerialized] public Routine? LoadingTextCo;

    protected override void OnFirstFrame()
    {
        if (LoadingSlider != null) LoadingSlider.FillAmount = 0f;
    }

    public void SetLoadingSlider(float value)
    {
        if (LoadingSlider != null) LoadingSlider.FillAmount = value;
        bool running = LoadingTextCo != null && !LoadingTextCo.IsDone;
        // Starts only on an active owner with no live routine, so repeated progress calls never
        // stack two text loops.
        if (Owner.ActiveInHierarchy && !running) LoadingTextCo = StartRoutine(ChangeLoadingText(0.5f));
    }

    public void StopLoadingText()
    {
        StopRoutine(LoadingTextCo);
        LoadingTextCo = null;
    }

    IEnumerator ChangeLoadingText(float wait_sec)
    {
        var texts = new[] { LoadingTextValue, LoadingTextValue + ".", LoadingTextValue + "..", LoadingTextValue + "..." };
        var wait = Wait.Seconds(wait_sec);
        while (true)
        {
            for (int i = 0; i < texts.Length; i++)
            {
                if (LoadingText != null) LoadingText.Text = texts[i];
                yield return wait;
            }
            // Second wait after the last text: at 0.5 s a step, one cycle takes 4 x 0.5 + 0.5 =
            // 2.5 s.
            yield return wait;
        }
    }
}
