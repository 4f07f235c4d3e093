using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// What the audio helpers need of an audio source. The engine's audio source is not wired into this assembly yet;
/// once it is, an adapter (or the source itself) provides this on the source's object.
/// </summary>
public interface IAudioSourceAccess
{
    IAsset? Clip { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    void Play();
    /// <summary>Plays the clip once over whatever is playing.</summary>
    void PlayOneShot(IAsset clip);
    void Stop();
}
