using System.Collections;

namespace Idleworks.Framework.Foundation;

/// <summary>A routine that fades a source's volume to a target; the caller runs it on one of its components.</summary>
public static class CFadeAudioSource
{
    public static IEnumerator StartFade(AudioSource audioSource, float duration, float targetVolume)
    {
        float start = audioSource.Volume;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += EngineTime.Delta;
            audioSource.Volume = start + (targetVolume - start) * CMath.Clamp01(elapsed / duration);
            yield return null;
        }
    }
}
