using System.Numerics;
using PocketSiege.Platform;

namespace PocketSiege.Game;

/// <summary>
/// What is left for a moment where something fell or a deposit was used up: it sounds once, swells and sinks into
/// the ground, and is gone after <see cref="Lifetime"/> seconds of game time.
/// </summary>
[Hashed("Lifetime", "age", "start"), NotHashed(Because.Looks, "Sound")]
public sealed class DeathEffect : Behaviour
{
    public float Lifetime = 1.2f;
    public SoundSource? Sound;

    float age;
    Vector3 start;

    protected override void OnStart()
    {
        start = sceneObject.Position;
        Sound?.Play();
        Destroy(sceneObject, Lifetime);
        Shape();
    }

    protected override void OnFrame()
    {
        age += frameTime;
        Shape();
    }

    void Shape()
    {
        float k = Lifetime > 0f ? Math.Clamp(age / Lifetime, 0f, 1f) : 1f;
        sceneObject.LocalScale = new Vector3(0.6f + 0.7f * MathF.Sqrt(k)) * new Vector3(1f, 1f - 0.6f * k, 1f);
        sceneObject.Position = start - new Vector3(0, 0.6f * k * k, 0);
    }
}
