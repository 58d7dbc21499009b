using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>The short-lived effects of a fight: a unit's or building's fall, and a used-up deposit.</summary>
public static class Effects
{
    /// <summary>Where something fell: dust and debris and the sound of it.</summary>
    public static readonly Template Death = Make("deathUnit", Vocabulary.CombatSounds.Death, 1.4f);

    /// <summary>Where a deposit was used up: a smaller puff, quieter.</summary>
    public static readonly Template Dust = Make("depositDust", Vocabulary.CombatSounds.Hit, 1.0f, scale: 0.6f);

    static Template Make(string name, string sound, float lifetime, float scale = 1f) => new(name, w =>
    {
        var o = w.Create(name);
        var puff = w.Create("puff", o);
        puff.LocalScale = new System.Numerics.Vector3(scale);
        var r = puff.Add<MeshRenderer>();
        r.Mesh = CombatModels.DeathPuff();
        r.CommonMaterial = Models.Plain;
        var s = o.Add<SoundSource>();
        s.Clip = sound;
        s.Volume = 0.8f;
        var e = o.Add<DeathEffect>();
        e.Lifetime = lifetime;
        e.Sound = s;
        return o;
    });
}
