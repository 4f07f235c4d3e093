/*
 * Converts between wave file bytes and interleaved 16-bit samples, in memory and with no state
 * kept between calls. TryDecode walks the chunks, remembers the format fields, and hands the first
 * data chunk to Convert, which validates those fields and turns each stored sample into a short,
 * using FromFloat for float data. Encode goes the other way and writes a fixed 44-byte header
 * followed by the samples. Decoding reports bad input through its return value and error text,
 * while Encode throws on a channel count or sample rate below 1.
 */
using System.Buffers.Binary;

namespace Idleworks.Engine.Audio;

/// <summary>
/// Reads and writes RIFF wave files: 8-, 16-, 24- and 32-bit PCM and 32-bit float in, 16-bit PCM out, any channel count.
/// A file that is not one of these gives false with the reason, never an exception.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// When decoding fails after the format chunk was read, samples is empty but channels and
    /// sampleRate keep the header's values, so check the result before using them.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out short[] samples, out int channels, out int sampleRate, out string error)
    {
        samples = Array.Empty<short>();
        channels = 0;
        sampleRate = 0;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF wave file";
            return false;
        }
        int format = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // The size stays unsigned so that a value above int.MaxValue is cut to the bytes left
            // instead of turning negative.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A truncated last chunk is read as far as it goes; writers that stop early are common.
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // The basic fields end at offset 16, the last being the two-byte bit depth at 14.
                if (available < 16) { error = "format chunk too short"; return false; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // The extensible format names its real sample format in a sub-format field.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { error = "data chunk before the format chunk"; return false; }
                return Convert(data.Slice(body, available), format, bits, channels, sampleRate, out samples, out error);
            }
            pos = body + (int)Math.Min(size, (uint)(data.Length - body));
            // Chunks start on even offsets, so a 5-byte body takes 6 bytes. This can put pos one
            // past the end, which the loop condition handles.
            if ((size & 1) != 0) pos++;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    static bool Convert(ReadOnlySpan<byte> pcm, int format, int bits, int channels, int sampleRate, out short[] samples, out string error)
    {
        samples = Array.Empty<short>();
        // The channel check must come before the frame count below, which divides by channels.
        if (channels < 1 || channels > 8) { error = "unsupported channel count " + channels; return false; }
        if (sampleRate < 1000 || sampleRate > 384000) { error = "unsupported sample rate " + sampleRate; return false; }
        bool pcmInt = format == 1 && bits is 8 or 16 or 24 or 32;
        bool pcmFloat = format == 3 && bits == 32;
        if (!pcmInt && !pcmFloat) { error = "unsupported sample format " + format + " with " + bits + " bits"; return false; }
        int bytesPerSample = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo hold 5
        // samples, of which 4 are kept.
        int count = pcm.Length / bytesPerSample / channels * channels;
        samples = new short[count];
        for (int i = 0; i < count; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Each integer depth keeps its top 16 bits. 8-bit data is unsigned around 128, so 128
            // gives 0 and 255 gives 32512; 24-bit data drops its lowest byte, s[0].
            samples[i] = (pcmFloat, bits) switch
            {
                (true, _) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (_, 24) => (short)((s[2] << 8) | s[1]),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        error = "";
        return true;
    }

    static short FromFloat(float v)
    {
        // NaN and infinity have no meaningful integer value, so they become silence.
        if (!float.IsFinite(v)) return 0;
        // Full scale 1.0 gives 32767 and -1.0 gives -32767; 2.0 scales to 65534 and is clamped to
        // 32767.
        return (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
    }

    /// <summary>A 16-bit PCM wave file of interleaved samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte tag and size field: 4 samples make 8 data bytes,
        // a size of 44 and an array of 52.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400, with a frame size of 4 in the next
        // field.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }
}
