namespace PocketSiege.Desktop.Audio;

/// <summary>The game's sounds, made in code as 16-bit mono samples.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    public static readonly string[] Clips = { Sounds.Sword, Sounds.Bow, Sounds.Hit, Sounds.Click, CombatSounds.Death };

    /// <summary>The samples of a named sound; unknown names get the hit.</summary>
    public static short[] Make(string clip) => clip switch
    {
        Sounds.Sword => Sword(),
        Sounds.Bow => Bow(),
        Sounds.Click => Click(),
        CombatSounds.Death => Death(),
        _ => Hit(),
    };

    // A metallic clang: a few inharmonic partials ringing down, over a short scrape of noise.
    static short[] Sword()
    {
        var rng = new Random(7);
        return Render(0.42f, t =>
        {
            float ring = 0.32f * MathF.Sin(MathF.Tau * 1180 * t) + 0.22f * MathF.Sin(MathF.Tau * 1730 * t) +
                         0.16f * MathF.Sin(MathF.Tau * 2610 * t) + 0.1f * MathF.Sin(MathF.Tau * 3950 * t);
            float scrape = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 45f) * 0.5f;
            return ring * MathF.Exp(-t * 9f) + scrape;
        });
    }

    // A plucked string dropping in pitch, with the hiss of the arrow leaving.
    static short[] Bow()
    {
        var rng = new Random(11);
        float phase = 0;
        return Render(0.35f, t =>
        {
            float f = 150f + 90f * MathF.Exp(-t * 30f);
            phase += MathF.Tau * f / SampleRate;
            float twang = (MathF.Sin(phase) + 0.4f * MathF.Sin(2 * phase)) * MathF.Exp(-t * 14f) * 0.55f;
            float hiss = (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-MathF.Pow((t - 0.06f) / 0.04f, 2)) * 0.3f;
            return twang + hiss;
        });
    }

    // A dull thud: a low tone falling fast, with a burst of filtered noise.
    static short[] Hit()
    {
        var rng = new Random(3);
        float phase = 0, low = 0;
        return Render(0.25f, t =>
        {
            float f = 60f + 110f * MathF.Exp(-t * 25f);
            phase += MathF.Tau * f / SampleRate;
            low += ((float)(rng.NextDouble() * 2 - 1) - low) * 0.15f;
            return MathF.Sin(phase) * MathF.Exp(-t * 18f) * 0.8f + low * MathF.Exp(-t * 30f) * 1.2f;
        });
    }

    // A fall: a low groan sliding down under a rumble of noise, longer than a hit.
    static short[] Death()
    {
        var rng = new Random(17);
        float phase = 0, low = 0;
        return Render(0.55f, t =>
        {
            float f = 180f * MathF.Exp(-t * 2.2f) + 55f;
            phase += MathF.Tau * f / SampleRate;
            low += ((float)(rng.NextDouble() * 2 - 1) - low) * 0.08f;
            float groan = (MathF.Sin(phase) + 0.35f * MathF.Sin(3 * phase)) * MathF.Exp(-t * 5f) * 0.55f;
            return groan + low * MathF.Exp(-t * 6f) * 1.6f;
        });
    }

    // A short wooden tick for the interface.
    static short[] Click() => Render(0.05f, t =>
        (MathF.Sin(MathF.Tau * 1900 * t) * 0.5f + MathF.Sin(MathF.Tau * 950 * t) * 0.3f) * MathF.Exp(-t * 120f));

    static short[] Render(float seconds, Func<float, float> wave)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float fadeOut = Math.Min(1f, (n - i) / (SampleRate * 0.01f)); // no click at the end
            float v = Math.Clamp(wave(t) * fadeOut, -1f, 1f);
            samples[i] = (short)(v * 30000);
        }
        return samples;
    }

    /// <summary>Little-endian bytes of the samples, as the sound device takes them.</summary>
    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)(samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }
}
