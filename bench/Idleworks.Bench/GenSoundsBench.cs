/*
 * Synthesises a fixed set of short mono sounds and writes each as a 16-bit WAV file under the
 * repository's data folder. Run builds all sample arrays first, as floats meant to lie between -1
 * and 1, then converts, encodes and saves them one by one. Each generator turns a length in
 * seconds into a sample count through Rate and shapes its wave with Envelope, except that a
 * swelling Noise uses a half sine. The only randomness is a seeded generator, which keeps the
 * output repeatable.
 */
using System.Globalization;

namespace Idleworks.Bench;

/// <summary>
/// Not a measurement: "gen-sounds" writes the game's small sound effects into data/Audio from simple synthesis, so that
/// every shipped sound is made by our own code. Deterministic: running it again gives the same files.
/// </summary>
public static class GenSoundsBench
{
    const int Rate = 22050;

    public static void Run()
    {
        string folder = Path.Combine(FindRepositoryRoot(), "data", AudioClips.Folder);
        Directory.CreateDirectory(folder);
        var sounds = new (string name, float[] samples)[]
        {
            ("Coin1", Chime(987.77f, 1318.51f)),
            ("Coin2", Chime(1046.50f, 1396.91f)),
            ("Coin3", Chime(1108.73f, 1479.98f)),
            ("Click", Blip(1800f, 0.03f)),
            ("Pop", Sweep(380f, 950f, 0.09f)),
            ("Unlock", Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.50f }, 0.08f, 0.25f)),
            ("Success", Arpeggio(new[] { 392.00f, 523.25f, 659.25f, 783.99f, 1046.50f }, 0.1f, 0.4f)),
            ("Fail", Arpeggio(new[] { 392.00f, 311.13f, 233.08f }, 0.15f, 0.3f)),
            ("Whoosh", Noise(0.35f, 11, swell: true)),
            ("Squirt", Noise(0.18f, 23, swell: false)),
        };
        foreach (var (name, samples) in sounds)
        {
            var pcm = new short[samples.Length];
            // Clamping comes before the cast because a sum of overlapping notes may pass full
            // scale, and an unclamped short would wrap round to the opposite sign. A sample of 1.2
            // becomes 39320 and is held at 32767.
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
            string path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(pcm, 1, Rate));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "gen-sounds: {0,-8} {1,6:F3} s  {2}", name, samples.Length / (float)Rate, path));
        }
    }

    /// <summary>
    /// Walks up from the current directory first and from the program's own directory second, and
    /// returns the first folder that holds the solution file. It throws when neither path meets
    /// one, so no sounds are written to a stray place.
    /// </summary>
    static string FindRepositoryRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Idleworks.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("run gen-sounds from inside the repository");
    }

    /// <summary>
    /// Product of a linear rise over the attack, an exponential decay scaled to the length, and a
    /// linear fade over the last 10 ms. The decay alone still leaves about 0.7% at the end, so the
    /// fade brings it to zero and avoids a click. For length 0.03 and attack 0.001, t = 0.025 gives
    /// 1 * 0.0155 * 0.5, about 0.008.
    /// </summary>
    static float Envelope(float t, float length, float attack = 0.004f) =>
        MathF.Min(1f, t / attack) * MathF.Exp(-5f * t / length) * MathF.Min(1f, (length - t) / 0.01f);

    static float[] Chime(float first, float second)
    {
        float length = 0.28f;
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // A short first note and a ringing second one, with a soft octave for shine.
            float f = t < 0.06f ? first : second;
            float tone = MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(4f * MathF.PI * f * t);
            s[i] = 0.45f * tone * Envelope(t, length);
        }
        return s;
    }

    static float[] Blip(float frequency, float length)
    {
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = 0.5f * MathF.Sin(2f * MathF.PI * frequency * t) * Envelope(t, length, 0.001f);
        }
        return s;
    }

    static float[] Sweep(float from, float to, float length)
    {
        var s = new float[(int)(length * Rate)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = from + (to - from) * (t / length);
            // Phase is summed sample by sample because the frequency changes. Using sin(2 * pi * f
            // * t) with this f would raise the pitch twice as fast: a sweep from 380 to 950 would
            // end near 1520.
            phase += 2f * MathF.PI * f / Rate;
            s[i] = 0.55f * MathF.Sin(phase) * Envelope(t, length, 0.002f);
        }
        return s;
    }

    static float[] Arpeggio(float[] notes, float step, float tail)
    {
        float length = notes.Length * step + tail;
        var s = new float[(int)(length * Rate)];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = (int)(n * step * Rate);
            // All notes ring until the shared end of the buffer, so later ones are shorter. With
            // four notes, step 0.08 and tail 0.25 the length is 0.57 s, and the last note starts
            // at 0.24 s and lasts 0.33 s. The samples are added, not assigned, since earlier notes
            // are still sounding.
            float noteLength = length - n * step;
            for (int i = start; i < s.Length; i++)
            {
                float t = (i - start) / (float)Rate;
                float tone = MathF.Sin(2f * MathF.PI * notes[n] * t) + 0.25f * MathF.Sin(6f * MathF.PI * notes[n] * t);
                s[i] += 0.25f * tone * Envelope(t, noteLength);
            }
        }
        return s;
    }

    static float[] Noise(float length, int seed, bool swell)
    {
        var random = new System.Random(seed);
        var s = new float[(int)(length * Rate)];
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = (float)(random.NextDouble() * 2.0 - 1.0);
            // One-pole low-pass whose opening follows the envelope: the sound brightens as it swells.
            float shape = swell ? MathF.Sin(MathF.PI * t / length) : Envelope(t, length, 0.01f);
            float k = 0.05f + 0.4f * shape;
            // k stays between 0.05 and 0.45, so low moves only part of the way to each new random
            // value and cannot leave the -1 to 1 range.
            low += k * (x - low);
            s[i] = 0.6f * low * shape;
        }
        return s;
    }
}
