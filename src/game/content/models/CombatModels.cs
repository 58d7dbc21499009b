using System.Numerics;
using PocketSiege.Platform;
using static PocketSiege.Game.Content.Shapes;

namespace PocketSiege.Game.Content;

/// <summary>
/// What a fight shows: the projectiles (arrow, bolt, stone) pointing along +Z, the death effect, the pickups that rise
/// from deposits, the yellow and red target markers, and the turning bow on a tower.
/// </summary>
public static class CombatModels
{
    static readonly Rgba Feather = new(0.95f, 0.93f, 0.88f);
    static readonly Rgba Red = new(0.95f, 0.18f, 0.14f);
    static readonly Rgba Yellow = new(1f, 0.86f, 0.15f);
    static readonly Rgba Dust = new(0.72f, 0.68f, 0.6f);

    /// <summary>An arrow, drawn long and bold so it reads from a wide view.</summary>
    public static Mesh Arrow() => Models.Cached("arrow", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Rod(new Vector3(0, 0, -0.55f), new Vector3(0, 0, 0.45f), 0.045f, 0.045f, Palette.Wood, 5)
         .Rod(new Vector3(0, 0, 0.42f), new Vector3(0, 0, 0.68f), 0.1f, 0f, Palette.Steel, 5)
         .Box(new Vector3(0, 0.07f, -0.48f), new Vector3(0.02f, 0.12f, 0.2f), Feather)
         .Box(new Vector3(0.07f, 0, -0.48f), new Vector3(0.12f, 0.02f, 0.2f), Feather)
         .Box(new Vector3(-0.07f, 0, -0.48f), new Vector3(0.12f, 0.02f, 0.2f), Feather);
        return b.Build("arrow");
    });

    /// <summary>A crossbow bolt: shorter, thicker, with a square steel head.</summary>
    public static Mesh Bolt() => Models.Cached("bolt", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Rod(new Vector3(0, 0, -0.4f), new Vector3(0, 0, 0.3f), 0.06f, 0.06f, Palette.DarkWood, 5)
         .Box(new Vector3(0, 0, 0.38f), new Vector3(0.14f, 0.14f, 0.18f), Palette.DarkSteel)
         .Box(new Vector3(0, 0.07f, -0.33f), new Vector3(0.02f, 0.1f, 0.14f), Palette.Leather)
         .Box(new Vector3(0.07f, 0, -0.33f), new Vector3(0.1f, 0.02f, 0.14f), Palette.Leather);
        return b.Build("bolt");
    });

    /// <summary>A catapult's stone.</summary>
    public static Mesh Stone() => Models.Cached("stone", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Sphere(Vector3.Zero, 0.38f, Palette.DarkStone, 3, 7)
         .Sphere(new Vector3(0.14f, 0.16f, 0.1f), 0.2f, Palette.Stone, 2, 5);
        return b.Build("stone");
    });

    /// <summary>A puff of dust with debris thrown about, where something fell.</summary>
    public static Mesh DeathPuff() => Models.Cached("death-puff", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Sphere(new Vector3(0, 0.5f, 0), 0.75f, Dust, 3, 8)
         .Sphere(new Vector3(0.55f, 0.35f, 0.2f), 0.45f, Dust, 2, 6)
         .Sphere(new Vector3(-0.45f, 0.3f, -0.3f), 0.5f, Dust, 2, 6)
         .Sphere(new Vector3(0.1f, 1.05f, -0.1f), 0.4f, new Rgba(0.85f, 0.82f, 0.76f), 2, 6);
        var rng = new Random(3);
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f;
            var p = new Vector3(MathF.Sin(a) * 1.1f, 0.1f + (float)rng.NextDouble() * 0.3f, MathF.Cos(a) * 1.1f);
            b.BoxTurned(p, new Vector3(0.18f, 0.12f, 0.3f), i * 47f, i % 2 == 0 ? Palette.DarkWood : Palette.DarkStone);
        }
        return b.Build("death-puff");
    });

    /// <summary>The small load that rises from a deposit at a take: berries, a log or a nugget.</summary>
    public static Mesh Pickup(string resource) => Models.Cached("pickup-" + resource, () =>
    {
        var b = new MeshBuilder().Fixed();
        switch (resource)
        {
            case Vocabulary.Tags.Food:
                b.Sphere(Vector3.Zero, 0.16f, Palette.Berry, 2, 5)
                 .Sphere(new Vector3(0.18f, 0.05f, 0), 0.14f, Palette.Berry, 2, 5)
                 .Sphere(new Vector3(0.06f, 0.18f, 0.05f), 0.13f, Palette.Berry, 2, 5)
                 .Box(new Vector3(0.08f, 0.3f, 0.02f), new Vector3(0.2f, 0.04f, 0.1f), Palette.Leaf);
                break;
            case Vocabulary.Tags.Wood:
                b.Rod(new Vector3(-0.3f, 0, 0), new Vector3(0.3f, 0, 0), 0.13f, 0.13f, Palette.Wood, 7)
                 .Disc(new Vector3(0.31f, 0, 0), Vector3.UnitX, 0.1f, 0.02f, Palette.Straw, 7);
                break;
            default:
                b.Sphere(Vector3.Zero, 0.18f, Palette.Gold, 2, 6)
                 .Sphere(new Vector3(0.16f, -0.04f, 0.06f), 0.12f, Palette.Gold, 2, 5);
                break;
        }
        return b.Build("pickup-" + resource);
    });

    /// <summary>A ring on the ground with an arrow above pointing down at the object: yellow for deposits, red for foes.</summary>
    public static Mesh TargetMarker(bool red, float radius) => Models.Cached((red ? "red-target-" : "yellow-target-") + radius, () =>
    {
        var c = red ? Red : Yellow;
        var b = new MeshBuilder().Fixed();
        b.Ring(new Vector3(0, 0.06f, 0), radius, radius + 0.22f, c, 24);
        b.At(new Vector3(0, 3.4f, 0), Rx(180f)).Cone(Vector3.Zero, 0.35f, 0.7f, c, 6).Reset();
        b.Cylinder(new Vector3(0, 3.4f, 0), 0.1f, 0.1f, 0.55f, c, 6);
        return b.Build(red ? "red-target" : "yellow-target");
    });

    /// <summary>A tower's turning bow: a small ballista on a pivot, its bolt along +Z.</summary>
    public static Mesh TowerBow() => Models.Cached("tower-bow", () =>
    {
        var b = new MeshBuilder().Fixed();
        b.Cylinder(new Vector3(0, -0.3f, 0), 0.25f, 0.2f, 0.3f, Palette.DarkWood, 6)
         .Box(new Vector3(0, 0.05f, 0), new Vector3(0.3f, 0.2f, 1.4f), Palette.Wood)
         .BoxTurned(new Vector3(0.45f, 0.1f, 0.5f), new Vector3(0.9f, 0.1f, 0.1f), -25f, Palette.DarkWood)
         .BoxTurned(new Vector3(-0.45f, 0.1f, 0.5f), new Vector3(0.9f, 0.1f, 0.1f), 25f, Palette.DarkWood)
         .Rod(new Vector3(0, 0.2f, -0.2f), new Vector3(0, 0.2f, 0.9f), 0.04f, 0.04f, Palette.Steel, 4);
        return b.Build("tower-bow");
    });
}
