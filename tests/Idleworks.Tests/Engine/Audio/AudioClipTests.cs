/*
 * Checks that wave data is decoded into 16-bit samples, that bad data gives null and a logged
 * error, and that shipped clips load by name. Small files are built in memory by Wav, or by the
 * encoder for the round trip, so each expected sample can be checked by hand. The clip cache is
 * static and outlives a test, so it is emptied before and after each one; a name remembered as
 * missing would otherwise change the error counts.
 */
using System.Buffers.Binary;
using Idleworks.Tests.Engine.Storage;

namespace Idleworks.Tests.Engine.Audio;

public sealed class AudioClipTests : IDisposable
{
    readonly LogCapture _log = new(quiet: true);

    public AudioClipTests() => AudioClips.ClearCache();

    public void Dispose()
    {
        _log.Dispose();
        AudioClips.ClearCache();
    }

    [Fact]
    public void WaveFilesRoundTrip()
    {
        // Two interleaved channels make three frames of these six samples. The extreme values are
        // included because they are the first to suffer from scaling or clipping.
        short[] samples = [0, 1000, -1000, short.MaxValue, short.MinValue, 42];
        var clip = AudioClip.FromWav("x", WavFile.Encode(samples, 2, 8000));
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(samples, clip.Samples.ToArray());
        Assert.Equal(samples, AudioClip.FromWav("y", clip.ToWav())!.Samples.ToArray());
    }

    static byte[] Wav(int format, int bits, byte[] data, bool truncate = false)
    {
        // A 44-byte header for mono sound at 8000 Hz. The RIFF size, byte rate and block align
        // stay zero, so the reader has to manage without them.
        var b = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(b);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        "data"u8.CopyTo(b.AsSpan(36));
        // With truncate the header promises ten times the bytes that follow.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), truncate ? data.Length * 10 : data.Length);
        data.CopyTo(b, 44);
        return b;
    }

    public static TheoryData<byte[], short[]> OtherFormats()
    {
        var floats = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(floats, 0.5f);
        // Lies outside the float range of -1 to 1 and must clamp to -32768 rather than wrap; 0.5
        // becomes 0.5 * 32768 = 16384.
        BinaryPrimitives.WriteSingleLittleEndian(floats.AsSpan(4), -2f);
        // Eight-bit samples are unsigned around 128, so 255 gives 127 * 256 and 0 gives -32768.
        // From 24 bits the upper two bytes are kept: 00 34 12 in little-endian order becomes
        // 0x1234.
        return new TheoryData<byte[], short[]>
        {
            { Wav(1, 8, [128, 255, 0]), [0, 127 << 8, -32768] },
            { Wav(3, 32, floats), [16384, -32768] },
            { Wav(1, 24, [0x00, 0x34, 0x12]), [0x1234] },
            // A data chunk that claims more than the file holds is read as far as it goes.
            { Wav(1, 16, [1, 0, 2, 0], truncate: true), [1, 2] },
        };
    }

    [Theory]
    [MemberData(nameof(OtherFormats))]
    public void OtherSampleFormatsAreConverted(byte[] wav, short[] expected) =>
        Assert.Equal(expected, AudioClip.FromWav("x", wav)!.Samples.ToArray());

    /// <summary>
    /// The second case is a real RIFF header with another form type, so checking the first four
    /// bytes alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void NonWaveDataIsAnErrorNotAnException(byte[] data)
    {
        Assert.Null(AudioClip.FromWav("x", data));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void UnsupportedFormatIsRefused()
    {
        Assert.Null(AudioClip.FromWav("x", Wav(2, 4, [1, 2])));
        Assert.Contains("unsupported sample format", Assert.Single(_log.Errors));
    }

    [Theory]
    [InlineData("Coin1")]
    [InlineData("Audio/Coin1")]
    [InlineData("Audio/Coin1.wav")]
    public void ShippedClipsLoadByName(string name)
    {
        var clip = AudioClips.Load(name);
        Assert.NotNull(clip);
        Assert.Equal("Audio/Coin1", clip.AssetName);
        Assert.InRange(clip.Length, 0.1f, 1f);
        // All three spellings end at one cache entry, so the short name returns the same object.
        Assert.Same(clip, AudioClips.Load("Coin1"));
    }

    [Fact]
    public void LevelDataFindsClipsThroughTheAssetLoader()
    {
        Assert.True(LevelAssets.IsRegistered(typeof(AudioClip)));
        Assert.Equal("Audio/Pop", LevelAssets.Load<AudioClip>("Audio/Pop")?.AssetName);
    }

    // A missing file is remembered, so asking again does not log again; a refused name is refused each time.
    [Theory]
    [InlineData("NoSuchSound", 1)]
    [InlineData("../settings", 2)]
    [InlineData("", 2)]
    public void UnknownOrUnsafeNamesGiveNullAndAnError(string name, int errors)
    {
        Assert.Null(AudioClips.Load(name));
        Assert.Null(AudioClips.Load(name));
        Assert.Equal(errors, _log.Errors.Count);
    }
}
