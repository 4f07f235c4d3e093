namespace Idleworks.Engine.Audio;

/// <summary>
/// A sound: interleaved 16-bit samples with their rate and channel count. Clips are shared assets; level data names
/// them ("Audio/Coin1") and <see cref="AudioClips"/> loads them from the data folder.
/// </summary>
public sealed class AudioClip : IAsset
{
    readonly short[] _samples;

    AudioClip(string name, short[] samples, int channels, int sampleRate, string? sourcePath)
    {
        AssetName = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        SourcePath = sourcePath;
        FrameCount = samples.Length / channels;
        Length = FrameCount / (float)sampleRate;
    }

    public string AssetName { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The wave file the clip was read from, or null for a clip made in memory.</summary>
    public string? SourcePath { get; }

    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>A clip made in memory (a copy of <paramref name="samples"/> is kept).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int whole = samples.Length / channels * channels;
        return new AudioClip(name, samples[..whole].ToArray(), channels, sampleRate, null);
    }

    /// <summary>A clip from the bytes of a wave file, or null (logged) when they are not one.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> wav, string? sourcePath = null)
    {
        if (!WavFile.TryDecode(wav, out var samples, out int channels, out int rate, out string error))
        {
            Log.Error("audio clip " + name + " cannot be read" + (sourcePath == null ? "" : " from " + sourcePath) + ": " + error);
            return null;
        }
        return new AudioClip(name, samples, channels, rate, sourcePath);
    }

    /// <summary>The clip as a 16-bit wave file, for players that take whole files.</summary>
    public byte[] ToWav() => WavFile.Encode(_samples, Channels, SampleRate);

    public override string ToString() => AssetName;
}
