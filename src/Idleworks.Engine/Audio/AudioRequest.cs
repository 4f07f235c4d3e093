namespace Idleworks.Engine.Audio;

public enum AudioRequestKind
{
    /// <summary>Start playing <see cref="AudioRequest.Clip"/> from its beginning as voice <see cref="AudioRequest.VoiceId"/>;
    /// while the listener is paused the voice starts paused.</summary>
    Start,
    /// <summary>Stop the voice and let it go.</summary>
    Stop,
    /// <summary>The voice's volume or pitch changed.</summary>
    Change,
    /// <summary>Pause every voice (the global listener pause); voice id -1.</summary>
    PauseAll,
    /// <summary>Resume every voice; voice id -1.</summary>
    ResumeAll,
}

/// <summary>
/// One thing the audio output must do, queued by <see cref="AudioSystem"/> for the desktop to play. A looping voice
/// repeats until it is stopped; a voice that is not looping is stopped by the model when its clip has run out.
/// </summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, int VoiceId, AudioClip? Clip, float Volume, float Pitch, bool Loop);
