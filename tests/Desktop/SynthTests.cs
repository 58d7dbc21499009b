/*
 * Checks the synthesised sounds by their samples: length, loudness, a quiet ending and size in
 * bytes, and that an unknown name gives the hit sound.
 */
using PocketSiege.Desktop.Audio;

namespace PocketSiege.Tests.Desktop;

public class SynthTests
{
    [Theory]
    [InlineData(Sounds.Sword)]
    [InlineData(Sounds.Bow)]
    [InlineData(Sounds.Hit)]
    [InlineData(Sounds.Click)]
    [InlineData(CombatSounds.Death)]
    public void Each_sound_is_heard_short_and_ends_in_silence(string clip)
    {
        var s = Synth.Make(clip);
        Assert.InRange(s.Length / (float)Synth.SampleRate, 0.02f, 0.6f);
        // Widened to int first, because Math.Abs throws on -32768, the lowest 16-bit value.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 6000, 32000); // loud enough, and not clipped at full scale
        Assert.True(Math.Abs((int)s[^1]) < 200); // no click when it stops
        Assert.Equal(s.Length * 2, Synth.ToBytes(s).Length);
    }

    [Fact]
    public void Unknown_sounds_fall_back_to_the_hit() =>
        Assert.Equal(Synth.Make(Sounds.Hit), Synth.Make("no such sound"));
}
