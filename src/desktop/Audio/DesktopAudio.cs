/*
 * The constructor renders every clip once and makes a fixed pool of instances for it; PlayClip and
 * Play then borrow an idle instance from the clip's pool. Play also notes which instance a source
 * got, so that Stop can find it. A failure in any of these calls leads to GoSilent, which releases
 * everything and leaves the object silent for good, so callers need not handle sound errors.
 */
using Microsoft.Xna.Framework.Audio;
using PocketSiege.Platform;

namespace PocketSiege.Desktop.Audio;

/// <summary>
/// Plays the synthesised sounds for the game's sound sources, panned by where the source shows on the screen.
/// Without a sound device it stays silent, after one notice on standard error.
/// </summary>
public sealed class DesktopAudio : IAudio, IDisposable
{
    const int VoicesPerClip = 6;

    readonly Dictionary<string, Voice[]> voices = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry outlives its sound: it goes when Play reuses the voice or when Stop is called.
    /// </summary>
    readonly Dictionary<SoundSource, SoundEffectInstance> playing = new();
    readonly List<SoundEffect> effects = new();
    /// <summary>
    /// Null until Attach; until then sounds play centred at full gain.
    /// </summary>
    World? world;

    /// <summary>
    /// Source is whoever last took this voice through Play, and null if nobody has.
    /// </summary>
    sealed class Voice { public required SoundEffectInstance Instance; public SoundSource? Source; }

    public bool Silent { get; private set; }

    public DesktopAudio(bool silent = false)
    {
        if (silent) { Silent = true; return; }
        // Must come before the first SoundEffect, whose creation can set the sound library looking
        // for a device.
        QuietAlsa.Apply();
        try
        {
            foreach (var clip in Synth.Clips)
            {
                var fx = new SoundEffect(Synth.ToBytes(Synth.Make(clip)), Synth.SampleRate, AudioChannels.Mono);
                effects.Add(fx);
                var pool = new Voice[VoicesPerClip];
                for (int i = 0; i < pool.Length; i++) pool[i] = new Voice { Instance = fx.CreateInstance() };
                voices[clip] = pool;
            }
        }
        catch (Exception ex)
        {
            GoSilent($"no sound device could be opened ({ex.GetType().Name})");
        }
    }

    /// <summary>The world whose camera places sounds left or right.</summary>
    public void Attach(World w) => world = w;

    void GoSilent(string why)
    {
        // Lets only the first failure print the notice and release the sounds.
        if (Silent) return;
        Silent = true;
        Console.Error.WriteLine($"PocketSiege: {why}; playing without sound.");
        Dispose();
    }

    /// <summary>A sound that belongs to no object (the interface's click).</summary>
    public void PlayClip(string clip, float volume)
    {
        // An unknown clip is ignored here, whereas Play falls back to the hit sound.
        if (Silent || !voices.TryGetValue(clip, out var pool)) return;
        try
        {
            foreach (var v in pool)
                if (v.Instance.State != SoundState.Playing)
                {
                    v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
                    v.Instance.Pan = 0f;
                    v.Instance.Play();
                    return;
                }
        }
        catch (Exception ex)
        {
            GoSilent($"the sound device failed ({ex.GetType().Name}: {ex.Message})");
        }
    }

    public void Play(SoundSource source)
    {
        if (Silent) return;
        if (!voices.TryGetValue(source.Clip, out var pool) && !voices.TryGetValue(Sounds.Hit, out pool)) return;
        try
        {
            // a free voice, or else the one that has played longest
            Voice? voice = null;
            // Only an idle voice is taken. With all six busy the new sound is dropped, and none is
            // cut off.
            foreach (var v in pool)
                if (v.Instance.State != SoundState.Playing) { voice = v; break; }
            if (voice == null) return; // that many of one sound at once is enough
            // Without this, a later Stop for the voice's former source would cut off the new
            // sound.
            if (voice.Source != null) playing.Remove(voice.Source);
            var (pan, gain) = Placement(source);
            voice.Instance.Volume = Math.Clamp(source.Volume * gain, 0f, 1f);
            voice.Instance.Pan = pan;
            voice.Instance.Play();
            voice.Source = source;
            playing[source] = voice.Instance;
        }
        catch (Exception ex)
        {
            GoSilent($"the sound device failed ({ex.GetType().Name}: {ex.Message})");
        }
    }

    public void Stop(SoundSource source)
    {
        // The entry is removed first, so a second Stop for the same source does nothing.
        if (Silent || !playing.Remove(source, out var instance)) return;
        try { instance.Stop(); }
        catch (Exception ex) { GoSilent($"the sound device failed ({ex.GetType().Name}: {ex.Message})"); }
    }

    (float pan, float gain) Placement(SoundSource source)
    {
        var cam = world?.MainCamera;
        if (cam == null || !source.IsAlive) return (0f, 1f);
        var p = cam.WorldToScreen(source.Owner.Position);
        float w = world!.Screen.Width, h = world.Screen.Height;
        // Maps pixels to -1..1 across the screen: at 600 of 800 pixels x is 0.5, which pans to
        // 0.35.
        float x = p.X / w * 2f - 1f, y = p.Y / h * 2f - 1f;
        // The margin of 0.1 keeps a source just past the edge at full gain. Farther out it drops
        // to 0.3, so a volume of 0.8 plays at 0.24.
        bool onScreen = MathF.Abs(x) <= 1.1f && MathF.Abs(y) <= 1.1f;
        return (Math.Clamp(x * 0.7f, -1f, 1f), onScreen ? 1f : 0.3f);
    }

    public void Dispose()
    {
        // Instances go before the effects they were made from, each in its own try so that one
        // failure does not keep the rest from being released. The cleared collections make a
        // second Dispose, after GoSilent, harmless.
        foreach (var pool in voices.Values)
            foreach (var v in pool)
                try { v.Instance.Dispose(); } catch (Exception) { }
        foreach (var fx in effects)
            try { fx.Dispose(); } catch (Exception) { }
        voices.Clear();
        effects.Clear();
        playing.Clear();
    }
}
