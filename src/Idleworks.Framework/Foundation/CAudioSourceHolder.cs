
namespace Idleworks.Framework.Foundation;

/// <summary>Returns its object to the pool on the first frame after its clip has played and ended.</summary>
public class CAudioSourceHolder : Component
{
    [NonSerialized] public AudioSource? mAudioSource;
    public bool DestroyOnClipEnded = true;
    [NonSerialized] public bool PlayedOnce;

    protected override void OnCreated() => mAudioSource = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        if (!DestroyOnClipEnded || mAudioSource == null) return;
        if (mAudioSource.IsPlaying)
        {
            PlayedOnce = true;
            return;
        }
        if (!PlayedOnce) return;
        PlayedOnce = false;
        CEngineUtil.Destroy(Owner, CObjectPoolingSystem.Instance, true);
    }

    public void Stop() => mAudioSource?.Stop();
}
